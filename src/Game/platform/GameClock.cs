namespace IronRails.Game;

/// <summary>The calendar clock (UTC), for rules that span days and launches; tests set it.</summary>
public static class GameClock
{
    public static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public static DateTime UtcNow => utcNow();

    public static void ResetStatics() => utcNow = static () => DateTime.UtcNow;
}
