/*
 * Runs a dropped enemy through WALK (falling), IDLE (turning) and ATTACK (firing). OnStart loads
 * the fall timer, and StartDrop must then be called to detach the body, record where the fall
 * begins and enter WALK. From there CheckState advances the current state by one fixed step per
 * call: Falling moves the body and opens the canopy until it lands, IDLE swings the yaw towards
 * the player, and ATTACK keeps asking the gun to shoot. EnterState does the one-off work of each
 * change and hands the states it does not list to Enemy.
 */
namespace IronRails.Game;

/// <summary>
/// Dropped from an aircraft: falls under a parachute to its landing point, turns to the player
/// for a second, then fires for as long as it lives.
/// </summary>
public class Paratrooper : Enemy
{
    /// <summary>
    /// Seconds the canopy takes to open once delay has passed. Falling's factor 0.5 is 1 /
    /// OpenTime, so the two must change together.
    /// </summary>
    public const float OpenTime = 2f;
    /// <summary>
    /// Seconds spent in IDLE before attacking. The turn itself is clamped at one second: a TurnTime
    /// of 0.5 would stop it halfway, and 2 would add a second of standing still.
    /// </summary>
    public const float TurnTime = 1f;

    public GameObject? parachute;
    public Transform? fallPoint;
    public float fallTime = 10f;
    public NPCGun? gun;
    public float delay = 1f;

    /// <summary>
    /// Shared by two states: in WALK it counts down from fallTime, in IDLE it counts up from zero.
    /// </summary>
    protected float timer;
    protected bool isOpenParachute;
    protected float openTimer;
    protected Vector3 dropPosition;
    protected Vector3 angleV3;
    protected float baseAngle;
    protected float angle;
    protected bool isDroped;

    public bool IsDroped() => isDroped;

    public bool IsParachuteOpen() => isOpenParachute;

    public override void OnStart()
    {
        if (parachute != null)
        {
            parachute!.transform.localScale = Vector3.zero;
        }
        timer = fallTime;
        InitTargets();
        SubscribeToPlayStart();
    }

    /// <summary>
    /// Does not reload timer, so OnStart has to run first for the fall to last its full fallTime.
    /// </summary>
    public void StartDrop()
    {
        isDroped = true;
        transform.SetParent(null, true);
        dropPosition = transform.position;
        // Keeps the heading but drops any pitch and roll taken over from the aircraft.
        transform.eulerAngles = new Vector3(0f, transform.eulerAngles.y, 0f);
        openTimer = 0f;
        isOpenParachute = false;
        SetState(ENEMYSTATE.WALK, false);
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                CrossFade("Walk", 0.25f, BaseLayer, Random.Range(0f, 1f));
                break;
            case ENEMYSTATE.IDLE:
                SetStateField(new_state);
                timer = 0f;
                var aim = GroundEnemyKit.PlayerAimPoint();
                baseAngle = transform.eulerAngles.y;
                // With no player to aim at, the target yaw equals the current one and the turn
                // leaves the body as it is.
                angle = aim is null ? baseAngle : GroundEnemyKit.YawTo(aim.Value - transform.position);
                UpperBodyIdle();
                break;
            case ENEMYSTATE.RUN:
                SetStateField(new_state);
                RunEntry(0.1f);
                MoveOn();
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                StartAttack();
                break;
            case ENEMYSTATE.DEATH:
                // A death in mid-air would otherwise leave the open canopy hanging over the body.
                if (parachute != null)
                {
                    parachute!.SetActive(false);
                }
                base.EnterState(new_state);
                break;
            case ENEMYSTATE.STOP:
                SetStateField(new_state);
                Play("Idle");
                break;
            case ENEMYSTATE.SEAT:
                SetStateField(new_state);
                CrossFade("Idle", 0.05f, -1, 0f);
                break;
            // These just record the state. CheckState passes CRAWL on to Enemy, while PATROL,
            // COVER and ROTATE get no work there at all.
            case ENEMYSTATE.CRAWL:
            case ENEMYSTATE.PATROL:
            case ENEMYSTATE.COVER:
            case ENEMYSTATE.ROTATE:
                SetStateField(new_state);
                break;
            default:
                base.EnterState(new_state);
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.WALK:
                Falling();
                break;
            case ENEMYSTATE.IDLE:
                if (timer < TurnTime)
                {
                    timer += Time.fixedDeltaTime;
                    // DeltaAngle takes the short way round: from 350 to 10 degrees it gives +20,
                    // so half a second in the yaw is 360, not 180.
                    var yaw = baseAngle + Mathf.Clamp01(timer) * Mathf.DeltaAngle(baseAngle, angle);
                    transform.eulerAngles = new Vector3(0f, yaw, 0f);
                }
                else
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                var aim = GroundEnemyKit.PlayerAimPoint();
                if (gun != null && aim is not null)
                {
                    // Asked on each step; the gun's own timer decides which requests become shots.
                    gun!.TryShoot(aim.Value);
                }
                break;
            case ENEMYSTATE.RUN:
                if (ChaseTarget())
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.NEUTRAL_WALK:
            case ENEMYSTATE.NOGRAVITY:
            case ENEMYSTATE.LYING:
            case ENEMYSTATE.CRAWL:
            case ENEMYSTATE.LOWATTACK:
                base.CheckState();
                break;
        }
    }

    /// <summary>One step of the fall; true once landed.</summary>
    public bool Falling()
    {
        if (parachute != null && !isOpenParachute)
        {
            openTimer += Time.fixedDeltaTime;
            if (openTimer > delay)
            {
                var scale = parachute!.transform.localScale;
                // The share k is applied to the gap still left, not to the whole size, so opening
                // is faster than linear: one second after delay k is 0.5, and that single step
                // closes half of what remains.
                var k = Mathf.Clamp01((openTimer - delay) * 0.5f);
                parachute.transform.localScale = scale + (Vector3.one - scale) * k;
                if (openTimer >= delay + OpenTime)
                {
                    parachute.transform.localScale = Vector3.one;
                    isOpenParachute = true;
                }
            }
        }
        timer -= Time.fixedDeltaTime;
        // Read anew each step, so a moving fallPoint is followed. Without one the body hangs at
        // its drop position until the timer runs out.
        var landing = fallPoint != null ? fallPoint!.position : dropPosition;
        // The path is a straight line at even speed: with fallTime 10 and timer at 7.5, a quarter
        // of it is done. The clamp keeps the last step, where timer is below zero, from
        // overshooting.
        transform.position = dropPosition + (landing - dropPosition) * Mathf.Clamp01(1f - timer / fallTime);
        if (timer < 0f)
        {
            if (parachute != null)
            {
                parachute!.transform.localScale = Vector3.zero;
            }
            SetState(ENEMYSTATE.IDLE, false);
            return true;
        }
        return false;
    }
}
