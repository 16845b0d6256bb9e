namespace IronRails.Game;

/// <summary>One resource kind with an amount: an entry of a price or a reward.</summary>
public sealed class ResourcePrice
{
    public FARMING_RESOURCE resource;
    public int amount;

    public ResourcePrice()
    {
    }

    public ResourcePrice(FARMING_RESOURCE resource, int amount)
    {
        this.resource = resource;
        this.amount = amount;
    }

    public override string ToString() => $"{resource} x{amount}";
}
