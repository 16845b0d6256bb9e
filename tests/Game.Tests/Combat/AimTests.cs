/*
 * Checks what aiming shows on screen: the sniper scope narrowing the camera's view, and the
 * crosshair spreading, changing colour and flashing its hit marker. Scope tests set the aim
 * through WeaponMotion or on the scope itself, step until IsWork turns false and then read the
 * camera's fieldOfView. Crosshair tests take a fully wired CrossHair from BuildCrossHair. Those
 * about colour also arm a weapon in front of a camera and let a few steps pass, because the
 * crosshair follows what the gun is facing and not a direct call.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class AimTests : CombatTest
{
    /// <summary>
    /// Only the presence of a sprite matters to these tests, so a small texture with nothing drawn
    /// on it will do.
    /// </summary>
    private static Sprite Dot() => Sprite.Create(new Texture2D(4, 4));

    /// <summary>
    /// The optional callback changes the preset after its default sprites are set and before the
    /// crosshair is activated, so a test can take a sprite away and have that in force from the
    /// start.
    /// </summary>
    private static CrossHair BuildCrossHair(Action<CrosshairPreset>? look = null)
    {
        var canvas = UiBuild.Canvas("Hud");
        var go = new GameObject("CrossHair");
        // Kept inactive while it is put together, because an active object would run the
        // component's start-up code as soon as it is added, before the images and preset are
        // assigned.
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        var cross = go.AddComponent<CrossHair>();
        Image Arm(string name, Vector2 at)
        {
            var image = UiBuild.Image(cross, name, Color.white);
            image.rectTransform.anchoredPosition = at;
            return image;
        }
        cross.centerImage = Arm("Center", Vector2.zero);
        // Each outer arm rests 40 units from the centre, which is the base for the spread test's
        // numbers.
        cross.topImage = Arm("Top", new Vector2(0f, 40f));
        cross.bottomImage = Arm("Bottom", new Vector2(0f, -40f));
        cross.leftImage = Arm("Left", new Vector2(-40f, 0f));
        cross.rightImage = Arm("Right", new Vector2(40f, 0f));
        cross.hitImage = Arm("Hit", Vector2.zero);
        // Red sets the marker apart from the white arms, so a test can tell whether tinting the
        // arms has touched it.
        cross.hitImage.color = Color.red;
        var preset = go.AddComponent<CrosshairPreset>();
        preset.centerSprite = preset.topSprite = preset.bottomSprite = preset.leftSprite = preset.rightSprite = Dot();
        look?.Invoke(preset);
        cross.defaultPreset = preset;
        go.SetActive(true);
        return cross;
    }

    [Fact]
    public void ScopeZoomsToHalfAndEachShotKicksOutToFortyBeforeSettling()
    {
        var cam = MakeCamera(Vector3.zero, Vector3.forward);
        var scope = Bare<SniperScopeView>("Scope", s => s.aimSpeed = s.recoilSpeed = 4f);
        var motion = Bare<WeaponMotion>("Motion");
        Steps(1);

        motion.SetAim(true);
        // The test never links the two objects, and the scope must still be aiming as soon as the
        // motion's SetAim returns.
        Assert.True(scope.isAim);
        RunUntil(() => !scope.IsWork());
        Assert.Equal(30f, cam.fieldOfView, 3);

        scope.AddRecoil();
        var widest = 0f;
        // The view is sampled on each evaluation, since the widest angle falls somewhere in the
        // middle of the kick and is gone once the scope has settled.
        RunUntil(() =>
        {
            widest = Mathf.Max(widest, cam.fieldOfView);
            return !scope.IsWork();
        });
        // The kick adds 10 degrees to the scoped 30, and the view then returns to 30, not to the
        // unscoped 60.
        Assert.Equal(40f, widest, 3);
        Assert.Equal(30f, cam.fieldOfView, 3);

        motion.SetAim(false);
        RunUntil(() => !scope.IsWork());
        Assert.Equal(60f, cam.fieldOfView, 3);
    }

    [Fact]
    public void ShotDuringTheZoomInKeepsItsProgressAndRetargets()
    {
        var cam = MakeCamera(Vector3.zero, Vector3.forward);
        // A speed of 1 instead of 4 leaves the zoom unfinished after 20 steps, so the shot below
        // falls in the middle of it.
        var scope = Bare<SniperScopeView>("Scope", s => s.aimSpeed = s.recoilSpeed = 1f);
        Bare<WeaponMotion>("Motion");
        Steps(1);
        scope.SetAim(true);
        Steps(20);
        var before = cam.fieldOfView;

        scope.AddRecoil();
        Steps(1);

        Assert.True(before < 60f);
        // One step after the shot the view may be at most one degree narrower than before it; a
        // larger jump means the progress was lost.
        Assert.True(cam.fieldOfView > before - 1f, "no restart of the zoom");
        RunUntil(() => !scope.IsWork());
        Assert.Equal(30f, cam.fieldOfView, 3);
    }

    [Fact]
    public void DelayedAimZoomsAfterTheDelayAndAReleaseCancelsIt()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        var scope = Bare<SniperScopeView>("Scope");
        var motion = Bare<WeaponMotion>("Motion");
        Steps(1);

        motion.SetAim(true, 0.4f);
        // At 0.02 seconds a step, 0.4 seconds is 20 steps: after 19 the aim must still be off, and
        // after 21 it must be on.
        Steps(19);
        Assert.False(motion.isAim);
        Steps(2);
        Assert.True(motion.isAim);
        Assert.True(scope.isAim);

        motion.SetAim(false);
        motion.SetAim(true, 0.4f);
        Steps(5);
        motion.SetAim(false);
        // With the 5 steps before the release this makes 35, well past the 20 the delay needs, so
        // a timer that outlived the release would have switched the aim on.
        Steps(30);
        Assert.False(motion.isAim);
    }

    [Fact]
    public void SpreadMovesEachArmThirtyFiveUnitsPerUnitAndNeverTheCentre()
    {
        var cross = BuildCrossHair();

        cross.SetShift(0.2f);

        // A shift of 0.2 times 35 units is 7, added to the resting 40 gives 47; each arm moves
        // outwards along its own axis only.
        Assert.Equal(new Vector2(0f, 47f), cross.topImage!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(-47f, 0f), cross.leftImage!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(47f, 0f), cross.rightImage!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(0f, -47f), cross.bottomImage!.rectTransform.anchoredPosition);
        Assert.Equal(Vector2.zero, cross.centerImage!.rectTransform.anchoredPosition);
    }

    [Fact]
    public void PresetWithoutATopSpriteHidesTheTopArm()
    {
        var cross = BuildCrossHair(p => p.topSprite = null);

        Assert.False(cross.topImage!.gameObject.activeSelf);
        Assert.True(cross.leftImage!.gameObject.activeSelf);
    }

    [Fact]
    public void ArmsTurnToTheTargetColourOnlyWhileTheGunHasSomethingToBreak()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        // The wall has a collider but nothing to break, so the gun faces an obstacle that must not
        // count as a target.
        var wall = Wall(new Vector3(0f, 0f, 10f), Vector3.one * 2f);
        var cross = BuildCrossHair();
        cross.centerImage!.color = cross.idleColor = Color.white;
        Armed(_ => { });
        Steps(3);
        Assert.False(cross.IsOnTarget());
        Assert.Equal(Color.white, cross.leftImage!.color);

        // Removed immediately, so the wall is not still in the way when the crate takes the same
        // place.
        EngineObject.DestroyImmediate(wall);
        // The broken crate stays in the scene, so the later change back to white is caused by its
        // being broken and not by its absence.
        var crate = Box<Destructible>(new Vector3(0f, 0f, 10f), Vector3.one * 2f, d => d.isDeleteOnDestroy = false);
        Steps(3);
        Assert.True(cross.IsOnTarget());
        Assert.All(new[] { cross.centerImage, cross.topImage, cross.bottomImage, cross.leftImage, cross.rightImage }, i => Assert.Equal(cross.onTargetColor, i!.color));
        Assert.Equal(Color.red, cross.hitImage!.color);

        crate.SetDestructed();
        Steps(3);
        Assert.False(cross.IsOnTarget());
        Assert.Equal(Color.white, cross.topImage!.color);
    }

    [Fact]
    public void ArmsTurnAmberWhileABystanderHoldsTheGunAndRedOnceHeStepsAside()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        // The enormous health keeps the box a valid target however long the gun fires at it.
        Box<Destructible>(new Vector3(0f, 0f, 10f), Vector3.one * 2f, d => d.health = 1e9f);
        // The gun is moved to x 3, so its line to the box at (0, 0, 10) crosses z 5 at x 1.5,
        // right by the bystander at 1.4. The camera's own line at x 0 passes him, so the hold has
        // to come from the gun's side.
        var citizen = Bystander(new Vector3(1.4f, 0f, 5f));
        var manager = Armed(w => w.transform.position = new Vector3(3f, 0f, 0f));
        var cross = BuildCrossHair();
        Steps(3);
        Assert.True(manager.IsHeldForBystander());
        Assert.True(cross.IsHeld());
        Assert.Equal(cross.heldColor, cross.leftImage!.color);

        // Behind the gun he no longer stands in the line of fire, and the same box becomes a
        // target again.
        citizen.transform.position = new Vector3(1.4f, 0f, -5f);
        Steps(3);
        Assert.False(manager.IsHeldForBystander());
        Assert.True(manager.GetEquipWeapon()!.IsShooting());
        Assert.True(cross.IsOnTarget());
        Assert.Equal(cross.onTargetColor, cross.leftImage.color);
    }

    [Fact]
    public void SecondHitRestartsTheMarkerAtFullColour()
    {
        var cross = BuildCrossHair();
        Steps(1);

        cross.ShowHit();
        Steps(25);
        var faded = cross.hitImage!.color.a;
        cross.ShowHit();
        Assert.Equal(1f, cross.hitImage.color.a);
        // These 30 steps bring the total since the first hit to 55. The marker is gone 40 steps
        // after the second hit, so one that had not been restarted would have vanished by now.
        Steps(30);
        Assert.True(cross.IsHitShowed());
        Steps(10);

        Assert.InRange(faded, 0.2f, 0.5f);
        Assert.False(cross.IsHitShowed());
        Assert.False(cross.hitImage.gameObject.activeSelf);
    }
}
