/*
 * Drives the authored garage and level scenes with simulated keys, clicks and taps, and checks
 * which screen, popup or scene comes of it. Load brings up a scene and Open goes on to one garage
 * screen; both step three frames before handing back the UI object. That object reports the
 * current screen, while UiQuery tells what is visible by name. Tests that need a certain level set
 * GamePlay.level before loading.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The authored scenes as a desktop player meets them: the back key, the skin offer, the shop and the paint booth.</summary>
public sealed class DesktopScreensTests : GameTest
{
    private readonly FakeAds ads = new();

    public DesktopScreensTests()
    {
        // Set before a scene loads or AdsMaster.Init runs, so the ads a test meets are the ones it
        // controls through this object.
        Services.ads = ads;
        GameContent.Register();
    }

    public override void Dispose()
    {
        // The time scale is global and a paused level sets it to 0. Without this, a test that ends
        // while paused would leave the next one with a stopped clock.
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The UI is read after the frames have run, so the caller gets that of the scene just loaded.
    /// </summary>
    private static MainUI Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Frames(3);
        return Game.mainUI!;
    }

    private static void Escape() => Steps.Key(KeyCode.Escape);

    /// <summary>The garage, on one of its screens.</summary>
    private static MainUI Open(UITYPE screen)
    {
        var ui = Load(MetaScene.Name);
        ui.ButtonActiveState(screen, false);
        Frames(3);
        return ui;
    }

    private static void Click(string name) => Steps.Click(name);

    [Fact]
    public void InTheGarageEscapeGoesBackAScreenAtATimeAndOnTheMainScreenAsksBeforeQuitting()
    {
        var ui = Load(MetaScene.Name);
        Click("MergeButton");
        Click("Cosmetics Button");
        Click("Garage Button");
        Click("Cosmetics Button");
        Assert.Equal(UITYPE.COSMETICS, ui.GetCurrentState());

        // Coming back to a screen already passed forgets the way after it.
        var trail = new List<UITYPE>();
        // The way in was main, merge, cosmetics, garage, cosmetics. The return to cosmetics cuts
        // garage off the trail, so two presses give merge and then main.
        for (var i = 0; i < 2; i++)
        {
            Escape();
            trail.Add(ui.GetCurrentState());
        }
        Assert.Equal([UITYPE.MERGE, UITYPE.MAIN], trail);
        Assert.False(UiQuery.IsVisible("QuitPopup"));

        // With no screen left to go back to, the key toggles the question: one press opens it, the
        // next closes it, and neither quits.
        Escape();
        Assert.True(UiQuery.IsVisible("QuitPopup"));
        Escape();
        Assert.False(UiQuery.IsVisible("QuitPopup"));
        Assert.False(Application.isQuitRequested);

        Escape();
        // Gives the quit something to save, so that the file read below proves the data was
        // written on the way out.
        GamePlay.level = 5;
        Game.isNeedSave = true;
        Click("QuitPopup Yes");
        Assert.True(Application.isQuitRequested);
        // The level is the second line of the save file.
        Assert.Equal("5", File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[1]);
    }

    [Theory]
    [InlineData(UITYPE.UNLOACKABLE_TREE, "UnlockingItemPopup")]
    [InlineData(UITYPE.UNLOACKABLE_TREE, "UnlockItemPopup")]
    [InlineData(UITYPE.UNLOACKABLE_TREE, "WeaponUpgradePopup")]
    [InlineData(UITYPE.CAMP, "RewardPopup")]
    public void EscapeClosesAnOpenCardBeforeLeavingItsScreen(UITYPE screen, string card)
    {
        var ui = Open(screen);
        // Some views on the tree hold no item, so the first one that does is taken. As a local
        // function it is run only by the cases that need an item.
        UnlockableItemView Item() => GamePlay.unlockableTree!.unlockableTreeLevelViews.SelectMany(static l => l.itemsView).First(static v => v.unlockableItem is not null);
        switch (card)
        {
            case "UnlockingItemPopup":
                GamePlay.unlockableTree!.ShowUnlockingPopup(Item());
                break;
            case "UnlockItemPopup":
                GamePlay.unlockableTree!.ShowUnlockPopup(Item().unlockableItem!);
                break;
            case "WeaponUpgradePopup":
                GamePlay.weaponUpgrades!.ShowPopup(WEAPONTYPE.M1911);
                break;
            default:
                // The loot box's payout card.
                GamePlay.rewardPopup!.SetResource([new ResourcePrice(FARMING_RESOURCE.FOOD, 5)], true);
                break;
        }
        Frames(1);
        Assert.True(UiQuery.IsVisible(card));
        Escape();
        // Both halves matter: the first press must close the card and must not leave the screen as
        // well. The second press then goes back to the main screen.
        Assert.Equal((false, screen), (UiQuery.IsVisible(card), ui.GetCurrentState()));
        Escape();
        Assert.Equal(UITYPE.MAIN, ui.GetCurrentState());
    }

    [Theory]
    [InlineData(UITYPE.GLOBAL_MAP, "WorldScroll")]
    [InlineData(UITYPE.ROAD_MISSION_TREE, "RoadScroll")]
    [InlineData(UITYPE.UNLOACKABLE_TREE, "TreeScroll")]
    [InlineData(UITYPE.ARMORY, "ArmoryScroll")]
    public void InAWideWindowAScreensListKeepsToTheColumnOverItsBackdrop(UITYPE screen, string list)
    {
        // The size is set before the scene loads, so the screen is built for the wide window from
        // the start.
        Screen.SetSize(1280, 720);
        Open(screen);
        // The rectangles are read right after this without stepping another frame, so the layout
        // is brought up to date by hand.
        UiSystem.LayoutNow();
        var column = UiQuery.Find(list)!.GetComponent<RectTransform>()!.screenRect;
        var backdrop = UiQuery.Find("Backdrop")!.GetComponent<RectTransform>()!.screenRect;
        // The backdrop covers the window; the list stands in the middle, no wider than the reference canvas.
        Assert.Equal((0f, 1280f), (backdrop.xMin, backdrop.xMax));
        // The canvas is scaled by height. A reference of 1080 by 1920 would give 720 / 1920 =
        // 0.375 and a column of at most 405 pixels. The lower bound of 1 rules out a list that has
        // collapsed to no width, and 640 is the middle of the 1280 window.
        var scale = 720f / CanvasScaler.defaultReference.y;
        Assert.InRange(column.width, 1f, CanvasScaler.defaultReference.x * scale);
        Assert.Equal(640f, column.center.x, 1f);
    }

    [Fact]
    public void InALevelEscapePausesAlsoBeforeTheFirstTapAndThePauseMenuLeadsToTheGarage()
    {
        var ui = Load(LevelScene.Name);
        Assert.Equal(UITYPE.START, ui.GetCurrentState());
        Escape();
        Assert.True(UiQuery.IsVisible("PausePopup"));
        Assert.Equal(0f, Time.timeScale);
        // Resuming is a press, but not the tap that starts the level.
        Click("ResumeButton");
        Assert.Equal((UITYPE.START, 1f), (ui.GetCurrentState(), Time.timeScale));
        Assert.False(UiQuery.IsVisible("PausePopup"));

        // Play is switched on directly here, without the starting tap, to try the key in the other
        // state.
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(2);
        Escape();
        Assert.True(UiQuery.IsVisible("PausePopup"));
        // In a paused level the same key resumes; it must neither leave the level nor ask to quit.
        Escape();
        Assert.Equal((UITYPE.PLAY, 1f, false), (ui.GetCurrentState(), Time.timeScale, Application.isQuitRequested));

        Escape();
        // The level is left while paused, so the time scale has to be back at 1 in the garage or
        // everything there would stand still.
        Click("MenuButton");
        Frames(3);
        Assert.Equal(MetaScene.Name, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public void TheSeventhWinOffersASkinOnTheRiddenTankInPlaceOfTheResultCard()
    {
        AdsMaster.Init();
        // Winning level 7 brings the offer, so the level number is set before the scene loads.
        GamePlay.level = 7;
        var ui = Load(LevelScene.Name);
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        // The win is declared rather than fought for, as only what follows it is under test.
        ui.ActiveState(UITYPE.WIN, false);
        Frames(2);

        var offer = GamePlay.skinUnlockPopup!;
        Assert.True(UiQuery.IsVisible("Skin Offer"));
        Assert.False(UiQuery.IsVisible("WinCard"));
        var model = offer.sceneTowerRef!;
        Assert.True(model.gameObject.activeInHierarchy);
        Assert.Equal(Customizer.pickedTankID, model.ID);
        // Full size at once: the table's pop-in would leave a model on show stuck small.
        Assert.Equal(1f, model.transform.lossyScale.x, 3);
        // The pattern is not owned yet, but the model already wears its material: the offer is a
        // preview.
        Assert.False(Customizer.IsPatternAvailable(SkinUnlockPopup.patternID));
        Assert.Equal(Customizer.GetPatternMaterial(SkinUnlockPopup.patternID), model.meshRenderers[0].sharedMaterial);
        // The yaw is compared across ten frames to see that the model turns on show.
        var yaw = model.transform.localEulerAngles.y;
        Frames(10);
        Assert.NotEqual(yaw, model.transform.localEulerAngles.y);

        Click("Get Skin Button");
        // The ad ends when the test says so. Its success grants the pattern, picks it together
        // with its decal, closes the offer and lets the held-back win card appear.
        ads.Finish(true);
        Frames(2);
        Assert.True(Customizer.IsPatternAvailable(SkinUnlockPopup.patternID));
        Assert.Equal((SkinUnlockPopup.patternID, SkinUnlockPopup.decalID), (Customizer.pickedPatternID, Customizer.pickedDecalID));
        Assert.False(UiQuery.IsVisible("Skin Offer"));
        Assert.False(model.gameObject.activeInHierarchy);
        Assert.True(UiQuery.IsVisible("WinCard"));
    }

    /// <summary>
    /// Level 8 is the win right after the one with the offer, and 13 a later one. Both must go
    /// straight to the win card.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(13)]
    public void OtherWinsOfferNoSkin(int level)
    {
        GamePlay.level = level;
        var ui = Load(LevelScene.Name);
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);
        Frames(2);
        Assert.False(UiQuery.IsVisible("Skin Offer"));
        Assert.True(UiQuery.IsVisible("WinCard"));
    }

    [Fact]
    public void TheShopShowsThePagedTankOnThePedestalMarksTheEquippedOneAndOffersOnlyTheBuyOnALockedOne()
    {
        var ui = Load(MetaScene.Name);
        ui.ButtonActiveState(UITYPE.GARAGE, false);
        Frames(3);
        var showroom = EngineObject.FindObjectsOfType<ShopShowroom>().Single();
        Assert.Equal(0, showroom.shownTower!.ID);
        // The play table's own tank is hidden while the pedestal shows one, and comes back when
        // the shop is left.
        Assert.False(GamePlay.playTable!.tankView!.gameObject.activeSelf);
        Assert.True(UiQuery.IsVisible("Equipped Mark"));
        Assert.False(UiQuery.IsVisible("Equip Shop Tank"));

        // Two steps lead from tank 0 past tank 1 to tank 2, which is still locked.
        Click("Next Tank");
        Click("Next Tank");
        Assert.Equal(2, showroom.shownTower!.ID);
        Assert.True(UiQuery.IsVisible("Buy Shop Tank"));
        Assert.False(UiQuery.IsVisible("Equip Shop Tank"));
        Assert.False(UiQuery.IsVisible("Equipped Mark"));
        // Paging only looks: the equipped tank stays the same until one is bought.
        Assert.Equal(WEAPONTYPE.M1911, TankShop.activeTankType);

        // Adds the tank's price to the purse, enough for the purchase. Buying also equips the
        // tank, with no second press.
        GamePlay.ChangeMoney(TankShop.GetTankPrice(WEAPONTYPE.MP5));
        Click("Buy Shop Tank");
        Assert.Equal(WEAPONTYPE.MP5, TankShop.activeTankType);
        Assert.True(UiQuery.IsVisible("Equipped Mark"));

        Click("Merge Button");
        Assert.Null(showroom.shownTower);
        Assert.True(GamePlay.playTable!.tankView!.gameObject.activeSelf);
    }

    [Fact]
    public void APressOnALockedPaintThatCannotBePaidSaysWhy()
    {
        // Must come before Init, so that no advertisement is ready as the other way to pay.
        ads.isLoaded = false;
        AdsMaster.Init();
        var ui = Load(MetaScene.Name);
        ui.ButtonActiveState(UITYPE.COSMETICS, false);
        Frames(3);
        var customizer = GamePlay.customizer!;
        var locked = customizer.patternViewList.First(v => !Customizer.IsPatternAvailable(v.patternID));

        // No money and no advertisement to watch.
        Assert.True(UiQuery.Click(locked.gameObject));
        Frames(3);
        Assert.Equal("1000$ needed", Toast.last);
        Assert.True(UiQuery.IsVisible("Toast"));
        Assert.False(ui.dummyCanvas!.activeSelf);

        // The price was shown while the money was there, then the money went on a tank.
        Toast.Show("");
        GamePlay.ChangeMoney(1000);
        customizer.UpdatePatternsUnlockView();
        // Leaves 999, one short of the price, while the view was last refreshed at 1000. The press
        // has to go by the money there is now, not by what the button showed.
        GamePlay.ChangeMoney(-1);
        Assert.True(UiQuery.Click(locked.gameObject));
        Frames(3);
        Assert.Equal("1000$ needed", Toast.last);
        Assert.False(locked.isMoneyUnlock);
        Assert.False(Customizer.IsPatternAvailable(locked.patternID));
        // The toast's time on screen turned into frames at 60 a second, with ten to spare.
        Frames((int)(ToastView.ShowSeconds * 60f) + 10);
        Assert.False(UiQuery.IsVisible("Toast"));
    }

    [Fact]
    public void APressOnTheTableOfTheMainScreenOpensTheMergeScreen()
    {
        var ui = Load(MetaScene.Name);
        Assert.Equal(UITYPE.MAIN, ui.GetCurrentState());
        // Taps the point on the screen where the table's first cell is drawn, so the press goes to
        // the table itself and not to a named button.
        VirtualInput.Tap(GamePlay.playTable!.GetCellScreenPoint(0)!.Value);
        Frames(3);
        Assert.Equal(UITYPE.MERGE, ui.GetCurrentState());
    }
}
