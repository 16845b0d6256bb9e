/*
 * Checks the tank's view, health, death, revival and aiming by building a small scene and reading
 * back the state of Player, its HealthPanel and the screens. Each test first calls BuildTank,
 * which wires, activates and runs the scene for two frames. Aim is then driven by direct calls,
 * UpdateRotation for the limit and RotatePlayer for the turn, or by VirtualInput, whose changes
 * are picked up in the frames run after them.
 */
namespace IronRails.Game.Tests.Level;

public class PlayerTests : LevelTest
{
    /// <summary>
    /// The camera hangs under the turret, so turning rotateRoot swings it as well. The root is
    /// activated only after the references are assigned, so start-up code finds them filled in.
    /// </summary>
    private (Player player, HealthPanel panel, MainUI ui, Transform cam) BuildTank()
    {
        var root = Root();
        var ui = AddScreens(root);
        var player = AddPlayer(root);
        var turret = new GameObject("Turret");
        turret.transform.SetParent(player.transform, false);
        player.rotateRoot = turret.transform;
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.SetParent(turret.transform, false);
        camObject.transform.localPosition = new Vector3(0f, 2f, -4f);
        camObject.AddComponent<Camera>();
        var avatar = new GameObject("Wreck");
        avatar.transform.SetParent(player.transform, false);
        player.avatarObject = avatar;
        var canvas = new GameObject("Hud");
        canvas.transform.SetParent(root.transform, false);
        var panel = canvas.AddComponent<HealthPanel>();
        panel.healthText = canvas.AddComponent<Text>();
        var flash = new GameObject("Flash");
        flash.transform.SetParent(canvas.transform, false);
        panel.damageImage = flash.AddComponent<Image>();
        panel.damageImage.color = new Color(1f, 0f, 0f, 1f);
        var fill = new GameObject("Fill");
        fill.transform.SetParent(canvas.transform, false);
        panel.healthFillImage = fill.AddComponent<Image>();
        root.SetActive(true);
        Frames(2);
        return (player, panel, ui, camObject.transform);
    }

    /// <summary>
    /// Limits of 0 and 2 act as 90 degrees while 3 is used as given, so the wide default ends
    /// between the two.
    /// </summary>
    [Theory]
    // The look (40° aside on arrival) is kept while inside the point's limit, which is around
    // the way the tank faces, not around the look.
    [InlineData(0f, 90f, 40f)]
    [InlineData(2f, 90f, 40f)]
    [InlineData(50f, 50f, 40f)]
    // Outside it, the look is brought back to the edge at once.
    [InlineData(30f, 30f, 30f)]
    [InlineData(3f, 3f, 3f)]
    public void YawStaysWithinThePointsLimitAroundTheTanksFacing(float angleLimit, float expected, float arrived)
    {
        var (player, _, _, _) = BuildTank();
        player.rotateRoot!.localRotation = Quaternion.Euler(0f, 40f, 0f);
        player.UpdateRotation(angleLimit);
        Assert.Equal(arrived, player.rotateAngleY, 3);
        Assert.Equal(arrived, Mathf.DeltaAngle(0f, player.rotateRoot.localEulerAngles.y), 2);

        // One unit is one degree. The drag of 500 overshoots, yet the next step back must show at
        // once, 30 to 29 for a limit of 30; a stored overshoot would swallow it.
        player.RotatePlayer(new Vector2(500f, 0f));
        Assert.Equal(expected, player.rotateAngleY, 3);
        player.RotatePlayer(new Vector2(-1f, 0f));
        Assert.Equal(expected - 1f, player.rotateAngleY, 3);
        player.RotatePlayer(new Vector2(-1000f, 0f));
        Assert.Equal(-expected, player.rotateAngleY, 3);
    }

    /// <summary>
    /// Guards against centring the limit on the current look: four arrivals at 50 to the left would
    /// then move the centre to -200, and the last drag could reach only -150.
    /// </summary>
    [Fact]
    public void ATurnCarriedFromStopToStopNeverPutsTheWayAheadOutOfReach()
    {
        var (player, _, _, _) = BuildTank();
        player.UpdateRotation(50f);
        for (var stop = 0; stop < 4; stop++)
        {
            // Arrive looking as far left as the stop allows, then try to face ahead again.
            player.RotatePlayer(new Vector2(-1000f, 0f));
            player.UpdateRotation(50f);
        }
        player.RotatePlayer(new Vector2(1000f, 0f));
        Assert.Equal(50f, player.rotateAngleY, 3);
    }

    /// <summary>
    /// Pitch runs from -25 when looking up to 35 when looking down, at one degree a unit, so a drag
    /// of 100 stops at -25.
    /// </summary>
    [Theory]
    [InlineData(100f, -25f)]
    [InlineData(-100f, 35f)]
    [InlineData(10f, -10f)]
    public void DragUpLooksUpWithinThePitchRange(float dragY, float expected)
    {
        var (player, _, _, _) = BuildTank();
        player.UpdateRotation(0f);
        player.RotatePlayer(new Vector2(0f, dragY));
        Assert.Equal(expected, player.rotateAngleX, 3);
        // A transform reports angles from 0 to 360, so -25 reads as 335 until DeltaAngle makes it
        // signed again.
        Assert.Equal(expected, Mathf.DeltaAngle(0f, player.rotateRoot!.localEulerAngles.x), 2);
    }

    /// <summary>
    /// The transform reports the pitch of -20 as 340. Clamped in that form it would end at the
    /// lower edge, 35, so it has to be made signed first.
    /// </summary>
    [Fact]
    public void PitchReadOnArrivalKeepsItsSign()
    {
        var (player, _, _, _) = BuildTank();
        player.rotateRoot!.localRotation = Quaternion.Euler(-20f, 15f, 0f);
        player.UpdateRotation(45f);
        Assert.Equal(-20f, player.rotateAngleX, 2);
        Assert.Equal(15f, player.rotateAngleY, 2);
        player.RotatePlayer(new Vector2(0f, 1f));
        Assert.Equal(-21f, player.rotateAngleX, 2);
    }

    /// <summary>
    /// The turn is the drag's share of the screen width times inputSensitive: half the width at 60
    /// gives 30 degrees, well inside the 90 that a limit of 0 allows.
    /// </summary>
    [Fact]
    public void DragAcrossTheScreenTurnsBySensitivityAndASecondFingerSuspendsIt()
    {
        var (player, _, _, _) = BuildTank();
        player.inputSensitive = 60f;
        player.UpdateRotation(0f);
        var y = Screen.height * 0.5f;
        VirtualInput.PointerDown(new Vector2(0f, y));
        Frames(1);
        VirtualInput.PointerMove(new Vector2(Screen.width * 0.5f, y));
        Frames(1);
        Assert.Equal(30f, player.rotateAngleY, 2);

        Player.touchCount = static () => 2;
        VirtualInput.PointerMove(new Vector2(Screen.width, y));
        Frames(1);
        Assert.Equal(30f, player.rotateAngleY, 2);

        // Back to one finger the drag goes on from where the pointer is, without a jump.
        Player.touchCount = static () => 1;
        // The pointer's move to the full width was not turned into yaw but was still tracked: a
        // quarter back from there is -15, giving 15. Measured from the half-width point it would
        // be 45.
        VirtualInput.PointerMove(new Vector2(Screen.width * 0.75f, y));
        Frames(1);
        Assert.Equal(15f, player.rotateAngleY, 2);
        VirtualInput.PointerUp();
        Frames(1);
    }

    /// <summary>
    /// Vertical drags are divided by the width too, so a quarter of it at 60 gives 15 degrees.
    /// Divided by the height, it would turn half as far in a window twice as tall as wide.
    /// </summary>
    [Fact]
    public void AnUpwardDragTurnsAsFarAsTheSameDragAcrossInATallWindow()
    {
        var (player, _, _, _) = BuildTank();
        player.inputSensitive = 60f;
        player.UpdateRotation(0f);
        var from = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        VirtualInput.PointerDown(from);
        Frames(1);
        VirtualInput.PointerMove(from + new Vector2(0f, Screen.width * 0.25f));
        Frames(1);
        Assert.Equal(-15f, player.rotateAngleX, 2);
        VirtualInput.PointerUp();
        Frames(1);
    }

    [Fact]
    public void DisabledInputKeepsTheViewStill()
    {
        var (player, _, _, _) = BuildTank();
        player.inputSensitive = 60f;
        player.UpdateRotation(0f);
        player.SetInputEnable(false);
        VirtualInput.PointerDown(new Vector2(10f, 10f));
        Frames(1);
        VirtualInput.PointerMove(new Vector2(300f, 10f));
        Frames(1);
        Assert.Equal(0f, player.rotateAngleY, 3);
        VirtualInput.PointerUp();
        Frames(1);
    }

    /// <summary>
    /// Health stops at zero, so 15 damage against 10 shows 0/10 and not -5. The killing hit still
    /// raises OnEnemyAttackPlayer, and it opens the LOSE screen and shuts input off.
    /// </summary>
    [Fact]
    public void LethalHitLeavesZeroDiesOnceAndLaterHitsDoNothing()
    {
        var (player, panel, ui, cam) = BuildTank();
        ui.ActiveState(UITYPE.PLAY, false);
        player.SetMaxHealth(10);
        var attacks = 0;
        var loses = 0;
        player.OnEnemyAttackPlayer.AddListener(() => attacks++);
        logLines.Clear();
        player.TakeDamage(15);
        loses = logLines.Count(l => l == "Screen LOSE");

        Assert.Equal(0, player.health);
        Assert.True(player.isDead && !player.IsInputEnable());
        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        Assert.Equal("0/10", panel.healthText!.text);
        Assert.True(player.avatarObject!.activeSelf);
        Assert.Equal(1, attacks);

        player.TakeDamage(15);
        Assert.Equal(1, attacks);
        // The log is kept between the hits, so one LOSE line in total means the second hit opened
        // nothing.
        Assert.Equal(1, loses + logLines.Count(l => l == "Screen LOSE") - loses);

        // The camera turns onto the wreck and rises.
        var startPos = cam.localPosition;
        Frames(60);
        var toWreck = (player.transform.position - cam.position).normalized;
        Assert.InRange(Vector3.Angle(cam.forward, toWreck), 0f, 8f);
        Frames(180);
        Assert.InRange(cam.localPosition.y - startPos.y, 1.9f, 2.1f);
    }

    /// <summary>
    /// The weapon's health of 260 becomes both maximum and current health. The earlier wound of 40
    /// is not carried over, or the result would be 220.
    /// </summary>
    [Fact]
    public void AGunPickupRaisesHealthAndItsMaximumAndItsLineGivesTheSameNumbers()
    {
        var (player, panel, _, _) = BuildTank();
        var holder = new GameObject("WeaponManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<WeaponManager>();
        var gun = new GameObject("Browning");
        gun.transform.SetParent(holder.transform, false);
        var weapon = gun.AddComponent<Weapon>();
        weapon.weaponBase = new WeaponBaseParameters { weaponName = "Browning", health = 260, clipSize = 60 };
        manager.weaponData = [new WeaponData { weapon = weapon }];
        holder.SetActive(true);
        player.SetMaxHealth(100);
        player.TakeDamage(40);
        Assert.Equal("60/100", panel.healthText!.text);

        var pickup = new GameObject("Pickup");
        pickup.SetActive(false);
        pickup.AddComponent<BoxCollider>();
        var crate = pickup.AddComponent<WeaponDamagePickup>();
        crate.health = 5f;
        pickup.SetActive(true);
        crate.TakeDamage(new Damage { value = 10f });
        Frames(6);

        Assert.Equal("260/260", panel.healthText.text);
        Assert.Equal(1f, panel.healthFillImage!.fillAmount);
        Assert.Equal("Browning! Health 260, clip 60", Toast.last);
        player.TakeDamage(65);
        // 260 minus 65 is 195, three quarters of 260: the bar divides by the raised maximum.
        Assert.Equal("195/260", panel.healthText.text);
        Assert.Equal(0.75f, panel.healthFillImage.fillAmount, 3);
    }

    /// <summary>
    /// Death comes at exactly zero: 9 of 10 leaves 1 health, and one more point kills.
    /// </summary>
    [Fact]
    public void DamageAtTenAndHealthTenIsDeathButNineIsNot()
    {
        var (player, panel, _, _) = BuildTank();
        player.SetMaxHealth(10);
        player.TakeDamage(9);
        Assert.Equal(1, player.health);
        Assert.True(player.IsAlive());
        Assert.Equal(0.1f, panel.healthFillImage!.fillAmount, 3);
        Assert.True(panel.isDamage && panel.damageImage!.gameObject.activeSelf);
        player.TakeDamage(1);
        Assert.False(player.IsAlive());
    }

    [Fact]
    public void ReviveRestoresOneHundredFullAndThePose()
    {
        var (player, panel, ui, cam) = BuildTank();
        ui.ActiveState(UITYPE.PLAY, false);
        player.SetMaxHealth(150);
        var pose = (cam.rotation, cam.localPosition);
        player.TakeDamage(200);
        Frames(60);
        Assert.NotEqual(pose.localPosition, cam.localPosition);

        // No frame runs between this call and the checks, so the pose must be restored at once.
        // The raised maximum of 150 is dropped for 100.
        player.Revive();
        Assert.Equal(100, player.health);
        Assert.Equal(100, player.maxHealth);
        Assert.Equal("100/100", panel.healthText!.text);
        Assert.Equal(1f, panel.healthFillImage!.fillAmount);
        Assert.Equal(pose.localPosition, cam.localPosition);
        Assert.True(Quaternion.Angle(pose.rotation, cam.rotation) < 0.01f);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        Assert.True(player.isRevive && player.IsInputEnable() && !player.avatarObject!.activeSelf);
        // Further frames show that the death movement has stopped and does not pull the camera
        // away again.
        Frames(60);
        Assert.Equal(pose.localPosition, cam.localPosition);
    }

    /// <summary>
    /// Each protection is switched off before the next is tried, so each hit is blocked by a single
    /// flag. A blocked hit changes no health, raises no event and starts no flash.
    /// </summary>
    [Fact]
    public void ImmortalShelteredOrDeadPlayerIgnoresDamageWithoutAnyEffect()
    {
        var (player, panel, _, _) = BuildTank();
        var attacks = 0;
        player.OnEnemyAttackPlayer.AddListener(() => attacks++);
        player.SetImmortal(true);
        player.TakeDamage(5);
        player.SetImmortal(false);
        PlayerShelter.inShelter = true;
        player.TakeDamage(5);
        PlayerShelter.inShelter = false;
        Player.isPermanentImmortal = true;
        player.TakeDamage(5);
        Assert.Equal(100, player.health);
        Assert.Equal(0, attacks);
        Assert.False(panel.isDamage);
    }

    /// <summary>
    /// A fixed step is 0.02 seconds, so 25 steps reach the middle of the curve and 30 more pass its
    /// end. Only alpha follows the curve; the red stays.
    /// </summary>
    [Fact]
    public void FlashFadesOverOneSecondThenHides()
    {
        var (player, panel, _, _) = BuildTank();
        player.TakeDamage(5);
        Assert.Equal(panel.damageCurve.Evaluate(0f), panel.damageImage!.color.a, 3);
        Assert.Equal(1f, panel.damageImage.color.r);
        FixedSteps(25);
        Assert.Equal(panel.damageCurve.Evaluate(0.5f), panel.damageImage.color.a, 2);
        FixedSteps(30);
        Assert.False(panel.isDamage);
        Assert.False(panel.damageImage.gameObject.activeSelf);
    }

    /// <summary>
    /// A kick of 10 is stored as 0.3, and 400 fixed steps, 8 seconds, let it run out. The drift is
    /// negative because looking up is.
    /// </summary>
    [Fact]
    public void RecoilKicksTheViewAndDiesAway()
    {
        var (player, _, _, _) = BuildTank();
        player.UpdateRotation(0f);
        player.AddWeaponRecoil(new Vector3(0f, 10f, 0f), new Vector2(1f, 1f));
        Assert.Equal(0.3f, player.recoil.y, 4);
        FixedSteps(400);
        // The kick has drifted the view up by most of its amount.
        Assert.InRange(player.rotateAngleX, -0.3f, -0.25f);
        Assert.False(player.isRecoil);
    }

    [Fact]
    public void CrossHairPointIsTheFirstHitOrFarAlongTheView()
    {
        var (player, _, _, cam) = BuildTank();
        var far = player.GetCrossHairPoint();
        Assert.Equal(200f, Vector3.Distance(cam.position, far), 2);

        var target = PrimitiveFactory.Create(PrimitiveType.Cube, "Crate", Color.white);
        target.AddComponent<BoxCollider>();
        var part = target.AddComponent<EnemyPart>();
        target.AddComponent<Enemy>();
        // The default box is one unit wide, so its near face lies about 9.5 ahead of the camera.
        target.transform.position = cam.position + cam.forward * 10f;
        Frames(1);
        var hit = player.GetCrossHairPoint();
        Assert.InRange(Vector3.Distance(cam.position, hit), 9f, 10f);
        Assert.True(player.IsCrossHairOnEnemy());
        Assert.Same(part, player.GetLastEnemyPart());
        Assert.Same(target.GetComponent<Enemy>(), part.enemy);
        Assert.Equal(hit, player.GetLastEnemyPartAimObject()!.transform.position);
    }

    /// <summary>
    /// The level is the second line of the save, hence index 1.
    /// </summary>
    [Fact]
    public void BackKeyExitsWithASaveAlsoWhilePaused()
    {
        BuildTank();
        Game.isPause = true;
        GamePlay.level = 4;
        VirtualInput.KeyDown(KeyCode.Escape);
        Frames(1);
        VirtualInput.KeyUp(KeyCode.Escape);
        Assert.True(Application.isQuitRequested);
        Assert.Equal("4", File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[1]);
    }
}
