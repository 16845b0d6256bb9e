namespace IronRails.Game;

/// <summary>Small geometry helpers shared by thrown objects, rockets and enemy target points.</summary>
public static class GameUtility
{
    /// <summary>The quadratic curve through p0 and p2 pulled towards p1; t is clamped to [0, 1].</summary>
    public static Vector3 BezierCurve(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathf.Clamp01(t);
        var a = p0 + (p1 - p0) * t;
        var b = p1 + (p2 - p1) * t;
        return a + (b - a) * t;
    }

    /// <summary>A random point of the box's top face, in world space, on the collider.</summary>
    public static Vector3 GetRandomPointInColliderXZ(BoxCollider box)
    {
        var size = box.size;
        var centre = box.center;
        var local = new Vector3(
            centre.x + Random.Range(-size.x * 0.5f, size.x * 0.5f),
            centre.y + size.y * 0.5f,
            centre.z + Random.Range(-size.z * 0.5f, size.z * 0.5f));
        return box.ClosestPoint(box.transform.TransformPoint(local));
    }
}
