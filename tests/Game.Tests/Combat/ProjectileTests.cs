/*
 * Checks projectiles in flight: pooled bullets, an area shell, a rocket on a curve and a thrown
 * body, plus two geometry helpers. Most tests place boxes or walls on the path, launch something,
 * advance the simulation by a set number of steps and read what the boxes recorded. One step lasts
 * 0.02 s, so speeds, positions and step counts depend on one another, and changing one means
 * working out the sum again. Bullets and shells are spawned through CombatPool, where a spent
 * bullet shows up as an inactive object, not a destroyed one.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class ProjectileTests : CombatTest
{
    /// <summary>
    /// Spawns through the pool, so a copy released earlier may come back; Init must then set
    /// damage, speed, life and target afresh for this flight.
    /// </summary>
    private static Bullet Fire(Bullet template, Vector3 from, Vector3 target, float damage = 10f, float speed = 300f, float life = 2f)
    {
        var bullet = CombatPool.Spawn(template.gameObject, from, Quaternion.identity).GetComponent<Bullet>()!;
        bullet.Init(damage, speed, life, target);
        return bullet;
    }

    [Fact]
    public void FastBulletHitsAThinBoxCrossedBetweenTwoSteps()
    {
        // 300 units/s, 6 units per step: the box at 9 lies between the positions 6 and 12.
        var thin = Box<HitRecorder>(new Vector3(0f, 0f, 9f), new Vector3(1f, 1f, 0.2f));
        var bullet = Fire(Template<Bullet>("Bullet"), Vector3.zero, new Vector3(0f, 0f, 100f));

        Steps(3);

        // Assert.Single also rules out a second hit from a later step. The point is the near face
        // of the box, 9 - 0.1 = 8.9, not a position the bullet stops at between steps.
        var hit = Assert.Single(thin.hits).damage;
        Assert.Equal(DAMAGETYPE.BULLET, hit.type);
        Assert.True(hit.isShow);
        Assert.Equal(8.9f, hit.point.z, 1);
        Assert.Equal(Vector3.forward, hit.direction);
        Assert.Equal(10000f, hit.force);
        Assert.False(bullet.gameObject.activeSelf);
    }

    /// <summary>
    /// Each headshot adds 5 percent and the bonus stops at 50: a streak of 3 gives 1.15, while 10
    /// and 12 both give 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1.15f)]
    [InlineData(10, 1.5f)]
    [InlineData(12, 1.5f)]
    public void HeadshotStreakRaisesBulletDamageUpToHalf(int streak, float bonus)
    {
        var counter = Bare<HeadshotCounter>("Headshots", c => c.powerCount = 99);
        for (var i = 0; i < streak; i++)
        {
            counter.AddHeadShot();
        }
        var weapon = Bare<Weapon>("Gun", w => w.damage = 100f);
        var template = Template<Bullet>("Bullet");

        // Damage varies by up to 5 percent either way, so one draw proves little. For a streak of
        // 3 each of the 50 draws must lie between 109.25 and 120.75.
        for (var i = 0; i < 50; i++)
        {
            var b = CombatPool.Spawn(template.gameObject, Vector3.zero, Quaternion.identity).GetComponent<Bullet>()!;
            b.Init(weapon, Vector3.forward * 10f);
            Assert.InRange(b.GetDamageValue(), 100f * 0.95f * bonus - 1e-3f, 100f * 1.05f * bonus + 1e-3f);
            CombatPool.Release(b.gameObject);
        }
    }

    [Fact]
    public void PiercingBulletPassesTheFirstTargetAndStopsAtTheSecond()
    {
        // At 100 units/s a step covers 2 units, as much as this box is deep (z 2 to 4), so the
        // bullet can touch it in more than one step and must still count it once.
        var first = Box<HitRecorder>(new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 2f));
        var second = Box<HitRecorder>(new Vector3(0f, 0f, 9f), Vector3.one);
        var third = Box<HitRecorder>(new Vector3(0f, 0f, 15f), Vector3.one);
        var bullet = Fire(Template<Bullet>("Bullet", b => b.hitCount = 2), Vector3.zero, new Vector3(0f, 0f, 100f), speed: 100f);

        // Twenty steps would carry the bullet 40 units, far past the third box at 15, so an empty
        // record there means it was stopped.
        Steps(20);

        Assert.Single(first.hits);
        Assert.Single(second.hits);
        Assert.Empty(third.hits);
        Assert.False(bullet.gameObject.activeSelf);
    }

    [Fact]
    public void WallRemovesABulletWithoutAnyHit()
    {
        Wall(new Vector3(0f, 0f, 3f), Vector3.one);
        var behind = Box<HitRecorder>(new Vector3(0f, 0f, 6f), Vector3.one);
        // With five hits allowed, only the wall can end this flight early; a spent hit count
        // cannot explain the empty record behind it.
        var bullet = Fire(Template<Bullet>("Bullet", b => b.hitCount = 5), Vector3.zero, new Vector3(0f, 0f, 100f), speed: 100f);

        Steps(10);

        Assert.Empty(behind.hits);
        Assert.False(bullet.gameObject.activeSelf);
    }

    [Fact]
    public void BulletOutOfLifeIsRemovedAndItsCopyIsReusedClean()
    {
        var template = Template<Bullet>("Bullet", b => b.hitCount = 3);
        var bullet = Fire(template, Vector3.zero, Vector3.forward * 10f, speed: 1f, life: 0.1f);
        // A life of 0.1 s is five steps; two more leave room for rounding. At 1 unit/s the bullet
        // barely moves, so it ends by age and not by contact.
        Steps(7);
        Assert.False(bullet.gameObject.activeSelf);

        var again = Fire(template, Vector3.one, Vector3.forward * 10f);

        // The same object must come back, active and without a player team, and the pool must have
        // created just one copy for both shots.
        Assert.Same(bullet, again);
        Assert.True(again.gameObject.activeSelf);
        Assert.False(again.IsPlayerTeam());
        Assert.Equal(1, CombatPool.createdCount);
    }

    [Fact]
    public void ShellOfAWeaponWithAreaOneAndAHalfHitsEverythingWithinSixUnitsInFull()
    {
        var weapon = Bare<Weapon>("Cannon", w =>
        {
            w.damage = 80f;
            w.areaMultiplier = 1.5f;
            w.bulletSpeed = 50f;
            w.bulletLife = 2f;
        });
        // The shell covers 1 unit per step and bursts at the near face, about z 9.5. From there
        // the nearest edge of the inside box is about 5.3 away and that of the outside box about
        // 7.2, on either side of the 6 unit radius.
        var target = Box<HitRecorder>(new Vector3(0f, 0f, 10f), Vector3.one);
        var inside = Box<HitRecorder>(new Vector3(5.4f, 0f, 10f), Vector3.one * 0.2f);
        var outside = Box<HitRecorder>(new Vector3(0f, 0f, 16.8f), Vector3.one * 0.2f);
        var shell = CombatPool.Spawn(Template<ExplosiveBullet>("Shell").gameObject, Vector3.zero, Quaternion.identity).GetComponent<ExplosiveBullet>()!;
        shell.SetPlayerTeam();
        shell.Init(weapon, new Vector3(0f, 0f, 10f));

        Steps(12);

        var hit = Assert.Single(inside.hits).damage;
        Assert.Equal(DAMAGETYPE.EXPLOSION, hit.type);
        Assert.Equal(6f, hit.radius, 3);
        Assert.True(hit.isPlayerTeam);
        Assert.False(hit.isShow);
        // Equal values show that damage does not fall off with distance and that the random 5
        // percent (76 to 84 around 80) is drawn once per burst.
        Assert.Equal(Assert.Single(target.hits).damage.value, hit.value);
        Assert.InRange(hit.value, 76f, 84f);
        Assert.Empty(outside.hits);
        Assert.Equal(["EXPLOSION"], vibrations);
    }

    [Fact]
    public void RocketBecomesHittableAfterThreeSecondsAndExplodesAfterTen()
    {
        var from = new GameObject("From").transform;
        var mid = new GameObject("Mid").transform;
        mid.position = new Vector3(0f, 20f, 20f);
        var to = new GameObject("To").transform;
        to.position = new Vector3(0f, 0f, 40f);
        var rocket = Box<BallisticRocket>(Vector3.zero, Vector3.one, r => r.explosionRadius = 0.1f);
        rocket.SetStartPoint(from, mid, to);
        var col = rocket.GetComponent<BoxCollider>()!;
        Assert.False(col.enabled);

        // 149 steps are 2.98 s and two more make 3.02 s, which brackets the switch at three
        // seconds. The z values 0, 20 and 40 make z linear in time, so 3.02 s of 10 gives 40 *
        // 0.302 = 12.08.
        Steps(149);
        Assert.False(col.enabled);
        Steps(2);
        Assert.True(col.enabled);
        Assert.InRange(rocket.transform.position.z, 12f, 12.2f);
        // Now 499 steps, or 9.98 s, have passed: still flying. Three more cross ten seconds.
        Steps(348);
        Assert.False(rocket.IsEndFly());
        Steps(3);
        // The local variable still holds its reference, so this relies on the engine's own ==
        // operator, which reports a destroyed object as null; Assert.Null would not do the same.
        Assert.True(rocket == null);
    }

    [Fact]
    public void ThrowableLandsAfterAboutOneSecond()
    {
        var thrown = Bare<Throwable>("Grenade");
        var acted = 0f;
        thrown.OnAction.AddListener(() => acted = Time.time);

        thrown.Throw(Vector3.zero, new Vector3(0f, 0f, 10f), 1f);
        // 25 steps are half of the one second flight, where the arc should be well above the
        // ground.
        Steps(25);
        Assert.True(thrown.transform.position.y > 2f);
        RunUntil(() => acted > 0f);

        Assert.InRange(acted, 1f, 1.05f);
        Assert.True(thrown == null);
    }

    [Fact]
    public void ThrowableWithContactTestingActsAtTheFirstTouchingStep()
    {
        Wall(new Vector3(0f, 2.4f, 5f), new Vector3(4f, 0.2f, 4f));
        var go = new GameObject("Ball");
        // The object stays inactive until its collider and settings are in place, so it does not
        // start up half configured.
        go.SetActive(false);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.25f;
        var thrown = go.AddComponent<Throwable>();
        thrown.sphereCollider = sphere;
        thrown.isActionOnCollision = true;
        thrown.heightOffset = 5f;
        go.SetActive(true);
        var actedAt = Vector3.zero;
        thrown.OnAction.AddListener(() => actedAt = thrown.transform.position);

        thrown.Throw(Vector3.zero, new Vector3(0f, 0f, 10f), 1f);
        RunUntil(() => thrown == null, 100);

        Assert.False(sphere.enabled);
        // The underside of the wall is at y 2.3 and the ball's radius is 0.25, so contact starts
        // near y 2.05, on the way up and before the middle of the throw at z 5.
        Assert.InRange(actedAt.y, 2.0f, 2.6f);
        Assert.True(actedAt.z < 5f);
    }

    [Fact]
    public void CurveAndBoxTopPoints()
    {
        // At 0.5 the weights are 0.25, 0.5 and 0.25, so y = 0.5 * 10 = 5 and z = 0.5 * 5 + 0.25 *
        // 10 = 5. The next line passes 3 and expects the end point, so the parameter is clamped to
        // 1.
        Assert.Equal(new Vector3(0f, 5f, 5f), GameUtility.BezierCurve(Vector3.zero, new Vector3(0f, 10f, 5f), new Vector3(0f, 0f, 10f), 0.5f));
        Assert.Equal(new Vector3(0f, 0f, 10f), GameUtility.BezierCurve(Vector3.zero, Vector3.up, new Vector3(0f, 0f, 10f), 3f));
        var box = Wall(new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 6f)).GetComponent<BoxCollider>()!;
        for (var i = 0; i < 20; i++)
        {
            // The box is centred at x 10 with size 4, 2, 6: points lie on its top face at y 1,
            // with x from 8 to 12 and z from -3 to 3. Twenty draws are made because the point is
            // random.
            var p = GameUtility.GetRandomPointInColliderXZ(box);
            Assert.Equal(1f, p.y, 3);
            Assert.InRange(p.x, 8f, 12f);
            Assert.InRange(p.z, -3f, 3f);
        }
    }
}
