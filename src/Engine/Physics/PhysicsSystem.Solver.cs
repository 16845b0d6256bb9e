/*
 * Solve turns the step's contacts and active joints into velocity changes, and Integrate then
 * moves one body by the result. Simulate must have set sv, sw and the pseudo velocities, found
 * contacts and prepared joints before Solve runs. During the solve each body's velocities live in
 * a packed array at the index Slot gives, and are copied back at the end. Real velocities carry on
 * to the next step, while pseudo velocities only shift the pose, so pushing out of an overlap
 * leaves no speed behind.
 */
namespace IronRails.Engine;

/// <summary>The solver: sequential impulses over the contact and joint rows, then integration of the poses.</summary>
internal sealed partial class PhysicsSystem
{
    /// <summary>The body's place in the velocity array for this solve, given on first use.</summary>
    private static int Slot(Rigidbody b)
    {
        if (b.solverSlot >= 0)
        {
            return b.solverSlot;
        }
        // The slot is also the index in slotted, which is how the write-back in Solve finds the
        // body for each velocity.
        var slot = slotted.Count;
        slotted.Add(b);
        b.solverSlot = slot;
        if (velocities.Length <= slot)
        {
            Array.Resize(ref velocities, velocities.Length * 2);
        }
        velocities[slot] = new Velocity { v = b.sv, w = b.sw, pv = b.pseudoV, pw = b.pseudoW };
        return slot;
    }

    /// <summary>
    /// Mass is the impulse that changes the relative speed along dir by 1. With B static, no lever
    /// arm and an inverse mass of 0.5 for A, k is 0.5 and mass 2, so stopping 3 units of speed
    /// takes an impulse of 6.
    /// </summary>
    private static Row MakeRow(Rigidbody a, Rigidbody b, Vector3 ra, Vector3 rb, Vector3 dir, bool isStaticB)
    {
        var row = new Row { dir = dir, angA = Vector3.Cross(ra, dir), angB = Vector3.Cross(rb, dir) };
        row.dwA = a.invInertiaWorld * row.angA;
        var k = a.invMass + b.invMass + Vector3.Dot(row.angA, row.dwA);
        if (!isStaticB)
        {
            row.dwB = b.invInertiaWorld * row.angB;
            k += Vector3.Dot(row.angB, row.dwB);
        }
        // When neither side can move, a mass of 0 makes the row yield no impulse instead of
        // dividing by zero.
        row.mass = k > 1e-12f ? 1f / k : 0f;
        return row;
    }

    /// <summary>Relative velocity of the two bodies along a row.</summary>
    private static float Along(ref Row r, ref Velocity a, ref Velocity b) =>
        Vector3.Dot(a.v - b.v, r.dir) + Vector3.Dot(a.w, r.angA) - Vector3.Dot(b.w, r.angB);

    /// <summary>
    /// The impulse is the change since the row was last solved, so it is negative when an earlier
    /// push is partly taken back. B takes the opposite of A.
    /// </summary>
    private static void Push(ref ContactRows c, ref Row r, ref Velocity a, ref Velocity b, float impulse)
    {
        var linear = r.dir * impulse;
        a.v += linear * c.invMassA;
        a.w += r.dwA * impulse;
        // Most contacts are with the ground or a hit-box: that side takes nothing.
        if (!c.isStaticB)
        {
            b.v -= linear * c.invMassB;
            b.w -= r.dwB * impulse;
        }
    }

    private static void Solve(float dt)
    {
        // Old rows need no copying, as each one in use is filled again below.
        if (rows.Length < contactCount)
        {
            rows = new ContactRows[Math.Max(contactCount, rows.Length * 2)];
        }
        for (var i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            ref var r = ref rows[i];
            r.a = Slot(c.a);
            r.b = Slot(c.b);
            r.invMassA = c.a.invMass;
            r.invMassB = c.b.invMass;
            var ra = c.point - ComOf(c.a);
            var rb = c.point - ComOf(c.b);
            var n = c.normal;
            // Crossing with an axis nearly parallel to n would give a tangent close to zero, so
            // the axis is chosen by n.x. For a floor normal (0, 1, 0) this gives t1 = (0, 0, -1)
            // and t2 = (-1, 0, 0).
            var t1 = MathF.Abs(n.x) > 0.57f ? Vector3.Cross(n, Vector3.up).normalized : Vector3.Cross(n, Vector3.right).normalized;
            // A side that is not stepped (static, kinematic, asleep) has no mass or inertia to turn.
            r.isStaticB = !c.b.isActiveThisStep;
            r.n = MakeRow(c.a, c.b, ra, rb, n, r.isStaticB);
            r.t1 = MakeRow(c.a, c.b, ra, rb, t1, r.isStaticB);
            r.t2 = MakeRow(c.a, c.b, ra, rb, Vector3.Cross(n, t1), r.isStaticB);
            // A gap may close this step, no more; an overlap is pushed out by the position pass.
            r.target = c.depth < 0f ? c.depth / dt : 0f;
            // At dt 0.02 a depth of 0.055 gives 0.2 * 0.05 / 0.02 = 0.5. Overlaps within Slop are
            // left alone, so resting contacts are not pushed apart and lost.
            r.pushBias = c.depth > Slop ? MathF.Min(PositionFactor * (c.depth - Slop) / dt, MaxPushSpeed) : 0f;
            r.lambdaP = 0f;
            // Integrate clears this flag for active bodies only, so one left on a sleeping or
            // kinematic side is dropped here.
            c.a.hasContact = false;
            c.b.hasContact = false;
        }
        foreach (var j in activeJoints)
        {
            j.slotA = Slot(j.a!);
            j.slotB = Slot(j.b!);
        }
        // Taken only after the last Slot call, because Slot may replace the array when it grows.
        var vel = velocities;
        var iterations = Math.Max(1, Physics.defaultSolverIterations);
        for (var it = 0; it < iterations; it++)
        {
            foreach (var j in activeJoints)
            {
                SolveJointVelocity(j, ref vel[j.slotA], ref vel[j.slotB]);
            }
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref rows[i];
                ref var a = ref vel[c.a];
                ref var b = ref vel[c.b];
                // Friction is bounded by the normal impulse gathered so far: 10 allows 6 along
                // each tangent. Lambdas start at 0, so the first pass has no friction; the lambda
                // checks below let the clamp remove friction once the normal impulse falls back to
                // 0.
                var limit = Friction * c.n.lambda;
                // A contact not pressing (a gap that may close) has no friction to solve.
                if (limit > 0f || c.t1.lambda != 0f || c.t2.lambda != 0f)
                {
                    var nt1 = Mathf.Clamp(c.t1.lambda - Along(ref c.t1, ref a, ref b) * c.t1.mass, -limit, limit);
                    Push(ref c, ref c.t1, ref a, ref b, nt1 - c.t1.lambda);
                    c.t1.lambda = nt1;
                    var nt2 = Mathf.Clamp(c.t2.lambda - Along(ref c.t2, ref a, ref b) * c.t2.mass, -limit, limit);
                    Push(ref c, ref c.t2, ref a, ref b, nt2 - c.t2.lambda);
                    c.t2.lambda = nt2;
                }
                // The running total is clamped, not the change, so a later pass can undo too
                // strong a push while the contact still never pulls. With a target of -0.5,
                // closing at 2 is corrected by 1.5 and closing at 0.5 costs nothing.
                var nn = MathF.Max(c.n.lambda + (c.target - Along(ref c.n, ref a, ref b)) * c.n.mass, 0f);
                Push(ref c, ref c.n, ref a, ref b, nn - c.n.lambda);
                c.n.lambda = nn;
            }
        }
        for (var i = 0; i < contactCount; i++)
        {
            // A gap that did not close gave no impulse, so it does not count as touching for the
            // spin damping in Integrate.
            if (rows[i].n.lambda > 0f)
            {
                contacts[i].a.hasContact = true;
                contacts[i].b.hasContact = true;
            }
        }
        for (var it = 0; it < PositionIterations; it++)
        {
            foreach (var j in activeJoints)
            {
                SolveJointPosition(j, ref vel[j.slotA], ref vel[j.slotB]);
            }
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref rows[i];
                if (c.pushBias <= 0f)
                {
                    continue;
                }
                ref var a = ref vel[c.a];
                ref var b = ref vel[c.b];
                ref var n = ref c.n;
                // The same measure as Along, but over the pseudo velocities.
                var vn = Vector3.Dot(a.pv - b.pv, n.dir) + Vector3.Dot(a.pw, n.angA) - Vector3.Dot(b.pw, n.angB);
                var np = MathF.Max(c.lambdaP + (c.pushBias - vn) * n.mass, 0f);
                var impulse = np - c.lambdaP;
                c.lambdaP = np;
                var linear = n.dir * impulse;
                a.pv += linear * c.invMassA;
                a.pw += n.dwA * impulse;
                if (!c.isStaticB)
                {
                    b.pv -= linear * c.invMassB;
                    b.pw -= n.dwB * impulse;
                }
            }
        }
        // Back into the bodies; the static stand-in and the sleeping or kinematic sides took no impulse.
        for (var i = 0; i < slotted.Count; i++)
        {
            var body = slotted[i];
            ref var v = ref vel[i];
            body.sv = v.v;
            body.sw = v.w;
            body.pseudoV = v.pv;
            body.pseudoW = v.pw;
            // Resetting to -1 makes the next solve hand out a fresh slot; a kept one would point
            // at another body's velocities.
            body.solverSlot = -1;
        }
        slotted.Clear();
    }

    private static void Integrate(Rigidbody b, float dt)
    {
        // Impulses may have pushed along frozen axes since Simulate froze them, so they are
        // cleared again. Bits from 2 up hold the position axes, from 16 up the rotation axes.
        var v = Freeze(b.sv, b.constraints, 2);
        var w = Freeze(b.sw, b.constraints, 16);
        if (b.hasContact)
        {
            // Dividing by 1 + dt * damping can shrink the spin but not reverse it; at dt 0.02 it
            // keeps about 94 percent.
            w *= 1f / (1f + dt * ContactSpinDamping);
            b.hasContact = false;
        }
        var pv = Freeze(b.pseudoV, b.constraints, 2);
        var pw = Freeze(b.pseudoW, b.constraints, 16);
        // One NaN or infinity in any component makes the sum non-finite. The body then keeps its
        // old pose.
        if (!float.IsFinite(v.x + v.y + v.z + w.x + w.y + w.z + pv.x + pv.y + pv.z + pw.x + pw.y + pw.z))
        {
            // Never let a bad force or a degenerate shape throw the body into space.
            b.linearVelocityRaw = Vector3.zero;
            b.spinRaw = Vector3.zero;
            return;
        }
        b.linearVelocityRaw = v;
        b.spinRaw = w;
        var com = b.com + (v + pv) * dt;
        var spin = w + pw;
        var q = b.q;
        // Adds half of dt times spin times q, then normalises because the sum is slightly too
        // long. From identity, a spin of 1 about y at dt 0.02 gives y = 0.01, a turn of about 0.02
        // radians.
        var dq = new Quaternion(spin.x, spin.y, spin.z, 0f) * q;
        var h = 0.5f * dt;
        q = new Quaternion(q.x + dq.x * h, q.y + dq.y * h, q.z + dq.z * h, q.w + dq.w * h).normalized;
        // The body turns about its centre of mass, so the transform's origin is worked back from
        // there.
        var x = com - q * b.localCom;
        var t = b.transform;
        t.SetPositionAndRotation(x, q);
        foreach (var c in b.solids)
        {
            c.Refresh();
        }
        var th = Physics.sleepThreshold;
        // One step over the threshold, in speed or spin, restarts the count SleepRestingIslands
        // compares with SleepDelay. The push velocity is left out.
        b.sleepTimer = v.sqrMagnitude < th * th && w.sqrMagnitude < th * th ? b.sleepTimer + dt : 0f;
    }
}
