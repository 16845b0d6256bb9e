namespace IronRails.Game;

/// <summary>Throws barrels: the first of each pair at a point of the arena, the second at the tank.</summary>
public class KongBoss : WalkingBoss
{
    /// <summary>A throw lasts a quarter of this per second: four seconds in the air.</summary>
    public const float ThrowSpeed = 0.25f;

    public Throwable? currentBarrel;

    protected override int AttackCount => 2;

    protected override void FindAttackPoint()
    {
        Aim(attackNumber % 3 == 0 ? NextAttackPoint() : PlayerAimPoint(aimTargetPoint));
        attackNumber++;
    }

    public void PickUp() => currentBarrel = TakeInHand();

    public void Attack()
    {
        if (currentBarrel == null)
        {
            return;
        }
        Release(currentBarrel!);
        currentBarrel.Throw(handSocket != null ? handSocket!.position : currentBarrel.transform.position, targetDestination, ThrowSpeed);
        currentBarrel = null;
        FindAttackPoint();
    }

    protected override void OnBossDeath()
    {
        // A barrel still in the hand falls with the boss.
        if (currentBarrel != null)
        {
            Destroy(currentBarrel!.gameObject);
        }
    }
}
