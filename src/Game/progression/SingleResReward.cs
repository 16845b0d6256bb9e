namespace IronRails.Game;

/// <summary>Offers the one resource a tree item lacks for a rewarded advertisement.</summary>
public sealed class SingleResReward : ResourceOffer
{
    protected override bool IsStaticGrant => false;
}
