namespace IronRails.Game;

/// <summary>
/// How far a drag turns the view. At sensitivity 1 a drag across the whole screen turns the
/// view by its horizontal field of view, so the world follows the finger; the player's choice
/// scales that and is kept in the preference store.
/// </summary>
public static class AimSensitivity
{
    public const string PrefKey = "aim_sensitivity";
    public const float Default = 1f;
    public const float Min = 0.3f;
    public const float Max = 3f;
    public const float Step = 0.1f;

    /// <summary>The player's setting, from the preference store (a bad or missing value reads as the default).</summary>
    public static float Get()
    {
        var value = PlayerPrefs.GetFloat(PrefKey, Default);
        return float.IsFinite(value) ? Mathf.Clamp(value, Min, Max) : Default;
    }

    /// <summary>Stores a new setting, rounded to the step and kept in range; returns what was stored.</summary>
    public static float Set(float value)
    {
        var stored = Mathf.Clamp(MathF.Round(value / Step) * Step, Min, Max);
        PlayerPrefs.SetFloat(PrefKey, stored);
        PlayerPrefs.Save();
        return stored;
    }

    public static float Change(int steps) => Set(Get() + steps * Step);

    /// <summary>Horizontal field of view in degrees of a camera with this vertical one and aspect (width / height).</summary>
    public static float HorizontalFieldOfView(float verticalFieldOfView, float aspect) =>
        2f * MathF.Atan(MathF.Tan(verticalFieldOfView * 0.5f * Mathf.Deg2Rad) * aspect) * Mathf.Rad2Deg;

    /// <summary>Degrees of turn for a full-width drag through this camera at this sensitivity.</summary>
    public static float DegreesPerScreenWidth(float verticalFieldOfView, float aspect, float sensitivity) =>
        HorizontalFieldOfView(verticalFieldOfView, aspect) * sensitivity;
}

/// <summary>
/// Keeps the player's drag turn fitted to the camera: the unzoomed field of view across the
/// window as it is now (it may be resized), times the player's sensitivity. The scope's own
/// slow-down stays in the player's modifier.
/// </summary>
public sealed class ViewFitAim : Component
{
    public Player? player;
    public Camera? view;

    private float baseFieldOfView;

    protected override void Start()
    {
        if (view != null)
        {
            baseFieldOfView = view!.fieldOfView;
        }
        Apply();
    }

    protected override void Update() => Apply();

    public void Apply()
    {
        if (player == null || view == null)
        {
            return;
        }
        var fov = baseFieldOfView > 0f ? baseFieldOfView : view!.fieldOfView;
        player!.inputSensitive = AimSensitivity.DegreesPerScreenWidth(fov, view!.aspect, AimSensitivity.Get());
    }
}
