namespace IronRails.Engine;

public enum LightType
{
    Directional,
    Point,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light. The backend lights the scene with the brightest enabled directional light,
/// shining along its transform's forward.
/// </summary>
public sealed class Light : Component, IRenderListed
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    /// <summary>Kept for the game's settings; no shadows are drawn.</summary>
    public LightShadows shadows;

    int IRenderListed.renderListIndex { get; set; } = -1;

    /// <summary>The direction the light travels in.</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The light the scene is lit by: <see cref="RenderSettings.sun"/> when enabled, else the brightest directional light.</summary>
    public static Light? sun
    {
        get
        {
            var assigned = RenderSettings.sun;
            if (assigned != null && assigned.isActiveAndEnabled)
            {
                return assigned;
            }
            Light? best = null;
            var list = RenderRegistry.lights;
            for (var i = 0; i < list.Count; i++)
            {
                var l = list[i];
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity))
                {
                    best = l;
                }
            }
            return best;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.lights.Remove(this);

    internal override void ResetAfterClone() => ((IRenderListed)this).renderListIndex = -1;
}
