namespace IronRails.Engine;

/// <summary>
/// Three quality levels, 0 (lowest) to 2. Lower levels cap the particles drawn and skip
/// the surface patterns; the render scale shrinks the 3D image, the UI stays sharp.
/// </summary>
public static class QualitySettings
{
    public const int HighestLevel = 2;

    private static int level = HighestLevel;
    private static float scale = 1f;

    public static readonly string[] names = { "Low", "Medium", "High" };

    public static readonly GameEvent OnChanged = new();

    public static int GetQualityLevel() => level;

    /// <summary>The pattern a material is drawn with now: the lowest level skips them, all but the ones a player chose.</summary>
    public static MaterialPattern DrawnPattern(Material m) => level == 0 && !m.isPatternKept ? MaterialPattern.None : m.pattern;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(index, 0, HighestLevel);
        if (clamped == level)
        {
            return;
        }
        level = clamped;
        OnChanged.Invoke();
    }

    /// <summary>Fraction of the target resolution the 3D scene is drawn at, 0.1 to 1.</summary>
    public static float renderScale
    {
        get => scale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
            if (v != scale)
            {
                scale = v;
                OnChanged.Invoke();
            }
        }
    }

    /// <summary>The largest number of particles one system shows at this level.</summary>
    public static int particleBudget => level switch { 0 => 64, 1 => 256, _ => int.MaxValue };

    /// <summary>Fraction of the authored draw distance (far plane and fog) the scene is drawn to.</summary>
    public static float drawDistanceScale
    {
        get => drawDistance;
        set => drawDistance = float.IsFinite(value) ? Math.Clamp(value, 0.2f, 1f) : 1f;
    }

    private static float drawDistance = 1f;

    public static void ResetStatics()
    {
        level = HighestLevel;
        scale = 1f;
        drawDistance = 1f;
        DisplaySettings.ResetStatics();
        ScalableBufferManager.ResetStatics();
    }
}

/// <summary>Dynamic resolution: the 3D image is drawn at these fractions of the target size (times the render scale).</summary>
public static class ScalableBufferManager
{
    public static float widthScaleFactor { get; private set; } = 1f;

    public static float heightScaleFactor { get; private set; } = 1f;

    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        widthScaleFactor = float.IsFinite(widthScale) ? Math.Clamp(widthScale, 0.1f, 1f) : 1f;
        heightScaleFactor = float.IsFinite(heightScale) ? Math.Clamp(heightScale, 0.1f, 1f) : 1f;
    }

    public static void ResetStatics()
    {
        widthScaleFactor = 1f;
        heightScaleFactor = 1f;
    }
}
