/*
 * Pins down how damage travels: from a hit or blast, through enemy parts with their multipliers,
 * to the enemy, and through destructibles to their pieces. Part builds hit-boxes that forward to a
 * FakeEnemy, whose list of copied hits shows what got through and in which order. Blasts are set
 * off directly or by a shell striking a wall, and Steps supplies the time that delays and floating
 * need. Expected values often depend on component defaults that the setups leave alone.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class DamageModelTests : CombatTest
{
    /// <summary>
    /// The owner and type are set before the part wakes. A part has no parent, so the point given
    /// is its world position.
    /// </summary>
    private static EnemyPart Part(FakeEnemy enemy, ENEMYPARTTYPE type, Vector3 at) =>
        Box<EnemyPart>(at, Vector3.one * 0.5f, p =>
        {
            p.partType = type;
            p.enemy = enemy;
        });

    /// <summary>
    /// In all four rows the head turns 40 into 100 and the body leaves it at 40; the rows differ
    /// only in what is counted. The first row also shows that a body hit after the headshot does
    /// not clear the streak.
    /// </summary>
    [Theory]
    [InlineData(DAMAGETYPE.BULLET, true, 1, 1)]
    [InlineData(DAMAGETYPE.EXPLOSION, true, 0, 0)]
    [InlineData(DAMAGETYPE.BULLET, false, 0, 0)]
    [InlineData(DAMAGETYPE.EXPLOSION, false, 0, 0)]
    public void HeadHitReachesTheEnemyTwoAndAHalfTimesAndOnlyThePlayersDirectHitsCount(DAMAGETYPE type, bool isPlayerTeam, int streak, int levelHeadshots)
    {
        var counter = Bare<HeadshotCounter>("Headshots");
        var enemy = Bare<FakeEnemy>("Enemy");
        var head = Part(enemy, ENEMYPARTTYPE.HEAD, Vector3.zero);
        var body = Part(enemy, ENEMYPARTTYPE.BODY, Vector3.right * 2f);

        head.TakeDamage(new Damage { value = 40f, type = type, isPlayerTeam = isPlayerTeam });
        body.TakeDamage(new Damage { value = 40f, type = type, isPlayerTeam = isPlayerTeam });

        Assert.Equal(100f, enemy.hits[0].value, 3);
        Assert.Equal(ENEMYPARTTYPE.HEAD, enemy.hits[0].partType);
        Assert.Equal(40f, enemy.hits[1].value, 3);
        Assert.Equal(ENEMYPARTTYPE.BODY, enemy.hits[1].partType);
        Assert.Equal(streak, counter.GetHeadshotCount());
        Assert.Equal(levelHeadshots, CombatLinks.levelHeadshotCount);
    }

    /// <summary>An enemy of twelve hit-boxes around a point, its head at the given offset from it.</summary>
    private static FakeEnemy TwelveParts(Vector3 centre, Vector3 headOffset)
    {
        // Eleven parts form a ring of radius 0.6, between 1 and 1.5 above the centre. The last
        // angle is 5.7 radians, short of a full turn, so no two share a place.
        var enemy = Bare<FakeEnemy>("Zombie");
        Part(enemy, ENEMYPARTTYPE.HEAD, centre + headOffset);
        for (var i = 0; i < 11; i++)
        {
            var angle = i * 0.57f;
            Part(enemy, i % 3 == 0 ? ENEMYPARTTYPE.LEG : ENEMYPARTTYPE.BODY, centre + new Vector3(Mathf.Cos(angle) * 0.6f, 1f + i * 0.05f, Mathf.Sin(angle) * 0.6f));
        }
        return enemy;
    }

    /// <summary>
    /// Each source runs with the head nearest and with it farthest, so neither the order of the
    /// parts nor a preference for heads can pass by luck.
    /// </summary>
    public static TheoryData<string, bool> Blasts => new()
    {
        { "barrel", false },
        { "barrel", true },
        { "shell", false },
        { "shell", true },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void OneBlastHitsAnEnemyOnceAtItsNearestPart(string source, bool isHeadNearest)
    {
        Bare<HeadshotCounter>("Headshots");
        // The blast goes off at the origin; the enemy stands 1.5 away, its head the nearest part or the farthest.
        var enemy = TwelveParts(new Vector3(0f, -1f, 1.5f), isHeadNearest ? new Vector3(0f, 1f, -1f) : new Vector3(0f, 2.5f, 0.4f));
        // A receiver that is not an enemy part, to show that hitting the enemy once does not use
        // up the blast for others.
        var bystander = Box<HitRecorder>(new Vector3(-1f, 0f, 0f), Vector3.one * 0.2f);
        Steps(1);
        if (source == "barrel")
        {
            Box<Explosive>(Vector3.zero, Vector3.one * 0.2f, e =>
            {
                e.explosionRadius = 6f;
                e.explosionDamage = 35f;
            }).Explosion();
        }
        else
        {
            // The shell covers 0.1 a step at speed 5, so it meets the wall's near face at 0.25
            // well within the ten steps. The wall stands between the burst and the enemy, yet the
            // hit still arrives.
            Wall(new Vector3(0f, 0f, 0.3f), new Vector3(4f, 4f, 0.1f));
            var weapon = Bare<Weapon>("Cannon", w =>
            {
                w.damage = 35f;
                w.bulletSpeed = 5f;
                w.bulletLife = 2f;
            });
            var shell = CombatPool.Spawn(Template<ExplosiveBullet>("Shell", b => b.explosionRadius = 6f).gameObject, Vector3.zero, Quaternion.identity).GetComponent<ExplosiveBullet>()!;
            shell.SetPlayerTeam();
            shell.Init(weapon, new Vector3(0f, 0f, 10f));
        }
        Steps(10);

        // Twelve parts lie in reach but a single hit may arrive. With the head far off, the
        // nearest is the ring's ninth part, a BODY about 1 from the origin.
        var hit = Assert.Single(enemy.hits);
        Assert.Equal(isHeadNearest ? ENEMYPARTTYPE.HEAD : ENEMYPARTTYPE.BODY, hit.partType);
        // For the barrel the value follows from the distance: the head at 0.5 of 6 keeps 11/12 of
        // 35, about 32.1, and reaches the enemy as about 80.2. The shell's burst point is not
        // fixed here, so its full value is worked back from the hit, and the range check below is
        // what bounds it.
        var full = source == "barrel" ? 35f * Explosive.FallOff(isHeadNearest ? 0.5f : PartDistance(enemy), 6f) : hit.value / (isHeadNearest ? 2.5f : 1f);
        Assert.Equal(isHeadNearest ? full * 2.5f : full, hit.value, 2);
        Assert.InRange(hit.value, 0.1f, 35f * 1.05f * 2.5f);
        Assert.Single(bystander.hits);
    }

    /// <summary>
    /// Measures from the world origin, where the barrel goes off, to the centres of the parts. Min
    /// throws if the enemy owns no part.
    /// </summary>
    private static float PartDistance(FakeEnemy enemy) =>
        EngineObject.FindObjectsOfType<EnemyPart>().Where(p => ReferenceEquals(p.enemy, enemy)).Min(p => p.transform.position.magnitude);

    [Fact]
    public void PartThroughWhichTheEnemyDiedStopsForwardingButOtherPartsStillReachIt()
    {
        var enemy = Bare<FakeEnemy>("Enemy", e => e.health = 50f);
        var body = Part(enemy, ENEMYPARTTYPE.BODY, Vector3.zero);
        var leg = Part(enemy, ENEMYPARTTYPE.LEG, Vector3.right * 2f);
        var armour = Part(enemy, ENEMYPARTTYPE.HAND, Vector3.left * 2f);
        armour.isUndamageable = true;

        // The first 60 takes the enemy from 50 to -10, and its answer marks the body as the part
        // that killed it. The second 60 stops at the body and the armour lets nothing through,
        // while the leg still forwards its 5.
        body.TakeDamage(new Damage { value = 60f });
        body.TakeDamage(new Damage { value = 60f });
        armour.TakeDamage(new Damage { value = 60f });
        leg.TakeDamage(new Damage { value = 5f });

        Assert.True(body.isEnemyKilled);
        Assert.Equal([60f, 5f], enemy.hits.Select(h => h.value));
    }

    [Fact]
    public void BlastFallsOffLinearlyAndStillCallsReceiversAtTheEdge()
    {
        var near = Box<HitRecorder>(new Vector3(1f, 0f, 0f), Vector3.one * 0.2f);
        // The near face is at 3.85 and the centre at 4.05, so the blast touches the box but its
        // centre is too far out for damage. It must still be called, with a value of 0.
        var edge = Box<HitRecorder>(new Vector3(4.05f, 0f, 0f), Vector3.one * 0.4f);
        var barrel = Box<Explosive>(Vector3.zero, Vector3.one);
        Steps(1);

        barrel.Explosion();

        var hit = Assert.Single(near.hits).damage;
        Assert.Equal(67.5f, hit.value, 3);
        Assert.Equal(3750f, hit.force, 1);
        Assert.Equal(DAMAGETYPE.EXPLOSION, hit.type);
        Assert.False(hit.isShow);
        Assert.Equal(Vector3.right, hit.direction);
        Assert.Equal(0f, Assert.Single(edge.hits).damage.value);
        // Two receivers were reached, but the blast vibrates once.
        Assert.Equal(["EXPLOSION"], vibrations);
    }

    [Fact]
    public void BlastThatFindsNothingPlaysItsSoundButDoesNotVibrate()
    {
        var barrel = Box<Explosive>(Vector3.zero, Vector3.one, e => e.explosionSound = AudioClip.Create("boom", new float[8], 1, 22050));
        Steps(1);

        barrel.Explosion();

        // The sound does not depend on finding a receiver, unlike the vibration.
        Assert.Equal(0.25f, Assert.Single(sounds).volume);
        Assert.Empty(vibrations);
    }

    [Fact]
    public void HitSoundsKeepTheirGapAndGrowWithTheHit()
    {
        var crate = Box<Destructible>(Vector3.zero, Vector3.one, d =>
        {
            d.health = 10000f;
            d.hitSound = [AudioClip.Create("thud", new float[8], 1, 22050)];
        });
        Steps(1);

        // Two hits in the same frame give one sound, at 0.2. After one step the gap is over, and a
        // hit of 0 still plays at the quiet end, 0.05.
        crate.TakeDamage(new Damage { value = 250f });
        crate.TakeDamage(new Damage { value = 250f });
        Steps(1);
        crate.TakeDamage(new Damage { value = 0f });

        Assert.Equal([0.2f, 0.05f], sounds.Select(s => s.volume));
    }

    [Fact]
    public void DestructibleBreaksAfterADelayIntoItsPiecesPassingTheBlastOn()
    {
        var crate = Box<Destructible>(Vector3.zero, Vector3.one, d =>
        {
            d.health = 30f;
            d.isPartVisible = true;
        });
        var piece = new GameObject("Piece");
        piece.SetActive(false);
        piece.transform.SetParent(crate.transform, false);
        piece.AddComponent<Rigidbody>().isKinematic = true;
        var pieceHits = piece.AddComponent<Destructible>();
        var broken = 0;
        crate.OnDestructionEvent.AddListener(() => broken++);

        crate.TakeDamage(new Damage { value = 40f, type = DAMAGETYPE.EXPLOSION });
        // The crate counts as destroyed at once, but the object stays for a short delay: still
        // there after 4 steps (0.08 seconds), gone after 6 (0.12).
        Assert.True(crate.IsDestructed());
        Steps(4);
        Assert.True(crate.gameObject.activeSelf);
        Steps(2);

        // The local still holds a reference, so this relies on the engine's own equality, by which
        // a destroyed object equals null. Assert.Null would compare the reference and fail.
        Assert.True(crate == null);
        Assert.Equal(1, broken);
        Assert.True(piece.activeInHierarchy);
        Assert.Null(piece.transform.parent);
        Assert.False(piece.GetComponent<Rigidbody>()!.isKinematic);
        // The piece lost the 40 of the hit that broke the crate, so the blast was passed on to it.
        Assert.Equal(100f - 40f, pieceHits.health);
    }

    [Fact]
    public void DestructibleKeptWholeGoesOnLosingHealthWithoutASecondBreak()
    {
        var target = Box<Destructible>(Vector3.zero, Vector3.one, d =>
        {
            d.health = 10f;
            d.isDeleteOnDestroy = false;
        });
        var broken = 0;
        target.OnDestructionEvent.AddListener(() => broken++);

        target.TakeDamage(new Damage { value = 15f });
        target.TakeDamage(new Damage { value = 15f });
        // Two seconds, far beyond the break delay seen in the test above, so a late break would
        // show.
        Steps(100);

        Assert.True(target.gameObject.activeInHierarchy);
        Assert.True(target.isDestructed);
        // Health is not held at zero: 10 less two hits of 15 gives -20. The destroyed flag is set,
        // yet the event is not raised.
        Assert.Equal(-20f, target.health);
        Assert.Equal(0, broken);
    }

    [Fact]
    public void NoGravityHitFloatsTheBodyForFourSecondsAndItsPiecesWithIt()
    {
        var crate = Box<Destructible>(Vector3.up * 3f, Vector3.one, d => d.health = 1000f);
        crate.gameObject.AddComponent<Rigidbody>();
        var piece = new GameObject("Piece");
        piece.SetActive(false);
        piece.transform.SetParent(crate.transform, false);
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<Damageable>();
        // The body was added after the crate woke, so the field is filled by hand.
        crate.rb = crate.GetComponent<Rigidbody>();
        Steps(1);

        crate.TakeDamage(new Damage { value = 1f, type = DAMAGETYPE.NOGRAVITY, direction = Vector3.up, force = 10f });
        Assert.False(crate.rb!.useGravity);
        Steps(50);
        // Breaks the crate one second into its floating, which hands the weightless state to the
        // piece.
        crate.Destruction(null);
        var floating = piece.GetComponent<Damageable>()!;
        Assert.True(floating.IsNoGravity());
        Assert.False(piece.GetComponent<Rigidbody>()!.useGravity);
        // Four seconds are 200 steps. The piece still floats after 199 and has stopped by 202, so
        // it gets a full four seconds from the break and not the three that the crate had left.
        Steps(199);
        Assert.True(floating.IsNoGravity());
        Steps(3);
        Assert.False(floating.IsNoGravity());
        Assert.True(piece.GetComponent<Rigidbody>()!.useGravity);
    }

    [Fact]
    public void GravityDisablerLiftsWhatItReaches()
    {
        var near = Box<HitRecorder>(new Vector3(0f, 0f, 1f), Vector3.one * 0.2f);
        var device = Box<GravityDisabler>(Vector3.zero, Vector3.one);
        Steps(1);

        device.Explosion();

        var hit = Assert.Single(near.hits).damage;
        Assert.Equal(DAMAGETYPE.NOGRAVITY, hit.type);
        // The receiver stands along z, but the push is upwards instead of away from the device.
        Assert.Equal(1f, hit.direction.y);
        Assert.InRange(hit.direction.x, 0f, 0.1f);
        Assert.InRange(hit.force, 3750f * 0.9f, 3750f);
    }

    [Fact]
    public void WeaponPickupShotToPiecesEquipsItsWeapon()
    {
        var manager = Armed(_ => { }, _ => { });
        var pickup = Box<WeaponDamagePickup>(Vector3.zero, Vector3.one, p =>
        {
            p.health = 5f;
            p.weaponType = (WEAPONTYPE)1;
        });

        pickup.TakeDamage(new Damage { value = 10f });
        // The weapon is checked after six steps, because breaking takes effect after a delay and
        // not in TakeDamage itself.
        Steps(6);

        Assert.Equal(1, manager.GetCurrenWeaponType());
    }
}
