/*
 * Follows a rock from its spawner through settling, grabbing and dropping, judging it by position,
 * parent and whether its body is kinematic. Spawner stores a template in objRef; activating the
 * root and running a frame puts one rock in the scene, which Live then finds. The tests choose
 * their frame lengths so that the checks fall on either side of a time limit.
 */
namespace IronRails.Game.Tests.Enemies;

/// <summary>The slime boss's throwables: spawned lying down, settling, pulled in when grabbed, replaced when thrown.</summary>
public sealed class SlimedObjectTests : EnemyTest
{
    private static SlimedObjectSpawner Spawner(GameObject root, Vector3 at)
    {
        var template = GameObject.CreateTemplate("Rock");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        var rock = template.AddComponent<SlimedObject>();
        var spawner = Child<SlimedObjectSpawner>(root, "Rock Spawner", at);
        spawner.objRef = rock;
        return spawner;
    }

    /// <summary>
    /// Destroyed objects compare equal to null, so the filter leaves rocks that still exist.
    /// </summary>
    private static SlimedObject[] Live() =>
        EngineObject.FindObjectsOfType<SlimedObject>().Where(o => o != null).ToArray();

    [Fact]
    public void ASpawnedObjectLiesOnItsSideAndSettlesAfterTwoAndAHalfSeconds()
    {
        var root = Root();
        Spawner(root, new Vector3(3f, 2f, 5f));
        root.SetActive(true);
        Frames(1);
        var rock = Assert.Single(Live());
        Assert.Equal(new Vector3(3f, 2f, 5f), rock.transform.position);
        // Its up axis now lies flat: turned 90 degrees about x.
        Assert.True(Mathf.Abs(Vector3.Dot(rock.transform.up, Vector3.up)) < 1e-3f);
        Assert.False(rock.body!.isKinematic);
        // 140 frames are about 2.33 seconds and the next 20 bring it to about 2.67, so the switch
        // to kinematic must fall between them.
        Frames(140, 1f / 60f);
        Assert.False(rock.body.isKinematic);
        Frames(20, 1f / 60f);
        Assert.True(rock.body.isKinematic);
    }

    [Fact]
    public void AGrabbedObjectIsPulledToTheHandInFifteenStepsAndAThrowBringsANewOne()
    {
        var root = Root();
        var spawner = Spawner(root, new Vector3(0f, 0f, 6f));
        var hand = Child<Transform>(root, "Hand", new Vector3(0f, 3f, 0f));
        root.SetActive(true);
        Frames(1);
        var rock = Assert.Single(Live());
        rock.SlimedTo(hand);
        Assert.True(rock.body!.isKinematic);
        Assert.Equal(hand, rock.transform.parent);
        var start = rock.transform.localPosition;
        Assert.True(start.magnitude > 1f);
        // Seven steps leave a fifteen-step pull under way, yet over a fifth of the distance must
        // be gone; twenty more take it well past the end.
        Frames(7, 0.02f);
        Assert.False(rock.IsSlimed());
        Assert.True(rock.transform.localPosition.magnitude < start.magnitude * 0.8f);
        Frames(20, 0.02f);
        Assert.True(rock.IsSlimed());
        Assert.True(rock.transform.localPosition.magnitude < 1e-3f);

        rock.OnDrop();
        Frames(1);
        // The variable still holds a reference; the comparison is true because the engine object
        // behind it was destroyed.
        Assert.True(rock == null);
        var fresh = Assert.Single(Live());
        Assert.Equal(spawner, fresh.spawner);
        Assert.True(Vector3.Distance(spawner.transform.position, fresh.transform.position) < 0.1f);
    }
}
