namespace IronRails.Game;

/// <summary>The few input questions the game core asks.</summary>
public static class GameInput
{
    /// <summary>The primary pointer (touch or left mouse button) went down in this frame.</summary>
    public static Func<bool> isPrimaryPointerDown = Pointer;

    public static Func<bool> isDevWinDown = WinKey;

    public static Func<bool> isDevLoseDown = LoseKey;

    private static bool Pointer() => Input.GetMouseButtonDown(0);

    private static bool WinKey() => Input.GetKeyDown(KeyCode.F8);

    private static bool LoseKey() => Input.GetKeyDown(KeyCode.F9);

    public static void ResetStatics()
    {
        isPrimaryPointerDown = Pointer;
        isDevWinDown = WinKey;
        isDevLoseDown = LoseKey;
    }
}
