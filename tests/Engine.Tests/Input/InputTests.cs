/*
 * Feeds VirtualInput between frames and reads the outcome through Input after running frames, so
 * each check is about the state latched for the last frame run. Edges, wheel and pointer movement
 * last for one frame, while held buttons stay until their release. EdgeProbe reads the same state
 * from inside Update, to show that components see what the tests see from outside.
 */
namespace IronRails.Engine.Tests.Input;

using Input = IronRails.Engine.Input;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void PressHoldReleaseEdgesLastExactlyOneFrame()
    {
        var seen = new List<(bool down, bool held, bool up, int touches)>();
        Frames(1);
        VirtualInput.PointerDown(new Vector2(10f, 20f));
        for (var i = 0; i < 3; i++)
        {
            Frames(1);
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.touchCount));
        }
        VirtualInput.PointerUp();
        for (var i = 0; i < 2; i++)
        {
            Frames(1);
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.touchCount));
        }
        // The touch still counts in the frame of its release and is gone in the next one.
        Assert.Equal(
            [(true, true, false, 1), (false, true, false, 1), (false, true, false, 1), (false, false, true, 1), (false, false, false, 0)],
            seen);
        Assert.Equal(new Vector3(10f, 20f, 0f), Input.mousePosition);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillShowBothEdges()
    {
        Frames(1);
        VirtualInput.PointerDown(new Vector2(5f, 5f));
        VirtualInput.PointerUp();
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        // Held is the state after both events, so it is false although both edges show.
        Assert.False(Input.GetMouseButton(0));
        Frames(1);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void EdgesSeenByComponentsDuringTheFrameMatchTheLatch()
    {
        var probe = new GameObject("probe").AddComponent<EdgeProbe>();
        // A tap spreads over two frames, down in the first and up in the second, unlike the press
        // and release made by hand between two frames above.
        VirtualInput.TapKey(KeyCode.Escape);
        Frames(4);
        Assert.Equal([true, false, false, false], probe.downs);
        Assert.Equal([false, true, false, false], probe.ups);
    }

    private sealed class EdgeProbe : Component
    {
        public readonly List<bool> downs = new();
        public readonly List<bool> ups = new();

        /// <summary>
        /// Adds one entry to each list per frame, so the index in a list is the frame's place in
        /// the run.
        /// </summary>
        protected internal override void Update()
        {
            downs.Add(Input.GetKeyDown(KeyCode.Escape));
            ups.Add(Input.GetKeyUp(KeyCode.Escape));
        }
    }

    [Fact]
    public void WheelAndPointerDeltaLastOneFrame()
    {
        VirtualInput.PointerMove(new Vector2(100f, 100f));
        Frames(1);
        VirtualInput.PointerMove(new Vector2(130f, 90f));
        VirtualInput.Wheel(1f);
        // Wheel calls between two frames add up: 1 + 2 gives the 3 expected below.
        VirtualInput.Wheel(2f);
        Frames(1);
        Assert.Equal(new Vector2(0f, 3f), Input.mouseScrollDelta);
        Assert.Equal(new Vector2(30f, -10f), Input.mousePositionDelta);
        Frames(1);
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
        Assert.Equal(Vector2.zero, Input.mousePositionDelta);
    }

    [Fact]
    public void GamepadAndAxes()
    {
        VirtualInput.SetGamepadAxis(GamepadAxis.LeftStickX, -0.5f);
        VirtualInput.GamepadButtonDown(GamepadButton.South);
        // The stick feeds the horizontal axis and the arrow key the vertical one, so both sources
        // work in the same frame.
        VirtualInput.KeyDown(KeyCode.UpArrow);
        Frames(1);
        Assert.True(Input.isGamepadConnected);
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Frames(1);
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(Input.GetGamepadButton(GamepadButton.South));
    }

    [Fact]
    public void ScriptedDragPlaysOutOverFramesAndResetClearsIt()
    {
        // A drag of 4 frames takes 6 in all: one to press, four to move while held, one to
        // release.
        VirtualInput.Drag(new Vector2(0f, 0f), new Vector2(100f, 0f), frames: 4);
        Assert.True(VirtualInput.isDriving);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Frames(4);
        Assert.Equal(new Vector3(100f, 0f, 0f), Input.mousePosition);
        Assert.True(Input.GetMouseButton(0));
        Frames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(VirtualInput.isDriving);

        // Still waiting to be played when ResetAll runs, so none of it may be left afterwards.
        VirtualInput.Tap(new Vector2(1f, 1f));
        EngineLoop.ResetAll();
        Frames(3);
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
    }
}
