namespace IronRails.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.42f, 0.45f, 0.52f);
    public static bool fog;
    public static Color fogColor = new(0.72f, 0.8f, 0.88f);
    public static FogMode fogMode = FogMode.Linear;
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;
    public static float fogDensity = 0.01f;

    /// <summary>The light the scene is lit by; when unset, the brightest directional light.</summary>
    public static Light? sun;

    /// <summary>How much of the colour is left after fog at a distance (1 clear, 0 all fog).</summary>
    public static float FogVisibility(float distance)
    {
        if (!fog)
        {
            return 1f;
        }
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance
                ? (distance < fogStartDistance ? 1f : 0f)
                : Mathf.Clamp01((fogEndDistance - distance) / (fogEndDistance - fogStartDistance)),
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }

    public static void ResetStatics()
    {
        ambientLight = new Color(0.42f, 0.45f, 0.52f);
        fog = false;
        fogColor = new Color(0.72f, 0.8f, 0.88f);
        fogMode = FogMode.Linear;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogDensity = 0.01f;
        sun = null;
    }
}
