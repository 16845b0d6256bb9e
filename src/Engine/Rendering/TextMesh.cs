namespace IronRails.Engine;

/// <summary>How lines of different lengths line up with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text in the world, laid out along its object's right and up axes and read from the side
/// its forward points away from (or facing the camera when <see cref="billboard"/> is set).
/// </summary>
public sealed class TextMesh : Component, IRenderListed
{
    public string text = "";

    /// <summary>Height of one line in world units at scale 1.</summary>
    public float characterSize = 1f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextAlignment alignment = TextAlignment.Center;
    public bool billboard;

    int IRenderListed.renderListIndex { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.textMeshes.Add(this);

    protected internal override void OnDisable() => RenderRegistry.textMeshes.Remove(this);

    internal override void ResetAfterClone() => ((IRenderListed)this).renderListIndex = -1;
}
