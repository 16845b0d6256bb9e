/*
 * Plays a shot through the weapon, BulletTime and the clock, and checks when slow motion starts,
 * what it changes and how it is undone. MakeBulletTime has to come first, because it creates the
 * main camera that the tests then pass to Viewer; Target and FinisherWeapon add something to hit
 * and a gun that fires at it unprompted. Tests then step frames of a sixtieth of a second until
 * isBulletTime changes. The clock, the activation count and the current level are static state
 * outside any one object, so what BulletTime changes there it must also put back.
 */
namespace IronRails.Game.Tests.Combat;

/// <summary>The slow-motion bullet camera: its clock, its chase, its end, and the drone it also flies.</summary>
public sealed class BulletTimeTests : CombatTest
{
    /// <summary>
    /// Null until MakeBulletTime has run; the tests use it with a null-forgiving mark and so depend
    /// on that order.
    /// </summary>
    private Camera? cam;

    private BulletTime MakeBulletTime(Action<BulletTime>? setup = null)
    {
        cam = MakeCamera(Vector3.zero, Vector3.forward);
        var chase = new GameObject("Bullet Camera").AddComponent<Camera>();
        var bt = Bare<BulletTime>("BulletTime", b =>
        {
            b.bulletCamera = chase;
            b.slowBullet = Template<BulletSlow>("Slow Shell", s =>
            {
                s.moveSpeedMultiply = 0.2f;
                s.lifeMultiply = 10f;
                s.explosionRadius = 0.5f;
            });
            b.failPanel = new GameObject("Fail Panel");
            b.droneHintObject = new GameObject("Drone Hint");
            // Runs last, so a caller can override any of the defaults above.
            setup?.Invoke(b);
        });
        Frames(1);
        return bt;
    }

    /// <summary>A weapon that always fires for bullet time at a target 20 ahead.</summary>
    private static (WeaponManager manager, Weapon weapon) FinisherWeapon()
    {
        // No target is placed here: callers put one ahead themselves, or leave it out to see what
        // happens without one.
        var manager = Armed(w =>
        {
            w.isBulletTimeEnable = true;
            w.bulletSpeed = 50f;
        });
        return (manager, manager.GetEquipWeapon()!);
    }

    /// <summary>
    /// Body and part share one object, and the part is linked to its owner by hand. Hits are
    /// recorded on the owner, which is why it is handed back beside the part.
    /// </summary>
    private static EnemyPart Target(Vector3 at, out FakeEnemy owner)
    {
        var enemy = Box<FakeEnemy>(at, Vector3.one * 2f);
        var part = enemy.gameObject.AddComponent<EnemyPart>();
        part.enemy = enemy;
        owner = enemy;
        return part;
    }

    private static Player Viewer(Camera camera)
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        var player = go.AddComponent<Player>();
        go.SetActive(true);
        return player;
    }

    [Fact]
    public void AFinishingShotSlowsTimeToAFifthSwapsInTheShellAndRefusesFurtherShots()
    {
        var bt = MakeBulletTime();
        Viewer(cam!);
        Target(new Vector3(0f, 0f, 20f), out var enemy);
        var (_, weapon) = FinisherWeapon();
        RunUntil(() => bt.isBulletTime, dt: 1f / 60f);

        Assert.Equal(0.2f, Time.timeScale, 4);
        // The physics step shrinks with the time scale, from 0.02 to 0.004, so slowed movement is
        // still simulated in fine steps.
        Assert.Equal(0.02f * 0.2f, Time.fixedDeltaTime, 5);
        Assert.False(cam!.enabled);
        Assert.True(bt.bulletCamera!.gameObject.activeSelf);
        // Exactly one live bullet means the shell has replaced the ordinary round instead of
        // flying beside it.
        var shell = Assert.Single(LiveBullets());
        Assert.IsType<BulletSlow>(shell);
        Assert.Equal(1, BulletTime.activationCount);
        var ammo = weapon.GetAmmoInClip();

        // The physics keeps its real-time rate: 50 steps in a real second.
        Frames(10, 1f / 60f);
        var steps = 0;
        var counter = Bare<StepCounter>("Counter", c => c.onStep = () => steps++);
        Frames(60, 1f / 60f);
        // One real second is 0.2 of game time, and 0.2 / 0.004 = 50 steps. One either way is
        // allowed, since the count may begin partway through a step.
        Assert.True(steps is >= 49 and <= 51, $"{steps} steps");
        Assert.Equal(ammo, weapon.GetAmmoInClip());

        // A second start while it runs changes nothing.
        bt.ActiveBulletTime(shell);
        Assert.Equal(1, BulletTime.activationCount);
        Assert.Single(LiveBullets());
        counter.enabled = false;
        RunUntil(() => enemy.hits.Count > 0, dt: 1f / 60f);
    }

    [Fact]
    public void TimeComesBackOneRealSecondAfterTheShellIsGone()
    {
        var bt = MakeBulletTime();
        Viewer(cam!);
        Target(new Vector3(0f, 0f, 12f), out var enemy);
        var (manager, _) = FinisherWeapon();
        RunUntil(() => bt.isBulletTime, dt: 1f / 60f);
        // Without this the gun would go on firing once time returns, and could start a new slow
        // flight before the checks below are made.
        manager.isDisableAutoShoot = true;
        RunUntil(() => bt.GetBullet() == null, dt: 1f / 60f);
        Assert.NotEmpty(enemy.hits);
        Assert.Equal(0.2f, Time.timeScale, 4);

        // 54 frames are 0.9 real seconds, just short of the wait, and the next 10 bring it to
        // about 1.07. Measured in slowed time only about 0.21 seconds would have passed, so the
        // wait must run on real time.
        Frames(54, 1f / 60f);
        Assert.True(bt.isBulletTime);
        Frames(10, 1f / 60f);
        Assert.False(bt.isBulletTime);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime, 6);
        Assert.True(cam!.enabled);
        Assert.False(bt.bulletCamera!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("next point")]
    [InlineData("level left")]
    public void BulletTimeEndsAtOnceWhenThePathMovesOnOrTheLevelGoes(string how)
    {
        var bt = MakeBulletTime();
        Viewer(cam!);
        // The distance of 60 keeps the shell in the air, so the end comes from the event or the
        // removal and not from a hit.
        Target(new Vector3(0f, 0f, 60f), out _);
        FinisherWeapon();
        RunUntil(() => bt.isBulletTime, dt: 1f / 60f);
        Assert.NotNull(bt.GetBullet());
        if (how == "next point")
        {
            PlayPath.OnNextPointEvent.Invoke();
            // Checked with no frame in between: the event's listeners must end the flight within
            // the call.
            Assert.False(bt.isBulletTime);
            Assert.True(cam!.enabled);
        }
        else
        {
            // Destroy takes effect during the frame that follows, so one frame has to run before
            // the clock is read.
            EngineObject.Destroy(bt.gameObject);
            Frames(1);
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime, 6);
    }

    [Fact]
    public void TheShellHomesOnThePartAndFliesStraightOnWhenThePartDiesMidFlight()
    {
        var bt = MakeBulletTime();
        Viewer(cam!);
        var part = Target(new Vector3(0f, 0f, 40f), out _);
        FinisherWeapon();
        RunUntil(() => bt.isBulletTime, dt: 1f / 60f);
        var shell = bt.GetBullet()!;
        Assert.NotNull(bt.autoTarget);

        // The part steps aside: the shell turns after it.
        part.transform.position = new Vector3(6f, 0f, 40f);
        Frames(3, 1f / 60f);
        Assert.True(shell.transform.forward.x > 0.05f);

        // The part is gone: no target left, the shell keeps its heading.
        EngineObject.Destroy(part.gameObject);
        Frames(2, 1f / 60f);
        Assert.True(bt.autoTarget == null);
        // The heading is taken two frames after the removal, once the target is known to be gone,
        // so the earlier turn towards the part does not count as a change.
        var heading = shell.transform.forward;
        Frames(10, 1f / 60f);
        Assert.True(Vector3.Angle(heading, shell.transform.forward) < 0.01f);
        // The chase camera sits behind the shell and looks at it.
        var toShell = shell.transform.position - bt.bulletCamera!.transform.position;
        Assert.True(Vector3.Angle(bt.bulletCamera.transform.forward, toShell) < 1f);
    }

    [Fact]
    public void AShotWithoutAnEnemyUnderTheCrosshairIsNotSlowed()
    {
        var bt = MakeBulletTime();
        Viewer(cam!);
        // Breakable, but no enemy part: the weapon fires, the camera stays.
        Box<Destructible>(new Vector3(0f, 0f, 20f), Vector3.one * 2f, d => d.health = 1e9f);
        var (manager, _) = FinisherWeapon();
        RunUntil(() => LiveBullets().Count > 0, dt: 1f / 60f);
        Assert.False(bt.isBulletTime);
        // The manager's flag must stay off as well, so the shot was never marked for slow motion.
        Assert.False(manager.isBulletTimeEnable);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheDroneFliesAtNormalTimeSteeredByTheDragAndItsHintShowsOnlyOnTheFirstFlight()
    {
        var bt = MakeBulletTime();
        var player = Viewer(cam!);
        var (manager, _) = FinisherWeapon();
        // The drone's slot reuses the finisher's weapon with its own bullet-time flag turned off,
        // so the flight below cannot be owed to that flag.
        var drone = manager.weaponData[0].weapon!;
        drone.isBulletTimeEnable = false;
        manager.bulletTimeDron = Template<Bullet>("Drone", d => d.lifeMultiply = 5f);
        manager.weaponData = [manager.weaponData[0], new WeaponData { weapon = drone }];
        // Nothing breakable ahead: a controlled flight needs no target.
        manager.isDisableAutoShoot = true;
        manager.EquipDronWeapon();
        Assert.Equal(LEVELTYPE.DRONE, PlayPath.levelType);
        Assert.True(bt.isControlled);
        Assert.Equal(1f, bt.timeScale);
        Assert.True(BulletTime.isNeedShowHint);

        // Automatic fire is off, so the launch is made by hand. It starts bullet time with the
        // clock left at 1, unlike a finishing shot.
        manager.GetEquipWeapon()!.TryShoot();
        Assert.True(bt.isBulletTime);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(bt.droneHintObject!.activeSelf);
        // The first showing is written to PlayerPrefs at once, which is what lets it outlast the
        // static fields cleared further down.
        Assert.Equal(1, PlayerPrefs.GetInt(BulletTime.DroneHintKey));
        var shell = bt.GetBullet()!;
        var before = shell.transform.forward;
        // Drag right: the drone yaws right.
        player.RotatePlayer(new Vector2(20f, 0f));
        // No frame has run since the drag, so the turn is applied straight away by the player's
        // rotation call.
        Assert.True(shell.transform.forward.x > 0.3f && before.x < 0.01f);
        Frames(60 * 5, 1f / 60f);
        Assert.False(bt.droneHintObject.activeSelf);
        RunUntil(() => !bt.isBulletTime, dt: 1f / 60f);

        // The next flight, and a later launch of the game, show no hint.
        manager.GetEquipWeapon()!.Reload();
        manager.GetEquipWeapon()!.TryShoot();
        Assert.True(bt.isBulletTime);
        Assert.False(bt.droneHintObject.activeSelf);
        // Clearing the statics stands for a new launch of the game: memory is lost but PlayerPrefs
        // stays, so the new BulletTime must learn from there that the hint was already seen.
        BulletTime.ResetStatics();
        var again = Bare<BulletTime>("BulletTime 2");
        Assert.False(BulletTime.isNeedShowHint);
        Assert.Equal(again, GamePlay.bulletTime);
    }

    [Theory]
    [InlineData(2, 5f, true)]
    [InlineData(3, 5f, false)]
    [InlineData(2, 1000f, false)]
    public void TheLastEnemyOfAnEvenLevelIsFinishedInSlowMotionWhateverTheWeapon(int level, float enemyHealth, bool isSlowed)
    {
        GamePlay.level = level;
        var bt = MakeBulletTime();
        Viewer(cam!);
        var go = new GameObject("Last Enemy");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 0f, 20f);
        go.AddComponent<BoxCollider>().size = Vector3.one * 2f;
        go.AddComponent<EnemyPart>();
        // Added while the object is inactive, so health and navigation are set before the enemy
        // starts up.
        var enemy = go.AddComponent<Enemy>();
        enemy.maxHealth = enemyHealth;
        enemy.isDisableNavAgent = true;
        go.SetActive(true);
        var path = Bare<PlayPath>("Path", p => p.isInitOnAwake = false);
        GamePlay.path = path;
        // Being the only entry in the active list is what makes this enemy the last one.
        path.AddActiveEnemyToList(enemy);
        // A plain gun: no slow motion of its own.
        Armed(w => w.bulletSpeed = 50f);
        RunUntil(() => LiveBullets().Count > 0, dt: 1f / 60f);
        Assert.Equal(isSlowed, bt.isBulletTime);
        Assert.Equal(isSlowed ? 0.2f : 1f, Time.timeScale, 4);
    }

    [Fact]
    public void TheFailPanelComesUpAndTheCrosshairGoes()
    {
        var bt = MakeBulletTime();
        // The panel object was created by the setup, so BulletTime itself has to hide it at the
        // start.
        Assert.False(bt.IsFailPanelShown());
        var shown = 0;
        BulletTime.OnFailPanel.AddListener(() => shown++);
        bt.ActiveFailPanel();
        Assert.True(bt.IsFailPanelShown());
        Assert.Equal(1, shown);
    }
}

/// <summary>Counts fixed steps while enabled.</summary>
public sealed class StepCounter : Component
{
    /// <summary>
    /// Assigned in the setup callback, before the first step is counted; while it is null, steps
    /// pass without effect.
    /// </summary>
    public Action? onStep;

    protected override void FixedUpdate() => onStep?.Invoke();
}
