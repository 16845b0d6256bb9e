/*
 * Checks the rigid body simulation by running it and reading where bodies end up. A test usually
 * lays a static slab, drops shapes on it, advances frames and then compares positions, velocities
 * and sleep state with values worked out from the shapes' sizes. Bodies only move while frames
 * run, so a pose must be read after the frames that should have changed it. Random poses come from
 * fixed seeds, which keeps a failing run repeatable. Gravity is set through a static property, so
 * the test that turns it off also sets it again before going on.
 */
namespace IronRails.Engine.Tests;

/// <summary>Rigid bodies fall, land and rest the way debris and ragdoll limbs need to.</summary>
public sealed class BodyTests : EngineTest
{
    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, so its top face is y = 0 and a resting body's
    /// height equals the distance from its centre to its underside. It has no Rigidbody, so it
    /// stays put.
    /// </summary>
    private static BoxCollider Ground()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 1f, 200f);
        return box;
    }

    /// <summary>
    /// The shape string picks the collider and also names the object, which is how failure messages
    /// tell bodies apart. Any string other than "ball" and "box" falls to the default and makes a
    /// capsule.
    /// </summary>
    private static Rigidbody Drop(string shape, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(shape);
        go.transform.SetPositionAndRotation(at, rotation);
        switch (shape)
        {
            case "ball":
                go.AddComponent<SphereCollider>().radius = 0.25f;
                break;
            case "box":
                // Half sizes are 0.3, 0.2 and 0.4, so an unrotated box rests at 0.2 and one on its
                // side at 0.3 or 0.4. The expected heights in the tests follow from these numbers.
                go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.4f, 0.8f);
                break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.15f;
                c.height = 0.9f;
                // The capsule runs along local y, so a turn of 90 degrees about z lays it along x,
                // where it rests at its radius of 0.15.
                c.direction = 1;
                break;
        }
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Counts 60 frames to a second and cuts off any fraction: 0.5 becomes 30 frames.
    /// </summary>
    private static void Seconds(float s) => Frames((int)(s * 60f));

    /// <summary>
    /// Each rest height is the centre's distance to the underside: the ball's radius, half the
    /// box's 0.4 height, and the radius of the lying limb.
    /// </summary>
    [Theory]
    [InlineData("ball", 0.25f)]
    [InlineData("box", 0.2f)]
    [InlineData("limb", 0.15f)]
    public void DroppedBodyComesToRestAtItsHeightWithinTwoSeconds(string shape, float restHeight)
    {
        Ground();
        // The limb starts lying along x, so it rests on its side.
        var body = Drop(shape, new Vector3(0f, 3f, 0f), shape == "limb" ? Quaternion.Euler(0f, 0f, 90f) : Quaternion.identity);
        // At a gravity of 9.81 a fall of about 2.8 units takes some 0.76 s, which leaves over a
        // second for the body to settle.
        Seconds(2f);
        Assert.Equal(restHeight, body.transform.position.y, 0.02f);
        Assert.True(body.velocity.magnitude < 0.1f, $"still moving at {body.velocity}");
        // And it stays there: no sinking, no creeping.
        Seconds(3f);
        Assert.Equal(restHeight, body.transform.position.y, 0.02f);
        // Height is zeroed on both sides, so this measures sideways drift from the drop point
        // alone.
        Assert.True(Vector3.Distance(Vector3.zero, new Vector3(body.transform.position.x, 0f, body.transform.position.z)) < 0.05f);
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void TumblingBoxEndsRestingFlat()
    {
        Ground();
        // The boxes start 3 units apart in x and from 2 to 3.5 high, so one run covers six
        // different landings.
        for (var seed = 0; seed < 6; seed++)
        {
            // Each box has its own generator, seeded 100 to 105, so adding a draw for one box
            // leaves the starts of the others unchanged.
            var rng = new SeededRandom(seed + 100);
            var body = Drop("box", new Vector3(seed * 3f, 2f + seed * 0.3f, 0f), rng.rotation);
            body.angularVelocity = rng.onUnitSphere * 5f;
            body.velocity = new Vector3(rng.Range(-2f, 2f), 0f, rng.Range(-2f, 2f));
        }
        Seconds(6f);
        // The bodies were not kept when dropped, so they are searched for here. The ground is not
        // among them because it has no Rigidbody.
        foreach (var body in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            var t = body.transform;
            // Flat: one of its axes points straight up, and it lies at one of its half sizes.
            var upright = MathF.Max(MathF.Abs(t.up.y), MathF.Max(MathF.Abs(t.right.y), MathF.Abs(t.forward.y)));
            // The value is the cosine of the lean, so 0.999 allows about 2.6 degrees. Absolute
            // values let either end of an axis be the upper one.
            Assert.True(upright > 0.999f, $"{t.position} leans: {upright}");
            var y = t.position.y;
            // The three heights match the box standing on its y, x or z faces, in that order.
            // Which one it lands on is left open.
            Assert.True(MathF.Abs(y - 0.2f) < 0.02f || MathF.Abs(y - 0.3f) < 0.02f || MathF.Abs(y - 0.4f) < 0.02f, $"rests at {y}");
            Assert.True(body.velocity.magnitude < 0.05f && body.angularVelocity.magnitude < 0.05f);
        }
    }

    [Fact]
    public void DebrisPilesUpWithoutSinkingOrExploding()
    {
        Ground();
        var rng = new SeededRandom(5);
        var bodies = new List<Rigidbody>();
        // Ten of each shape start between 1 and 15.5 high inside a 2 by 2 column, so later ones
        // come down on those already lying there.
        for (var i = 0; i < 30; i++)
        {
            var shape = (i % 3) switch { 0 => "box", 1 => "ball", _ => "limb" };
            var b = Drop(shape, new Vector3(rng.Range(-1f, 1f), 1f + i * 0.5f, rng.Range(-1f, 1f)), rng.rotation);
            bodies.Add(b);
        }
        Seconds(6f);
        AssertSettled(bodies, 20f);
        foreach (var b in bodies)
        {
            // The blast is centred at ground level in the middle of the pile, and as an impulse it
            // acts once on each body.
            b.AddExplosionForce(8f, new Vector3(0f, 0f, 0f), 10f, 1f, ForceMode.Impulse);
        }
        Seconds(1f);
        Assert.Contains(bodies, b => b.transform.position.y > 0.5f);
        // What the blast threw up needs time to land and settle again. The allowed spread is then
        // doubled to 40, since bodies are also thrown outwards.
        Seconds(8f);
        AssertSettled(bodies, 40f);
    }

    /// <summary>
    /// Checks height, speed and horizontal distance from the origin for each body. The floor of 0.1
    /// lies just under the lowest proper rest height, 0.15 for a lying limb, so a body sunk by more
    /// than 0.05 fails.
    /// </summary>
    private static void AssertSettled(List<Rigidbody> bodies, float spread)
    {
        foreach (var b in bodies)
        {
            var p = b.transform.position;
            // Resting on the ground or on others: never below the ground, never a tall tower.
            Assert.True(p.y > 0.1f && p.y < 3f, $"{b.name} at {p}");
            Assert.True(b.velocity.magnitude < 0.3f, $"{b.name} still moving {b.velocity} at {p}");
            Assert.True(new Vector3(p.x, 0f, p.z).magnitude < spread, $"{b.name} flew to {p}");
        }
    }

    [Fact]
    public void KinematicBodiesMoveOnlyWhenMovedAndPushWhatTheyMeet()
    {
        Ground();
        var go = new GameObject("pusher");
        go.transform.position = new Vector3(-2f, 0.5f, 0f);
        go.AddComponent<BoxCollider>();
        var pusher = go.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        var ball = Drop("ball", new Vector3(0f, 0.25f, 0f), Quaternion.identity);
        Seconds(1f);
        Assert.Equal(new Vector3(-2f, 0.5f, 0f), go.transform.position);
        // A kinematic body must ignore forces: even this large push may not change its position,
        // which is compared exactly.
        pusher.AddForce(Vector3.up * 1000f);
        Seconds(0.5f);
        Assert.Equal(new Vector3(-2f, 0.5f, 0f), go.transform.position);
        for (var i = 0; i < 60; i++)
        {
            // The target is built from the current position, so a move that was not applied before
            // the next frame would be lost. Sixty moves of 0.05 add up to 3 units, from x = -2 to
            // x = 1.
            pusher.MovePosition(go.transform.position + new Vector3(0.05f, 0f, 0f));
            Frames(1, 0.02f);
        }
        Assert.Equal(1f, go.transform.position.x, 1e-3f);
        // The ball started at x = 0, behind where the pusher's centre ends, so it can only be here
        // if it was pushed along.
        Assert.True(ball.transform.position.x > 1.6f, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void ForcesFollowTheirModes()
    {
        // Without gravity, the velocities below come from the applied forces alone.
        Physics.gravity = Vector3.zero;
        var go = new GameObject("b");
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.mass = 2f;
        // An impulse is divided by mass, 4 / 2 = 2, and shows in the velocity without running a
        // frame. The velocity change that follows ignores mass and adds 1.
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, body.velocity.x, 1e-5f);
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.velocity.x, 1e-5f);
        // The default mode is a force that acts over the step: 100 / 2 * 0.02 = 1. The
        // acceleration below leaves mass out: 50 * 0.02 = 1. Both need a frame before they can be
        // read.
        body.AddForce(new Vector3(0f, 100f, 0f));
        body.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Acceleration);
        Frames(1, 0.02f);
        Assert.Equal(1f, body.velocity.y, 1e-4f);
        Assert.Equal(1f, body.velocity.z, 1e-4f);
        // Off-centre pushes turn the body as well.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), go.transform.position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        // The lever (0.5, 0, 0) crossed with the push (0, 0, 1) gives a torque of -0.5 about y,
        // hence the negative sign.
        Assert.True(body.angularVelocity.y < -0.1f);

        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        body.useGravity = false;
        var y = body.velocity.y;
        Frames(10, 0.02f);
        Assert.Equal(y, body.velocity.y, 1e-4f);
        body.useGravity = true;
        // Gravity is back on and the body still has both upward speed and spin, so the zeros below
        // show that the constraints remove existing motion as well as holding off new motion.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        Frames(10, 0.02f);
        Assert.Equal(0f, body.velocity.y, 1e-5f);
        Assert.Equal(Vector3.zero, body.angularVelocity);
    }

    [Fact]
    public void SleepingBodyWakesWhenItsSupportGoes()
    {
        var ground = Ground();
        var shelf = new GameObject("shelf");
        shelf.transform.position = new Vector3(0f, 1f, 0f);
        shelf.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        var box = Drop("box", new Vector3(0f, 1.5f, 0f), Quaternion.identity);
        Seconds(2f);
        Assert.True(box.IsSleeping());
        // The shelf's top is at 1 + 0.1 and the box's half height is 0.2, which makes 1.3. Once
        // the shelf is gone, only a woken body can reach 0.2.
        Assert.Equal(1.3f, box.transform.position.y, 0.02f);
        EngineObject.Destroy(shelf);
        Seconds(2f);
        Assert.Equal(0.2f, box.transform.position.y, 0.02f);
        Assert.NotNull(ground);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MovingColliderWakesOnlyTheSleepersItTouches(bool isKinematicMover)
    {
        // An animated crowd's limbs move every frame beside resting debris: each wakes what it comes near, nothing else.
        Ground();
        var left = Drop("box", new Vector3(-5f, 0.2f, 0f), Quaternion.identity);
        var right = Drop("box", new Vector3(5f, 0.2f, 0f), Quaternion.identity);
        var mover = new GameObject("mover");
        mover.transform.position = new Vector3(0f, 0.5f, 10f);
        mover.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        if (isKinematicMover)
        {
            // With a kinematic body or as a bare collider, the mover must wake sleepers in the
            // same way.
            mover.AddComponent<Rigidbody>().isKinematic = true;
        }
        Seconds(2f);
        Assert.True(left.IsSleeping() && right.IsSleeping());

        // Passing close by is not touching.
        mover.transform.position = new Vector3(-5f, 0.5f, 0.77f);
        Frames(2);
        Assert.True(left.IsSleeping());
        // The half depths are 0.25 and 0.4, so the faces meet at a distance of 0.65. The earlier
        // 0.77 left a gap of 0.12 and woke nothing; 0.68 leaves 0.03, which counts as touching.
        mover.transform.position = new Vector3(-5f, 0.5f, 0.68f);
        Frames(2);
        Assert.False(left.IsSleeping());
        Assert.True(right.IsSleeping());

        // Bodies that fell asleep since are found as well.
        mover.transform.position = new Vector3(0f, 0.5f, 10f);
        // The mover is away again, so the left box can go back to sleep while this new one lands
        // and falls asleep for the first time.
        var late = Drop("box", new Vector3(0f, 1f, -5f), Quaternion.identity);
        Seconds(2f);
        Assert.True(left.IsSleeping() && late.IsSleeping());
        mover.transform.position = new Vector3(0f, 0.5f, -4.32f);
        Frames(2);
        Assert.False(late.IsSleeping());
        Assert.True(left.IsSleeping() && right.IsSleeping());

        // Creeping up a little each frame, inside the same broadphase box for a while, until it touches.
        var z = 1.5f;
        mover.transform.position = new Vector3(5f, 0.5f, z);
        Frames(2);
        // The lower limit on z ends the loop if the box never wakes, and the assertion after it
        // then fails.
        while (z > 0.5f && right.IsSleeping())
        {
            z -= 0.02f;
            mover.transform.position = new Vector3(5f, 0.5f, z);
            Frames(1);
        }
        Assert.False(right.IsSleeping());
        // The faces meet at 0.65, so waking may come up to 0.11 before contact or 0.03 after it.
        Assert.InRange(z, 0.62f, 0.76f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    public void FastBodyLandsOnAnAwakeOneInsteadOfPassingThrough(float speed)
    {
        // The lower box comes first (it is met first in the step), awake and resting: the pair's
        // reach must cover the faster body's motion, not only its own.
        Ground();
        var lower = Drop("box", new Vector3(0f, 0.2f, 0f), Quaternion.identity);
        Frames(10);
        var upper = Drop("box", new Vector3(0.05f, 1.5f, 0f), Quaternion.identity);
        upper.velocity = new Vector3(0f, -speed, 0f);
        // The upper box must meet an awake body, so the lower one is woken in case it dozed off
        // during the ten frames.
        lower.WakeUp();
        Seconds(2f);
        // Standing on the lower box gives 0.4 + 0.2 = 0.6. A body that passed through would end at
        // ground level, near 0.2.
        Assert.Equal(0.6f, upper.transform.position.y, 0.05f);
        Assert.Equal(0.2f, lower.transform.position.y, 0.05f);
    }

    [Fact]
    public void BodyLyingOnASleeperDoesNotWakeIt()
    {
        // A corpse on a corpse: the upper one kept awake (a limb still settling) must not keep
        // the lower one awake through their contact.
        Ground();
        var lower = Drop("box", new Vector3(0f, 0.2f, 0f), Quaternion.identity);
        Seconds(2f);
        Assert.True(lower.IsSleeping());
        var upper = Drop("box", new Vector3(0f, 0.62f, 0f), Quaternion.identity);
        for (var i = 0; i < 60; i++)
        {
            // Repeated before each frame, because a body at rest would otherwise be free to fall
            // asleep and the test would prove nothing.
            upper.WakeUp();
            Frames(1);
        }
        Assert.True(lower.IsSleeping());
        // Two equal crates stacked square: the upper one stands on the lower.
        Assert.Equal(0.6f, upper.transform.position.y, 0.02f);

        // Left alone the pair sleeps; something landing on it wakes it.
        Seconds(1f);
        Assert.True(upper.IsSleeping());
        Drop("box", new Vector3(0.1f, 2f, 0f), Quaternion.identity);
        var woke = false;
        // The box falls 1 unit to the stack, about 0.45 s or 27 frames, so 40 are enough. Sleep is
        // polled after each frame, since the upper box could doze off again before a single late
        // check.
        for (var i = 0; i < 40 && !woke; i++)
        {
            Frames(1);
            woke = !upper.IsSleeping();
        }
        Assert.True(woke);
    }

    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.2f)]
    public void IgnoredPairsMakeNoContactsAndLeaveWithTheirColliders(bool isIgnored, float upperRestHeight)
    {
        // A box dropped on a shelf lands on it, or, ignoring it, falls through to the ground.
        Ground();
        var shelf = new GameObject("shelf");
        shelf.transform.position = new Vector3(0f, 0.5f, 0f);
        var a = shelf.AddComponent<BoxCollider>();
        a.size = new Vector3(2f, 0.2f, 2f);
        var upper = Drop("box", new Vector3(0f, 1.5f, 0f), Quaternion.identity);
        var b = upper.GetComponent<BoxCollider>()!;
        // The false case passes through the same call and must leave the pair colliding: shelf top
        // 0.6 plus half height 0.2 gives 0.8.
        Physics.IgnoreCollision(a, b, isIgnored);
        Seconds(2f);
        Assert.Equal(upperRestHeight, upper.transform.position.y, 0.03f);

        // Destroyed, a collider is forgotten by those that ignored it.
        Physics.IgnoreCollision(a, b);
        // Immediate destruction lets the list be checked without running a frame. By now the pair
        // is ignored in both cases, so there is an entry to remove.
        EngineObject.DestroyImmediate(upper.gameObject);
        Assert.Empty(a.ignoring!);
    }

    [Fact]
    public void ChildBodiesFallOnTheirOwn()
    {
        // A ragdoll's limbs hang under one root; each body keeps its own world motion.
        Ground();
        var root = new GameObject("root");
        root.transform.position = new Vector3(0f, 2f, 0f);
        var pelvis = Drop("box", new Vector3(0f, 2f, 0f), Quaternion.identity);
        pelvis.transform.SetParent(root.transform);
        var leg = Drop("limb", new Vector3(1f, 2f, 0f), Quaternion.Euler(0f, 0f, 90f));
        // The leg is a child of a body that is itself falling. If the pelvis's drop of 1.8 were
        // added to the leg's own, the leg could not come to rest at 0.15. The two are far enough
        // apart in x not to touch.
        leg.transform.SetParent(pelvis.transform);
        Seconds(2f);
        Assert.Equal(0.2f, pelvis.transform.position.y, 0.02f);
        Assert.Equal(0.15f, leg.transform.position.y, 0.02f);
        Assert.Equal(1f, leg.transform.position.x, 0.05f);
    }
}
