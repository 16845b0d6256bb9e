/*
 * Covers DestructibleWall blocks that hold each other up or break into pieces, and Citizen
 * bystanders hit through their CitizenParts. Block, Bystander and MakePart build the objects, and
 * the tests link them through topParts, parts and enemiesOnTop before activating the root. One
 * frame then lets support counts and part owners be filled in. Damage made by Shot drives the
 * rest: a broken block passes its fall on to what it carries, and a part passes its hit on to the
 * citizen.
 */
namespace IronRails.Game.Tests.Enemies;

/// <summary>Walls and stacks that come down, and bystanders who must not be shot.</summary>
public sealed class WallsAndBystandersTests : EnemyTest
{
    private static DestructibleWall Block(GameObject root, string name, Vector3 at, float health = 100f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic blocks stand still by themselves, so a body found non-kinematic later has been
        // let go by the wall code.
        rb.isKinematic = true;
        var wall = go.AddComponent<DestructibleWall>();
        wall.rb = rb;
        wall.health = health;
        return wall;
    }

    private static Damage Shot(float value) => new() { value = value, point = Vector3.zero, direction = Vector3.forward, force = 100f, isPlayerTeam = true };

    [Fact]
    public void BreakingTheBlockUnderAStackBringsTheUpperOneDownUnharmedWithTheEnemyOnIt()
    {
        var root = Root();
        var bottom = Block(root, "Bottom", new Vector3(0f, 0.5f, 0f));
        var top = Block(root, "Top", new Vector3(0f, 1.5f, 0f));
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 2f, 0f));
        // The null entries here and in topParts stand for empty slots, which breaking the stack
        // must skip without failing.
        top.enemiesOnTop = [enemy, null];
        bottom.topParts = [top, null];
        root.SetActive(true);
        Frames(1);
        // The test never sets this count; it comes from the bottom block listing this one in its
        // topParts.
        Assert.Equal(1, top.groundBlockCount);

        // The first hit leaves 40 of 100 health and the second takes it below zero, so damage adds
        // up and only the second breaks the block.
        bottom.TakeDamage(Shot(60f));
        Assert.False(bottom.IsDestroyed());
        bottom.TakeDamage(Shot(60f));
        Assert.True(bottom.IsDestroyed());
        Assert.True(top.IsDestroyed());
        // Full health shows that the upper block came down through losing its support and took no
        // share of the damage.
        Assert.Equal(100f, top.health);
        Assert.False(top.rb!.isKinematic);
        Assert.True(enemy.IsDead());

        // A broken block only takes pushes, and both are gone after six seconds.
        top.TakeDamage(Shot(500f));
        Assert.Equal(100f, top.health);
        Frames(60 * 7);
        Assert.True(top == null && bottom == null);
    }

    [Fact]
    public void ABlockOnTwoSupportsStandsUntilBothAreGone()
    {
        var root = Root();
        var left = Block(root, "Left", new Vector3(-0.5f, 0.5f, 0f));
        var right = Block(root, "Right", new Vector3(0.5f, 0.5f, 0f));
        var lintel = Block(root, "Lintel", new Vector3(0f, 1.5f, 0f));
        left.topParts = [lintel];
        right.topParts = [lintel];
        root.SetActive(true);
        Frames(1);
        Assert.Equal(2, lintel.groundBlockCount);
        left.TakeDamage(Shot(200f));
        Assert.False(lintel.IsDestroyed());
        // Breaks the second support directly with no hit passed in, so the lintel's fall cannot
        // depend on there being one.
        right.DestroyWall(null);
        Assert.True(lintel.IsDestroyed());
    }

    [Fact]
    public void AnIntactWallSwapsIntoItsPiecesAndEachTakesTheWholeHit()
    {
        var root = Root();
        var wall = Block(root, "Wall", new Vector3(0f, 1f, 0f));
        wall.isRoot = true;
        var weak = Block(wall.gameObject, "Weak Piece", new Vector3(-0.5f, 0f, 0f));
        var strong = Block(wall.gameObject, "Strong Piece", new Vector3(0.5f, 0f, 0f), 200f);
        var fixedPiece = Block(wall.gameObject, "Footing", new Vector3(0f, -0.8f, 0f), 500f);
        fixedPiece.isKinematicPart = true;
        // The pieces start switched off while the wall is whole, so finding them active later
        // shows that the break turned them on.
        foreach (var piece in new[] { weak, strong, fixedPiece })
        {
            piece.gameObject.SetActive(false);
        }
        wall.parts = [weak, strong, fixedPiece, null];
        var onTop = AddEnemy<Enemy>(root, new Vector3(0f, 2f, 0f));
        wall.enemiesOnTop = [onTop];
        root.SetActive(true);
        Frames(1);

        wall.TakeDamage(Shot(150f));
        // The wall object must be gone one frame after the hit, with its pieces already detached
        // so that they outlive it.
        Frames(1);
        Assert.True(wall == null);
        Assert.True(onTop.IsDead());
        Assert.All(new[] { weak, strong, fixedPiece }, p =>
        {
            Assert.True(p.gameObject.activeSelf);
            Assert.Null(p.transform.parent);
        });
        // Each piece loses the full 150: the weak one falls from 100 to -50 and breaks, the strong
        // one keeps 50 of 200 and the footing 350 of 500. The strong piece is loose though
        // unbroken, while isKinematicPart holds the footing in place.
        Assert.True(weak.IsDestroyed());
        Assert.False(strong.IsDestroyed());
        Assert.Equal(50f, strong.health);
        Assert.False(strong.rb!.isKinematic);
        Assert.True(fixedPiece.rb!.isKinematic);
        Assert.Equal(350f, fixedPiece.health);
    }

    private static (Citizen citizen, CitizenPart body, CitizenPart head) Bystander(GameObject root)
    {
        var go = new GameObject("Citizen");
        go.transform.SetParent(root.transform, false);
        go.AddComponent<Animator>();
        var body = MakePart(go, "Body", ENEMYPARTTYPE.BODY, new Vector3(0f, 1f, 0f));
        var head = MakePart(go, "Head", ENEMYPARTTYPE.HEAD, new Vector3(0f, 1.8f, 0f));
        var citizen = go.AddComponent<Citizen>();
        citizen.isRagDoll = true;
        return (citizen, body, head);
    }

    /// <summary>
    /// The part's citizen is left unset here; the first bystander test checks that it has been
    /// filled in after activation and a frame.
    /// </summary>
    private static CitizenPart MakePart(GameObject parent, string name, ENEMYPARTTYPE type, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        var part = go.AddComponent<CitizenPart>();
        part.partType = type;
        return part;
    }

    [Fact]
    public void TheFirstHitKillsABystanderAndShowsTheFailPanelOnceLaterHitsOnlyPush()
    {
        var root = Root();
        var (citizen, body, head) = Bystander(root);
        var panel = new GameObject("Fail Panel");
        var btObject = new GameObject("BulletTime");
        // The object is switched off while BulletTime is added, so that failPanel is assigned
        // before the component wakes.
        btObject.SetActive(false);
        btObject.AddComponent<BulletTime>().failPanel = panel;
        btObject.SetActive(true);
        var panels = 0;
        BulletTime.OnFailPanel.AddListener(() => panels++);
        root.SetActive(true);
        Frames(1);
        Assert.Equal(citizen, body.citizen);
        Assert.False(citizen.IsRagdollActive());
        Assert.True(body.rb!.isKinematic);

        // A single point of damage is enough to kill, start the ragdoll and show the panel, all
        // before the call returns.
        body.TakeDamage(Shot(1f));
        Assert.True(citizen.IsDead());
        Assert.True(citizen.IsRagdollActive());
        Assert.False(body.rb.isKinematic);
        Assert.True(panel.activeSelf);
        Assert.Equal(1, panels);

        // The same part is done; another part pushes the body and nothing more.
        var before = head.rb!.velocity;
        body.TakeDamage(Shot(50f));
        head.TakeDamage(Shot(50f));
        Assert.Equal(1, panels);
        // A changed velocity shows that the head hit still pushed the body, although the panel
        // count stayed at 1.
        Assert.NotEqual(before, head.rb.velocity);
        Assert.False(body.IsDestructed());
    }

    [Theory]
    [InlineData(ENEMYPARTTYPE.HEAD, -25f)]
    [InlineData(ENEMYPARTTYPE.BODY, -10f)]
    public void AHeadHitOnABystanderCountsTwoAndAHalfTimes(ENEMYPARTTYPE where, float health)
    {
        var root = Root();
        var (citizen, body, head) = Bystander(root);
        root.SetActive(true);
        Frames(1);
        (where == ENEMYPARTTYPE.HEAD ? head : body).TakeDamage(Shot(10f));
        Assert.Equal(health, citizen.currentHealth);
    }

    [Fact]
    public void EnemyFirePassesABystanderByButAPlayerBlastKillsHim()
    {
        var root = Root();
        var (citizen, body, _) = Bystander(root);
        root.SetActive(true);
        Frames(1);
        var enemyShot = Shot(10f);
        enemyShot.isPlayerTeam = false;
        body.TakeDamage(enemyShot);
        Assert.False(citizen.IsDead());
        var blast = Shot(10f);
        // The blast keeps isPlayerTeam false like the shot before it, so the explosion type alone
        // makes the difference between no effect and death.
        blast.isPlayerTeam = false;
        blast.type = DAMAGETYPE.EXPLOSION;
        body.TakeDamage(blast);
        Assert.True(citizen.IsDead());
    }

    [Fact]
    public void AnUndamageablePartTakesNothing()
    {
        var root = Root();
        var (citizen, body, _) = Bystander(root);
        body.isUndamageable = true;
        root.SetActive(true);
        Frames(1);
        body.TakeDamage(Shot(10f));
        Assert.False(citizen.IsDead());
    }
}
