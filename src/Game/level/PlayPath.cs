namespace IronRails.Game;

/// <summary>
/// The level's driver: carries the player from point to point, runs each point's script,
/// holds the player at stop points while enemies are engaged or spawners work, and ends
/// the level with a win after the last point.
/// </summary>
public class PlayPath : Component
{
    public const float ArriveDistance = 0.03f;
    public const float EndDelay = 1.25f;
    public const float BossEndDelay = 2.5f;
    public const float MarkerCheckInterval = 0.1f;

    /// <summary>The level's seeded generator, shared with the spawners so a seed replays the enemy mix.</summary>
    // Not drawn from the global generator: a static initializer runs whenever the class is first
    // touched, which would shift every later draw by a moment that no seed decides.
    public static SeededRandom random = new(0);
    public static LEVELTYPE levelType;
    public static GameEvent OnNextPointEvent = new();

    public bool isInitOnAwake = true;
    public string pathName = "";
    public bool isRandomPath;
    public float moveSpeed = 10f;
    public float delayToNextPoint = 1f;
    public WayPoint?[] startWayPoints = [];
    public WayPoint[] wayPoints = [];
    public Enemy?[] enemies = [];
    public EnemySpawnPreset? enemySpawnPreset;

    public int currentPointID = -1;
    public bool isStop;
    public bool isMove;
    public bool isWalkFinish;
    public Transform? target;
    public float finalMoveSpeed;
    public int totalEnemyNumber;
    public int killedEnemyNumber;
    public List<Enemy> activeEnemyList = new();
    public List<EnemySpawner> activeSpawnerList = new();
    public bool isInit;
    public bool isPathCreated;
    public bool isPreparePathFinished;
    public bool isPathFinished;
    public int obstacleMask;
    public float screenEnemyTimer = float.NegativeInfinity;
    public float screenEnemyHeight = 1f;
    public Vector3 viewPos;
    public float distanceToPoint;
    public float maxDistanceToPoint;
    public Quaternion basePlayerRotation = Quaternion.identity;
    public Quaternion playerToPointRotation = Quaternion.identity;
    public bool isRotateSwitched;
    public bool isSkipToPointRotation;
    public bool isEndPointEventDone;
    public bool isBossLevel;
    public bool isWinEntered;

    private static Player? player => LevelRun.player;

    protected override void Awake()
    {
        if (isInitOnAwake)
        {
            Init();
        }
        levelType = LEVELTYPE.GENERAL;
    }

    public void Init()
    {
        GamePlay.path = this;
        random = new SeededRandom(WorldMap.levelSeed);
        obstacleMask = LayerMask.GetMask("VisualObstacle");
        if (isRandomPath)
        {
            CreateRandomPath(GetRandomPathLength(GamePlay.level));
        }
        isInit = true;
    }

    /// <summary>How many stop points a random walk may take at a level: 4 up to level 14, one more every 3 levels, at most 8.</summary>
    public static int GetRandomPathLength(int level) => Mathf.Clamp(level / 3, 4, 8);

    protected override void Start()
    {
        if (isInit && wayPoints.Length > 0 && player != null)
        {
            player!.TeleportTo(wayPoints[0].transform);
        }
        if (GamePlay.playerShelter != null)
        {
            GamePlay.playerShelter!.SetToStartPoint();
        }
    }

    /// <summary>Builds the ride as a walk through the point graph, seeded by the level seed.</summary>
    public void CreateRandomPath(int maxLength)
    {
        var seeded = new SeededRandom(WorldMap.levelSeed);
        isPathFinished = false;
        foreach (var point in wayPoints)
        {
            if (point != null)
            {
                point.gameObject.SetActive(false);
            }
        }
        var list = new List<WayPoint>();
        if (startWayPoints.Length == 0)
        {
            Log.Error($"Random path {pathName} has no start point");
            wayPoints = [];
            return;
        }
        var current = startWayPoints[seeded.Range(0, startWayPoints.Length)];
        var stops = 0;
        // A point is ridden once: a graph that leads back to a point already taken ends the walk there.
        var visited = new HashSet<WayPoint>();
        while (current != null)
        {
            if (!visited.Add(current!))
            {
                Log.Warning($"Random path {pathName} loops back to {current!.name}; the walk ends before it");
                break;
            }
            list.Add(current!);
            current.gameObject.SetActive(true);
            if (current.nextWayPoints.Length == 0)
            {
                break;
            }
            if (current.isPossiblePathEnd)
            {
                // The early ends follow the seed as well, so a seed rides the same way in the window and headless.
                if (seeded.Range(0, 10) > 4)
                {
                    break;
                }
                current = current.nextWayPoints[seeded.Range(0, current.nextWayPoints.Length)];
            }
            else
            {
                if (stops >= maxLength)
                {
                    break;
                }
                current = current.nextWayPoints[seeded.Range(0, current.nextWayPoints.Length)];
                if (current != null && current.isStopPoint)
                {
                    stops++;
                }
            }
        }
        wayPoints = list.ToArray();
        foreach (var point in wayPoints)
        {
            point.InitSpawners();
        }
        isPathCreated = true;
    }

    public void TeleportToNextPoint()
    {
        currentPointID++;
        if (currentPointID < wayPoints.Length)
        {
            var point = wayPoints[currentPointID];
            if ((point.isStopPoint || point.isHardStop) && GamePlay.cameraMoveShake != null)
            {
                GamePlay.cameraMoveShake!.StopMove();
            }
            if (player != null)
            {
                player!.TeleportTo(point.transform);
                player.UpdateRotation(point.angleLimit);
                basePlayerRotation = player.transform.rotation;
                maxDistanceToPoint = Vector3.Distance(player.transform.position, point.transform.position);
            }
            // Cleared before the point runs: a script that finishes at once has had its finish event.
            isEndPointEventDone = false;
            ActivateCurrentPoint();
        }
        else
        {
            isEndPointEventDone = false;
        }
        if (player != null && player!.IsAlive())
        {
            player.SetInputEnable(true);
        }
    }

    private void ActivateCurrentPoint()
    {
        var point = wayPoints[currentPointID];
        point.OnPointActive();
        point.DoActions();
    }

    protected override void FixedUpdate()
    {
        if (!isStop)
        {
            CheckCurrentWayPoint();
        }
    }

    private void CheckCurrentWayPoint()
    {
        var point = GetCurrentPoint();
        if (point == null)
        {
            return;
        }
        if (point!.isDone)
        {
            // A hard stop holds like a stop point: only another component moves the path on.
            // Once the end is under way the last point is left alone, so the next-point event fires once.
            if (!point.isStopPoint && !point.isHardStop && !isMove && !isPreparePathFinished)
            {
                GoToNextPoint();
            }
        }
        else if (!point.CheckState())
        {
            point.DoActions();
        }
        CheckEnemyOnScreen();
    }

    /// <summary>Moves on once the current point is done and nothing holds the player there.</summary>
    public void CheckGoNextPoint()
    {
        if (activeEnemyList.Count > 0)
        {
            return;
        }
        foreach (var spawner in activeSpawnerList)
        {
            if (spawner != null && spawner.isWork)
            {
                return;
            }
        }
        var point = GetCurrentPoint();
        if (point != null)
        {
            if (!point!.isDone)
            {
                return;
            }
            if (!isEndPointEventDone)
            {
                isEndPointEventDone = true;
                point.OnFinishCustomEvent.Invoke();
            }
        }
        if ((player != null && player!.IsInTransport()) || (point != null && point!.isHardStop))
        {
            return;
        }
        StartRoutine(DelayedNextWayPoint(currentPointID));
    }

    private System.Collections.IEnumerator DelayedNextWayPoint(int fromPointID)
    {
        yield return Wait.Seconds(delayToNextPoint);
        // A late call from a point already left must not push the player past the next one.
        if (currentPointID == fromPointID)
        {
            GoToNextPoint();
        }
    }

    public void GoToNextPoint()
    {
        OnNextPointEvent.Invoke();
        if (currentPointID >= wayPoints.Length - 1)
        {
            DelayPathEnd();
            return;
        }
        var next = wayPoints[currentPointID + 1];
        if (player != null)
        {
            player!.PlayWeaponHolderAnimation("Walk", 0.5f);
        }
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.ReloadEquipWeapon();
        }
        if (player != null)
        {
            player!.SetInputEnable(false);
        }
        var from = currentPointID >= 0 ? wayPoints[currentPointID].transform.position : PlayerPosition();
        var direction = next.transform.position - from;
        playerToPointRotation = direction.sqrMagnitude > 1E-8f ? Quaternion.LookRotation(direction) : next.transform.rotation;
        target = next.transform;
        basePlayerRotation = player != null ? player!.transform.rotation : Quaternion.identity;
        isMove = true;
        maxDistanceToPoint = Vector3.Distance(PlayerPosition(), target.position);
        isWalkFinish = false;
        finalMoveSpeed = moveSpeed * next.moveSpeedMultiplier;
        isSkipToPointRotation = next.isSkipToPointRotation;
    }

    private Vector3 PlayerPosition() => player != null ? player!.transform.position : transform.position;

    protected override void LateUpdate()
    {
        // A wreck is not carried on: the ride waits where it is until a revive.
        if (!isMove || isStop || target == null || player == null || !player!.IsAlive())
        {
            return;
        }
        var body = player!.transform;
        var targetPoint = target!;
        distanceToPoint = Vector3.Distance(body.position, targetPoint.position);
        if (distanceToPoint > ArriveDistance)
        {
            body.position = Vector3.MoveTowards(body.position, targetPoint.position, finalMoveSpeed * Time.deltaTime);
        }
        else
        {
            isWalkFinish = true;
        }
        var share = maxDistanceToPoint > 1E-6f ? 1f - distanceToPoint / maxDistanceToPoint : 1f;
        body.rotation = GetMoveRotation(body.rotation, targetPoint, share);
        if (isWalkFinish)
        {
            isMove = false;
            OnFinishMove();
        }
    }

    /// <summary>
    /// The vehicle's facing at a share of the way: it turns toward its direction of travel in
    /// the first half and into the target point's own facing in the second.
    /// </summary>
    private Quaternion GetMoveRotation(Quaternion current, Transform targetPoint, float share)
    {
        if (isSkipToPointRotation)
        {
            return Quaternion.Slerp(current, targetPoint.rotation, share);
        }
        if (share < 0.5f)
        {
            isRotateSwitched = false;
            return Quaternion.Slerp(basePlayerRotation, playerToPointRotation, share * 2f);
        }
        if (!isRotateSwitched)
        {
            isRotateSwitched = true;
            basePlayerRotation = current;
        }
        var point = targetPoint.GetComponent<WayPoint>();
        var t = 2f * (share - 0.5f);
        var curved = point != null && point.rotateCurve is not null ? point.rotateCurve.Evaluate(t) : t;
        return Quaternion.Slerp(basePlayerRotation, targetPoint.rotation, curved);
    }

    private void OnFinishMove()
    {
        if (player != null)
        {
            player!.PlayWeaponHolderAnimation("Idle", 0.15f);
        }
        TeleportToNextPoint();
    }

    public void DelayPathEnd()
    {
        if (isPreparePathFinished)
        {
            return;
        }
        isPreparePathFinished = true;
        StartRoutine(DelayToPathEnd());
    }

    private System.Collections.IEnumerator DelayToPathEnd()
    {
        yield return Wait.Seconds(isBossLevel ? BossEndDelay : EndDelay);
        OnEndPath();
    }

    public void OnEndPath()
    {
        if (isPathFinished)
        {
            return;
        }
        isPathFinished = true;
        if (GamePlay.weaponMotion != null)
        {
            GamePlay.weaponMotion!.SetAim(false);
        }
        EnterWin();
    }

    /// <summary>The win, once, for a living player at the end of the path.</summary>
    private void EnterWin()
    {
        if (isWinEntered || !isPathFinished || player == null || !player!.IsAlive())
        {
            return;
        }
        isWinEntered = true;
        player.SetImmortal(true);
        if (Game.mainUI != null)
        {
            Game.mainUI!.ActiveState(UITYPE.WIN, false);
        }
    }

    /// <summary>
    /// After a revive: a ride that was under way goes on with the view locked, and a path that
    /// ended while the player lay dead finishes the level now.
    /// </summary>
    public void OnPlayerRevived()
    {
        if (isMove && player != null)
        {
            player!.SetInputEnable(false);
        }
        EnterWin();
    }

    public void StopPath()
    {
        isStop = true;
        StopActiveEnemies();
    }

    public void AddActiveEnemyToList(Enemy enemy)
    {
        if (enemy == null || enemy.IsDead() || enemy.isEnemyOnPath)
        {
            return;
        }
        enemy.isEnemyOnPath = true;
        activeEnemyList.Add(enemy);
    }

    public void OnEnemyKill(Enemy enemy)
    {
        if (activeEnemyList.Remove(enemy))
        {
            killedEnemyNumber++;
            UpdateProgressPanel();
        }
        CheckGoNextPoint();
    }

    /// <summary>
    /// An engaged enemy left play without dying (hidden, switched off, destroyed): it no longer
    /// holds its point, and it is no longer one of the enemies left.
    /// </summary>
    public void OnEnemyLeave(Enemy enemy)
    {
        if (!activeEnemyList.Remove(enemy))
        {
            return;
        }
        if (totalEnemyNumber > killedEnemyNumber)
        {
            totalEnemyNumber--;
        }
        if (isStop || !isActiveAndEnabled)
        {
            return;
        }
        UpdateProgressPanel();
        CheckGoNextPoint();
    }

    public void AddEnemyNumber(int number) => totalEnemyNumber += number;

    public void AddSpawner(EnemySpawner spawner) => activeSpawnerList.Add(spawner);

    public virtual void UpdateProgressPanel() =>
        GamePlay.levelProgressBar?.UpdateProgress(killedEnemyNumber, totalEnemyNumber);

    public void StopActiveEnemies()
    {
        foreach (var enemy in activeEnemyList)
        {
            if (enemy != null)
            {
                enemy.SetState(ENEMYSTATE.STOP, false);
            }
        }
    }

    public void StartActiveEnemies()
    {
        foreach (var enemy in activeEnemyList)
        {
            if (enemy != null)
            {
                enemy.SetState(ENEMYSTATE.IDLE, false);
            }
        }
    }

    public virtual void ActivateEnemies()
    {
        foreach (var enemy in activeEnemyList.ToArray())
        {
            if (enemy != null)
            {
                enemy.ActivateEnemy();
            }
        }
    }

    public Enemy? GetActiveAliveEnemy()
    {
        foreach (var enemy in activeEnemyList)
        {
            if (enemy != null && !enemy.IsDead())
            {
                return enemy;
            }
        }
        return null;
    }

    public int GetActiveEnemyCount() => activeEnemyList.Count;

    public WayPoint? GetCurrentPoint() =>
        currentPointID >= 0 && currentPointID < wayPoints.Length ? wayPoints[currentPointID] : null;

    public void SetBossLevel()
    {
        isBossLevel = true;
        levelType = LEVELTYPE.BOSS;
    }

    public bool IsBossLevel() => isBossLevel;

    /// <summary>A lethal shot goes to the bullet camera when that is controlled, or for the last enemy of an even, non-boss level.</summary>
    public bool IsNeedBulletTime()
    {
        if (GamePlay.bulletTime != null && GamePlay.bulletTime!.isControlled)
        {
            return true;
        }
        return activeEnemyList.Count == 1 && GamePlay.level % 2 == 0 && !isBossLevel;
    }

    /// <summary>Edge markers for engaged enemies outside the view, checked at most every 0.1 s.</summary>
    private void CheckEnemyOnScreen()
    {
        if (Time.time - screenEnemyTimer < MarkerCheckInterval)
        {
            return;
        }
        screenEnemyTimer = Time.time;
        var marker = GamePlay.enemyMarker;
        if (marker == null)
        {
            return;
        }
        marker!.HideMarkers();
        if (activeEnemyList.Count == 0)
        {
            return;
        }
        var cam = Player.GetCamera();
        if (cam == null)
        {
            return;
        }
        screenEnemyHeight = GamePlay.weaponMotion != null && GamePlay.weaponMotion!.isAim ? 0.75f : 1f;
        foreach (var enemy in activeEnemyList)
        {
            if (enemy == null || !enemy.gameObject.activeInHierarchy)
            {
                continue;
            }
            viewPos = cam!.WorldToViewportPoint(enemy.transform.position);
            var side = EnemyMarker.GetSides(viewPos, screenEnemyHeight);
            if (side != EnemyMarker.Side.None && IsPalyerCanSeeEnemy(cam.transform, enemy))
            {
                marker.Show(side);
                if (marker.IsAllVisible())
                {
                    return;
                }
            }
        }
    }

    /// <summary>Nothing on the visual-obstacle layers stands between the camera and the enemy.</summary>
    public bool IsPalyerCanSeeEnemy(Transform cameraTransform, Enemy enemy)
    {
        var from = cameraTransform.position;
        var to = enemy.transform.position - from;
        return !Physics.Raycast(new Ray(from, to), out _, to.magnitude, obstacleMask);
    }

    public static void ResetStatics()
    {
        random = new SeededRandom(0);
        levelType = LEVELTYPE.GENERAL;
        OnNextPointEvent = new GameEvent();
    }
}
