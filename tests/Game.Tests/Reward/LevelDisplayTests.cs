/*
 * Checks the pause menu, progress bar, revive button, counters, viewers and checkbox by building
 * each from bare objects and reading what it shows or changes. A test sets the fields a component
 * needs at its start, wakes it, steps some frames and then asserts. Much of the result lies in
 * static state such as Game, GamePlay, Time.timeScale and AudioListener, so the order of setup and
 * waking matters. Advertisements are played through the ads double, whose Finish call decides
 * whether a viewing counted.
 */
namespace IronRails.Game.Tests.Reward;

/// <summary>The displays and controls around a level: pause, progress bar, revive, counters.</summary>
public class LevelDisplayTests : RewardTest
{
    /// <summary>
    /// Puts a new object under the parent, moved only along z, and returns its component. Under an
    /// inactive parent the fields can still be set before the component starts.
    /// </summary>
    private static T Child<T>(GameObject parent, string name, float z = 0f) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, 0f, z);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Appends a point to the path, so the order of calls is the order of travel. The point is
    /// returned because some fields, such as spawners, are set afterwards.
    /// </summary>
    private static WayPoint Point(PlayPath path, float z, bool isStop, params WayPointAction[] actions)
    {
        var point = Child<WayPoint>(path.gameObject, "Point " + path.wayPoints.Length, z);
        point.isStopPoint = isStop;
        point.wayPointActions = actions;
        path.wayPoints = [.. path.wayPoints, point];
        return point;
    }

    [Fact]
    public void PauseHoldsThePathsWaitsAndTheSpawnersAndResumesThemWhereTheyWere()
    {
        LevelStatics.ResetAll();
        var root = new GameObject("Level");
        // The level stays inactive until all its references are set. It is activated below, and
        // only then are the path and the spawner initialised by hand.
        root.SetActive(false);
        Child<Player>(root, "Player");
        var path = Child<PlayPath>(root, "Path");
        path.isInitOnAwake = false;
        path.moveSpeed = 400f;
        var enemy = Child<Enemy>(root, "EnemyTemplate", 60f);
        enemy.gameObject.SetActive(false);
        var ground = Child<BoxCollider>(root, "Ground", 60f);
        ground.size = new Vector3(50f, 1f, 50f);
        // The box is one unit high and centred half a unit down, which puts its top at height
        // zero, where the spawner stands.
        ground.center = new Vector3(0f, -0.5f, 0f);
        var spawner = Child<EnemySpawner>(root, "Spawner", 60f);
        spawner.amount = 2;
        spawner.enemyTypes = [enemy];
        // The first point only waits two seconds. The second is a stop that starts the spawner, so
        // the two pauses below can test the wait and the spawning separately.
        Point(path, 0f, false, new WayPointAction { type = WAYPOINTEVENTTYPE.DELAY, delay = 2f });
        var stop = Point(path, 40f, true, new WayPointAction { type = WAYPOINTEVENTTYPE.START_SPAWN });
        stop.spawners = [spawner];
        var menu = Wake(Make<PauseMenu>());
        root.SetActive(true);
        path.Init();
        spawner.Init();
        Frames(1);
        // Brings the path to point 0, whose delay is then running when the pause begins.
        path.TeleportToNextPoint();

        menu.ShowPopup();
        Assert.True(Game.isPause);
        Assert.Equal(0f, Time.timeScale);
        // Three times the 200 frames allowed for the whole wait below, so a delay that ran on
        // during the pause would have ended by now.
        Frames(600);
        Assert.Equal(0, path.currentPointID);
        Assert.False(path.isMove);

        menu.HidePopup();
        Assert.False(Game.isPause);
        // The two-second wait goes on from where it stood, not from the wall clock.
        var frames = Steps.Until(() => path.currentPointID == 1, 1000);
        // The lower bound shows that the pause used up none of the delay, and the upper one that
        // resuming did not stretch it.
        Assert.InRange(frames, 100, 200);
        Assert.True(spawner.isWork);
        // The spawner is working but has produced nobody yet. The second pause falls in this gap
        // and must keep it open for 300 frames.
        Assert.Empty(spawner.spawnedEnemy);

        menu.SetGamePause(true);
        Frames(300);
        Assert.Empty(spawner.spawnedEnemy);
        menu.SetGamePause(false);
        Frames(3);
        // Both enemies of the amount appear within three frames once the pause is lifted.
        Assert.Equal(2, spawner.spawnedEnemy.Count);
    }

    [Fact]
    public void TheSwitchesSetTheListenerVolumeAndTheVibrationFlag()
    {
        var menu = Make<PauseMenu>();
        var sound = Make<Checkbox>("Sound");
        // Starts opposite to the menu's own sound state, so the check mark found later can only
        // have been set by the menu.
        sound.isChecked = false;
        menu.soundCheckBox = sound;
        Wake(menu);
        Frames(1);
        // Showing the state sets nothing.
        Assert.True(sound.isChecked);
        Assert.Equal(1f, AudioListener.volume);

        menu.SetSoundOn(false);
        Assert.False(menu.GetSoundOn());
        Assert.Equal(0f, AudioListener.volume);
        menu.SetSoundOn(true);
        // Switching sound on gives half volume, not full. The untouched 1 above therefore proves
        // that showing the state did not go through SetSoundOn.
        Assert.Equal(0.5f, AudioListener.volume);
        menu.SetVibrationOn(false);
        Assert.False(GameVibration.isTurnOn);
        Assert.False(menu.GetVibrationOn());
    }

    [Fact]
    public void TheSwitchesAreKeptForTheNextLaunch()
    {
        var menu = Wake(Make<PauseMenu>());
        menu.SetSoundOn(false);
        menu.SetVibrationOn(false);
        // Written out before the statics are reset, because the second launch can only see what
        // reached the preference file.
        PlayerPrefs.Save();

        // A new process: statics at their start values, the preference file read again.
        Game.ResetStatics();
        GameVibration.ResetStatics();
        PlayerPrefs.ResetStatics();
        // Set to full by hand, so the zero below must come from DoOnce applying the stored switch.
        AudioListener.volume = 1f;
        Game.DoOnce();
        Assert.False(Game.isSoundOn);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(GameVibration.isTurnOn);
    }

    [Fact]
    public void LeavingFromThePauseMenuStartsTheClockAgain()
    {
        // The meta scene has to be registered before the menu leaves for it, as the load builds
        // the scene from this factory.
        SceneManager.Register(Game.MetaScene, () => new GameObject("meta"));
        var menu = Wake(Make<PauseMenu>());
        // Showing the popup stops the clock. Leaving without restoring it would carry a time scale
        // of zero into the next scene.
        menu.ShowPopup();
        menu.LoadDummyScene();
        Frames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Game.isPause);
        Assert.Equal(Game.MetaScene, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The number left is total minus killed, 10 - 3 = 7, and only exactly one left takes the
    /// singular caption. With a total of zero the fill must be 0 and not the result of a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0.3f, "7", "enemies left")]
    [InlineData(9, 10, 0.9f, "1", "enemy left")]
    [InlineData(10, 10, 1f, "0", "enemies left")]
    [InlineData(0, 0, 0f, "0", "enemies left")]
    public void TheProgressBarFillsWithKillsAndCountsTheEnemiesLeft(int killed, int total, float fill, string left, string caption)
    {
        GamePlay.level = 5;
        var bar = Make<LevelProgressBar>();
        bar.fillImage = new GameObject("Fill").AddComponent<Image>();
        bar.currentLevelText = Label("Current");
        bar.nextLevelText = Label("Next");
        bar.enemiesCounterText = Label("Left");
        bar.enemiesCaptionText = Label("Caption");
        Wake(bar);
        Frames(1);
        Assert.Same(bar, GamePlay.levelProgressBar);
        // The label for the current level reads one less than GamePlay.level, and the next one
        // reads that value itself: 4 and 5 for level 5.
        Assert.Equal("4", bar.currentLevelText.text);
        Assert.Equal("5", bar.nextLevelText.text);
        Assert.Equal(0f, bar.GetFill());

        bar.UpdateProgress(killed, total);
        Assert.Equal(fill, bar.GetFill(), 4);
        Assert.Equal(left, bar.enemiesCounterText.text);
        Assert.Equal(caption, bar.enemiesCaptionText.text);
    }

    [Fact]
    public void AWatchedReviveBringsThePlayerBackOnceAndAFailedOneOnlyHidesTheBlocker()
    {
        AdsMaster.Init();
        var ui = Screens();
        var player = Wake(Make<Player>());
        Frames(1);
        // More damage than the player has health, which brings up the lose screen the revive offer
        // belongs to.
        player.TakeDamage(1000);
        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        var button = Wake(Make<ReviveButton>());
        Frames(1);
        Assert.True(button.gameObject.activeSelf);

        button.StartRewardAds();
        Assert.True(ui.dummyCanvas!.activeSelf);
        ads.Finish(false);
        // The failed viewing only takes the blocker away. The button stays usable, which the
        // second attempt below relies on.
        button.OnNotOk();
        Assert.False(ui.dummyCanvas.activeSelf);
        Assert.False(player.IsAlive());

        button.StartRewardAds();
        Assert.Equal(["revive", "revive"], ads.places);
        ads.Finish(true);
        Assert.False(ui.dummyCanvas.activeSelf);
        // Hiding the button after a revive is what limits it to one use.
        Assert.False(button.gameObject.activeSelf);
        Assert.True(player.IsAlive());
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
    }

    [Fact]
    public void WithoutALoadedAdvertisementTheReviveOfferHidesItself()
    {
        // Set before the button wakes, because the button decides at its start whether to offer
        // anything.
        ads.isLoaded = false;
        var button = Wake(Make<ReviveButton>());
        Frames(1);
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void AFoodCounterShowsItsValueFromCreationOnlyAndMoneyFollowsChanges()
    {
        GamePlay.ChangeResource(FARMING_RESOURCE.FOOD, 5, false);
        var food = Counter(FARMING_RESOURCE.FOOD);
        var vaultMoney = Counter(FARMING_RESOURCE.MONEY);
        Assert.Equal("5", food.text);

        GamePlay.ChangeResource(FARMING_RESOURCE.FOOD, 10, true);
        GamePlay.ChangeResource(FARMING_RESOURCE.MONEY, 70, true);
        // The vault holds 15 by now, yet the food counter keeps the 5 read at its creation. Only a
        // newly made counter shows 15.
        Assert.Equal("5", food.text);
        Assert.Equal("70", vaultMoney.text);
        Assert.Equal("15", Counter(FARMING_RESOURCE.FOOD).text);
    }

    /// <summary>
    /// The object is inactive while it is put together, so the resource is already chosen when the
    /// updater starts and reads its first value.
    /// </summary>
    private static Text Counter(FARMING_RESOURCE resource)
    {
        var go = new GameObject("Counter " + resource);
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<CurrencyUpdater>().resource = resource;
        go.SetActive(true);
        return text;
    }

    [Fact]
    public void LevelAndMoneyViewersFollowTheirEventsAndLetGoWithTheirScene()
    {
        var level = Make<LevelViewer>();
        level.levelText = Label("Level");
        var money = Make<MoneyViewer>();
        money.moneyText = Label("Money");
        Wake(level);
        Wake(money);
        Frames(1);
        Assert.Equal("Level 1", level.levelText.text);
        Assert.Equal("0", money.moneyText.text);
        GamePlay.SetLevel(4);
        GamePlay.ChangeMoney(250);
        Assert.Equal("Level 4", level.levelText.text);
        Assert.Equal("250", money.moneyText.text);

        EngineObject.Destroy(level.gameObject);
        EngineObject.Destroy(money.gameObject);
        // Destroyed objects go away with the frame, so one must pass before the listeners are
        // counted.
        Frames(1);
        // These events are static and outlive the scene. A viewer that stayed subscribed would be
        // called after its destruction.
        Assert.Equal(0, GamePlay.OnLevelChange.Count);
        Assert.Equal(0, GamePlay.OnMoneyChange.Count);
    }

    [Fact]
    public void ACheckboxTellsItsAuthoredStateOnCreationAndFlipsOnToggle()
    {
        var box = Make<Checkbox>();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        box.checkObject = on;
        box.unCheckObject = off;
        box.isChecked = true;
        var heard = new List<bool>();
        // Added before waking, since the authored state is announced during creation and a later
        // listener would miss it.
        box.OnChangeValue!.AddListener(heard.Add);
        Wake(box);
        Assert.Equal([true], heard);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);

        box.Toggle();
        Assert.Equal([true, false], heard);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
        Assert.Contains("Checkbox:False", logLines);

        var popup = Wake(Make<SettingsPopup>());
        popup.popupRef = new GameObject("Settings");
        // The popup switches the object in popupRef, not its own, so the component itself can stay
        // active.
        popup.SetVisible(false);
        Assert.False(popup.popupRef.activeSelf);
    }
}
