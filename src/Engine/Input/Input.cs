namespace IronRails.Engine;

/// <summary>
/// What the player is doing with pointer, keys and gamepad, as seen by this frame. The
/// devices (or <see cref="VirtualInput"/>) write raw state at any time; at the start of each
/// frame that state is latched, so "down this frame" and "up this frame" hold for exactly
/// one frame and every component in the frame sees the same values. The pointer position is
/// in pixels of the game's render target, origin bottom-left.
/// </summary>
public static class Input
{
    internal const int ButtonCount = 3;
    internal static readonly int keyCount = Enum.GetValues<KeyCode>().Length;
    internal static readonly int padButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int padAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private static readonly bool[] buttonHeld = new bool[ButtonCount];
    private static readonly bool[] buttonDown = new bool[ButtonCount];
    private static readonly bool[] buttonUp = new bool[ButtonCount];
    private static readonly bool[] keyHeld = new bool[keyCount];
    private static readonly bool[] keyDown = new bool[keyCount];
    private static readonly bool[] keyUp = new bool[keyCount];
    private static readonly bool[] padHeld = new bool[padButtonCount];
    private static readonly bool[] padDown = new bool[padButtonCount];
    private static readonly bool[] padUp = new bool[padButtonCount];
    private static readonly float[] padAxes = new float[padAxisCount];
    private static Vector2 pointer;
    private static Vector2 pointerDelta;
    private static Vector2 wheel;
    private static bool isAnyKeyDown;

    static Input()
    {
        InputSystem.EnsureRegistered();
    }

    /// <summary>Pointer position in pixels, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(pointer.x, pointer.y, 0f);

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 mousePositionDelta => pointerDelta;

    /// <summary>Wheel movement this frame; y is positive when the wheel turns away from the player.</summary>
    public static Vector2 mouseScrollDelta => wheel;

    /// <summary>One while the primary button is held: the desktop's single finger.</summary>
    public static int touchCount => buttonHeld[0] || buttonUp[0] ? 1 : 0;

    public static bool touchSupported => false;

    public static bool anyKeyDown => isAnyKeyDown;

    public static bool isGamepadConnected { get; private set; }

    public static bool GetMouseButtonDown(int button) => InRange(button) && buttonDown[button];

    public static bool GetMouseButton(int button) => InRange(button) && buttonHeld[button];

    public static bool GetMouseButtonUp(int button) => InRange(button) && buttonUp[button];

    private static bool InRange(int button) => button >= 0 && button < ButtonCount;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "no touch with that index");
        }
        var phase = buttonDown[0] ? TouchPhase.Began
            : buttonUp[0] ? TouchPhase.Ended
            : pointerDelta.sqrMagnitude > 0f ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = pointer, deltaPosition = pointerDelta, phase = phase };
    }

    public static bool GetKeyDown(KeyCode key) => keyDown[(int)key];

    public static bool GetKey(KeyCode key) => keyHeld[(int)key];

    public static bool GetKeyUp(KeyCode key) => keyUp[(int)key];

    public static bool GetGamepadButtonDown(GamepadButton button) => padDown[(int)button];

    public static bool GetGamepadButton(GamepadButton button) => padHeld[(int)button];

    public static bool GetGamepadButtonUp(GamepadButton button) => padUp[(int)button];

    public static float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];

    /// <summary>
    /// "Horizontal" or "Vertical": arrows or WASD, or the left stick, whichever is further
    /// from rest, in -1..1.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        float keys;
        float stick;
        switch (axisName)
        {
            case "Horizontal":
                keys = (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1f : 0f);
                stick = padAxes[(int)GamepadAxis.LeftStickX];
                break;
            case "Vertical":
                keys = (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1f : 0f);
                stick = padAxes[(int)GamepadAxis.LeftStickY];
                break;
            default:
                return 0f;
        }
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>Asks a connected gamepad to rumble (motor strengths 0..1) for a while; nothing happens without one.</summary>
    public static void RumbleGamepad(float leftMotor, float rightMotor, float seconds)
    {
        pendingRumble = (Mathf.Clamp01(leftMotor), Mathf.Clamp01(rightMotor), MathF.Max(0f, seconds));
    }

    /// <summary>The last rumble asked for, taken by the backend.</summary>
    internal static (float left, float right, float seconds)? TakeRumble()
    {
        var r = pendingRumble;
        pendingRumble = null;
        return r;
    }

    private static (float left, float right, float seconds)? pendingRumble;

    /// <summary>Latches the raw state written since the last frame. Runs once at the start of each frame.</summary>
    internal static void Latch(InputState raw)
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            var wasHeld = buttonHeld[i];
            buttonHeld[i] = raw.buttons[i];
            buttonDown[i] = raw.buttonPressed[i] || (raw.buttons[i] && !wasHeld);
            buttonUp[i] = raw.buttonReleased[i] || (!raw.buttons[i] && wasHeld);
        }
        isAnyKeyDown = false;
        for (var i = 0; i < keyCount; i++)
        {
            var wasHeld = keyHeld[i];
            keyHeld[i] = raw.keys[i];
            keyDown[i] = raw.keyPressed[i] || (raw.keys[i] && !wasHeld);
            keyUp[i] = raw.keyReleased[i] || (!raw.keys[i] && wasHeld);
            isAnyKeyDown |= keyDown[i];
        }
        for (var i = 0; i < padButtonCount; i++)
        {
            var wasHeld = padHeld[i];
            padHeld[i] = raw.padButtons[i];
            padDown[i] = raw.padPressed[i] || (raw.padButtons[i] && !wasHeld);
            padUp[i] = raw.padReleased[i] || (!raw.padButtons[i] && wasHeld);
        }
        Array.Copy(raw.padAxes, padAxes, padAxisCount);
        isGamepadConnected = raw.isGamepadConnected;
        pointerDelta = raw.pointer - pointer;
        pointer = raw.pointer;
        wheel = raw.wheel;
        raw.ClearEdges();
    }

    internal static void ResetStatics()
    {
        Array.Clear(buttonHeld);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        Array.Clear(keyHeld);
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(padHeld);
        Array.Clear(padDown);
        Array.Clear(padUp);
        Array.Clear(padAxes);
        pointer = Vector2.zero;
        pointerDelta = Vector2.zero;
        wheel = Vector2.zero;
        isAnyKeyDown = false;
        isGamepadConnected = false;
        pendingRumble = null;
    }
}

/// <summary>
/// Raw device state between frames. Presses and releases are remembered as edges too, so a
/// press and release that both land between two frames still show as a down and an up.
/// </summary>
internal sealed class InputState
{
    public readonly bool[] buttons = new bool[Input.ButtonCount];
    public readonly bool[] buttonPressed = new bool[Input.ButtonCount];
    public readonly bool[] buttonReleased = new bool[Input.ButtonCount];
    public readonly bool[] keys = new bool[Input.keyCount];
    public readonly bool[] keyPressed = new bool[Input.keyCount];
    public readonly bool[] keyReleased = new bool[Input.keyCount];
    public readonly bool[] padButtons = new bool[Input.padButtonCount];
    public readonly bool[] padPressed = new bool[Input.padButtonCount];
    public readonly bool[] padReleased = new bool[Input.padButtonCount];
    public readonly float[] padAxes = new float[Input.padAxisCount];
    public Vector2 pointer;
    public Vector2 wheel;
    public bool isGamepadConnected;

    public void SetButton(int button, bool held)
    {
        if (buttons[button] == held)
        {
            return;
        }
        buttons[button] = held;
        if (held)
        {
            buttonPressed[button] = true;
        }
        else
        {
            buttonReleased[button] = true;
        }
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (keys[i] == held)
        {
            return;
        }
        keys[i] = held;
        if (held)
        {
            keyPressed[i] = true;
        }
        else
        {
            keyReleased[i] = true;
        }
    }

    public void SetPadButton(GamepadButton button, bool held)
    {
        var i = (int)button;
        if (padButtons[i] == held)
        {
            return;
        }
        padButtons[i] = held;
        if (held)
        {
            padPressed[i] = true;
        }
        else
        {
            padReleased[i] = true;
        }
    }

    public void ClearEdges()
    {
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        wheel = Vector2.zero;
    }

    public void Clear()
    {
        ClearEdges();
        Array.Clear(buttons);
        Array.Clear(keys);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        pointer = Vector2.zero;
        isGamepadConnected = false;
    }
}
