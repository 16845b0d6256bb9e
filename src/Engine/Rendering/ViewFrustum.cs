namespace IronRails.Engine;

/// <summary>A camera's view volume as planes in its own space, for sphere tests (drawing, animation culling).</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 position;
    private readonly Quaternion inverse;
    private readonly float near, far;
    private readonly Vector3 right, left, top, bottom;
    private readonly float tanY;

    public ViewFrustum(Camera camera)
    {
        var t = camera.transform;
        position = t.position;
        inverse = Quaternion.Inverse(t.rotation);
        near = camera.nearClipPlane;
        far = camera.farClipPlane;
        tanY = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var tanX = tanY * camera.aspect;
        right = new Vector3(1f, 0f, -tanX).normalized;
        left = new Vector3(-1f, 0f, -tanX).normalized;
        top = new Vector3(0f, 1f, -tanY).normalized;
        bottom = new Vector3(0f, -1f, -tanY).normalized;
    }

    /// <summary>Roughly how many pixels a ball of that radius spans from its centre on a target of that height.</summary>
    public float PixelRadius(Vector3 centre, float radius, int height)
    {
        var distance = MathF.Max((centre - position).magnitude, 1E-3f);
        return radius / (distance * tanY) * (height * 0.5f);
    }

    public bool IsVisible(Vector3 centre, float radius)
    {
        var p = inverse * (centre - position);
        return p.z + radius >= near && p.z - radius <= far &&
            Vector3.Dot(right, p) <= radius && Vector3.Dot(left, p) <= radius &&
            Vector3.Dot(top, p) <= radius && Vector3.Dot(bottom, p) <= radius;
    }
}
