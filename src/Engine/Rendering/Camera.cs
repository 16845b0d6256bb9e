namespace IronRails.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the camera's background colour fills the view.</summary>
    SolidColor,

    /// <summary>Depth only: this camera draws over what the cameras before it drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A perspective view of the scene. Enabled cameras draw in rising <see cref="depth"/>,
/// each the layers of its <see cref="cullingMask"/>. Viewport coordinates run 0..1 from the bottom-left
/// corner, screen coordinates are pixels from the bottom-left, and the z of both is the
/// depth along the camera's forward axis.
/// </summary>
public sealed class Camera : Component, IRenderListed
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.49f, 0.66f, 0.84f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Layers drawn by this camera (all by default).</summary>
    public int cullingMask = -1;

    /// <summary>Cameras draw in rising depth; the last one drawn is on top.</summary>
    public float depth;

    int IRenderListed.renderListIndex { get; set; } = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            var list = RenderRegistry.cameras;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.tag == MainCameraTag)
                {
                    return c;
                }
                if (first is null || c.depth < first.depth)
                {
                    first = c;
                }
            }
            return first;
        }
    }

    public static int allCamerasCount => RenderRegistry.cameras.Count;

    /// <summary>The enabled cameras in drawing order (rising depth) into the list given.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        var list = RenderRegistry.cameras;
        for (var i = 0; i < list.Count; i++)
        {
            into.Add(list[i]);
        }
        into.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    protected internal override void OnEnable() => RenderRegistry.cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.cameras.Remove(this);

    internal override void ResetAfterClone() => ((IRenderListed)this).renderListIndex = -1;

    private float TanHalfFov => MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>x, y in 0..1 from the bottom-left of the view; z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Quaternion.Inverse(transform.rotation) * (position - transform.position);
        var z = local.z;
        var safeZ = MathF.Abs(z) < 1E-6f ? (z < 0f ? -1E-6f : 1E-6f) : z;
        var tan = TanHalfFov;
        return new Vector3(
            0.5f + 0.5f * local.x / (safeZ * tan * aspect),
            0.5f + 0.5f * local.y / (safeZ * tan),
            z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = TanHalfFov;
        var z = viewport.z;
        var local = new Vector3(
            (viewport.x - 0.5f) * 2f * z * tan * aspect,
            (viewport.y - 0.5f) * 2f * z * tan,
            z);
        return transform.position + transform.rotation * local;
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.x * pixelWidth, v.y * pixelHeight, v.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.x / pixelWidth, screen.y / pixelHeight, screen.z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.x / pixelWidth, screen.y / pixelHeight, screen.z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.x * pixelWidth, viewport.y * pixelHeight, viewport.z);

    /// <summary>A ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, nearClipPlane + 1f));
        return new Ray(origin, far - origin);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
}
