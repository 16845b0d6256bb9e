namespace IronRails.Game;

/// <summary>Chooses which of the scene's paths is ridden, then equips the chosen tank and enters its first point.</summary>
public sealed class PathPicker : Component
{
    public bool isActive = true;
    public bool isDirectLoad;
    public string loadPathName = "";
    public PlayPath?[] playPaths = [];

    public PlayPath? activePath;
    public bool isPathPicked;

    protected override void Awake()
    {
        if (!isActive)
        {
            return;
        }
        PickPath(GetPathName(isDirectLoad, loadPathName, WorldMap.levelPathName));
    }

    /// <summary>The authored name when loading directly or when the meta scene named no path.</summary>
    public static string GetPathName(bool isDirectLoad, string loadPathName, string? levelPathName) =>
        isDirectLoad || string.IsNullOrWhiteSpace(levelPathName) ? loadPathName : levelPathName!;

    public void PickPath(string n_name)
    {
        if (playPaths.Length == 0)
        {
            return;
        }
        var index = Array.FindIndex(playPaths, p => p != null && p.pathName == n_name);
        if (index < 0)
        {
            // From the level seed, not the global generator: the same seed rides the same path anywhere.
            index = new SeededRandom(WorldMap.levelSeed).Range(0, playPaths.Length);
            Log.Info($"PathPicker: no path '{n_name}', riding {playPaths[index]?.pathName}");
        }
        activePath = playPaths[index];
        if (activePath != null)
        {
            activePath!.gameObject.SetActive(true);
            activePath.Init();
        }
        for (var i = 0; i < playPaths.Length; i++)
        {
            if (i != index && playPaths[i] != null)
            {
                playPaths[i]!.gameObject.SetActive(false);
            }
        }
        isPathPicked = true;
    }

    protected override void Start()
    {
        if (!isPathPicked)
        {
            return;
        }
        if (GamePlay.weaponManager != null)
        {
            var slots = Math.Min(GamePlay.weaponManager!.GetWeaponCount(), (int)WEAPONTYPE.LAST);
            GamePlay.weaponManager.EquipWeapon(Customizer.ValidatePickedTank(slots));
        }
        if (LevelRun.path != null)
        {
            LevelRun.path!.TeleportToNextPoint();
        }
    }
}
