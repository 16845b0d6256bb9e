namespace IronRails.Game;

/// <summary>The few input questions the game core asks.</summary>
public static class GameInput
{
    /// <summary>The primary pointer (touch or left mouse button) went down in this frame.</summary>
    public static Func<bool> isPrimaryPointerDown = static () => false;

    public static Func<bool> isDevWinDown = static () => false;

    public static Func<bool> isDevLoseDown = static () => false;

    public static void ResetStatics()
    {
        isPrimaryPointerDown = static () => false;
        isDevWinDown = static () => false;
        isDevLoseDown = static () => false;
    }
}
