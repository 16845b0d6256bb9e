namespace IronRails.Game;

/// <summary>A blast that lifts what it reaches and lets it float.</summary>
public class GravityDisabler : Explosive
{
    protected override void OnExposion(IDamageable receiver, Damage record)
    {
        record.type = DAMAGETYPE.NOGRAVITY;
        record.direction = new Vector3(Random.Range(0f, 0.1f), 1f, Random.Range(0f, 0.1f));
        record.force *= Random.Range(0.9f, 1f);
        receiver.TakeDamage(record);
    }
}
