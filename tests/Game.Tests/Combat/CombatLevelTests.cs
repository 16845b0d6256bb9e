/*
 * Plays the authored level with a chosen tank and checks its weapons, targets and scope from the
 * player's side. StartLevel registers the content, stores the pick, loads the scene and taps;
 * UntilStop then runs frames until the player may act and enemies are active. The tests reach the
 * running level through the statics of LevelRun, GamePlay and Customizer, which are filled only
 * once the scene is loaded.
 */
using IronRails.Content;
using IronRails.Content.Combat;

namespace IronRails.Game.Tests.Combat;

/// <summary>The authored level, armed: what the player fights with and what stands at the stops.</summary>
public sealed class CombatLevelTests : CombatTest
{
    /// <summary>
    /// Giving a lower reached value than tank sets up a stored pick that lies past the table.
    /// </summary>
    private static void StartLevel(int tank, int? reached = null)
    {
        GameContent.Register();
        SceneManager.Register(LevelScene.Name, LevelScene.Build);
        // A player riding this tank has reached it on the table.
        PlayTable.maxTankID = reached ?? tank;
        Customizer.pickedTankID = tank;
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        // The full name is needed because the inherited Steps method hides the class of that name.
        IronRails.Tests.Steps.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
    }

    private static void UntilStop()
    {
        var player = LevelRun.player!;
        // Waits for both conditions, since input alone does not mean that there is something to
        // shoot. The limit of 3000 frames is 50 seconds of game time.
        RunUntil(() => player.IsInputEnable() && LevelRun.path!.activeEnemyList.Count > 0, 3000, 1f / 60f);
    }

    [Fact]
    public void EveryWeaponTypeHasAWeaponAndThePickedTankIsEquipped()
    {
        StartLevel(9);

        var manager = GamePlay.weaponManager!;
        Assert.Equal(WeaponTable.RowCount, manager.GetWeaponCount());
        // Tank ids and weapon types share one numbering that starts at 0, so id 9 equips TANK10.
        Assert.Equal((int)WEAPONTYPE.TANK10, manager.GetCurrenWeaponType());
        Assert.IsType<ExplosiveBullet>(manager.GetEquipWeapon()!.bullet);
        Assert.Equal(300, LevelRun.player!.maxHealth);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<Explosive>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<GravityDisabler>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<WeaponDamagePickup>());
        Assert.All(LevelRun.path!.GetComponentsInChildren<Enemy>(true), e => Assert.NotNull(e.GetComponent<EnemyPart>()));
    }

    [Fact]
    public void AStoredTankPastTheTableRidesTheBestTankOnIt()
    {
        StartLevel(40, reached: 3);

        Assert.Equal(3, GamePlay.weaponManager!.GetCurrenWeaponType());
        Assert.NotNull(GamePlay.weaponManager.GetEquipWeapon());
        // The stored pick itself is corrected to 3, not just the weapon in use.
        Assert.Equal(3, Customizer.pickedTankID);
    }

    [Fact]
    public void AutoFireBreaksTheFirstStopsTargetsThroughTheirHitBoxes()
    {
        StartLevel(0);
        UntilStop();
        // A copy, so that changes to the live list while targets break cannot upset the loop.
        var first = LevelRun.path!.activeEnemyList.ToList();
        var player = LevelRun.player!;
        var cam = Player.GetCamera()!;

        foreach (var enemy in first)
        {
            // Each target gets at most 600 frames, or ten seconds, before the assertion below
            // fails.
            for (var i = 0; i < 600 && !enemy.IsDead(); i++)
            {
                // Keep the view centre on the target as a finger would.
                var to = enemy.transform.TransformPoint(enemy.GetComponent<BoxCollider>()!.center) - cam.transform.position;
                // In camera space a target at (1, 1, 1) gives a yaw of 45 and a down of about -35.
                // Down is negated again below, so a target above the view gives a positive second
                // value.
                var local = Quaternion.Inverse(cam.transform.rotation) * to;
                var yaw = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
                var down = -Mathf.Atan2(local.y, Mathf.Sqrt(local.x * local.x + local.z * local.z)) * Mathf.Rad2Deg;
                player.RotatePlayer(new Vector2(yaw * 0.5f, -down * 0.5f));
                Frames(1, 1f / 60f);
            }
            Assert.True(enemy.IsDead());
            Assert.True(enemy.GetComponent<PracticeTarget>()!.aimTimer < CombatLevel.FallbackAimBreak);
        }
        // Either sign proves firing: the last shot may have left the clip short or a reload may
        // already be running.
        Assert.True(GamePlay.weaponManager!.GetEquipWeapon()!.GetAmmoInClip() < 30 || GamePlay.weaponManager.GetEquipWeapon()!.IsReloading());
    }

    [Fact]
    public void HoldingTheScopeButtonZoomsAndTheReleaseFires()
    {
        StartLevel((int)WEAPONTYPE.HUNTING_RIFLE);
        UntilStop();
        var weapon = GamePlay.weaponManager!.GetEquipWeapon()!;
        // With auto fire off, the release of the button is left as the cause of the shot counted
        // below.
        GamePlay.weaponManager.isDisableAutoShoot = true;
        var cam = Player.GetCamera()!;
        var button = UiQuery.Find("ScopeButton")!;
        Assert.True(button.activeInHierarchy);

        VirtualInput.PointerDown(UiQuery.ScreenCenter(button));
        Frames(60, 1f / 60f);
        Assert.True(GamePlay.weaponMotion!.isAim);
        Assert.True(cam.fieldOfView < 30f);
        Assert.True(UiQuery.Find("Scope")!.activeInHierarchy);
        Assert.False(button.activeInHierarchy);
        // Counted after the zoom, so the difference of one belongs to the release alone.
        var before = weapon.GetAmmoInClip();

        VirtualInput.PointerUp();
        Frames(2, 1f / 60f);

        Assert.Equal(before - 1, weapon.GetAmmoInClip());
        Assert.False(GamePlay.weaponMotion.isAim);
    }
}
