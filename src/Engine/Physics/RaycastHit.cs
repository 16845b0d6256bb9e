namespace IronRails.Engine;

/// <summary>What a ray or sphere cast found.</summary>
public struct RaycastHit
{
    /// <summary>The contact on the collider's surface.</summary>
    public Vector3 point;

    /// <summary>The surface normal at the contact, facing the caster; for a sphere cast that starts overlapping, the reverse of the cast direction.</summary>
    public Vector3 normal;

    /// <summary>How far the ray (or the sphere's centre) travelled to the contact; 0 for a sphere cast that starts overlapping.</summary>
    public float distance;

    public Collider? collider;

    public readonly Transform? transform => collider == null ? null : collider!.transform;

    public readonly Rigidbody? rigidbody => collider == null ? null : collider!.attachedRigidbody;

    public override readonly string ToString() => $"{collider?.name} at {point} ({distance:F3})";
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (off unless changed).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
