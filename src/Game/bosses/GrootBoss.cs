/*
 * Arms the boss with live minions: PickUp clones enemyRef into the hand, Attack releases the
 * clone, and the WakeMinion routine flies it to its landing point and switches it on. The clone
 * waits in spawnEnemy between the two calls, so Attack does nothing unless PickUp came first. The
 * clones also stay in spawnEnemyList, where OnBossDeath can reach them.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>Pulls a minion from its body, tosses it to the ground, where it turns to the tank and comes alive.</summary>
public class GrootBoss : WalkingBoss
{
    /// <summary>Turn steps of a tossed minion before it wakes, 0.02 s apart.</summary>
    public const int WakeTurns = 30;

    /// <summary>Share of the way to the tank where a tossed minion lands.</summary>
    public const float TossShare = 0.3f;

    public Enemy? enemyRef;
    public Enemy? spawnEnemy;
    public readonly List<Enemy?> spawnEnemyList = new();

    protected override void FindAttackPoint()
    {
        Aim(attackNumber % 3 == 0 ? NextAttackPoint() : PlayerAimPoint(aimTargetPoint));
        attackNumber++;
    }

    public void PickUp()
    {
        if (enemyRef == null || handSocket == null)
        {
            return;
        }
        var copy = Instantiate(enemyRef!.gameObject, handSocket!.position, handSocket.rotation).GetComponent<Enemy>()!;
        copy.transform.SetParent(handSocket, true);
        copy.gameObject.SetActive(true);
        // Carried: its own walking waits until it is on the ground.
        SetMinionAgent(copy, false);
        spawnEnemy = copy;
        // Empty slots are filled first: with A, null, C the new minion takes slot 1, and the list
        // grows only when none is free.
        var slot = spawnEnemyList.FindIndex(static e => e == null);
        if (slot >= 0)
        {
            spawnEnemyList[slot] = copy;
        }
        else
        {
            spawnEnemyList.Add(copy);
        }
    }

    public void Attack()
    {
        if (spawnEnemy == null)
        {
            return;
        }
        var minion = spawnEnemy!;
        spawnEnemy = null;
        minion.transform.SetParent(null, true);
        minion.attackRange = 100f;
        StartRoutine(WakeMinion(minion));
    }

    private IEnumerator WakeMinion(Enemy minion)
    {
        yield return Wait.Frame;
        var aim = PlayerAimPoint(aimTargetPoint);
        var start = minion.transform.position;
        // With the boss at 0 and the aim point 20 away, the minion lands at 6, at the boss's own
        // height.
        var landing = Vector3.Lerp(transform.position, aim, TossShare);
        landing.y = transform.position.y;
        var middle = (start + landing) * 0.5f + new Vector3(0f, 3f, 0f);
        for (var i = 0; i < WakeTurns; i++)
        {
            if (minion == null)
            {
                yield break;
            }
            // Counting from i + 1 makes the last step end at exactly 1; the cast keeps integer
            // division from giving 0 before that.
            minion.transform.position = GameUtility.BezierCurve(start, middle, landing, (i + 1) / (float)WakeTurns);
            // Measured from the boss, yet it fits the landing point too, which lies on the same
            // line to the aim point.
            var look = aim - transform.position;
            look.y = 0f;
            if (look.sqrMagnitude > 1e-6f)
            {
                minion.transform.rotation = Quaternion.Slerp(minion.transform.rotation, Quaternion.LookRotation(look), 10f * Time.fixedDeltaTime);
            }
            yield return Wait.Seconds(0.02f);
        }
        if (minion == null || isDead)
        {
            yield break;
        }
        SetMinionAgent(minion, true);
        minion.ActivateEnemy();
        if (LevelRun.path != null)
        {
            LevelRun.path!.AddActiveEnemyToList(minion);
        }
    }

    private static void SetMinionAgent(Enemy minion, bool mode)
    {
        var agent = minion.GetNavAgent();
        if (agent != null && !minion.isDisableNavAgent)
        {
            agent!.enabled = mode;
            if (mode)
            {
                // The transform was moved while the agent was off, so the agent has to be placed
                // where the minion now stands.
                agent.Warp(minion.transform.position);
            }
        }
    }

    protected override void OnBossDeath()
    {
        foreach (var minion in spawnEnemyList)
        {
            if (minion != null && !minion.IsDead())
            {
                // Reaches a minion still in the hand as well, since PickUp lists it at once.
                minion.Damage(new Damage { value = 100f, isShow = false }, true);
            }
        }
    }
}
