using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A giant worm: three throws on a three-second beat (the first of each cycle at a point of
/// the arena, the others at the tank), then it burrows and comes up at a random patrol point,
/// facing the tank.
/// </summary>
public class WormBoss : TimedBoss
{
    /// <summary>The world height it sinks to underground.</summary>
    public const float UndergroundHeight = -4f;

    public bool isMoving;

    /// <summary>Fired when it has come up at a new point (before the "Uprise").</summary>
    public GameEvent<Vector3> OnSurfaced = new();

    protected override int AttacksPerCycle => 3;

    protected override float IdleDelay => AttackInterval;

    protected override string FlinchAnimation => "Impact";

    protected override bool IsBusy => isMoving;

    public override void Attack()
    {
        Vector3 target;
        if (attackNumber % 3 == 0 && attackPoints.Length > 0)
        {
            var point = attackPoints[attackID % attackPoints.Length];
            attackID = (attackID + 1) % attackPoints.Length;
            target = point != null ? point!.position : PlayerAim();
        }
        else
        {
            target = PlayerAim();
        }
        ThrowAt(target, 2.5f);
        attackNumber--;
    }

    protected override IEnumerator Relocate()
    {
        isMoving = true;
        var p = transform.position;
        var low = new Vector3(p.x, UndergroundHeight, p.z);
        yield return Wait.Seconds(1f);
        if (!isDead)
        {
            CrossFade("Under", 1f, BaseLayer, 0f);
        }
        yield return Wait.Seconds(1.5f);
        for (var i = 0; i < 30; i++)
        {
            transform.position = Vector3.Lerp(p, low, Mathf.Min(1f, i * 0.034f));
            yield return Wait.Seconds(0.034f);
        }
        var up = RandomPatrolPoint();
        var under = up + new Vector3(0f, -4f, 0f);
        transform.position = under;
        transform.rotation = FacingPlayer(under);
        yield return Wait.Seconds(1f);
        for (var i = 0; i < 30; i++)
        {
            transform.position = Vector3.Lerp(under, up, Mathf.Min(1f, i * 0.034f));
            yield return Wait.Seconds(0.034f);
        }
        // The last step of the blend stops just short: it stands on the point itself.
        transform.position = up;
        OnSurfaced.Invoke(up);
        if (isDead)
        {
            isMoving = false;
            yield break;
        }
        CrossFade("Uprise", 0.05f, BaseLayer, 0f);
        yield return Wait.Seconds(1f);
        if (!isDead)
        {
            SetState(ENEMYSTATE.IDLE, false);
        }
        isMoving = false;
    }
}
