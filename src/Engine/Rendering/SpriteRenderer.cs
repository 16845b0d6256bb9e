namespace IronRails.Engine;

/// <summary>
/// A sprite in the world: flat in its object's x-y plane (seen from the side its forward
/// points away from), or turned to face the camera when <see cref="billboard"/> is set.
/// </summary>
public sealed class SpriteRenderer : Renderer, IRenderListed
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public bool billboard;

    int IRenderListed.renderListIndex { get; set; } = -1;

    /// <summary>World size of the drawn rectangle (sprite size times the object's scale).</summary>
    public Vector2 size
    {
        get
        {
            var s = sprite?.worldSize ?? Vector2.zero;
            var scale = transform.lossyScale;
            return new Vector2(s.x * scale.x, s.y * scale.y);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var s = size;
            return new Bounds(transform.position, new Vector3(s.x, s.y, MathF.Max(s.x, s.y) * (billboard ? 1f : 0f)));
        }
    }

    protected internal override void OnEnable() => RenderRegistry.spriteRenderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.spriteRenderers.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ((IRenderListed)this).renderListIndex = -1;
    }
}
