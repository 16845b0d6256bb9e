namespace IronRails.Game.Tests.Core;

/// <summary>A fresh process for the game: empty world, start values, a private data folder.</summary>
public abstract class CoreTest : GameTest
{
    protected readonly List<string> logLines = new();

    protected CoreTest()
    {
        GameStatics.ResetAll();
        Log.OnMessage.AddListener(OnLog);
    }

    private void OnLog((LogLevel level, string message) entry) => logLines.Add(entry.message);

    protected string DataPath(string file) => Path.Combine(dataDir, file.TrimStart('/'));

    protected string[] DataLines(string file) => File.ReadAllText(DataPath(file)).Split('\n');

    protected void WriteData(string file, string text) => File.WriteAllText(DataPath(file), text);

    /// <summary>
    /// The authored scenes, registered again: other tests register small scenes of their own
    /// under the same names, and registrations outlive a test.
    /// </summary>
    protected static void RegisterAuthoredScenes()
    {
        IronRails.Content.GameContent.Register();
        SceneManager.Register(IronRails.Content.BootScene.Name, IronRails.Content.BootScene.Build);
        SceneManager.Register(IronRails.Content.LevelScene.Name, IronRails.Content.LevelScene.Build);
        SceneManager.Register(IronRails.Content.MetaScene.Name, IronRails.Content.MetaScene.Build);
    }

    /// <summary>A new process: statics back to start values, the files stay.</summary>
    protected static void Restart()
    {
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
    }

    protected static List<System.Text.Json.JsonElement> EventsNamed(string name) =>
        AnalyticsLog.ReadAll().Where(e => e.TryGetProperty("event", out var n) && n.GetString() == name).ToList();

    public override void Dispose()
    {
        Log.OnMessage.RemoveListener(OnLog);
        GameStatics.ResetAll();
        base.Dispose();
    }
}

/// <summary>A real player that also records the calls it receives from the screens.</summary>
public sealed class RecordingPlayer : Player
{
    public List<string> calls = new();
    public string role = "player";

    public override void SetInputEnable(bool mode)
    {
        calls.Add($"{role}.SetInputEnable({mode})");
        base.SetInputEnable(mode);
    }
}

/// <summary>A real path that also records the calls it receives from the screens.</summary>
public sealed class RecordingPath : PlayPath
{
    public List<string> calls = new();
    public string role = "path";

    public override void UpdateProgressPanel()
    {
        calls.Add(role + ".UpdateProgressPanel");
        base.UpdateProgressPanel();
    }
}

/// <summary>A real weapon panel that also records the calls it receives from the screens.</summary>
public sealed class RecordingWeaponPanel : WeaponPlayUI
{
    public List<string> calls = new();
    public string role = "hud";

    public override void ReloadingHide()
    {
        calls.Add(role + ".ReloadingHide");
        base.ReloadingHide();
    }
}

/// <summary>A real skin offer that also records the calls it receives from the screens.</summary>
public sealed class RecordingSkinPopup : SkinUnlockPopup
{
    public List<string> calls = new();
    public string role = "skin";

    public override void CheckPopup()
    {
        calls.Add(role + ".CheckPopup");
        base.CheckPopup();
    }
}

/// <summary>Records the calls a scene singleton receives, by name, into a shared list.</summary>
public sealed class CallRecorder : Component, ISpinWheel, IRateGame
{
    public List<string> calls = new();
    public string role = "";
    public bool isRevive;
    public int levelAtReward = -1;

    private void Record(string what) => calls.Add(role + "." + what);

    public void ReloadingHide() => Record("ReloadingHide");

    public void SmoothStopMusic() => Record("SmoothStopMusic");

    public void StopAll() => Record("StopAll");

    public void StopRandom() => Record("StopRandom");

    public void PlayMusic() => Record("PlayMusic");

    public void SetInputEnable(bool mode) => Record($"SetInputEnable({mode})");

    public void CreateLevelReward()
    {
        levelAtReward = GamePlay.level;
        Record("CreateLevelReward");
    }

    public void CreateLoseReward() => Record("CreateLoseReward");

    public void GetReward() => Record("GetReward");

    public void InitWeaponProgress() => Record("InitWeaponProgress");

    public void CheckNeedWheel() => Record("CheckNeedWheel");

    public void CheckPopup() => Record("CheckPopup");

    public void UpdateProgressPanel() => Record("UpdateProgressPanel");

    public bool Init(Action finish, Action cancel)
    {
        Record("Init");
        pendingFinish = finish;
        return true;
    }

    public Action? pendingFinish;
}
