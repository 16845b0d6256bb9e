/*
 * Tests when trigger callbacks arrive, to whom and how often. Make builds an object with a
 * collider and a Recorder, the test moves or switches objects and runs frames, and the recorded
 * text is then compared. Callbacks come only while frames run, so each change needs a Frames call
 * before its log is read. Trim strips the time from entries so that just the event and the other
 * collider's name are compared.
 */
namespace IronRails.Engine.Tests;

/// <summary>Trigger enter and exit arrive once per pair, on both sides, at the fixed step.</summary>
public sealed class TriggerTests : EngineTest
{
    private sealed class Recorder : Component
    {
        public readonly List<string> log = new();

        protected internal override void OnTriggerEnter(Collider other) => log.Add($"enter {other.name}@{Time.fixedTime:F2}:{Time.inFixedStep}");

        protected internal override void OnTriggerExit(Collider other) => log.Add($"exit {other.name}");
    }

    /// <summary>
    /// The trigger flag is set before any frame runs, so no pair is judged with the wrong one.
    /// </summary>
    private static (T collider, Recorder rec) Make<T>(string name, Vector3 at, bool isTrigger) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<T>();
        c.isTrigger = isTrigger;
        return (c, go.AddComponent<Recorder>());
    }

    [Fact]
    public void EnterAndExitOncePerPairOnBothSides()
    {
        var (zone, zoneLog) = Make<BoxCollider>("zone", Vector3.zero, true);
        var (walker, walkerLog) = Make<CapsuleCollider>("walker", new Vector3(-5f, 0f, 0f), false);
        var (ball, ballLog) = Make<SphereCollider>("ball", new Vector3(0f, 5f, 0f), false);
        Frames(3);
        Assert.Empty(zoneLog.log);
        // A hundred steps of 0.1 carry the walker from x = -5 to x = 5, in one side of the zone
        // and out of the other. Many of those steps overlap, yet only one enter may be logged.
        for (var i = 0; i < 100; i++)
        {
            walker.transform.position += new Vector3(0.1f, 0f, 0f);
            Frames(1, 0.02f);
        }
        Assert.Equal(new[] { "enter walker", "exit walker" }, zoneLog.log.Select(Trim));
        Assert.Equal(new[] { "enter zone", "exit zone" }, walkerLog.log.Select(Trim));
        Assert.All(zoneLog.log.Where(l => l.StartsWith("enter", StringComparison.Ordinal)), l => Assert.EndsWith("True", l));
        // The ball stays five units above the zone, so it shows that an object which touches
        // nothing hears nothing.
        Assert.Empty(ballLog.log);
        Assert.NotNull(ball);
    }

    /// <summary>
    /// Exit entries have no '@', so they come back whole.
    /// </summary>
    private static string Trim(string s) => s.Split('@')[0];

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy trigger")]
    public void SwitchingOffEitherSideSendsExit(string how)
    {
        var (zone, zoneLog) = Make<SphereCollider>("zone", Vector3.zero, true);
        var (crate, crateLog) = Make<BoxCollider>("crate", new Vector3(0.5f, 0f, 0f), false);
        Frames(2);
        // The pair must have entered first, or there would be no exit to send.
        Assert.Equal(new[] { "enter crate" }, zoneLog.log.Select(Trim));
        switch (how)
        {
            case "destroy":
                EngineObject.Destroy(crate.gameObject);
                break;
            case "disable":
                crate.enabled = false;
                break;
            case "deactivate":
                crate.gameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(zone.gameObject);
                break;
        }
        Frames(5);
        // Read the log of the side that survives: the crate's when the zone is destroyed, the
        // zone's in the other cases.
        if (how == "destroy trigger")
        {
            Assert.Equal(new[] { "enter zone", "exit zone" }, crateLog.log.Select(Trim));
        }
        else
        {
            Assert.Equal(new[] { "enter crate", "exit crate" }, zoneLog.log.Select(Trim));
        }
        // Enabling the crate again where it stands counts as a new touch, so a second enter
        // follows the exit.
        if (how == "disable")
        {
            crate.enabled = true;
            Frames(2);
            Assert.Equal(new[] { "enter crate", "exit crate", "enter crate" }, zoneLog.log.Select(Trim));
        }
    }

    [Fact]
    public void BodyObjectHearsItsChildCollidersAndTriggersPairOnce()
    {
        var (zone, zoneLog) = Make<BoxCollider>("zone", Vector3.zero, true);
        var (other, otherLog) = Make<BoxCollider>("other", new Vector3(0.5f, 0f, 0f), true);
        var player = new GameObject("player");
        player.transform.position = new Vector3(0f, 0.4f, 0f);
        // The body sits on the parent and the collider on the child, so the callbacks have to
        // reach an object with no collider of its own.
        player.AddComponent<Rigidbody>().isKinematic = true;
        var playerLog = player.AddComponent<Recorder>();
        var hitbox = new GameObject("hitbox");
        hitbox.transform.SetParent(player.transform, false);
        hitbox.AddComponent<SphereCollider>().radius = 0.2f;
        Frames(2);
        // The body's object hears what its child hitbox touched.
        Assert.Equal(new[] { "enter other", "enter zone" }, playerLog.log.Select(Trim).Order());
        // The others are told of the collider that touched them, the hitbox, not of the player
        // that owns the body.
        Assert.Equal(new[] { "enter hitbox", "enter other" }, zoneLog.log.Select(Trim).Order());
        Assert.Equal(new[] { "enter hitbox", "enter zone" }, otherLog.log.Select(Trim).Order());
        Assert.NotNull(zone);
        Assert.NotNull(other);
    }

    [Fact]
    public void RotatedShapesOverlapExactly()
    {
        // A box turned 45 degrees is a diamond seen from above: its box-shaped bounds touch
        // the others long before the shapes do.
        var (a, aLog) = Make<BoxCollider>("a", Vector3.zero, true);
        a.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        // The near corner (0.5, 0.5) lies 0.71 from the centre of a along the diagonal, but the
        // turned face is only 0.5 away, so there is a gap.
        var (b, _) = Make<BoxCollider>("b", new Vector3(1f, 0f, 1f), false);
        var (cap, _) = Make<CapsuleCollider>("cap", new Vector3(1f, 0f, -1f), false);
        cap.direction = 0;
        Frames(2);
        Assert.True(a.bounds.Intersects(b.bounds) && a.bounds.Intersects(cap.bounds));
        Assert.Empty(aLog.log);
        // The near corner is now (0.2, 0.2), 0.28 along the diagonal and inside the 0.5 face.
        b.transform.position = new Vector3(0.7f, 0f, 0.7f);
        cap.transform.position = new Vector3(0.9f, 0f, -0.9f);
        Frames(2);
        Assert.Equal(new[] { "enter b", "enter cap" }, aLog.log.Select(Trim).Order());
    }
}
