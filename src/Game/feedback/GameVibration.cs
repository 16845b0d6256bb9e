namespace IronRails.Game;

/// <summary>Turns game events into short vibrations through the platform's haptics bridge.</summary>
public static class GameVibration
{
    public static bool isInit;

    /// <summary>The player's switch; kept in the preference store under <see cref="PrefKey"/>.</summary>
    public static bool isTurnOn = true;

    public const string PrefKey = "VibrationOn";

    /// <summary>The bridge to the device; the desktop one rumbles a connected gamepad.</summary>
    public static IHapticsBridge bridge = new GamepadHaptics();

    public static void Init()
    {
        if (isInit)
        {
            return;
        }
        bridge.Initialise();
        isInit = true;
    }

    public static void SetTurnOn(bool mode)
    {
        isTurnOn = mode;
        PlayerPrefs.SetBool(PrefKey, mode);
    }

    public static void Vibrate(VIBRATIONEVENT eventType)
    {
        if (!isInit || !isTurnOn)
        {
            return;
        }
        var milliseconds = DurationOf(eventType);
        if (milliseconds > 0)
        {
            bridge.Vibrate(milliseconds);
        }
    }

    /// <summary>Milliseconds for an event; 0 for a value outside the table.</summary>
    public static long DurationOf(VIBRATIONEVENT eventType) => eventType switch
    {
        VIBRATIONEVENT.LOW => 50,
        VIBRATIONEVENT.MEDIUM => 100,
        VIBRATIONEVENT.HIGH => 90,
        VIBRATIONEVENT.EXPLOSION => 100,
        VIBRATIONEVENT.DAMAGE_PLAYER => 20,
        _ => 0,
    };

    public static void ResetStatics()
    {
        isInit = false;
        isTurnOn = true;
        bridge = new GamepadHaptics();
    }
}
