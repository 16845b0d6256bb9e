namespace IronRails.Game;

/// <summary>
/// A point of a path: where the vehicle stands, how far the view may turn there, and the
/// script of actions run in order on arrival (each may wait on its delay first).
/// </summary>
public sealed class WayPoint : Component
{
    public bool isStopPoint;

    /// <summary>The path never leaves this point by itself; some other component moves it on.</summary>
    public bool isHardStop;
    public bool isPossiblePathEnd;

    /// <summary>Yaw range of the look either side; below 3 means 90.</summary>
    public float angleLimit;
    public bool isRun = true;
    public float moveSpeedMultiplier = 1f;
    public bool isSkipToPointRotation;

    /// <summary>Shapes the second half of the turn into this point's facing.</summary>
    public AnimationCurve? rotateCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public WayPoint?[] nextWayPoints = [];
    public EnemySpawner?[] spawners = [];
    public WayPointAction[] wayPointActions = [];
    public GameEvent OnFinishCustomEvent = new();

    /// <summary>A delay this close to zero is used up (the fixed steps do not add up exactly).</summary>
    public const float DelayEpsilon = 1E-4f;

    public bool isBusy;
    public bool isDone;
    public int actionID;

    protected override void Awake()
    {
        // Shown later by the script, so hidden until the point runs.
        foreach (var action in wayPointActions)
        {
            if (action.type is WAYPOINTEVENTTYPE.SHOW_ENEMY or WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY)
            {
                foreach (var enemy in action.enemies)
                {
                    if (enemy != null)
                    {
                        enemy!.gameObject.SetActive(false);
                    }
                }
            }
            else if (action.type == WAYPOINTEVENTTYPE.SHOW_OBJECTS)
            {
                foreach (var obj in action.gameObjects)
                {
                    if (obj != null)
                    {
                        obj!.SetActive(false);
                    }
                }
            }
        }
    }

    protected override void Start()
    {
        var path = LevelRun.path;
        if (path == null)
        {
            return;
        }
        foreach (var action in wayPointActions)
        {
            if (action.isEnemyAction)
            {
                path!.AddEnemyNumber(action.enemies.Length);
            }
        }
    }

    public void InitSpawners()
    {
        foreach (var spawner in spawners)
        {
            if (spawner != null)
            {
                spawner!.Init();
            }
        }
    }

    public void OnPointActive()
    {
        isBusy = true;
        isDone = false;
        CheckEnemyOnPath();
    }

    private void CheckEnemyOnPath()
    {
        var path = LevelRun.path;
        if (path == null)
        {
            return;
        }
        foreach (var action in wayPointActions)
        {
            if (!action.isEnemyAction)
            {
                continue;
            }
            foreach (var enemy in action.enemies)
            {
                if (enemy != null)
                {
                    path!.AddActiveEnemyToList(enemy!);
                }
            }
        }
    }

    /// <summary>Runs the script from the current action on; true while an action still waits on its delay.</summary>
    public bool DoActions()
    {
        if (wayPointActions.Length == 0)
        {
            isBusy = false;
            isDone = true;
            // A stop point without a script would otherwise never be asked to move on.
            if (isStopPoint && LevelRun.path != null)
            {
                LevelRun.path!.CheckGoNextPoint();
            }
            return false;
        }
        for (; actionID < wayPointActions.Length; actionID++)
        {
            isBusy = false;
            var action = wayPointActions[actionID];
            if (action.delay > DelayEpsilon)
            {
                isBusy = true;
                return true;
            }
            RunAction(action);
        }
        actionID = wayPointActions.Length - 1;
        isDone = true;
        if (LevelRun.path != null)
        {
            LevelRun.path!.CheckGoNextPoint();
        }
        return false;
    }

    /// <summary>One fixed step of the wait on the current action's delay; false once it is used up.</summary>
    public bool CheckState()
    {
        if (actionID < wayPointActions.Length && wayPointActions[actionID].delay > DelayEpsilon)
        {
            wayPointActions[actionID].delay -= Time.fixedDeltaTime;
            return isBusy;
        }
        isBusy = false;
        return false;
    }

    private static void SetEnemiesActive(Enemy?[] enemies, bool isActive)
    {
        foreach (var enemy in enemies)
        {
            if (enemy != null)
            {
                enemy!.gameObject.SetActive(isActive);
            }
        }
    }

    private void RunAction(WayPointAction action)
    {
        switch (action.type)
        {
            case WAYPOINTEVENTTYPE.SHOW_ENEMY:
                SetEnemiesActive(action.enemies, true);
                break;
            case WAYPOINTEVENTTYPE.ACTIVATE_ENEMY:
                foreach (var enemy in action.enemies)
                {
                    if (enemy != null)
                    {
                        enemy!.ActivateEnemy();
                    }
                }
                break;
            case WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY:
                foreach (var enemy in action.enemies)
                {
                    if (enemy != null)
                    {
                        enemy!.gameObject.SetActive(true);
                        enemy.ActivateEnemy();
                    }
                }
                break;
            case WAYPOINTEVENTTYPE.HIDE_ENEMY:
                SetEnemiesActive(action.enemies, false);
                break;
            case WAYPOINTEVENTTYPE.SHOW_OBJECTS:
                foreach (var obj in action.gameObjects)
                {
                    if (obj == null)
                    {
                        Log.Warning("Null Object in WayPoint:SHOW");
                        continue;
                    }
                    obj!.SetActive(true);
                }
                break;
            case WAYPOINTEVENTTYPE.HIDE_OBJECTS:
                foreach (var obj in action.gameObjects)
                {
                    if (obj != null)
                    {
                        obj!.SetActive(false);
                    }
                }
                break;
            case WAYPOINTEVENTTYPE.DELAY:
                break;
            case WAYPOINTEVENTTYPE.CUSTOM_EVENT:
                action.OnActiveCustomEvent.Invoke();
                break;
            case WAYPOINTEVENTTYPE.START_SPAWN:
                foreach (var spawner in spawners)
                {
                    if (spawner != null)
                    {
                        spawner!.StartSpawn();
                    }
                }
                break;
        }
    }
}
