namespace IronRails.Engine;

/// <summary>
/// A ball-and-socket link between this object's rigid body and another (or a fixed point in
/// the world when there is none): the two anchor points are held together and the limbs turn
/// freely about them, as a ragdoll's joints do. Linked bodies do not collide with each other
/// unless <see cref="enableCollision"/> is set.
/// </summary>
public sealed class CharacterJoint : Component
{
    /// <summary>The other body; null pins this body to the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>When set (the default), the connected anchor is found where the joint point lies when the joint first acts.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>The joint point in the connected body's local space (or in the world without one).</summary>
    public Vector3 connectedAnchor;

    public bool enableCollision;

    internal bool isRegistered;
    internal bool isConfigured;

    // Solver scratch.
    internal Rigidbody? a;
    internal Rigidbody? b;
    internal Vector3 ra;
    internal Vector3 rb;
    internal Mat3 mass;
    internal Vector3 bias;
    internal int slotA;
    internal int slotB;

    protected internal override void OnEnable()
    {
        PhysicsWorld.EnsureSystem();
        PhysicsSystem.Register(this);
    }

    protected internal override void OnDisable() => PhysicsSystem.Unregister(this);

    internal override void ResetAfterClone()
    {
        isRegistered = false;
        a = null;
        b = null;
    }
}
