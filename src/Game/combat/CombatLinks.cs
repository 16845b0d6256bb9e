namespace IronRails.Game;

/// <summary>
/// The few places where combat reaches subsystems that may be absent from a scene (sound,
/// haptics, the level reward's counters, the player's view). Each call is a no-op when its
/// receiver is missing, and each raises an event so that a test can watch it.
/// </summary>
public static class CombatLinks
{
    /// <summary>Every one-shot sound combat plays: clip and volume.</summary>
    public static GameEvent<(AudioClip clip, float volume)> OnSound = new();

    /// <summary>Every haptic request, by the name of its event.</summary>
    public static GameEvent<string> OnVibrate = new();

    /// <summary>Bullet headshots of this level, mirrored into the level reward when it exists.</summary>
    public static int levelHeadshotCount;


    public static void PlaySound(AudioClip? clip, float volume)
    {
        if (clip is null)
        {
            return;
        }
        OnSound.Invoke((clip, volume));
        if (Game.isSoundOn && GamePlay.audioSource is AudioSource source && source != null)
        {
            source.PlayOneShot(clip, volume);
        }
    }

    /// <summary>Asks the haptics service for one of its events.</summary>
    public static void Vibrate(VIBRATIONEVENT vibrationEvent)
    {
        OnVibrate.Invoke(VibrationName(vibrationEvent));
        GameVibration.Vibrate(vibrationEvent);
    }

    private static readonly string[] vibrationNames = Enum.GetNames<VIBRATIONEVENT>();

    // Asked for on every shot: the enum's own ToString would make a new string each time.
    private static string VibrationName(VIBRATIONEVENT e) =>
        (uint)e < (uint)vibrationNames.Length ? vibrationNames[(int)e] : e.ToString();

    public static void AddLevelHeadshot()
    {
        levelHeadshotCount++;
        LevelReward.headshotCount++;
    }

    /// <summary>The enemies' shared flag that the player has fired in this level.</summary>
    public static bool isKnowAboutPlayer
    {
        get => Enemy.isKnowAboutPlayer;
        set => Enemy.isKnowAboutPlayer = value;
    }

    /// <summary>The weapon panel, when the scene's panel is this game's (the registry holds it loosely).</summary>
    public static WeaponPlayUI? weaponPanel => GamePlay.weaponPlayUI;

    public static SniperScopeView? scopeView => GamePlay.sniperScopeView;

    public static Camera? GetCamera() => Game.cam != null ? Game.cam : Camera.main;

    /// <summary>The world point under the view centre: the first hit within 300 units, else 200 units out.</summary>
    public static Vector3 GetCrossHairPoint()
    {
        var cam = GetCamera();
        if (cam == null)
        {
            return Vector3.zero;
        }
        var ray = new Ray(cam!.transform.position, cam.transform.forward);
        return Physics.Raycast(ray, out var hit, 300f) ? hit.point : ray.origin + ray.direction * 200f;
    }

    public static bool IsPlayerInputEnabled() => LevelRun.player == null || LevelRun.player!.isInputEnable;

    public static void AddWeaponRecoil(Vector3 direction, Vector3 minPercent) =>
        LevelRun.player?.AddWeaponRecoil(direction, new Vector2(minPercent.x, minPercent.y));

    public static void SetPlayerMaxHealth(int value) => LevelRun.player?.SetMaxHealth(value);

    public static void SetPlayerInputSensitivity(float modifier) => LevelRun.player?.SetInputSensitievModifier(modifier);

    public static void ActivatePathEnemies()
    {
        if (GamePlay.path != null)
        {
            GamePlay.path!.ActivateEnemies();
        }
    }

    public static bool IsBulletTime() => GamePlay.bulletTime != null && GamePlay.bulletTime!.isBulletTime;

    public static void ResetStatics()
    {
        OnSound = new GameEvent<(AudioClip clip, float volume)>();
        OnVibrate = new GameEvent<string>();
        levelHeadshotCount = 0;
    }
}
