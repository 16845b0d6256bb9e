namespace IronRails.Game;

/// <summary>A set of alternatives of which a decorator shows exactly one.</summary>
public sealed class DecoratorArray
{
    public GameObject?[] randomOne = [];
}
