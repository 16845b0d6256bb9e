namespace IronRails.Game;

/// <summary>Anything that can be hit. Senders look it up on the hit collider's object.</summary>
public interface IDamageable
{
    void TakeDamage(Damage damage);
}
