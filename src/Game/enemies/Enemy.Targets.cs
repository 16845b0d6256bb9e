namespace IronRails.Game;

/// <summary>The stack of targets and the way to the current one.</summary>
public partial class Enemy
{
    // ---- targets ----

    public void AddTarget(EnemyTarget target, bool update)
    {
        if (target == null)
        {
            return;
        }
        if (!targetList.Contains(target))
        {
            targetList.Add(target);
        }
        if (update)
        {
            UpdateLastTarget();
        }
    }

    /// <summary>Re-aims at the top target (a fresh random point unless it keeps its point).</summary>
    public void UpdateLastTarget()
    {
        if (targetList.Count > 0)
        {
            SetTarget(targetList[^1]);
        }
    }

    public void NextTarget()
    {
        if (targetList.Count > 0)
        {
            targetList.RemoveAt(targetList.Count - 1);
        }
        if (targetList.Count == 0)
        {
            // A spawner may hand out a barricade alone: once it is down, the tank is still there.
            var playerTarget = LevelRun.player != null ? LevelRun.player!.enemyTarget as EnemyTarget : null;
            if (playerTarget != null && currentTarget != playerTarget)
            {
                targetList.Add(playerTarget!);
            }
        }
        UpdateLastTarget();
    }

    public void SetTarget(EnemyTarget? target)
    {
        if (target == null || (target == currentTarget && target!.isRandom))
        {
            return;
        }
        currentTarget = target;
        if (navAgent != null && navAgent!.enabled)
        {
            targetDestination = target!.GetPoint();
            if (!isDisableNavAgent)
            {
                navAgent.SetDestination(targetDestination);
            }
        }
        else
        {
            var point = target!.GetPoint();
            targetDestination = new Vector3(point.x, transform.position.y, point.z);
        }
    }

    protected bool IsAgentEnabled() => navAgent != null && navAgent!.enabled;

    protected bool IsAgentReady() => IsAgentEnabled() && !navAgent!.pathPending;

    /// <summary>The top target is in reach: true to attack it; a pass-through point is popped instead.</summary>
    public bool CheckAttackRange()
    {
        if (currentTarget == null)
        {
            return false;
        }
        if (Vector3.Distance(transform.position, targetDestination) >= attackRange)
        {
            return false;
        }
        if (currentTarget!.isAttack)
        {
            return true;
        }
        NextTarget();
        return false;
    }

    public void CheckPathCorrection(bool isForce)
    {
        if (navAgent == null || navAgent!.pathPending)
        {
            return;
        }
        if (!isForce && Time.time < pathRefindTimer)
        {
            return;
        }
        pathRefindTimer = Time.time + Random.Range(10, 20) * 0.25f;
        if (navAgent.enabled && state != ENEMYSTATE.NEUTRAL_WALK)
        {
            UpdateLastTarget();
        }
    }
}
