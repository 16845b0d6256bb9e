namespace IronRails.Game.Tests.Core;

public class MainUITests : CoreTest
{
    private readonly List<string> calls = new();

    private CallRecorder Fake(string role)
    {
        var c = new GameObject(role).AddComponent<CallRecorder>();
        c.role = role;
        c.calls = calls;
        return c;
    }

    /// <summary>
    /// The recorders share no common type for calls and role, so each is matched and wired by its
    /// own case. A component of another type is returned without wiring and would record nothing; a
    /// new recorder needs a case here.
    /// </summary>
    private T Real<T>(string role) where T : Component, new()
    {
        var c = new GameObject(role).AddComponent<T>();
        switch (c)
        {
            case RecordingPlayer p:
                p.calls = calls;
                p.role = role;
                break;
            case RecordingPath p:
                p.calls = calls;
                p.role = role;
                break;
            case RecordingWeaponPanel p:
                p.calls = calls;
                p.role = role;
                break;
            case RecordingSkinPopup p:
                p.calls = calls;
                p.role = role;
                break;
        }
        return c;
    }

    /// <summary>
    /// Events sent before this are dropped, so tests that count events must call it before the UI
    /// changes state.
    /// </summary>
    private void StartAnalytics()
    {
        AnalyticsMaster.Init();
    }

    [Fact]
    public void StartsOnItsStartStateWithOnlyThatScreenShown()
    {
        var ui = ScreenScene.Build(UITYPE.START);
        // Until the first frame has run the UI stays in INIT; the start state is entered during
        // that frame.
        Assert.Equal(UITYPE.INIT, ui.GetCurrentState());
        Assert.Same(ui, Game.mainUI);
        Frames(1);
        Assert.Equal(UITYPE.START, ui.GetCurrentState());
        Assert.True(ScreenScene.Screen(ui, UITYPE.START)!.activeSelf);
        Assert.False(ScreenScene.Screen(ui, UITYPE.PLAY)!.activeSelf);
        // The axes are scaled separately: 1242 / 540 is 2.3 and 2688 / 1170 is about 2.297.
        Assert.Equal(new Vector2(1242f / 540f, 2688f / 1170f), MainUI.scaleFactor);
    }

    [Fact]
    public void EnteringTheActiveScreenDoesNothingUnlessForced()
    {
        StartAnalytics();
        var ui = ScreenScene.Build(UITYPE.START);
        Frames(1);
        ui.ActiveState(UITYPE.PLAY, false);
        ui.ActiveState(UITYPE.PLAY, false);
        // The button route follows the same rule as the direct call, so after three requests there
        // is still one event; the forced entry below makes it two.
        ui.ButtonActiveState(UITYPE.PLAY, false);
        Assert.Single(EventsNamed("level_start"));
        ui.ActiveState(UITYPE.PLAY, true);
        Assert.Equal(2, EventsNamed("level_start").Count);
    }

    [Fact]
    public void TheLaterOfTwoEntriesOfOneTypeWins()
    {
        var root = new GameObject("UI");
        // The object is inactive until dataUI is assigned, so that MainUI wakes with the entries
        // in place.
        root.SetActive(false);
        var ui = root.AddComponent<MainUI>();
        var first = new GameObject("first");
        var second = new GameObject("second");
        // START appears twice, PLAY has an entry without an object, and MAIN has no entry; the
        // three cases behave differently below.
        ui.dataUI = [new DataUI(UITYPE.START, first), new DataUI(UITYPE.PLAY, null), new DataUI(UITYPE.START, second)];
        root.SetActive(true);
        Frames(1);

        // The list is rebuilt into a table with one slot per state, indexed by the state's value.
        // The second START entry overwrites the first, and a state without an entry stays null.
        Assert.Equal((int)UITYPE.LAST, ui.dataUI.Length);
        Assert.Same(second, ui.dataUI[(int)UITYPE.START]!.gameObjectUI);
        Assert.True(second.activeSelf);
        Assert.Null(ui.dataUI[(int)UITYPE.MAIN]);

        // A screen without an object only changes the state.
        ui.ActiveState(UITYPE.PLAY, false);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        Assert.False(second.activeSelf);
        // One without an entry cannot be entered.
        ui.ActiveState(UITYPE.MAIN, false);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
    }

    [Fact]
    public void ATapStartsPlayOnlyFromTheIntroScreenAndOnlyOnce()
    {
        var isDown = false;
        // The input reads the variable through this delegate, so setting isDown later acts as
        // pressing and holding the pointer.
        GameInput.isPrimaryPointerDown = () => isDown;
        GamePlay.path = Real<RecordingPath>("path");
        var ui = ScreenScene.Build(UITYPE.MAIN);
        var started = 0;
        ui.OnStartPlayEvent.AddListener(() => started++);
        Frames(1);

        isDown = true;
        Frames(2);
        Assert.Equal(UITYPE.MAIN, ui.GetCurrentState());
        Assert.Equal(0, started);

        ui.ActiveState(UITYPE.START, false);
        // The pointer stays down for all three frames, yet play starts once, because the first
        // change has already left the intro screen.
        Frames(3);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        Assert.Equal(1, started);
        Assert.Equal(["path.UpdateProgressPanel"], calls);
    }

    [Fact]
    public void ReenteringPlayAfterAReviveSendsNoSecondLevelStart()
    {
        StartAnalytics();
        var player = Real<RecordingPlayer>("player");
        GamePlay.player = player;
        var ui = ScreenScene.Build(UITYPE.START);
        Frames(1);
        ui.ActiveState(UITYPE.PLAY, false);
        ui.ActiveState(UITYPE.LOSE, false);
        // The flag is what separates a revive from a new attempt: play is entered again after the
        // loss, but no second level_start is sent.
        player.isRevive = true;
        ui.ActiveState(UITYPE.PLAY, false);

        var starts = EventsNamed("level_start");
        Assert.Single(starts);
        Assert.Equal(1, starts[0].GetProperty("params").GetProperty("level_number").GetInt32());
        Assert.Equal("GENERAL", starts[0].GetProperty("params").GetProperty("level_type").GetString());
    }

    [Fact]
    public void WinRunsItsStepsInOrderRewardingTheLevelPlayedAndSavingTheNext()
    {
        StartAnalytics();
        GamePlay.weaponPlayUI = Real<RecordingWeaponPanel>("hud");
        var sound = new GameObject("sound").AddComponent<SoundPlayer>();
        var player = Real<RecordingPlayer>("player");
        GamePlay.player = player;
        new GameObject("reward").AddComponent<LevelReward>();
        GamePlay.spinWheel = Fake("wheel");
        GamePlay.skinUnlockPopup = Real<RecordingSkinPopup>("skin");
        var ui = ScreenScene.Build(UITYPE.PLAY);
        var levelAtEvent = 0;
        var moneyAtEvent = 0;
        // The listener looks at the middle of the win sequence: the money has been paid and the
        // level has moved on, but nothing has been saved yet.
        ui.OnLevelWinEvent.AddListener(() =>
        {
            levelAtEvent = GamePlay.level;
            moneyAtEvent = GamePlay.globalMoney;
            Assert.False(File.Exists(DataPath(Game.DataFile)));
        });
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);

        // Input is cut before the wheel and the skin popup are asked, and the reload display is
        // hidden first of all.
        Assert.Equal(["hud.ReloadingHide", "player.SetInputEnable(False)", "wheel.CheckNeedWheel", "skin.CheckPopup"], calls);
        Assert.False(player.isInputEnable);
        Assert.False(sound.isRandomEnable);
        Assert.False(sound.isWork);
        // Level 1's fixed win money: the reward was made before the counter moved on.
        Assert.Equal(LevelReward.LevelOneWinMoney, moneyAtEvent);
        Assert.Equal(2, levelAtEvent);
        // The second line of the data is the next level and the third is the money, 1050 for
        // winning level 1.
        Assert.Equal("2", DataLines(Game.DataFile)[1]);
        Assert.Equal("1050", DataLines(Game.DataFile)[2]);
        var finish = Assert.Single(EventsNamed("level_finish"));
        Assert.Equal("win", finish.GetProperty("params").GetProperty("result").GetString());
        // The finish event names the level just played, 1, although the counter already stands at
        // 2.
        Assert.Equal(1, finish.GetProperty("params").GetProperty("level_number").GetInt32());
    }

    [Fact]
    public void LoseKeepsTheLevelAndSaves()
    {
        StartAnalytics();
        new GameObject("reward").AddComponent<LevelReward>();
        var player = Real<RecordingPlayer>("player");
        GamePlay.player = player;
        // Counts the change events as well, because comparing the level at the end would miss one
        // that was raised without a new value.
        var levelChanges = 0;
        GamePlay.OnLevelChange.AddListener(() => levelChanges++);
        var ui = ScreenScene.Build(UITYPE.PLAY);
        Frames(1);
        ui.ActiveState(UITYPE.LOSE, false);

        Assert.Equal(["player.SetInputEnable(False)"], calls);
        Assert.False(player.isInputEnable);
        Assert.Equal(LevelReward.LevelOneLoseMoney, GamePlay.globalMoney);
        Assert.Equal(1, GamePlay.level);
        Assert.Equal("1", DataLines(Game.DataFile)[1]);
        // Losing level 1 still pays, 1000 against 1050 for a win, and the payment is in the save.
        Assert.Equal("1000", DataLines(Game.DataFile)[2]);
        Assert.Equal(0, levelChanges);
        Assert.Equal("lose", Assert.Single(EventsNamed("level_finish")).GetProperty("params").GetProperty("result").GetString());
    }

    [Fact]
    public void ContinueShowsTheBlockerAndLoadsTheMetaSceneUnlessTheRatingPromptTakesOver()
    {
        SceneManager.Register("Init_PlayDummy", () => new GameObject("meta"));
        var ui = ScreenScene.Build(UITYPE.WIN);
        Frames(1);
        // With no rating prompt in place the meta scene is loaded directly.
        ui.LoadMetaScene();
        Frames(1);
        Assert.Equal("Init_PlayDummy", SceneManager.GetActiveScene().name);

        // The second half needs a clean state, and the restart makes it necessary to register the
        // scene again.
        Restart();
        SceneManager.Register("Init_PlayDummy", () => new GameObject("meta"));
        var rate = Fake("rate");
        GamePlay.rateGame = rate;
        ui = ScreenScene.Build(UITYPE.WIN);
        Frames(1);
        ui.LoadMetaScene();
        Frames(1);
        // While the prompt is open the UI waits in LOADING with the blocking canvas off; the scene
        // change hangs on the callback that the recorder has kept.
        Assert.Equal(UITYPE.LOADING, ui.GetCurrentState());
        Assert.False(ui.dummyCanvas!.activeSelf);
        Assert.Equal(["rate.Init"], calls);
        // Plays the part of the player finishing with the prompt, which lets the load go on.
        rate.pendingFinish!();
        Frames(1);
        Assert.Equal("Init_PlayDummy", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void RestartWithoutAChosenLevelReloadsTheCurrentScene()
    {
        SceneManager.Register("Play_TankGreen", () => ScreenScene.Build(UITYPE.START));
        SceneManager.LoadScene("Play_TankGreen");
        Frames(1);
        // Held across the reload to tell the old UI from the new one.
        var first = Game.mainUI;
        first!.RestartLevel();
        Frames(2);
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
        // The old UI was destroyed with its scene. The variable still holds the object, so the
        // check goes through the == operator, which treats a destroyed object as null; Assert.Null
        // would look at the reference itself.
        Assert.True(first == null);
        Assert.Equal(UITYPE.START, Game.mainUI!.GetCurrentState());
    }

    [Fact]
    public void RestartReplaysTheSceneBeingPlayedNotAnEarlierChoice()
    {
        // A mission stage rides its own scene while the last classic level's choice is still set.
        SceneManager.Register("Play_TankGreen", () => ScreenScene.Build(UITYPE.START));
        SceneManager.Register("Play_Foundry", () => ScreenScene.Build(UITYPE.START));
        // The stored choice names a different scene from the one loaded next, so a restart that
        // followed the choice would end up in the wrong place.
        GamePlay.missionLevelInfo = new MissionLevelInfo { sceneName = "Play_Foundry" };
        SceneManager.LoadScene("Play_TankGreen");
        Frames(1);
        Game.mainUI!.RestartLevel();
        Frames(2);
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void MapOpensTheMissionProgressWhileAMissionRuns()
    {
        var ui = ScreenScene.Build(UITYPE.MAIN);
        Frames(1);
        // A running mission is what diverts the button: it still asks for MAP, but the UI opens
        // MISSION_PROGRESS and the map screen stays hidden.
        GamePlay.currentMission = new MapMission();
        new GameObject("button").AddComponent<MenuStateButton>().stateType = UITYPE.MAP;
        EngineObject.FindObjectOfType<MenuStateButton>()!.ActiveState();
        Assert.Equal(UITYPE.MISSION_PROGRESS, ui.GetCurrentState());
        Assert.False(ScreenScene.Screen(ui, UITYPE.MAP)!.activeSelf);
    }

    [Fact]
    public void TabBarIgnoresTheCurrentTabAndIndexesPastTheEnd()
    {
        var go = new GameObject("tabs");
        // Inactive while tabs and activeTab are set, so the bar opens on tab 1 when it wakes.
        go.SetActive(false);
        var bar = go.AddComponent<TabBar>();
        var tabs = Enumerable.Range(0, 3).Select(i => new GameObject("tab" + i)).ToArray();
        bar.tabs = tabs;
        bar.activeTab = 1;
        go.SetActive(true);
        Assert.Equal([false, true, false], tabs.Select(t => t.activeSelf));

        // Three tabs have indexes 0 to 2, so 3 is one past the end and is ignored; the next call
        // names the tab already open, and that changes nothing either.
        bar.ActiveTab(3);
        bar.ActiveTab(1);
        Assert.Equal(1, bar.currentTab);
        Assert.Equal([false, true, false], tabs.Select(t => t.activeSelf));
        bar.ActiveTab(2);
        Assert.Equal([false, false, true], tabs.Select(t => t.activeSelf));
    }
}
