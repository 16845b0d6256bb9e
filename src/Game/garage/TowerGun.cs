/*
 * Steers a turret at a moving marker, aimTarget, and fires when the marker has arrived.
 * SetTargetPoint stores the destination and sets isWork, without which FixedUpdate does nothing.
 * Each physics step turns tower and barrel towards the marker, then either moves the marker closer
 * or tries a shot.
 */
namespace IronRails.Game;

/// <summary>A turret that can sit on a tank model: swings towards an aim point and fires its gun there.</summary>
public sealed class TowerGun : Component
{
    /// <summary>The computer-controlled gun fired through.</summary>
    public NPCGun? gun;
    public Transform? tower;
    public Transform? barrel;
    public float towerAngleOffset;
    public float aimSpeed = 1f;
    public Vector3 shotOffset;
    public Transform? aimTarget;
    public Transform? targetObject;
    public bool isAimParentDisable;
    public bool isWork;

    public Vector3 aimTargetPoint;
    public Vector3 lookDir;
    public Quaternion baseRot = Quaternion.identity;
    public bool isGunExists;

    protected override void Awake()
    {
        isGunExists = gun != null;
        if (targetObject != null)
        {
            aimTargetPoint = targetObject.position;
        }
        if (isAimParentDisable && aimTarget != null)
        {
            // Detached, so the marker no longer moves along with its former parent.
            aimTarget.SetParent(null);
        }
    }

    public void SetTargetPoint(Vector3 position)
    {
        aimTargetPoint = position;
        isWork = true;
    }

    protected override void FixedUpdate()
    {
        if (!isWork || aimTarget == null)
        {
            return;
        }
        // Serves both as the Slerp fraction for turning and as the distance the marker moves: 0.02
        // s at speed 1 gives 0.02.
        var step = Time.fixedDeltaTime * aimSpeed;
        var aimPoint = aimTarget.position;
        if (tower != null)
        {
            lookDir = aimPoint - tower.position;
            // Flattened, so height differences do not tilt the tower; a target straight above
            // leaves no direction and skips the turn.
            lookDir.y = 0f;
            if (lookDir.sqrMagnitude > 1E-6f)
            {
                tower.rotation = Quaternion.Slerp(tower.rotation, Quaternion.LookRotation(lookDir), step);
            }
            tower.localRotation = Quaternion.Euler(0f, tower.localEulerAngles.y + towerAngleOffset, 0f);
        }
        if (barrel != null)
        {
            var dir = aimPoint - barrel.position;
            if (dir.sqrMagnitude > 1E-6f)
            {
                barrel.rotation = Quaternion.Slerp(barrel.rotation, Quaternion.LookRotation(dir), step);
            }
            // Keeps only the pitch, since the sideways turn belongs to the tower.
            barrel.localRotation = Quaternion.Euler(barrel.localEulerAngles.x, 0f, 0f);
        }
        // Holds fire until the marker is within 0.1 of its destination; without a targetObject the
        // marker stays put and shooting is tried at once.
        if (targetObject != null && Vector3.Distance(aimPoint, aimTargetPoint) >= 0.1f)
        {
            aimTarget.position = Vector3.MoveTowards(aimPoint, aimTargetPoint, step);
            return;
        }
        if (isGunExists && gun != null && gun!.TryShoot(aimPoint))
        {
            // Kicks the marker away after a shot; an offset of 0.1 or more from the destination
            // must be walked back before the next one.
            aimTarget.position = aimPoint + shotOffset;
        }
    }
}
