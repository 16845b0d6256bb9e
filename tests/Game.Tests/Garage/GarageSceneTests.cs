/*
 * Plays the finished garage scene as a player would, by clicking named buttons and dragging on the
 * table, then checks money, tanks, cosmetics and the shop. The constructor loads the scene for
 * each test and gathers logged errors, so a test can also require that nothing went wrong on the
 * way. Other tests check the authored content itself: matching table sizes, tanks that grow from
 * level to level, and paint that survives the lowest quality. The offer popup is built alone on a
 * bare canvas.
 */
using IronRails.Content;

namespace IronRails.Game.Tests.Garage;

/// <summary>The authored meta scene played through the pointer: buy, merge, repaint.</summary>
public sealed class GarageSceneTests : GarageTest
{
    private readonly List<string> errors = new();

    public GarageSceneTests()
    {
        // Subscribed before the scene loads so that errors raised while it is being built are
        // caught too.
        Log.OnMessage.AddListener(OnLog);
        // A player past the first-visit guide, whose tank step would top the money up.
        PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
        SceneManager.Register(MetaScene.Name, MetaScene.Build);
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
    }

    private void OnLog((LogLevel level, string message) entry)
    {
        if (entry.level >= LogLevel.Error)
        {
            errors.Add(entry.message);
        }
    }

    public override void Dispose()
    {
        // The log event is static, so the listener must be taken off or it would keep this
        // finished test alive and go on receiving messages.
        Log.OnMessage.RemoveListener(OnLog);
        base.Dispose();
    }

    private static PlayTable Table => GamePlay.playTable!;

    [Fact]
    public void BuyingTwoTanksAndDraggingOneOntoTheOtherMergesThem()
    {
        Assert.Empty(errors);
        Steps.Click("MergeButton");
        Assert.Equal(UITYPE.MERGE, Game.mainUI!.GetCurrentState());
        GamePlay.ChangeMoney(2000);

        Steps.Click("Buy Tank Button");
        Steps.Click("Buy Tank Button");
        Assert.Equal(0, GamePlay.globalMoney);
        // Three cells hold tank 0: the one standing there when the scene loads and the two just
        // bought for 1000 each.
        var filled = Enumerable.Range(0, 9).Where(i => Table.GetCellTankID(i) == 0).ToArray();
        Assert.Equal(3, filled.Length);
        Frames(30);

        VirtualInput.Drag(Table.GetCellScreenPoint(filled[0])!.Value, Table.GetCellScreenPoint(filled[1])!.Value, 12);
        Frames(16);

        // Two tanks of level 0 become one of level 1 in the target cell, and -1 marks the source
        // cell as empty. The new highest level also becomes the ridden tank.
        Assert.Equal(1, Table.GetCellTankID(filled[1]));
        Assert.Equal(-1, Table.GetCellTankID(filled[0]));
        Assert.Equal(1, PlayTable.maxTankID);
        Assert.Equal(1, Table.tankView!.ID);
        Assert.Equal(1, Customizer.pickedTankID);
        Assert.Empty(errors);
    }

    [Fact]
    public void RepaintingOnTheCosmeticsScreenDressesThePreviewTheDisplayTankAndTheTableTanks()
    {
        GamePlay.ChangeMoney(2000);
        Steps.Click("MergeButton");
        Steps.Click("Cosmetics Button");
        Assert.Equal(UITYPE.COSMETICS, Game.mainUI!.GetCurrentState());
        var customizer = GamePlay.customizer!;
        // The entries took their look when the scene started, with no money yet.
        customizer.UpdatePatternsUnlockView();
        customizer.UpdateDecalsUnlockView();
        var tiger = customizer.patternViewList[4];
        var star = customizer.decalViewList[1];

        // Each entry is clicked twice, first to buy and then to wear. The pattern and the decal
        // cost 1000 each, which uses up the 2000.
        Steps.Click(tiger.gameObject);
        Steps.Click(tiger.gameObject);
        Steps.Click(star.gameObject);
        Steps.Click(star.gameObject);

        Assert.Equal((0, true, true), (GamePlay.globalMoney, Customizer.IsPatternAvailable(4), Customizer.IsDecalAvailable(1)));
        Assert.Equal((4, 1), (Customizer.pickedPatternID, Customizer.pickedDecalID));
        var library = GarageCosmetics.Library;
        // The material index is 0 because the ridden tank is still the first one.
        Assert.Equal(library.patterns[4].material[0], customizer.viewTank!.meshRenderers[0].sharedMaterial);
        Assert.Equal(library.decals[1].decal, customizer.viewTank.decalRenderers[0].sprite);

        Steps.Click("Merge Button");
        Assert.Equal(library.patterns[4].material[0], Table.tankView!.meshRenderers[0].sharedMaterial);
        // The table's tanks wear it too, each in its own tank's material: the one standing
        // there before the repaint and one bought after it.
        GamePlay.ChangeMoney(2000);
        Steps.Click("Buy Tank Button");
        Frames(2);
        var onTable = Table.cells.Where(static c => c.tower != null).Select(static c => c.tower!).ToArray();
        Assert.Equal(2, onTable.Length);
        // Each tank is compared with the material at its own id and not the ridden tank's, while
        // the decal is the same for all.
        Assert.All(onTable, t => Assert.Equal(library.patterns[4].material[t.ID], t.meshRenderers[0].sharedMaterial));
        Assert.All(onTable, t => Assert.Equal(library.decals[1].decal, t.decalRenderers[0].sprite));
        Assert.Empty(errors);
    }

    [Fact]
    public void TheShopPagesThroughTheTankLevelsWithTheirStats()
    {
        Steps.Click("MergeButton");
        Steps.Click("Garage Button");
        var shop = (TankShop)GamePlay.tankShop!;
        Assert.Equal(WeaponTable.Get(WEAPONTYPE.M1911).stats.weaponName, shop.tankName);

        // One page forward moves weapon, name and stats together, and the second tank is not yet
        // owned, so its buy button shows.
        Steps.Click("Next Tank");
        Assert.Equal(WEAPONTYPE.REVOLVER, shop.currentWeaponType);
        Assert.Equal(TankModels.Names[1], shop.tankName);
        Assert.Equal(5, shop.parameterViewList.Count);
        Assert.True(UiQuery.IsVisible("Buy Shop Tank"));
    }

    [Fact]
    public void TheContentHasEnoughCosmeticsAndOneStatRowPerTank()
    {
        Assert.True(GarageCosmetics.PatternCount >= 9);
        Assert.True(GarageCosmetics.DecalCount >= 9);
        Assert.Equal(TankModels.Count, WeaponStats.table.Length);
        Assert.Equal(TankModels.Count, Table.tower.Length);
        for (var id = 0; id < TankModels.Count; id++)
        {
            // A tank's place in the array has to equal its ID, because ids are used directly as
            // indices.
            Assert.Equal(id, Table.tower[id].ID);
            Assert.Equal(TankModels.Count, GarageCosmetics.Library.patterns[1].material.Length);
        }
        var looks = Enumerable.Range(0, TankModels.Count).Select(TankModels.Look).ToArray();
        Assert.Equal(TankModels.Count, looks.Select(l => l.color).Distinct().Count());
        // Pairing the list with itself shifted by one compares each tank with the next. Scale and
        // barrel length must grow strictly, while the barrel count may stay level but not drop.
        Assert.True(looks.Zip(looks.Skip(1)).All(p => p.Second.scale > p.First.scale));
        Assert.True(looks.Zip(looks.Skip(1)).All(p => p.Second.barrelLength > p.First.barrelLength && p.Second.barrelCount >= p.First.barrelCount));
        Assert.All(Enumerable.Range(0, TankModels.Count), id => Assert.Equal(WeaponStats.table[id].weaponName, TankModels.Names[id]));
    }
}

public sealed class SkinOfferContentTests : GarageTest
{
    [Fact]
    public void TheOfferCardShowsTheRiddenTankAndGivesTheSkinForAWatchedAdvertisement()
    {
        var ads = UseFakeAds();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = UiBuild.Canvas("Canvas");
        var ui = canvas.gameObject.AddComponent<MainUI>();
        Customizer.DoOnce();
        // Set before the popup is built; the card must then show tank 3 and not the default 0.
        Customizer.pickedTankID = 3;
        var popup = IronRails.Content.SkinOfferPopup.Build(UiBuild.Rect(canvas, "Screens"), camera);
        Frames(2);
        Assert.False(popup.rootPopup!.activeSelf);
        GamePlay.level = 14;

        popup.CheckPopup();
        Frames(2);
        Assert.True(UiQuery.IsVisible("Get Skin Button"));
        Assert.Equal(3, popup.sceneTowerRef!.ID);
        Assert.Equal(camera.transform, popup.sceneTowerRef.transform.parent);

        Assert.True(UiQuery.Click("Get Skin Button"));
        Frames(3);
        ads.Finish(true);

        Assert.Equal(["FreeSkinRewardAds"], ads.places);
        Assert.Equal(SkinUnlockPopup.patternID, Customizer.pickedPatternID);
        Assert.True(Customizer.IsPatternAvailable(SkinUnlockPopup.patternID));
        Assert.False(popup.rootPopup.activeSelf);
        _ = ui;
    }

    [Fact]
    public void EveryPaintJobStaysOnTheTankAtTheLowestQuality()
    {
        QualitySettings.SetQualityLevel(0);
        try
        {
            // The first pattern is left out, since the check demands a pattern other than None.
            foreach (var pair in GarageCosmetics.Library.patterns.Skip(1))
            {
                Assert.All(pair.material, m => Assert.Equal(m.pattern, QualitySettings.DrawnPattern(m)));
                Assert.NotEqual(MaterialPattern.None, pair.material[0].pattern);
            }
        }
        finally
        {
            // The quality level is static, so it is put back even when an assertion throws.
            QualitySettings.ResetStatics();
        }
    }
}
