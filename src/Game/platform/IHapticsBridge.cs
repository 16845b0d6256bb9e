namespace IronRails.Game;

/// <summary>The two operations the game needs of a device's vibrator.</summary>
public interface IHapticsBridge
{
    void Initialise();

    void Vibrate(long milliseconds);
}

/// <summary>
/// The desktop has no phone vibrator; a connected gamepad rumbles for the event's length
/// instead, and without one nothing happens.
/// </summary>
public sealed class GamepadHaptics : IHapticsBridge
{
    public void Initialise()
    {
    }

    private bool isToldUnfelt;

    public void Vibrate(long milliseconds)
    {
        Input.RumbleGamepad(0.6f, 0.6f, milliseconds / 1000f);
        // The window backend's rumble call does nothing on this platform: say so once, not per shot.
        if (Input.isGamepadConnected && !isToldUnfelt && !Application.isHeadless)
        {
            isToldUnfelt = true;
            Log.Info("Gamepad vibration is not available with this window backend; vibration events go unfelt");
        }
    }
}
