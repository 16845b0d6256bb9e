namespace IronRails.Engine;

/// <summary>Contacts: each awake body's colliders probed against what the broadphase finds near them.</summary>
internal sealed partial class PhysicsSystem
{
    private static void FindContacts(Rigidbody b, float dt)
    {
        var reach = b.sv.magnitude * dt + SpeculativeMargin;
        var pad = new Vector3(reach, reach, reach);
        // A collider's probe points are the same against every candidate: made once for it.
        Span<Vector3> own = stackalloc Vector3[8];
        Span<Vector3> theirs = stackalloc Vector3[8];
        foreach (var a in b.solids)
        {
            if (!a.isRegistered)
            {
                continue;
            }
            Physics.QueryAabb(a.aabbMin - pad, a.aabbMax + pad, candidates);
            var layerA = a.gameObject.layer;
            var ownCount = -1;
            var ownRadius = 0f;
            foreach (var c in candidates)
            {
                if (ReferenceEquals(c, a) || c.isTrigger)
                {
                    continue;
                }
                var o = c.attachedRigidbody;
                if (ReferenceEquals(o, b))
                {
                    continue;
                }
                // The pair met from the other body first is the cheapest no: before the ignore list.
                if (o is not null && (!o.detectCollisions || (o.isActiveThisStep && o.solverIndex < b.solverIndex)))
                {
                    continue;
                }
                if (layerIgnore[layerA * 32 + c.gameObject.layer] || a.IsIgnoring(c))
                {
                    continue;
                }
                if (o is not null && joints.Count > 0 && AreJoined(b, o))
                {
                    continue;
                }
                var other = o ?? staticBody;
                if (o is not null && !o.isRegistered)
                {
                    other = staticBody;
                }
                // Each pair is met once, from the body first in the list: its reach must cover the
                // other's motion too, or a fast body passed through a slow one met first.
                var pairReach = o is { isActiveThisStep: true } ? reach + o.sv.magnitude * dt : reach;
                var before = contactCount;
                if (ownCount < 0)
                {
                    ownCount = a.ContactProbes(own, out ownRadius);
                }
                Probe(own[..ownCount], ownRadius, b, c, other, pairReach, false);
                var theirCount = c.ContactProbes(theirs, out var theirRadius);
                Probe(theirs[..theirCount], theirRadius, other, a, b, pairReach, true);
                // The speed it came with, not this step's: one step of gravity alone is over the bar,
                // so a body lying on a sleeping one woke it every step and a pile never slept.
                if (contactCount > before && o is not null && o.isSleepingFlag && b.linearVelocityRaw.sqrMagnitude > 4f * Physics.sleepThreshold * Physics.sleepThreshold)
                {
                    o.WakeUp();
                }
            }
        }
    }

    private static void Probe(ReadOnlySpan<Vector3> points, float radius, Rigidbody fromBody, Collider against, Rigidbody againstBody, float reach, bool isReversed)
    {
        var count = points.Length;
        // Probes beyond the other's box cannot touch it: most of a ground slab's corners, say.
        var pad = reach + radius;
        var min = against.aabbMin - new Vector3(pad, pad, pad);
        var max = against.aabbMax + new Vector3(pad, pad, pad);
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            if (p.x < min.x || p.y < min.y || p.z < min.z || p.x > max.x || p.y > max.y || p.z > max.z)
            {
                continue;
            }
            var sd = against.SignedDistance(p, out var n) - radius;
            if (sd > reach)
            {
                continue;
            }
            var point = points[i] - n * (radius + MathF.Min(sd, 0f) * 0.5f);
            if (isReversed)
            {
                // A probe of the other shape inside ours: the normal points at us.
                AddContact(againstBody, fromBody, point, -n, -sd);
            }
            else
            {
                AddContact(fromBody, againstBody, point, n, -sd);
            }
        }
    }

    private static void AddContact(Rigidbody a, Rigidbody b, Vector3 point, Vector3 normal, float depth)
    {
        if (contactCount == contacts.Length)
        {
            Array.Resize(ref contacts, contacts.Length * 2);
        }
        ref var c = ref contacts[contactCount++];
        // Keep body a dynamic: the solver treats b as the other side.
        if (a.invMass == 0f && !a.isActiveThisStep)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        c.a = a;
        c.b = b;
        c.point = point;
        c.normal = normal;
        c.depth = depth;
    }
}
