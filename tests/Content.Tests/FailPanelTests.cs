/*
 * Lets the player die in the middle of a fight and checks that game time stands still behind the
 * fail panel, then runs again by either way out, the revive or the garage. DieInAFight sets up
 * both tests and returns with the panel's state reached. Stillness is judged by comparing
 * Time.time and the enemies' positions before and after a stretch of frames.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The fight holds still behind the fail panel and goes on where it stood after a revive.</summary>
public sealed class FailPanelTests : GameTest
{
    private readonly FakeAds ads = new();

    public FailPanelTests()
    {
        Services.ads = ads;
        GameContent.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>Starts level 1 and rides on until enemies are on the player, then lets him die.</summary>
    private static MainUI DieInAFight()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        var ui = Game.mainUI!;
        Steps.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        // An enemy must be in the fight, or there would be nothing behind the panel that could
        // move. The further second gives it time to get going.
        Steps.Until(() => LevelRun.path!.activeEnemyList.Count > 0, 3000);
        Steps.Seconds(1f);
        GamePlay.player!.TakeDamage(100000);
        Frames(1);
        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        return ui;
    }

    /// <summary>
    /// Two results can be compared place by place only while the same enemies exist, which holds as
    /// long as the fight is frozen.
    /// </summary>
    private static Vector3[] EnemyPlaces() => EngineObject.FindObjectsOfType<Enemy>().Select(e => e.transform.position).ToArray();

    [Fact]
    public void NothingMovesBehindThePanelButTheDeathCameraAndARevivePicksUpFromThere()
    {
        var ui = DieInAFight();
        var time = Time.time;
        var places = EnemyPlaces();
        var cam = Camera.main!.transform;
        // The rotation has to change while Time.time does not, so the death camera cannot depend
        // on game time.
        var look = cam.rotation;
        Frames(90);
        // The gamepad's Start over the panel neither pauses nor resumes.
        VirtualInput.GamepadButtonDown(GamepadButton.Start);
        Frames(1);
        VirtualInput.GamepadButtonUp(GamepadButton.Start);
        Frames(30);
        Assert.Equal(time, Time.time);
        Assert.Equal(places, EnemyPlaces());
        Assert.False(Game.isPause);
        Assert.NotEqual(look, cam.rotation);

        Steps.Click("ReviveButton");
        ads.Finish(true);
        Frames(2);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        Assert.Equal(1f, Time.timeScale);
        Steps.Seconds(0.5f);
        // Half a second is stepped and 0.4 asked for, which leaves room for a few frames lost
        // around the revive.
        Assert.True(Time.time > time + 0.4f, $"the clock stands at {Time.time} after the revive");
    }

    [Fact]
    public void LeavingThePanelForTheGarageGivesTheClockBack()
    {
        DieInAFight();
        Steps.Click("ContinueButton");
        // The UI can be missing between two scenes, so it is checked for null before its state is
        // read.
        Steps.Until(() => SceneManager.GetActiveScene().name == MetaScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.MAIN, 900);
        Assert.Equal(1f, Time.timeScale);
    }
}
