/*
 * Turns a collider's entry into one explosion hit on the EnemyPart of that same object, ignoring
 * colliders without one.
 */
namespace IronRails.Game;

/// <summary>A trigger volume that hurts every enemy part entering it, once per entry.</summary>
public class DamageArea : Component
{
    public int damageValue = 200;
    public int forceValue = 10000;
    public Vector3 forceDirection;

    protected override void OnTriggerEnter(Collider other)
    {
        var part = other.GetComponent<EnemyPart>();
        if (part is null)
        {
            return;
        }
        // As an explosion it never counts as a headshot, yet a head still multiplies it: 200
        // becomes 500.
        part.TakeDamage(new Damage
        {
            type = DAMAGETYPE.EXPLOSION,
            value = damageValue,
            point = other.transform.position,
            direction = forceDirection,
            isShow = false,
            force = forceValue,
        });
    }
}
