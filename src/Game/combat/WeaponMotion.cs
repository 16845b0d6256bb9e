/*
 * Keeps the player's aim flag and passes each change on to the scope view and the shelter.
 * SetAim(mode) applies a change at once, while the overload with a delay only turns the shelter
 * and arms a timer that FixedUpdate counts down before calling SetAim(mode) itself. FixedUpdate
 * also puts the rig's root back to the local pose recorded in Awake.
 */
namespace IronRails.Game;

/// <summary>The aim state of the weapon rig: aiming through the scope now or after a short delay, and the shelter lean.</summary>
public class WeaponMotion : Component
{
    public Transform? rootTransform;
    public Vector3 borderShift;
    public Vector3 aimRotationOffset;
    public Vector3 aimPositionOffset;
    public float increaseSpeed = 1f;
    public float decreaseSpeed = 1f;
    private Vector3 baseLocalAngle;
    private Vector3 baseLocalPosition;
    private Vector2 screenSize;
    public bool isAim;
    private bool delayAimState;
    private bool isDelay;
    private float delayStateTimer;

    public bool IsDelayPending() => isDelay;

    protected override void Awake()
    {
        GamePlay.weaponMotion = this;
        if (rootTransform == null)
        {
            rootTransform = transform;
        }
        baseLocalAngle = rootTransform!.localEulerAngles;
        baseLocalPosition = rootTransform.localPosition;
        screenSize = new Vector2(Screen.width, Screen.height);
    }

    protected override void Start()
    {
        if (CombatLinks.scopeView != null)
        {
            CombatLinks.scopeView!.Init();
        }
    }

    public bool IsAim() => isAim;

    public void SetAim(bool mode)
    {
        // Drops a delayed change still waiting, so that an old timer cannot undo this one, for
        // example after a weapon switch has called SetAim(false).
        isDelay = false;
        isAim = mode;
        if (CombatLinks.scopeView != null)
        {
            CombatLinks.scopeView!.SetAim(mode);
        }
        if (GamePlay.playerShelter != null)
        {
            GamePlay.playerShelter!.SetDirection(isAim);
        }
    }

    /// <summary>Leans out of cover at once and changes the aim after the delay, unless cancelled.</summary>
    public void SetAim(bool mode, float delay)
    {
        delayAimState = mode;
        delayStateTimer = delay;
        // Arming again overwrites the earlier state and timer; isAim keeps its old value until the
        // timer runs out.
        isDelay = true;
        if (GamePlay.playerShelter != null)
        {
            GamePlay.playerShelter!.SetDirection(mode);
        }
    }

    protected override void FixedUpdate()
    {
        if (isDelay)
        {
            delayStateTimer -= Time.fixedDeltaTime;
            if (delayStateTimer <= 0f)
            {
                isDelay = false;
                // Compared when the timer ends, so a change that is already in effect is not sent
                // to the scope again.
                if (delayAimState != isAim)
                {
                    SetAim(delayAimState);
                }
            }
        }
        if (rootTransform != null)
        {
            rootTransform!.localEulerAngles = baseLocalAngle;
            rootTransform.localPosition = baseLocalPosition;
        }
    }
}
