/*
 * Takes an activated submarine round the cycle IDLE, ATTACK, WALK, RUN and back to IDLE. The timed
 * work is done in coroutines: Salvo fires the rockets and moves on to WALK, Dive sends the boats
 * and lowers the hull, and Surface raises it at the next point and returns to IDLE. Only the step
 * from WALK to RUN is left to CheckState, which waits for the boats in enemies to die. SendBoats
 * fills that list and raises isBoatsExists to let the wait begin.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A submarine: fires a salvo of ballistic rockets, dives and sends out a wave of boats, stays
/// under until every boat of that wave is dead, then surfaces at its next patrol point. Its
/// crew lives and dies with it.
/// </summary>
public class SubmarineBoss : NavalBoss
{
    /// <summary>How far under its surface point it lies when dived.</summary>
    public const float DiveDepth = 40f;

    /// <summary>
    /// Launch points, one rocket from each, in array order.
    /// </summary>
    public Transform?[] fromRocket = [];

    /// <summary>The boats copied on each dive (templates in the scene).</summary>
    public Enemy?[] shipRefs = [];
    public GameObject? hideOnDestroy;

    protected override GameObject? HiddenWhenSunk => hideOnDestroy;

    protected bool isRocketAttack;
    protected bool isBoatsExists;
    /// <summary>
    /// The boats of the latest dive only; the list is emptied before each new wave and after the
    /// submarine's death.
    /// </summary>
    protected readonly List<Enemy> enemies = new();

    public GameEvent<Vector3> OnSurfaced = new();

    public IReadOnlyList<Enemy> GetBoats() => enemies;

    /// <summary>
    /// True from the moment WALK begins, so also while the hull is still sinking, and false as soon
    /// as RUN starts to raise it.
    /// </summary>
    public bool IsUnder() => state is ENEMYSTATE.WALK;

    public override void OnStart()
    {
        DetachMarkers();
        // Records the surface height at the start; NextPatrolPoint reads it back when there are no
        // patrol points.
        targetDestination = transform.position;
        base.OnStart();
        SetState(isPatrol ? ENEMYSTATE.PATROL : ENEMYSTATE.IDLE, false);
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                finalMoveSpeed = 0f;
                break;
            case ENEMYSTATE.ATTACK:
                // If ATTACK is entered while a salvo is still running, it goes on to the dive and
                // starts no second salvo.
                if (isRocketAttack)
                {
                    SetState(ENEMYSTATE.WALK, false);
                    return;
                }
                StartRoutine(Salvo());
                break;
            case ENEMYSTATE.WALK:
                finalMoveSpeed = moveSpeed;
                // Must be cleared before the dive. The boats come half a second later, and until
                // then the list is empty or holds the last wave's dead, which CheckState would
                // take for a beaten wave and surface at once.
                isBoatsExists = false;
                StartRoutine(Dive());
                break;
            case ENEMYSTATE.RUN:
                acceleratedSpeed = 0f;
                finalMoveSpeed = moveSpeed;
                StartRoutine(Surface());
                break;
            case ENEMYSTATE.HIT:
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                Sink();
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.IDLE when isEnemyActivated:
                SetState(ENEMYSTATE.ATTACK, false);
                break;
            case ENEMYSTATE.WALK:
                // A destroyed boat compares equal to null and counts as dead.
                if (isBoatsExists && enemies.All(b => b == null || b.IsDead()))
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.PATROL:
                if (moveTarget != null && Vector3.Distance(moveTarget!.position, targetDestination) < 0.4f)
                {
                    NextPatrolPoint(true);
                }
                NavalKit.AimTowers(towers, aimTarget, aimSpeed, towerAngleOffset);
                NavalKit.SailStep(transform, targetDestination, finalMoveSpeed, ref acceleratedSpeed);
                // Tested again because a finished route may just have switched the state to IDLE.
                if (isEnemyActivated && state == ENEMYSTATE.PATROL)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.DEATH:
                // Emptying the list after the kill makes this happen once, though DEATH is checked
                // again and again.
                if (enemies.Count > 0)
                {
                    SelfSteer.KillCrew(enemies, new Damage { value = 100f });
                    enemies.Clear();
                }
                break;
            default:
                // The turrets keep following the aim in the remaining states, such as ATTACK and
                // RUN, but not while it is under in WALK.
                NavalKit.AimTowers(towers, aimTarget, aimSpeed, towerAngleOffset);
                break;
        }
    }

    private IEnumerator Salvo()
    {
        isRocketAttack = true;
        // With two launch points the rockets leave at about 3 and 4 seconds, and the dive begins
        // at about 7.
        yield return Wait.Seconds(3f);
        foreach (var launch in fromRocket)
        {
            // Death can come during any of the waits, so it is tested before each launch.
            if (isDead)
            {
                break;
            }
            if (launch != null && rocket != null && middleRocket != null && toRocket != null)
            {
                var copy = Instantiate(rocket!.gameObject, launch!.position, launch.rotation).GetComponent<BallisticRocket>()!;
                copy.gameObject.SetActive(true);
                copy.SetStartPoint(launch, middleRocket!, toRocket!);
                OnRocket.Invoke(copy);
            }
            // The second passes even for an empty launch slot, which leaves a gap in the salvo.
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Seconds(2f);
        isRocketAttack = false;
        if (!isDead)
        {
            SetState(ENEMYSTATE.WALK, false);
        }
    }

    private IEnumerator Dive()
    {
        var p = transform.position;
        var low = p + new Vector3(0f, -DiveDepth, 0f);
        yield return Wait.Seconds(0.5f);
        // The boats start from their templates' own places, so sending them before the hull moves
        // does not tie them to the dive.
        SendBoats();
        // Gives 41 positions: step 0 is the surface, step 20 is 20 units down and step 40 the full
        // 40. At 0.05 seconds each this takes about two seconds.
        for (var i = 0; i <= 40; i++)
        {
            transform.position = Vector3.Lerp(p, low, i * 0.025f);
            yield return Wait.Seconds(0.05f);
        }
        yield return Wait.Seconds(2f);
    }

    private IEnumerator Surface()
    {
        // The point is chosen while the hull is still down. The first step of the loop then shifts
        // it from where it dived to 40 units under the new point, and it rises from there.
        var up = NextPatrolPoint(false);
        var low = up + new Vector3(0f, -DiveDepth, 0f);
        yield return Wait.Seconds(0.5f);
        for (var i = 0; i <= 40; i++)
        {
            transform.position = Vector3.Lerp(low, up, i * 0.025f);
            yield return Wait.Seconds(0.05f);
        }
        OnSurfaced.Invoke(up);
        if (!isDead)
        {
            // Back in IDLE, CheckState starts the next salvo, which closes the cycle.
            SetState(ENEMYSTATE.IDLE, false);
        }
    }

    /// <summary>The wave of this dive: a copy of every boat template, shown, engaged and woken.</summary>
    private void SendBoats()
    {
        enemies.Clear();
        foreach (var template in shipRefs)
        {
            if (template == null || isDead)
            {
                continue;
            }
            var copy = Instantiate(template!.gameObject, template.transform.position, template.transform.rotation).GetComponent<Enemy>()!;
            copy.gameObject.SetActive(true);
            // The run's path is told of each boat when there is one; without it the boat is still
            // woken and tracked here.
            if (LevelRun.path != null)
            {
                LevelRun.path!.AddActiveEnemyToList(copy);
            }
            copy.ActivateEnemy();
            enemies.Add(copy);
        }
        // Raised even if no boat was copied. An empty list passes the test in CheckState, so the
        // submarine then surfaces without waiting.
        isBoatsExists = true;
    }

    /// <summary>The next surfacing point, in order and round again; at its own height.</summary>
    private Vector3 NextPatrolPoint(bool isSailing)
    {
        if (patrolPoints.Length == 0)
        {
            // Nowhere else to go: it comes up where it went down.
            return new Vector3(transform.position.x, targetDestination.y, transform.position.z);
        }
        // Surfacing between dives always goes round again; only a sailing route may end.
        if (!PatrolRoute.Step(ref patrolID, patrolPoints.Length, isPatrolCycle || !isSailing))
        {
            SetState(ENEMYSTATE.IDLE, false);
            return transform.position;
        }
        var point = patrolPoints[patrolID];
        var at = point != null ? point!.position : transform.position;
        // Kept with the point's own height, unlike a ship's destination, since this is the level
        // the hull rises to.
        targetDestination = at;
        return at;
    }
}
