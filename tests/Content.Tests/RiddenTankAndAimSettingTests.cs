/*
 * Starts the level scene and checks that the choices made outside it reach the running game: the
 * picked tank and paint, the aim speed and the developer switch. Picks and switches are static
 * values that must be set before the scene loads, because the level takes them up as it starts.
 * The aim speed is instead changed through the pause menu during play, then compared on the player
 * and in the prefs file.
 */
namespace IronRails.Content.Tests;

using IronRails.Content.Levels;
using Game = IronRails.Game.Game;

/// <summary>The level as it starts: the tank picked in the garage, and the aim speed in the pause menu.</summary>
public sealed class RiddenTankAndAimSettingTests : GameTest
{
    public RiddenTankAndAimSettingTests() => GameContent.Register();

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    private static MainUI Load()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        return Game.mainUI!;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 2)]
    [InlineData(15, 1)]
    public void TheRiddenTankIsThePickedModelInThePickedPaint(int tankID, int patternID)
    {
        // Both picks come before Load, since the ridden tank is built from them when the level
        // starts.
        Customizer.pickedTankID = tankID;
        Customizer.pickedPatternID = patternID;
        Load();

        var ridden = EngineObject.FindObjectOfType<PlayerTank.RiddenTank>()!;
        Assert.Equal(tankID, ridden.tankID);
        var parts = ridden.parts!;
        Assert.Equal(TankModels.Look(tankID).barrelCount, parts.muzzles.Length);
        var paint = Customizer.GetPatternMaterial(tankID, patternID);
        Assert.NotNull(paint);
        // Compares by reference: every painted renderer must share the one pattern material, and
        // an equal copy would fail.
        Assert.All(parts.painted, r => Assert.Same(paint, r.sharedMaterial));
        // The turret follows the look.
        var player = LevelRun.player!;
        // Gives the player a known starting angle, so the drag that follows is what turns the
        // turret.
        player.UpdateRotation(0f);
        player.RotatePlayer(new Vector2(20f, 0f));
        Frames(1);
        Assert.Equal(player.rotateAngleY, parts.turret.localEulerAngles.y, 1);
    }

    [Fact]
    public void ThePauseMenusAimSpeedStepsTheDragTurnAndIsKept()
    {
        var ui = Load();
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        var player = LevelRun.player!;
        var before = player.inputSensitive;

        Steps.Click("PauseButton");
        Assert.True(UiQuery.IsVisible("SensitivitySetting"));
        Steps.Click("SensitivityUp");
        Steps.Click("SensitivityUp");
        Steps.Click("SensitivityDown");
        Steps.Click("ResumeButton");
        Frames(1);

        // Two steps up and one down leave one step of 0.1: 1.0, 1.1, 1.2, then 1.1.
        Assert.Equal(1.1f, AimSensitivity.Get(), 3);
        Assert.Equal(before * 1.1f, player.inputSensitive, 2);
        // Reads the file on disk, as the value in memory would not show that the setting is kept.
        Assert.Contains(AimSensitivity.PrefKey, File.ReadAllText(Path.Combine(dataDir, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void TheDeveloperHintShowsOnlyWithTheDeveloperSwitch()
    {
        foreach (var isDev in new[] { false, true })
        {
            // Set before each load, so that both passes build the level with their own switch
            // value.
            LaunchSettings.isDev = isDev;
            var ui = Load();
            ui.ActiveState(UITYPE.PLAY, false);
            Frames(1);
            Assert.Equal(isDev, UiQuery.IsVisible("DevHint"));
        }
    }
}
