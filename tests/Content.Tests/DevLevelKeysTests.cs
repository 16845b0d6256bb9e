/*
 * Loses a running level with the developer's lose key, then revives the player through a fake ad
 * and checks that play goes on with him alive. The clock is put back to normal after the test,
 * whatever state it ended in.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The developer's lose key loses the level the way a death does.</summary>
public sealed class DevLevelKeysTests : GameTest
{
    private readonly FakeAds ads = new();

    public DevLevelKeysTests()
    {
        Services.ads = ads;
        GameContent.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    [Fact]
    public void ALevelLostByTheKeyCanBeRevivedAndFoughtOn()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        var ui = Game.mainUI!;
        // The first tap starts the level, so the key is pressed in play and not on the start
        // screen.
        Steps.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        var isDown = true;
        // The delegate reads the local variable at each call, so the key is down for one frame and
        // up after that. Held down, it could lose the level again after the revive.
        GameInput.isDevLoseDown = () => isDown;
        Frames(1);
        isDown = false;
        Frames(1);
        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        Assert.False(GamePlay.player!.IsAlive());

        Steps.Click("ReviveButton");
        ads.Finish(true);
        Frames(2);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        Assert.True(GamePlay.player!.IsAlive());
    }
}
