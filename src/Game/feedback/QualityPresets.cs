namespace IronRails.Game;

/// <summary>
/// What each of the engine's three quality levels draws: how far (far plane and fog), how many
/// particles one effect shows, how many fallen bodies stay on the ground. The render scale is
/// set apart, by dynamic quality or the player's choice.
/// </summary>
public static class QualityPresets
{
    public readonly record struct Preset(string name, float drawDistance, int particleBudget, int ragdollsKept);

    public static readonly Preset[] levels =
    {
        new("low", 0.55f, 64, 2),
        new("medium", 0.75f, 256, 4),
        new("high", 1f, int.MaxValue, 8),
    };

    /// <summary>The preset of the engine's current level.</summary>
    public static Preset current => levels[Math.Clamp(QualitySettings.GetQualityLevel(), 0, levels.Length - 1)];

    /// <summary>Sets the engine's level and what goes with it.</summary>
    public static void ApplyLevel(int level)
    {
        if (QualitySettings.GetQualityLevel() != level)
        {
            QualitySettings.SetQualityLevel(level);
        }
        QualitySettings.drawDistanceScale = current.drawDistance;
    }
}
