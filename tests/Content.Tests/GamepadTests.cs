namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>A level played with a gamepad only.</summary>
public sealed class GamepadTests : GameTest
{
    public GamepadTests()
    {
        Services.ads = new FakeAds();
        GameContent.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    private static void Press(GamepadButton button)
    {
        VirtualInput.GamepadButtonDown(button);
        Frames(1);
        VirtualInput.GamepadButtonUp(button);
        Frames(4);
    }

    [Fact]
    public void AStartsTheStickAimsStartPausesAndTheDpadReachesTheMenu()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        var ui = Game.mainUI!;
        Press(GamepadButton.South);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());

        var player = GamePlay.player!;
        var before = player.rotateAngleY;
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, 1f);
        Frames(20);
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, 0f);
        Frames(1);
        Assert.True(player.rotateAngleY > before + 1f, $"view turned from {before} to {player.rotateAngleY}");

        Press(GamepadButton.Start);
        Assert.True(Game.isPause);
        Press(GamepadButton.East);
        Assert.False(Game.isPause);

        // Pause again and walk the focus to RESUME, then press it.
        Press(GamepadButton.Start);
        var pad = ui.GetComponent<GamepadControl>()!;
        for (var i = 0; i < 12 && (pad.focused == null || pad.focused!.name != "ResumeButton"); i++)
        {
            Press(GamepadButton.DpadDown);
        }
        Assert.Equal("ResumeButton", pad.focused?.name);
        Assert.True(UiQuery.IsVisible("FocusRing"));
        Press(GamepadButton.South);
        Frames(3);
        Assert.False(Game.isPause);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
    }

    private static void FocusAndPress(string name)
    {
        var pad = Game.mainUI!.GetComponent<GamepadControl>()!;
        for (var i = 0; i < 40 && (pad.focused == null || pad.focused!.name != name); i++)
        {
            Press(GamepadButton.DpadDown);
        }
        Assert.Equal(name, pad.focused?.name);
        Press(GamepadButton.South);
    }

    [Fact]
    public void FromTheGarageIntoALevelAndBackWithTheGamepadOnly()
    {
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        FocusAndPress("PlayButton");
        Steps.Until(() => SceneManager.GetActiveScene().name == LevelScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.START, 900);
        Frames(3);
        Press(GamepadButton.South);
        Assert.Equal(UITYPE.PLAY, Game.mainUI!.GetCurrentState());
        Press(GamepadButton.Start);
        FocusAndPress("MenuButton");
        Steps.Until(() => SceneManager.GetActiveScene().name == MetaScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.MAIN, 900);
    }
}
