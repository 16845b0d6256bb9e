/*
 * Supplies the two attacks that the inherited walk-and-attack cycle plays in each attack phase: a
 * kick, then a throw. Both share currentBarrel, which PickUp fills and AttackFoot or Attack
 * launches and clears, so a launch without a pick-up does nothing. Each launch then aims afresh
 * for the next attack.
 */
namespace IronRails.Game;

/// <summary>Makes a snowball, kicks it at its target, makes another and throws it.</summary>
public class YetiBoss : WalkingBoss
{
    public float ballSpeedRoll = 1f;
    public float ballSpeedFoot = 2f;
    public Throwable? currentBarrel;

    protected override int AttackCount => 2;

    protected override float WalkFade => 0.5f;

    protected override bool IsRagdollDisablingAgent => false;

    protected override string AttackAnimation(int attackIndex) => attackIndex == 0 ? "PickUpFoot" : "PickUp";

    protected override void FindAttackPoint()
    {
        // The integer range excludes 4, so 1, 2 or 3 comes up: one aim in three takes an arena
        // point, if there are any.
        var isPoint = Random.Range(1, 4) == 1 && attackPoints.Length > 0;
        Aim(isPoint ? NextAttackPoint() : PlayerAimPoint(aimTargetPoint));
        attackNumber++;
    }

    public void PickUp() => currentBarrel = TakeInHand();

    /// <summary>The snowball is put down at the feet, to be kicked.</summary>
    public void PlaceSnowBall()
    {
        if (currentBarrel != null)
        {
            // The reference stays set, since AttackFoot still has to launch this ball.
            Release(currentBarrel!);
        }
    }

    public void AttackFoot()
    {
        if (currentBarrel == null)
        {
            return;
        }
        Release(currentBarrel!);
        currentBarrel.Throw(currentBarrel.transform.position, targetDestination, ballSpeedFoot);
        currentBarrel = null;
        // Must follow the throw, because it overwrites targetDestination; AttackStep then turns to
        // the new bearing first.
        FindAttackPoint();
    }

    public void Attack()
    {
        if (currentBarrel == null)
        {
            return;
        }
        Release(currentBarrel!);
        currentBarrel.Throw(handSocket != null ? handSocket!.position : currentBarrel.transform.position, targetDestination, ballSpeedRoll);
        currentBarrel = null;
        FindAttackPoint();
    }

    protected override void OnBossDeath()
    {
        // A parent means the ball is still in the hand; one already put down is left alone.
        if (currentBarrel != null && currentBarrel.transform.parent != null)
        {
            Destroy(currentBarrel!.gameObject);
        }
    }
}
