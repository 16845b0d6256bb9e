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
}
