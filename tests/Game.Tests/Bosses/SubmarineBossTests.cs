/*
 * Follows the submarine boss through its dives: it goes under, sends a wave of boats and stays
 * down until that wave is gone. AddSubmarine builds the scene, and the tests then activate the
 * root, run a frame, call ActivateEnemy and wait for GetBoats to fill. They keep a copy of the
 * wave, because a later dive replaces the boats that GetBoats returns.
 */
namespace IronRails.Game.Tests.Bosses;

public sealed class SubmarineBossTests : BossTest
{
    /// <summary>
    /// The boat references sit under a template object and not under the root, so they do not take
    /// part in the scene themselves. They stand 6 apart: three boats get x of -6, 0 and 6.
    /// </summary>
    private SubmarineBoss AddSubmarine(GameObject root, int boats, out Enemy crewman)
    {
        var templates = GameObject.CreateTemplate("Boat Templates");
        var refs = new Enemy?[boats];
        for (var i = 0; i < boats; i++)
        {
            refs[i] = AddEnemy<Enemy>(templates, new Vector3(-6f + i * 6f, 0f, 40f));
        }
        var man = AddEnemy<Enemy>(root, new Vector3(0f, 2f, 30f));
        var sub = AddBoss<SubmarineBoss>(root, new Vector3(0f, 0f, 30f), b =>
        {
            b.patrolPoints = [Point(root, "Surface A", new Vector3(12f, 0f, 34f)), Point(root, "Surface B", new Vector3(-12f, 0f, 36f))];
            b.shipRefs = refs;
            b.shipTeam = [man];
        });
        crewman = man;
        return sub;
    }

    [Fact]
    public void ItSurfacesAtItsNextPointOnlyOnceEveryBoatOfThisDiveIsDeadEvenWhenSomeAreGone()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var sub = AddSubmarine(root, 3, out _);
        var surfaced = new List<Vector3>();
        sub.OnSurfaced.AddListener(surfaced.Add);
        root.SetActive(true);
        Frames(1);
        sub.ActivateEnemy();

        RunUntil(() => sub.GetBoats().Count == 3, 60 * 10);
        var wave = sub.GetBoats().ToList();
        FixedSteps(60 * 5);
        Assert.Equal(ENEMYSTATE.WALK, sub.GetState());
        Assert.Equal(-SubmarineBoss.DiveDepth, sub.transform.position.y, 1);
        wave[0].Death();
        // This boat vanishes without a call to Death, and must still count as lost.
        GameObject.Destroy(wave[1].gameObject);
        FixedSteps(60 * 2);
        Assert.Equal(ENEMYSTATE.WALK, sub.GetState());
        Assert.Empty(surfaced);

        wave[2].Death();
        RunUntil(() => surfaced.Count == 1, 60 * 6);
        Assert.Equal(new Vector3(12f, 0f, 34f), surfaced[0]);
        Assert.Equal(new Vector3(12f, 0f, 34f), sub.transform.position);
        RunUntil(() => sub.GetState() == ENEMYSTATE.IDLE || sub.GetState() == ENEMYSTATE.ATTACK, 60);

        // The next dive sends a fresh wave; the dead boats of the last one play no part.
        RunUntil(() => sub.GetBoats().Count == 3 && !sub.GetBoats().Intersect(wave).Any(), 60 * 10);
        // Four more seconds under water show that the last wave's dead do not count towards this
        // one.
        FixedSteps(60 * 4);
        Assert.Equal(ENEMYSTATE.WALK, sub.GetState());
    }

    [Fact]
    public void WhenItDiesItsCrewAndEveryBoatStillAfloatDieWithIt()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var sub = AddSubmarine(root, 2, out var crewman);
        sub.healthShotCount = 2;
        root.SetActive(true);
        Frames(1);
        sub.ActivateEnemy();
        RunUntil(() => sub.GetBoats().Count == 2, 60 * 10);
        var wave = sub.GetBoats().ToList();
        // Only the submarine was activated by the test; it passes that on to its crew.
        Assert.True(crewman.IsActivated());

        sub.Damage(BodyHit(), null);
        sub.Damage(BodyHit(), null);
        FixedSteps(2);

        Assert.True(sub.IsDead());
        Assert.True(crewman.IsDead());
        Assert.All(wave, b => Assert.True(b.IsDead()));
    }
}
