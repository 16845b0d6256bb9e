/*
 * Checks the weapon manager and its weapon under automatic fire: rate, reload, spread, slot
 * changes, and the conditions that allow or hold a shot. A typical test sets a camera at the
 * origin looking along +z, puts a breakable box ahead, arms a manager and advances frames or
 * physics steps. The probe finds the target during the steps, while shots are noticed from
 * outside, through the vibration signal they send. The weapon does not fire right after being
 * equipped, so tests run past that delay before they judge its rate.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class WeaponTests : CombatTest
{
    private readonly List<float> shots = new();

    /// <summary>
    /// Each shot raises a LOW vibration, so its time is noted without touching the weapon. Call
    /// this once per test and before time advances; a second listener would count each shot twice.
    /// </summary>
    private void CountShots() => CombatLinks.OnVibrate.AddListener(v =>
    {
        if (v == "LOW")
        {
            shots.Add(Time.time);
        }
    });

    [Fact]
    public void FireRateTwoFiresAtMostEveryHalfSecond()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 20f), Vector3.one * 2f, d => d.health = 1e9f);
        Armed(w => w.weaponBase!.fireRate = 2f);
        CountShots();

        Frames(240);

        Assert.InRange(shots.Count, 6, 8);
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.True(shots[i] - shots[i - 1] >= 0.5f - 1e-4f, $"shots {shots[i - 1]} and {shots[i]}");
        }
        // The first shot waits for the equip delay of about half a second.
        Assert.InRange(shots[0], 0.5f, 0.6f);
    }

    /// <summary>
    /// The rate must hold even where the interval is no whole number of frames. At 12 shots a
    /// second and 30 frames it is 2.5 frames; rounding up to 3 would give 40 shots in four seconds
    /// instead of 48, so the remainder has to carry over.
    /// </summary>
    [Theory]
    [InlineData(6f, 60)]
    [InlineData(12f, 60)]
    [InlineData(12f, 30)]
    [InlineData(7.5f, 144)]
    [InlineData(2f, 60)]
    public void TheAuthoredFireRateHoldsAtAnyFrameRate(float fireRate, int framesPerSecond)
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 20f), Vector3.one * 2f, d => d.health = 1e9f);
        Armed(w =>
        {
            w.weaponBase!.fireRate = fireRate;
            // Large enough that no reload interrupts the measurement.
            w.weaponBase.clipSize = 10000;
        });
        CountShots();

        // Past the equip delay, then four seconds of the trigger held.
        Frames(framesPerSecond, 1f / framesPerSecond);
        var before = shots.Count;
        Frames(4 * framesPerSecond, 1f / framesPerSecond);

        Assert.InRange(shots.Count - before, 4f * fireRate - 1f, 4f * fireRate + 1f);
    }

    [Fact]
    public void ClipOfOneReloadsFromTheShotAndHoldsTheTriggerUntilTheCountdownEnds()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 20f), Vector3.one * 2f, d => d.health = 1e9f);
        var manager = Armed(w =>
        {
            w.weaponBase!.clipSize = 1;
            w.weaponBase.reloadTime = 3f;
            // At 100 shots a second the fire interval is 0.01 s, so the gap between the two shots
            // comes from the 3 s reload alone.
            w.weaponBase.fireRate = 100f;
        });
        var weapon = manager.GetEquipWeapon()!;
        CountShots();

        RunUntil(() => shots.Count == 1, dt: 1f / 60f);
        Assert.True(weapon.IsReloading());
        Frames(60);
        Assert.True(weapon.IsReloading());
        Assert.Equal(0, weapon.GetAmmoInClip());
        RunUntil(() => shots.Count == 2, dt: 1f / 60f);

        // The clip refills as the countdown ends and the held trigger fires in that frame.
        Assert.InRange(shots[1] - shots[0], 2.95f, 3.05f);
    }

    [Fact]
    public void SeveralBulletsPerShotSpendOneCartridgeAndFlyAtOnePoint()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 50f), Vector3.one * 2f, d => d.health = 1e9f);
        var manager = Armed(w =>
        {
            w.bulletPerShot = 5;
            w.weaponBase!.clipSize = 4;
        });
        var weapon = manager.GetEquipWeapon()!;

        // The clip going from 4 to 3 marks the first shot: one cartridge spent, five bullets in
        // the air.
        RunUntil(() => weapon.GetAmmoInClip() == 3, dt: 1f / 60f);

        var bullets = LiveBullets();
        Assert.Equal(5, bullets.Count);
        // The crate is centred at z 50 and is 2 deep, so the common target is its near face at 49,
        // with no spread in the target itself.
        Assert.All(bullets, b => Assert.Equal(new Vector3(0f, 0f, 49f), b.GetTargetPosition()));
    }

    [Fact]
    public void AutoFireIgnoresWhatCannotBreakAndWhatIsBroken()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        var wall = Wall(new Vector3(0f, 0f, 10f), Vector3.one * 2f);
        var manager = Armed(_ => { });
        Steps(5);
        Assert.False(manager.IsNeedShoot());
        // The wall still sets the aim point, at its near face 10 - 1 = 9; it just does not count
        // as something to shoot.
        Assert.Equal(9f, manager.GetAimPoint().z, 2);

        EngineObject.DestroyImmediate(wall);
        // The broken crate stays in the scene, so it is its broken state and not an empty view
        // that stops the fire.
        var crate = Box<Destructible>(new Vector3(0f, 0f, 10f), Vector3.one * 2f, d => d.isDeleteOnDestroy = false);
        Steps(1);
        Assert.True(manager.IsNeedShoot());
        Assert.True(manager.GetEquipWeapon()!.IsShooting());

        crate.SetDestructed();
        Steps(1);
        Assert.False(manager.IsNeedShoot());
        Assert.False(manager.GetEquipWeapon()!.IsShooting());
    }

    // The crate stands 10 ahead of the eye; the muzzle sits 3 to the right of it.
    [Theory]
    [InlineData("in front of the crate, under the crosshair", 0f, 0f, 5f, false, true)]
    [InlineData("between the muzzle and the crate, clear of the eye's line", 1.4f, 0f, 5f, false, true)]
    [InlineData("beside the crate, inside the shell's burst", 2.5f, 0f, 10f, true, true)]
    [InlineData("beside the crate, a plain bullet has no burst", 2.5f, 0f, 10f, false, false)]
    [InlineData("well off to the side", 8f, 0f, 5f, true, false)]
    [InlineData("behind the crate", 0f, 0f, 14f, false, false)]
    public void AutoFireHoldsWhileABystanderWouldTakeTheShot(string where, float x, float y, float z, bool isShell, bool isHeld)
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 10f), Vector3.one * 2f, d => d.health = 1e9f);
        var citizen = Bystander(new Vector3(x, y, z));
        var manager = Armed(w =>
        {
            // The shot flies from here to the near face of the crate at (0, 0, 9). At z 5 that
            // line passes x = 3 * (1 - 5 / 9) = 1.33, so the bystander at 1.4 stands in it
            // although the eye sees past him.
            w.transform.position = new Vector3(3f, 0f, 0f);
            if (isShell)
            {
                // A burst radius of 4 reaches the bystander at x 2.5, about 2.7 from the impact,
                // but not the one at x 8, about 8.9 away.
                w.bullet = Template<ExplosiveBullet>("Shell", b => b.explosionRadius = 4f);
            }
        });

        CountShots();

        // Long enough to outlast the equip delay, so no shots means the fire was held and not
        // merely late.
        Frames(60);

        Assert.True(isHeld == manager.IsHeldForBystander(), where);
        Assert.True(isHeld != manager.GetEquipWeapon()!.IsShooting(), where);
        Assert.False(citizen.IsDead(), where);
        Assert.True(isHeld == (shots.Count == 0), where);
    }

    [Fact]
    public void AutoFireHoldsOnTheIntroCardUntilPlayStarts()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 10f), Vector3.one * 2f, d => d.isDeleteOnDestroy = false);
        var ui = Core.ScreenScene.Build(UITYPE.START, Core.ScreenScene.LevelScreens);
        // The manager looks at the current screen, so it must be set before the steps run; leaving
        // the START card is what releases the trigger.
        IronRails.Game.Game.mainUI = ui;
        var manager = Armed(_ => { });
        Steps(5);
        Assert.Equal(UITYPE.START, ui.GetCurrentState());
        Assert.False(manager.GetEquipWeapon()!.IsShooting());

        ui.ActiveState(UITYPE.PLAY, false);
        Steps(1);
        Assert.True(manager.GetEquipWeapon()!.IsShooting());
    }

    [Fact]
    public void ProbeReachesThreeTimesAsFarWhileScoped()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        // The near face is at 199: out of reach unscoped, within reach at three times the range.
        Box<Destructible>(new Vector3(0f, 0f, 200f), Vector3.one * 2f);
        var motion = Bare<WeaponMotion>("Motion");
        var manager = Armed(_ => { });
        Steps(1);
        Assert.False(manager.IsNeedShoot());

        motion.SetAim(true);
        Steps(1);
        Assert.True(manager.IsNeedShoot());
    }

    [Fact]
    public void FirstShotAttemptWakesThePathsEnemiesBeforeTheShot()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        Box<Destructible>(new Vector3(0f, 0f, 20f), Vector3.one * 2f, d => d.health = 1e9f);
        var path = Bare<FakePath>("Path");
        GamePlay.path = path;
        Armed(_ => { });
        CountShots();

        // Three shots are awaited to show that the path is woken once and not per shot. It saw no
        // bullets at that moment, so the wake-up comes before the first one leaves.
        RunUntil(() => shots.Count >= 3, dt: 1f / 60f);

        Assert.Equal(1, path.activations);
        Assert.Equal(0, path.bulletsAtActivation);
        Assert.True(CombatLinks.isKnowAboutPlayer);
    }

    [Fact]
    public void EquipResetsTheClipAndNextWrapsToTheFirstSlot()
    {
        var manager = Armed(_ => { }, w => w.weaponBase!.clipSize = 7, _ => { });
        manager.EquipWeapon(WEAPONTYPE.REVOLVER);
        var revolver = manager.GetEquipWeapon()!;
        Assert.Equal(7, revolver.GetAmmoInClip());
        Assert.True(revolver.gameObject.activeSelf);
        Assert.False(manager.GetWeapon(WEAPONTYPE.M1911)!.gameObject.activeSelf);

        // From the second of three slots, two steps go to the third and then wrap round to index
        // 0. Index 3 is past the end, and asking for its stats gives null.
        manager.EquipNextWeapon();
        manager.EquipNextWeapon();

        Assert.Equal(0, manager.GetCurrenWeaponType());
        Assert.Null(manager.GetWeaponStats(3));
    }

    [Fact]
    public void SpreadGrowsPerShotUpToItsCapAndDecaysToItsRest()
    {
        var manager = Armed(w =>
        {
            w.bulletStartAngle = 0.2f;
            w.bulletAnglePerShot = 1f;
            w.bulletMaxSpredAngle = 1.5f;
            w.bulletAngleCooldownSpeed = 1f;
            w.weaponBase!.fireRate = 1000f;
        });
        var weapon = manager.GetEquipWeapon()!;
        // 0.6 s, enough to pass the equip delay, since TryShoot is called directly below.
        Steps(30);

        weapon.TryShoot();
        weapon.TryShoot();
        // From rest at 0.2, two shots would add up to 2.2; the cap holds it at 1.5. One second of
        // cooling at 1 per second leaves 0.5, and the next second stops at 0.2 instead of going
        // below it.
        Assert.Equal(1.5f, weapon.GetSpread(), 3);
        Steps(50);
        Assert.Equal(0.5f, weapon.GetSpread(), 2);
        Steps(50);
        Assert.Equal(0.2f, weapon.GetSpread(), 3);
    }
}
