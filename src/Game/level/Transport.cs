namespace IronRails.Game;

/// <summary>A vehicle with its own route that the player boards, rides with the mounted gun, and leaves.</summary>
public sealed class Transport : Component
{
    /// <summary>The mounted machine gun's weapon slot.</summary>
    public const int MountedGun = 8;

    /// <summary>The player rides as a child of the vehicle.</summary>
    public bool isRotatePlayer = true;
    public ActorPath? actorPath;
    public GameObject? crashObject;
    public int lastWeapon;
    public Vector3 deltaPosition;

    protected override void Awake()
    {
        if (actorPath != null)
        {
            actorPath!.transport = this;
        }
    }

    public void ActivePathMove()
    {
        if (actorPath != null)
        {
            actorPath!.TeleportToNextPoint();
        }
    }

    /// <summary>Boarding: the main path holds while the vehicle drives.</summary>
    public void InputPlayer()
    {
        var player = LevelRun.player;
        if (player == null)
        {
            return;
        }
        player!.SetInTransport(true);
        deltaPosition = player.transform.position - transform.position;
        if (isRotatePlayer)
        {
            player.transform.SetParent(transform, true);
        }
        if (actorPath != null)
        {
            actorPath!.GoToNextPoint();
        }
        var point = LevelRun.path != null ? LevelRun.path!.GetCurrentPoint() : null;
        player.UpdateRotation(point != null ? point!.angleLimit : 0f);
        if (GamePlay.weaponManager != null)
        {
            lastWeapon = GamePlay.weaponManager!.GetCurrenWeaponType();
            GamePlay.weaponManager.EquipWeapon(MountedGun);
        }
    }

    /// <summary>Leaving: the main path moves on from where the ride ended.</summary>
    public void OutputPlayer()
    {
        var player = LevelRun.player;
        if (player == null)
        {
            return;
        }
        player!.SetInTransport(false);
        player.transform.SetParent(null, true);
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.EquipWeapon(lastWeapon);
        }
        if (LevelRun.path != null)
        {
            LevelRun.path!.GoToNextPoint();
        }
    }

    public void ActiveCrash()
    {
        if (crashObject != null)
        {
            crashObject!.SetActive(true);
        }
    }

    public void DisableCrash()
    {
        if (crashObject != null)
        {
            crashObject!.SetActive(false);
        }
    }

    public void OnEndPath()
    {
    }

    public Vector3 GetDeltaPosition() => deltaPosition;
}
