namespace IronRails.Game;

/// <summary>The state of a thumbnail or cosmetics entry.</summary>
public enum PickViewState
{
    LOCK = 0,
    AVAILABLE = 1,
    PICK = 2,
}
