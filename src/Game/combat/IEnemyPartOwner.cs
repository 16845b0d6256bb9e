namespace IronRails.Game;

/// <summary>What an enemy hit-box reports its hits to: the enemy that owns it.</summary>
public interface IEnemyPartOwner
{
    /// <summary>Counts the hit against the owner; true when the owner is dead after it.</summary>
    bool Damage(Damage damage, Rigidbody? hitRigidbody);
}
