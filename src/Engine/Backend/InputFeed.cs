namespace IronRails.Engine;

/// <summary>
/// Where a backend writes what the devices did since the last frame; the engine latches it at
/// the start of the next. Tests and the bot write the same state through <see cref="VirtualInput"/>.
/// </summary>
public static class InputFeed
{
    /// <summary>Call before writing a frame's input, so the latch runs.</summary>
    public static void Begin() => InputSystem.EnsureRegistered();

    /// <summary>The pointer, in pixels with the origin bottom-left.</summary>
    public static Vector2 pointer
    {
        get => InputSystem.raw.pointer;
        set => InputSystem.raw.pointer = value;
    }

    public static void AddWheel(Vector2 delta) => InputSystem.raw.wheel += delta;

    public static void SetButton(int button, bool held) => InputSystem.raw.SetButton(button, held);

    public static void SetKey(KeyCode key, bool held) => InputSystem.raw.SetKey(key, held);

    public static bool isGamepadConnected
    {
        get => InputSystem.raw.isGamepadConnected;
        set => InputSystem.raw.isGamepadConnected = value;
    }

    public static void SetPadButton(GamepadButton button, bool held) => InputSystem.raw.SetPadButton(button, held);

    public static void SetPadAxis(GamepadAxis axis, float value) => InputSystem.raw.padAxes[(int)axis] = value;

    public static void ClearPadAxes() => Array.Clear(InputSystem.raw.padAxes);

    /// <summary>The last rumble the game asked for (left and right strength, seconds), once.</summary>
    public static (float left, float right, float seconds)? TakeRumble() => Input.TakeRumble();

    /// <summary>The window gained or lost the focus.</summary>
    public static void SetFocused(bool isFocused) => Application.isFocused = isFocused;
}
