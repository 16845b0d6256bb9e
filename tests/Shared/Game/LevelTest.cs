using System.Runtime.CompilerServices;

namespace IronRails.Game.Tests.Level;

/// <summary>
/// A fresh process plus small ride scenes built in the test: a player, a path of points
/// and, when asked, the screen machine. Positions are far apart and the speed high so a
/// move takes a few frames.
/// </summary>
public abstract class LevelTest : GameTest
{
    protected readonly List<string> logLines = new();

    protected LevelTest()
    {
        GameStatics.ResetAll();
        LevelStatics.ResetAll();
        Log.OnMessage.AddListener(OnLog);
    }

    private void OnLog((LogLevel level, string message) entry) => logLines.Add(entry.message);

    public override void Dispose()
    {
        Log.OnMessage.RemoveListener(OnLog);
        GameStatics.ResetAll();
        LevelStatics.ResetAll();
        base.Dispose();
    }

    /// <summary>An inactive root, so fields can be set before anything wakes.</summary>
    protected static GameObject Root(string name = "Level")
    {
        var root = new GameObject(name);
        root.SetActive(false);
        return root;
    }

    protected static T Child<T>(GameObject parent, string name, Vector3 position = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        return go.AddComponent<T>();
    }

    protected static Player AddPlayer(GameObject root)
    {
        var player = Child<Player>(root, "Player");
        player.health = 100;
        return player;
    }

    protected static PlayPath AddPath(GameObject root, string name = "Path")
    {
        var path = Child<PlayPath>(root, name);
        path.isInitOnAwake = false;
        path.pathName = name;
        path.moveSpeed = 200f;
        return path;
    }

    protected static WayPoint AddPoint(PlayPath path, float z, bool isStop = false, params WayPointAction[] actions)
    {
        var point = Child<WayPoint>(path.gameObject, $"Point {path.wayPoints.Length}", new Vector3(0f, 0f, z));
        point.isStopPoint = isStop;
        point.wayPointActions = actions;
        path.wayPoints = [.. path.wayPoints, point];
        return point;
    }

    protected static Enemy AddEnemy(GameObject root, string name = "Enemy", float z = 30f)
    {
        var enemy = Child<Enemy>(root, name, new Vector3(0f, 0f, z));
        return enemy;
    }

    protected static WayPointAction Action(WAYPOINTEVENTTYPE type, float delay = 0f, params Enemy[] enemies) =>
        new() { type = type, delay = delay, enemies = enemies };

    protected static MainUI AddScreens(GameObject root)
    {
        var uiObject = new GameObject("MainUI");
        uiObject.transform.SetParent(root.transform, false);
        var ui = uiObject.AddComponent<MainUI>();
        ui.StartState = UITYPE.PLAY;
        ui.dataUI = new[] { UITYPE.START, UITYPE.PLAY, UITYPE.WIN, UITYPE.LOSE, UITYPE.LOADING }
            .Select(t =>
            {
                var screen = new GameObject(t.ToString());
                screen.transform.SetParent(uiObject.transform, false);
                return (DataUI?)new DataUI(t, screen);
            }).ToArray();
        return ui;
    }

    /// <summary>Wakes the scene and enters the first point, as the path picker does on start.</summary>
    protected static void Begin(GameObject root, PlayPath path)
    {
        root.SetActive(true);
        path.Init();
        Frames(1);
        path.TeleportToNextPoint();
    }

    /// <summary>The bounded wait of <see cref="Steps.Until"/>, at the frame length of these scenes.</summary>
    protected static int RunUntil(Func<bool> condition, int maxFrames = 2000, [CallerArgumentExpression(nameof(condition))] string step = "") =>
        Steps.Until(condition, maxFrames, step: step);

    /// <summary>Runs exactly one fixed step per frame.</summary>
    protected static void FixedSteps(int count) => Frames(count, Time.fixedDeltaTime);
}
