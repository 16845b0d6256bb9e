/*
 * Fills in the steps of a walking boss whose ammunition is whatever it finds on its way. OnMoved
 * casts upward and keeps a find in slimedObject. At the end of a leg RunStep goes to ATTACK if
 * something is held and to IDLE if not. AttackStep turns the boss and starts the animation, and
 * Attack swaps the held object for a thrown copy of throwable, which empties the hands for the
 * next search.
 */
namespace IronRails.Game;

/// <summary>
/// Slides under things lying above its way, sucks one up into its body and throws it at the
/// tank side-on. With nothing above its way it never attacks: each leg ends idle.
/// </summary>
public class SlimeBoss : WalkingBoss
{
    public const float SearchRadius = 4f;
    public const float SearchLength = 100f;

    public Transform? castPoint;
    public SlimedObject? slimedObject;
    public Ray ray;
    public RaycastHit hitinfo;
    public int layerMask;

    protected override float BearingOffset => -90f;

    protected override bool IsStartingOnPatrol => false;

    public override void OnStart()
    {
        layerMask = LayerMask.GetMask("Gameplay");
        ray = new Ray(Vector3.zero, Vector3.up);
        base.OnStart();
    }

    protected override void FindAttackPoint()
    {
        Aim(PlayerAimPoint(aimTargetPoint));
        attackNumber++;
    }

    protected override void OnEnterRun() => SetFloat("MoveMultiplier", moveAnimationMultiplier * moveSpeed);

    protected override void RunStep()
    {
        if (TargetMove())
        {
            SetState(slimedObject != null ? ENEMYSTATE.ATTACK : ENEMYSTATE.IDLE, false);
        }
    }

    protected override void AttackStep()
    {
        // It waits here both while still turning and while an attack already started has not given
        // isCanAttack back.
        if (!RotateToPoint() || !isCanAttack)
        {
            return;
        }
        // One throw a stop: the first pass raises shotNumber to 1, so the next pass that gets this
        // far ends in IDLE.
        if (shotNumber != 0 || slimedObject == null)
        {
            SetState(ENEMYSTATE.IDLE, false);
            return;
        }
        // Cleared at once, or the next step would start the animation again.
        isCanAttack = false;
        CrossFade("Attack", 0.25f, -1, 0f);
        shotNumber++;
    }

    /// <summary>Looks straight up from its top for something to suck up, while its hands are empty.</summary>
    protected override void OnMoved()
    {
        if (slimedObject != null || castPoint == null)
        {
            return;
        }
        ray = new Ray(castPoint!.position, Vector3.up);
        // The cast is a ball of radius 4 moving up 100 units, so things a little to the side of
        // the cast point are caught too.
        if (!Physics.SphereCast(ray, SearchRadius, out hitinfo, SearchLength, layerMask))
        {
            return;
        }
        var found = hitinfo.collider != null ? hitinfo.collider!.GetComponentInParent<SlimedObject>() : null;
        // Skips colliders that belong to no SlimedObject, and an object already hanging in the
        // hand.
        if (found == null || found!.transform.parent != null && found.transform.parent == handSocket)
        {
            return;
        }
        slimedObject = found;
        found.SlimedTo(handSocket != null ? handSocket! : transform);
    }

    public void Attack()
    {
        if (slimedObject == null || throwable == null)
        {
            return;
        }
        var held = slimedObject!;
        var copy = Instantiate(throwable!.gameObject, held.transform.position, held.transform.rotation).GetComponent<Throwable>()!;
        copy.transform.localScale = copy.transform.localScale * 2.5f;
        copy.gameObject.SetActive(true);
        slimedObject = null;
        held.OnDrop();
        copy.Throw(handSocket != null ? handSocket!.position : copy.transform.position, targetDestination, 0.5f);
        // The next aim is chosen only after the throw has used the current targetDestination.
        FindAttackPoint();
    }

    protected override void OnBossDeath()
    {
        if (slimedObject != null)
        {
            // Something still held at death is hidden, so it does not stay hanging in the air.
            slimedObject!.gameObject.SetActive(false);
        }
    }
}
