namespace IronRails.Game.Tests.Core;

/// <summary>A role held by interface is absent once its component is destroyed, as a component slot would be.</summary>
public class RolePresenceTests : CoreTest
{
    [Fact]
    public void ADestroyedRoleIsAbsentAndItsCallIsSkipped()
    {
        var calls = new List<string>();
        var wheel = new GameObject("wheel").AddComponent<CallRecorder>();
        wheel.role = "wheel";
        wheel.calls = calls;
        GamePlay.spinWheel = wheel;
        Assert.Same(wheel, GamePlay.spinWheel.Present());

        EngineObject.Destroy(wheel.gameObject);
        Frames(1);

        Assert.NotNull(GamePlay.spinWheel);
        Assert.Null(GamePlay.spinWheel.Present());
        GamePlay.spinWheel.Present()?.CheckNeedWheel();
        Assert.Empty(calls);
        Assert.Null(((ISpinWheel?)null).Present());
    }
}
