namespace IronRails.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 o, Vector3 d)
    {
        origin = o;
        direction = d.normalized;
    }

    public readonly Vector3 GetPoint(float d) => origin + direction * d;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {direction}";
}
