using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// The texts of small whole numbers, made once each: the HUD and the damage numbers show a new
/// value on every shot and hit, and a fresh string each time would be garbage each time.
/// </summary>
public static class NumberText
{
    private const int Cached = 1024;

    private static readonly string?[] plain = new string?[Cached];
    private static readonly string?[] emphasised = new string?[Cached];

    /// <summary>"42".</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? plain[value] ??= Format(value) : Format(value);

    /// <summary>"42!" (a critical hit).</summary>
    public static string Emphasised(int value) =>
        (uint)value < Cached ? emphasised[value] ??= Format(value) + "!" : Format(value) + "!";

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A count that keeps to a few characters: "999", "1.6K", "16.3K", "163K", "1.6M". Rounded
    /// down, so a balance never reads as more than it is.
    /// </summary>
    public static string Compact(int value)
    {
        if (value > -1000 && value < 1000)
        {
            return Of(value);
        }
        var sign = value < 0 ? "-" : "";
        var size = Math.Abs((long)value);
        var (unit, suffix) = size >= 1_000_000_000 ? (1_000_000_000L, "B") : size >= 1_000_000 ? (1_000_000L, "M") : (1_000L, "K");
        var whole = size / unit;
        if (whole >= 100)
        {
            return sign + whole.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        var tenths = size * 10 / unit % 10;
        return sign + whole.ToString(CultureInfo.InvariantCulture) + (tenths == 0 ? "" : "." + tenths.ToString(CultureInfo.InvariantCulture)) + suffix;
    }
}
