using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A rooted plant: two volleys of five seed pods a cycle, then it raises a destructible wall
/// out of the ground at a random point, one wall standing at a time.
/// </summary>
public class PlantBoss : TimedBoss
{
    public const int VolleySize = 5;

    /// <summary>How deep under its point a wall starts rising.</summary>
    public const float WallDepth = 17f;

    public DestructibleWall? wallRef;
    public GameObject? wall;

    public GameEvent<GameObject> OnWallRaised = new();

    protected override int AttacksPerCycle => 2;

    protected override float IdleDelay => 1f;

    protected override string FlinchAnimation => "Damage";

    /// <summary>The wall it raised last stands (unbroken).</summary>
    public bool IsWallStanding()
    {
        if (wall == null)
        {
            return false;
        }
        // Broken, its whole-wall piece is gone and the bricks lie loose.
        var whole = wall!.GetComponentsInChildren<DestructibleWall>(true).FirstOrDefault(w => w.isRoot);
        return whole != null && !whole.IsDestroyed();
    }

    public override void Attack()
    {
        for (var i = 0; i < VolleySize; i++)
        {
            ThrowAt(NextVolleyTarget(), 1.5f, 30f);
        }
        isCanAttack = true;
        attackNumber--;
    }

    /// <summary>The player, then attack points 1, 2 ... the last, then the player again: point 0 is never a target.</summary>
    private Vector3 NextVolleyTarget()
    {
        if (attackID < 1 || attackPoints.Length < 2)
        {
            attackID = 1;
            return PlayerAim();
        }
        var point = attackPoints[attackID];
        attackID = (attackID + 1) % attackPoints.Length;
        return point != null ? point!.position : PlayerAim();
    }

    protected override IEnumerator Relocate()
    {
        if (IsWallStanding())
        {
            SetState(ENEMYSTATE.IDLE, false);
            yield break;
        }
        yield return Wait.Seconds(1f);
        if (wallRef != null && !isDead)
        {
            var at = RandomPatrolPoint();
            CrossFade("Spell", 0.25f, BaseLayer, 0f);
            var low = at + new Vector3(0f, -WallDepth, 0f);
            var template = wallRef!.transform.root.gameObject;
            wall = Instantiate(template, low, FacingPlayer(at));
            wall.SetActive(true);
            OnWallRaised.Invoke(wall);
            for (var i = 0; i < 30 && wall != null; i++)
            {
                wall!.transform.position = Vector3.Lerp(low, at, Mathf.Min(1f, i * 0.034f));
                yield return Wait.Seconds(0.034f);
            }
            if (wall != null)
            {
                wall!.transform.position = at;
            }
        }
        yield return Wait.Seconds(1f);
        if (!isDead)
        {
            SetState(ENEMYSTATE.IDLE, false);
        }
    }
}
