namespace IronRails.Engine;

/// <summary>
/// Finds which triggers overlap which colliders at each fixed step and reports the changes:
/// OnTriggerEnter when a pair starts touching, OnTriggerExit when it stops, or when either
/// side is disabled, deactivated or destroyed. Any trigger pairs with any collider (solid or
/// trigger, with or without a rigid body). Each side's object hears it, and so does the
/// object of the side's rigid body when that sits higher up.
/// </summary>
internal static class TriggerPass
{
    private struct Pair
    {
        public Collider a;
        public Collider b;
        public int seen;
    }

    private static readonly Dictionary<long, Pair> pairs = new();
    private static readonly List<long> gone = new();
    private static readonly List<(Collider self, Collider other, bool enter)> events = new();
    private static readonly List<(Collider self, Collider other, bool enter)> enters = new();
    private static readonly List<Collider> candidates = new(32);
    private static readonly List<Component> receivers = new(8);
    private static int pass;

    public static void Reset()
    {
        pairs.Clear();
        gone.Clear();
        events.Clear();
        enters.Clear();
        candidates.Clear();
        receivers.Clear();
        pass = 0;
    }

    internal static void ForgetScratch()
    {
        candidates.Clear();
        receivers.Clear();
    }

    public static void Run()
    {
        if (pairs.Count == 0 && PhysicsWorld.triggers.Count == 0)
        {
            return;
        }
        pass++;
        var triggers = PhysicsWorld.triggers;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            t.Refresh();
            Physics.QueryAabb(t.aabbMin, t.aabbMax, candidates);
            foreach (var c in candidates)
            {
                // Two triggers pair once, from the lower id.
                if (ReferenceEquals(c, t) || (c.isTrigger && c.id < t.id))
                {
                    continue;
                }
                if (!ShapeOverlap.Test(t, c))
                {
                    continue;
                }
                var key = t.id < c.id ? ((long)t.id << 32) | (uint)c.id : ((long)c.id << 32) | (uint)t.id;
                if (pairs.TryGetValue(key, out var p))
                {
                    p.seen = pass;
                    pairs[key] = p;
                }
                else
                {
                    pairs[key] = new Pair { a = t, b = c, seen = pass };
                    enters.Add((t, c, true));
                }
            }
        }
        foreach (var kv in pairs)
        {
            if (kv.Value.seen != pass)
            {
                gone.Add(kv.Key);
            }
        }
        // Exits go first, so a pair that left and a new one that came read in order.
        foreach (var key in gone)
        {
            var p = pairs[key];
            pairs.Remove(key);
            events.Add((p.a, p.b, false));
        }
        gone.Clear();
        events.AddRange(enters);
        enters.Clear();
        if (events.Count == 0)
        {
            return;
        }
        for (var i = 0; i < events.Count; i++)
        {
            var (a, b, enter) = events[i];
            Deliver(a, b, enter);
            Deliver(b, a, enter);
        }
        events.Clear();
    }

    private static void Deliver(Collider self, Collider other, bool enter)
    {
        var go = self.gameObjectRef;
        if (go is null || go.isDestroyed)
        {
            return;
        }
        Send(go, other, enter);
        var rb = self.attachedRigidbody;
        if (rb is not null && rb.gameObjectRef is not null && !ReferenceEquals(rb.gameObjectRef, go) && !rb.gameObjectRef.isDestroyed)
        {
            Send(rb.gameObjectRef, other, enter);
        }
    }

    private static void Send(GameObject go, Collider other, bool enter)
    {
        receivers.Clear();
        receivers.AddRange(go.components);
        foreach (var c in receivers)
        {
            if (c.isDestroyed || c is Transform)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on {go.name} failed: {e}");
            }
        }
        receivers.Clear();
    }
}
