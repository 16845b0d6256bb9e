namespace IronRails.Game;

/// <summary>A supply crate: shot open, it gives a few of the basic resources where it was hit.</summary>
public class ResourcePickup : Destructible
{
    protected override void OnDestruction(Damage? damage)
    {
        base.OnDestruction(damage);
        GamePlay.AddResourceWithPopup(damage is not null ? damage.point : transform.position);
    }
}
