/*
 * Polls raylib's mouse, keyboard and first gamepad and turns what it finds into InputFeed calls.
 * Feed does the work in a fixed order: it sets the screen size, opens the feed with Begin, then
 * passes on the mouse, the wheel, the keys and the pad. Buttons and keys go through as changes,
 * while pad axes are sent as values on each call with a pad present. The static tables pair engine
 * codes with raylib codes, and wasGamepadConnected is the one thing remembered from call to call.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace IronRails.Engine.Raylib;

/// <summary>Feeds mouse, keyboard and gamepad state into the engine's input each frame.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Must stay above keyLookup: static fields are initialised in the order they are written, and
    /// the lookup is built from this array.
    /// </summary>
    private static readonly (KeyCode key, KeyboardKey rl)[] keyMap = BuildKeyMap();
    /// <summary>
    /// The reverse of keyMap, for presses taken from raylib's queue. ToDictionary throws on a
    /// repeated key, so a raylib key may stand in the map once, while an engine key may stand there
    /// twice, as Return does.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> keyLookup = keyMap.ToDictionary(static k => k.rl, static k => k.key);

    /// <summary>
    /// Face buttons are paired by position, so South is the lowest of the four. raylib's "Trigger1"
    /// buttons are the shoulders; the analogue triggers are read as axes in Feed.
    /// </summary>
    private static readonly (GamepadButton button, Raylib_cs.GamepadButton rl)[] padMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// The position in this array is the button number given to InputFeed.SetButton: 0 left, 1
    /// right, 2 middle. Reordering it would renumber the buttons.
    /// </summary>
    private static readonly MouseButton[] mouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>
    /// Whether the pad was there at the previous call, so that its loss is handled once, when it
    /// happens.
    /// </summary>
    private static bool wasGamepadConnected;

    /// <summary>
    /// Reads the devices. The game draws into a render target of targetWidth x targetHeight
    /// shown at (offsetX, offsetY) with the given scale inside the window; the mouse is mapped
    /// into that target.
    /// </summary>
    public static void Feed(float scale, float offsetX, float offsetY, int targetWidth, int targetHeight)
    {
        // Set to the render target's size, not the window's, so that Screen agrees with the space
        // the pointer is mapped into below.
        Screen.SetSize(targetWidth, targetHeight);
        InputFeed.Begin();

        // Only changes are passed on, so a scripted gesture (the bot, a test) is not undone
        // by a mouse that merely sits there.
        if (!VirtualInput.isDriving)
        {
            var mouse = RL.GetMousePosition();
            // A scale of zero or less falls back to 1, which keeps the two divisions below finite.
            var s = scale > 0f ? scale : 1f;
            var x = (mouse.X - offsetX) / s;
            // raylib counts y down from the window's top and the engine counts it up from the
            // bottom. With targetHeight 720, offsetY 40 and scale 2, a mouse at y 240 is 100 below
            // the target's top and becomes 620.
            var y = targetHeight - (mouse.Y - offsetY) / s;
            var delta = RL.GetMouseDelta();
            // The first frames pass the position on even without movement, so the pointer starts
            // where the mouse is. Clamping holds it on the target's edge when the mouse is over
            // the window area around the target.
            if (delta.X != 0f || delta.Y != 0f || Time.frameCount <= 1)
            {
                InputFeed.pointer = new Vector2(Math.Clamp(x, 0f, targetWidth), Math.Clamp(y, 0f, targetHeight));
            }
            for (var i = 0; i < mouseButtons.Length; i++)
            {
                if (RL.IsMouseButtonPressed(mouseButtons[i]))
                {
                    // A press places the pointer again even if the mouse has not moved: after a
                    // scripted gesture the pointer may be elsewhere, and the click must land under
                    // the real mouse. It has to be set before the button goes down.
                    InputFeed.pointer = new Vector2(Math.Clamp(x, 0f, targetWidth), Math.Clamp(y, 0f, targetHeight));
                    InputFeed.SetButton(i, true);
                }
                if (RL.IsMouseButtonReleased(mouseButtons[i]))
                {
                    InputFeed.SetButton(i, false);
                }
            }
        }
        // Wheel, keys and pad stand outside the isDriving check, so they are read even while input
        // is scripted.
        var wheel = RL.GetMouseWheelMoveV();
        InputFeed.AddWheel(new Vector2(wheel.X, wheel.Y));

        foreach (var (key, rl) in keyMap)
        {
            if (RL.IsKeyPressed(rl))
            {
                InputFeed.SetKey(key, true);
            }
            if (RL.IsKeyReleased(rl))
            {
                InputFeed.SetKey(key, false);
            }
        }
        // A key pressed and released between two polls never shows as down; raylib's queue of
        // presses still has it, so it becomes a down and an up in the same frame.
        for (var rl = (KeyboardKey)RL.GetKeyPressed(); rl != KeyboardKey.Null; rl = (KeyboardKey)RL.GetKeyPressed())
        {
            // A key that is still down was already reported by the loop above, and a key without
            // an engine code is dropped. Both use continue, so the queue is still emptied up to
            // Null.
            if (RL.IsKeyDown(rl) || !keyLookup.TryGetValue(rl, out var key))
            {
                continue;
            }
            InputFeed.SetKey(key, true);
            InputFeed.SetKey(key, false);
        }

        // Pad number 0 is the one that is read.
        var connected = RL.IsGamepadAvailable(0);
        if (connected)
        {
            InputFeed.isGamepadConnected = true;
            foreach (var (button, rl) in padMap)
            {
                if (RL.IsGamepadButtonPressed(0, rl))
                {
                    InputFeed.SetPadButton(button, true);
                }
                if (RL.IsGamepadButtonReleased(0, rl))
                {
                    InputFeed.SetPadButton(button, false);
                }
            }
            InputFeed.SetPadAxis(GamepadAxis.LeftStickX, Axis(Raylib_cs.GamepadAxis.LeftX));
            // raylib's stick y is negative when pushed up; the sign is turned so that up is
            // positive.
            InputFeed.SetPadAxis(GamepadAxis.LeftStickY, -Axis(Raylib_cs.GamepadAxis.LeftY));
            InputFeed.SetPadAxis(GamepadAxis.RightStickX, Axis(Raylib_cs.GamepadAxis.RightX));
            InputFeed.SetPadAxis(GamepadAxis.RightStickY, -Axis(Raylib_cs.GamepadAxis.RightY));
            // Triggers rest at -1 and run to 1.
            InputFeed.SetPadAxis(GamepadAxis.LeftTrigger, (Axis(Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            // (v + 1) / 2 gives 0 at rest, 0.5 halfway and 1 when fully pulled. Axis applies its
            // dead zone first, so raw values within 0.12 of the middle give exactly 0.5.
            InputFeed.SetPadAxis(GamepadAxis.RightTrigger, (Axis(Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
            if (InputFeed.TakeRumble() is { } rumble)
            {
                RL.SetGamepadVibration(0, rumble.left, rumble.right, rumble.seconds);
            }
        }
        else
        {
            // Called for its effect alone: the result is dropped, so a rumble taken while no pad
            // is there reaches no device.
            InputFeed.TakeRumble();
            // A pad that is gone reports no releases, so buttons held when it was unplugged would
            // stay down. They are all let go here, once, and the axes cleared.
            if (wasGamepadConnected)
            {
                InputFeed.isGamepadConnected = false;
                foreach (var (button, _) in padMap)
                {
                    InputFeed.SetPadButton(button, false);
                }
                InputFeed.ClearPadAxes();
            }
        }
        // Stored last, because the branch above still needs the previous call's value.
        wasGamepadConnected = connected;
    }

    /// <summary>A stick axis with a small dead zone, so a resting stick reads zero.</summary>
    private static float Axis(Raylib_cs.GamepadAxis axis)
    {
        var v = RL.GetGamepadAxisMovement(0, axis);
        // The dead zone cuts without rescaling: 0.11 reads 0, while 0.12 stays 0.12. The clamp
        // keeps a device's overshoot within -1 to 1.
        return MathF.Abs(v) < 0.12f ? 0f : Math.Clamp(v, -1f, 1f);
    }

    /// <summary>
    /// The three loops rely on both enums numbering letters, digits and function keys without gaps
    /// and in the same order: i = 2 pairs C with C, 2 with 2 and F3 with F3.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        // Keys without such a shared run are paired by hand. Both Enter keys report as Return.
        // Repeating a raylib key here would make building keyLookup throw.
        list.AddRange(
        [
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Return, KeyboardKey.KpEnter),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
        ]);
        return list.ToArray();
    }
}
