namespace IronRails.Engine;

/// <summary>
/// Bends a chain of transforms (spine to head, or shoulder to hand) so that the last one's aim
/// axis points at a target, each link taking its share of the turn. Runs after the animators,
/// on top of the animated pose: a link the animator does not write this frame starts again
/// from the pose it had before the constraint touched it, so the bend never accumulates.
/// </summary>
public sealed class AimConstraint : Component
{
    /// <summary>Aimed at when set; otherwise <see cref="targetPoint"/>.</summary>
    public Transform? target;

    public Vector3 targetPoint;

    /// <summary>0 leaves the animated pose alone, 1 aims fully.</summary>
    public float weight = 1f;

    /// <summary>From the root of the chain to the link that carries the aim axis.</summary>
    public Transform[] chain = [];

    /// <summary>Relative shares of the turn per link; equal when absent.</summary>
    public float[]? chainWeights;

    /// <summary>The axis of the last link, in its own space, that should point at the target.</summary>
    public Vector3 aimAxis = Vector3.forward;

    /// <summary>The turn is limited to this many degrees.</summary>
    public float maxAngle = 180f;

    internal int systemIndex = -1;
    private Quaternion[] source = [];
    private Quaternion[] written = [];
    private bool hasWritten;

    protected internal override void OnEnable() => AnimationSystem.Register(this);

    protected internal override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        Release();
    }

    internal override void ResetAfterClone()
    {
        systemIndex = -1;
        source = [];
        written = [];
        hasWritten = false;
    }

    public Vector3 aimPosition => target != null ? target!.position : targetPoint;

    internal void Apply()
    {
        var n = chain.Length;
        if (n == 0)
        {
            return;
        }
        if (source.Length != n)
        {
            source = new Quaternion[n];
            written = new Quaternion[n];
            hasWritten = false;
        }
        for (var i = 0; i < n; i++)
        {
            var link = chain[i];
            if (link == null)
            {
                return;
            }
            var local = link.localRotation;
            // Still what we wrote last frame: nobody animated it since, start from the pose under it.
            if (!hasWritten || !SameRotation(local, written[i]))
            {
                source[i] = local;
            }
            link.localRotation = source[i];
        }
        var w = Mathf.Clamp01(weight);
        if (w <= 0f)
        {
            hasWritten = false;
            return;
        }
        var goal = aimPosition;
        var tip = chain[n - 1];
        var remaining = 0f;
        for (var i = 0; i < n; i++)
        {
            remaining += Share(i);
        }
        for (var i = 0; i < n; i++)
        {
            var share = Share(i);
            var fraction = remaining > 0f ? share / remaining : 1f;
            remaining -= share;
            var aim = tip.rotation * aimAxis;
            var toGoal = goal - tip.position;
            if (toGoal.sqrMagnitude < 1e-8f || aim.sqrMagnitude < 1e-8f)
            {
                break;
            }
            var delta = Quaternion.FromToRotation(aim, toGoal);
            var angle = Vector3.Angle(aim, toGoal);
            if (angle > maxAngle && angle > 0f)
            {
                delta = Quaternion.SlerpUnclamped(Quaternion.identity, delta, maxAngle / angle);
            }
            var link = chain[i];
            link.rotation = Quaternion.SlerpUnclamped(Quaternion.identity, delta, fraction * w) * link.rotation;
        }
        for (var i = 0; i < n; i++)
        {
            written[i] = chain[i].localRotation;
        }
        hasWritten = true;
    }

    private float Share(int i) => chainWeights is not null && i < chainWeights.Length ? MathF.Max(0f, chainWeights[i]) : 1f;

    private static bool SameRotation(Quaternion a, Quaternion b) =>
        a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    /// <summary>Puts the links back to the pose under the constraint.</summary>
    private void Release()
    {
        if (!hasWritten)
        {
            return;
        }
        for (var i = 0; i < chain.Length && i < source.Length; i++)
        {
            if (chain[i] != null && SameRotation(chain[i].localRotation, written[i]))
            {
                chain[i].localRotation = source[i];
            }
        }
        hasWritten = false;
    }
}
