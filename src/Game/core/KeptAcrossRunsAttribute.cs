namespace IronRails.Game;

/// <summary>
/// Marks a static that the game-state reset leaves alone on purpose: a cache of content built
/// once and never changed by play, or a scratch buffer filled afresh before each use. Every
/// other mutable static of the game and its content is put back by <see cref="GameStatics.ResetAll"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KeptAcrossRunsAttribute : Attribute
{
}
