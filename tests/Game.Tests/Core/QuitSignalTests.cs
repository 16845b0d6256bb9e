/*
 * Runs a headless game, raises SIGTERM inside frame 3, and checks that the run ends early with the
 * changed money saved and that a second signal is refused.
 */
namespace IronRails.Game.Tests.Core;

public class QuitSignalTests : CoreTest
{
    [Fact]
    public void ASignalQuitsInOrderAndSavesWhatIsDirtyASecondOneIsNotHeldBack()
    {
        SceneManager.Register("Garage", () => new GameObject("Game").AddComponent<Game>());
        var signals = QuitSignals.CreateDetached();
        var host = new HeadlessHost();
        host.afterFrame = () =>
        {
            if (Time.frameCount == 3)
            {
                GamePlay.ChangeMoney(250);
                Assert.True(signals.Receive(System.Runtime.InteropServices.PosixSignal.SIGTERM));
            }
        };

        Assert.Equal(0, host.Run(new HostOptions { startScene = "Garage", frames = 1000 }));
        // Reaching the 1000-frame limit would also end the run, so the low count ties the end to
        // the signal.
        Assert.True(Time.frameCount < 10);
        Assert.Equal("250", DataLines(Game.DataFile)[2]);
        Assert.False(signals.Receive(System.Runtime.InteropServices.PosixSignal.SIGINT));
    }
}
