namespace IronRails.Engine;

/// <summary>
/// Input written by code instead of devices: tests, the autoplay bot, and the backend. Direct
/// calls (PointerDown, KeyDown...) change the raw state at once and show in the next frame.
/// Scripted gestures (Tap, Drag, TapKey) are queued and play out over the next frames, one
/// step per frame, as a real hand would.
/// </summary>
public static class VirtualInput
{
    /// <summary>True while a scripted gesture is queued or code holds the pointer; the backend leaves the pointer alone meanwhile.</summary>
    public static bool isDriving => InputSystem.HasScript || isHoldingPointer;

    private static bool isHoldingPointer;

    public static Vector2 pointerPosition => InputSystem.raw.pointer;

    public static void PointerDown(Vector2 position, int button = 0)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.pointer = position;
        InputSystem.raw.SetButton(button, true);
        if (button == 0)
        {
            isHoldingPointer = true;
        }
    }

    public static void PointerMove(Vector2 position)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.pointer = position;
    }

    public static void PointerUp(int button = 0)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.SetButton(button, false);
        if (button == 0)
        {
            isHoldingPointer = false;
        }
    }

    public static void PointerUp(Vector2 position, int button = 0)
    {
        PointerMove(position);
        PointerUp(button);
    }

    /// <summary>Adds wheel movement for the next frame (y positive scrolls content down, showing what is above).</summary>
    public static void Wheel(float y, float x = 0f)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.wheel += new Vector2(x, y);
    }

    public static void KeyDown(KeyCode key)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.SetKey(key, true);
    }

    public static void KeyUp(KeyCode key)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.SetKey(key, false);
    }

    public static void GamepadButtonDown(GamepadButton button)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.isGamepadConnected = true;
        InputSystem.raw.SetPadButton(button, true);
    }

    public static void GamepadButtonUp(GamepadButton button)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.SetPadButton(button, false);
    }

    public static void SetGamepadAxis(GamepadAxis axis, float value)
    {
        InputSystem.EnsureRegistered();
        InputSystem.raw.isGamepadConnected = true;
        InputSystem.raw.padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Press at a point in the next frame, release there in the frame after.</summary>
    public static void Tap(Vector2 position)
    {
        var at = InputSystem.NextFreeFrame();
        InputSystem.Schedule(at, () => PointerDown(position));
        InputSystem.Schedule(at + 1, () => PointerUp(position));
    }

    /// <summary>Press at one point, move in even steps over the given frames, release at the other.</summary>
    public static void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        var at = InputSystem.NextFreeFrame();
        InputSystem.Schedule(at, () => PointerDown(from));
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            InputSystem.Schedule(at + i, () => PointerMove(p));
        }
        InputSystem.Schedule(at + frames + 1, () => PointerUp(to));
    }

    /// <summary>Key down in the next frame, up in the frame after.</summary>
    public static void TapKey(KeyCode key)
    {
        var at = InputSystem.NextFreeFrame();
        InputSystem.Schedule(at, () => KeyDown(key));
        InputSystem.Schedule(at + 1, () => KeyUp(key));
    }

    /// <summary>Releases everything and drops queued gestures.</summary>
    public static void Clear()
    {
        InputSystem.ClearScript();
        InputSystem.raw.Clear();
        isHoldingPointer = false;
    }

    internal static void ResetStatics() => isHoldingPointer = false;
}

/// <summary>Latches input at the start of each frame and plays queued gestures; runs the UI's pointer events right after.</summary>
internal sealed class InputSystem : IFrameSystem
{
    private static readonly InputSystem instance = new();
    private static readonly List<(long frame, Action action)> script = new();
    private static readonly List<Action> afterLatch = new();
    private static bool isRegistered;

    public static readonly InputState raw = new();

    /// <summary>Counts frame starts; scripted steps are due at a frame of this count.</summary>
    public static long frameIndex { get; private set; }

    public static bool HasScript => script.Count > 0;

    public int Order => int.MinValue;

    public static void EnsureRegistered()
    {
        if (isRegistered)
        {
            return;
        }
        isRegistered = true;
        EngineLoop.AddSystem(instance);
        EngineLoop.OnFrameBegin.AddListener(BeginFrame);
    }

    /// <summary>Work that must see this frame's latched input before any component does (the UI's event routing).</summary>
    public static void AddAfterLatch(Action action)
    {
        EnsureRegistered();
        if (!afterLatch.Contains(action))
        {
            afterLatch.Add(action);
        }
    }

    public static long NextFreeFrame()
    {
        EnsureRegistered();
        var next = frameIndex + 1;
        foreach (var (frame, _) in script)
        {
            next = Math.Max(next, frame + 1);
        }
        return next;
    }

    public static void Schedule(long frame, Action action)
    {
        EnsureRegistered();
        script.Add((frame, action));
    }

    public static void ClearScript() => script.Clear();

    private static void BeginFrame()
    {
        frameIndex++;
        // Queued steps run in the order they were queued; steps for later frames wait.
        for (var i = 0; i < script.Count; i++)
        {
            if (script[i].frame <= frameIndex)
            {
                var action = script[i].action;
                script.RemoveAt(i--);
                action();
            }
        }
        // The tape sees (or, playing, replaces) the frame's final input, the bot's and the devices' alike.
        InputTape.AtLatch(raw);
        Input.Latch(raw);
        foreach (var action in afterLatch)
        {
            action();
        }
    }

    public void FrameStep(float dt)
    {
    }

    public void LateFrameStep()
    {
    }

    /// <summary>EngineLoop.ResetAll has just dropped every frame-begin listener: hook in again with a clean slate.</summary>
    public void Reset()
    {
        script.Clear();
        raw.Clear();
        InputTape.Stop();
        frameIndex = 0;
        Input.ResetStatics();
        VirtualInput.ResetStatics();
        EngineLoop.OnFrameBegin.AddListener(BeginFrame);
    }
}
