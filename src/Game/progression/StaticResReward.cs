namespace IronRails.Game;

/// <summary>Offers a fixed authored resource for a rewarded advertisement, shown and paid through the reward popup.</summary>
public sealed class StaticResReward : ResourceOffer
{
    public FARMING_RESOURCE resource;
    public int amount = 1000;

    protected override bool IsStaticGrant => true;

    protected override void Start()
    {
        AddResource(new ResourcePrice(resource, amount));
        CheckAvailable();
    }
}
