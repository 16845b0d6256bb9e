/*
 * Checks when GameVibration lets a pulse through and how long each one lasts, by swapping in a
 * bridge that records durations. The constructor runs for each test after the base class has reset
 * the static state, so a test starts uninitialised with its own empty recorder and reads back what
 * reached it.
 */
namespace IronRails.Game.Tests.Feedback;

public class GameVibrationTests : GameTest
{
    private sealed class RecordingBridge : IHapticsBridge
    {
        public readonly List<long> durations = new();
        public int initialisations;

        public void Initialise() => initialisations++;

        public void Vibrate(long milliseconds) => durations.Add(milliseconds);
    }

    private readonly RecordingBridge bridge = new();

    public GameVibrationTests()
    {
        GameVibration.bridge = bridge;
    }

    [Fact]
    public void NothingVibratesBeforeInitOrWhileSwitchedOff()
    {
        GameVibration.Vibrate(VIBRATIONEVENT.HIGH);
        Assert.Empty(bridge.durations);

        // The second call must leave the running bridge alone, so the count is 1 and not 2.
        GameVibration.Init();
        GameVibration.Init();
        Assert.Equal(1, bridge.initialisations);

        GameVibration.SetTurnOn(false);
        GameVibration.Vibrate(VIBRATIONEVENT.HIGH);
        Assert.Empty(bridge.durations);

        GameVibration.SetTurnOn(true);
        GameVibration.Vibrate(VIBRATIONEVENT.HIGH);
        Assert.Equal([90L], bridge.durations);
        Assert.Equal(1, bridge.initialisations);
    }

    [Theory]
    [InlineData(VIBRATIONEVENT.LOW, 50)]
    [InlineData(VIBRATIONEVENT.MEDIUM, 100)]
    [InlineData(VIBRATIONEVENT.HIGH, 90)]
    [InlineData(VIBRATIONEVENT.EXPLOSION, 100)]
    [InlineData(VIBRATIONEVENT.DAMAGE_PLAYER, 20)]
    [InlineData((VIBRATIONEVENT)99, 0)]
    public void EachEventHasItsDuration(VIBRATIONEVENT kind, long expected)
    {
        // An expected 0 stands for an empty record, not a pulse of length 0, so the undefined
        // event 99 must not reach the bridge.
        GameVibration.Init();
        GameVibration.Vibrate(kind);
        Assert.Equal(expected == 0 ? [] : [expected], bridge.durations);
    }

    [Fact]
    public void BootStartsTheBridgeOnce()
    {
        Game.DoOnce();
        Game.DoOnce();
        Assert.True(GameVibration.isInit);
        Assert.Equal(1, bridge.initialisations);
    }
}
