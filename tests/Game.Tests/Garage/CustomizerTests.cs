/*
 * Exercises the cosmetics screen: which patterns and decals are unlocked, how they are bought or
 * earned by advertisement, how choices are saved, and how the preview tank wears them. Started
 * builds a table scene and a Customizer with small generated content, while the save tests work on
 * the static side alone through DoOnce, SaveData and the data file. Picks and unlocks are static
 * and outlive the objects, so a reload is imitated with ResetProcess followed by DoOnce.
 * SkinPopupTests then takes the free skin offer from its popup to the reward.
 */
namespace IronRails.Game.Tests.Garage;

public sealed class CustomizerTests : GarageTest
{
    /// <summary>
    /// Each pattern holds one material per tank, named after both indices, so a test can tell from
    /// the name alone which pair was looked up.
    /// </summary>
    private static CustomizerLibrary Library(int patterns, int decals, int tanks = 16)
    {
        var library = new CustomizerLibrary
        {
            patterns = new PatternPair[patterns],
            decals = new DecalPair[decals],
        };
        for (var p = 0; p < patterns; p++)
        {
            var materials = new Material[tanks];
            for (var t = 0; t < tanks; t++)
            {
                materials[t] = new Material($"pattern {p} tank {t}");
            }
            library.patterns[p] = new PatternPair { name = $"pattern {p}", material = materials };
        }
        for (var d = 0; d < decals; d++)
        {
            library.decals[d] = new DecalPair { name = $"decal {d}", decal = Sprite.Create(new Texture2D(4, 4) { name = $"decal {d}" }) };
        }
        return library;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static T EntryTemplate<T>(string name) where T : CosmeticView, new()
    {
        var go = GameObject.CreateTemplate(name);
        var entry = go.AddComponent<T>();
        // Price and advertisement marks hang under the unlock button, so hiding the button hides
        // both, while the picked mark is its sibling.
        entry.unlockButton = Child(go, "Unlock");
        entry.priceText = Child(entry.unlockButton, "Price");
        entry.adsInfoRoot = Child(entry.unlockButton, "Ads");
        entry.pickObj = Child(go, "Picked");
        return entry;
    }

    /// <summary>The table scene plus a customizer with 6 patterns, 5 decals and 16 thumbnails.</summary>
    private static (TableScene scene, Customizer customizer) Started(int patterns = 6, int decals = 5)
    {
        var scene = new TableScene();
        var go = new GameObject("Customizer");
        // Kept inactive while the library, holders, templates and thumbnails are assigned, so the
        // component does not start on empty fields.
        go.SetActive(false);
        var customizer = go.AddComponent<Customizer>();
        customizer.library = Library(patterns, decals);
        var point = new GameObject("Preview spot");
        point.transform.SetPositionAndRotation(new Vector3(0f, 0f, 20f), Quaternion.Euler(0f, 30f, 0f));
        customizer.tankPoint = point.transform;
        customizer.patternViewHolder = new GameObject("Patterns").transform;
        customizer.decalViewHolder = new GameObject("Decals").transform;
        customizer.tankPatternView = EntryTemplate<TankPatternView>("Pattern entry");
        customizer.tankDecalView = EntryTemplate<TankDecalView>("Decal entry");
        var thumbs = new TankPickView[16];
        for (var i = 0; i < thumbs.Length; i++)
        {
            var t = new GameObject($"Tank thumb {i}");
            thumbs[i] = t.AddComponent<TankPickView>();
            thumbs[i].tankID = i;
            thumbs[i].activeObj = Child(t, "Active");
            thumbs[i].pickObj = Child(t, "Pick");
        }
        customizer.tankPickViews = thumbs;
        go.SetActive(true);
        Frames(2);
        return (scene, customizer);
    }

    [Fact]
    public void NewGameUnlocksTwoPatternsAndOneDecalAndPicksTheFirstOfEach()
    {
        Customizer.DoOnce();

        // A 1 marks an unlocked slot, and the slot index is the cosmetic's id.
        Assert.Equal([1, 1, 0], Customizer.availablePatternID[..3]);
        Assert.Equal([1, 0], Customizer.availableDecalID[..2]);
        Assert.Equal((0, 0, 0), (Customizer.pickedTankID, Customizer.pickedPatternID, Customizer.pickedDecalID));
    }

    [Fact]
    public void ChoicesAndUnlocksRoundTripInTheirLineOrder()
    {
        Customizer.DoOnce();
        Customizer.pickedTankID = 3;
        Customizer.pickedPatternID = 4;
        Customizer.pickedDecalID = 2;
        Customizer.UnlockPattern(4);
        Customizer.UnlockDecal(2);
        // Id 25 lies past the decal slots, so it must be dropped without an error and stay out of
        // the saved list.
        Customizer.UnlockDecal(25);
        Customizer.SaveData(false);

        // In order: version 0, tank 3, pattern 4, decal 2, then three pattern ids (0, 1, 4) and
        // two decal ids (0, 2), each list led by its count.
        Assert.Equal(["0", "3", "4", "2", "3", "0", "1", "4", "2", "0", "2"], DataLines(Customizer.DataFile));
        ResetProcess();
        Customizer.DoOnce();
        Assert.Equal((3, 4, 2), (Customizer.pickedTankID, Customizer.pickedPatternID, Customizer.pickedDecalID));
        Assert.True(Customizer.IsPatternAvailable(4));
        Assert.True(Customizer.IsDecalAvailable(2));
        Assert.False(Customizer.IsDecalAvailable(1));
    }

    [Fact]
    public void AZeroPatternCountReadsTheNextLineAsTheDecalCount()
    {
        // Reads as version 0, tank 1, pattern 0, decal 3, no patterns, then two decals, 3 and -4.
        // With a count of 0 no id line is consumed, so the 2 is the decal count and not a pattern
        // id; the negative id is skipped.
        WriteData(Customizer.DataFile, "0\n1\n0\n3\n0\n2\n3\n-4\n");
        Customizer.DoOnce();

        Assert.True(Customizer.IsDecalAvailable(3));
        Assert.False(Customizer.IsPatternAvailable(2));
        Assert.Equal(3, Customizer.pickedDecalID);
    }

    // Another version, or a file that is not one, keeps the new-game choices; a bad value costs
    // only itself. Each is kept beside the file as it was.
    [Theory]
    [InlineData("7\n5\n5\n5\n", 0, 0, 0, false)]
    [InlineData("0\n", 0, 0, 0, false)]
    [InlineData("", 0, 0, 0, false)]
    [InlineData("0\n2\nfive\n3\n3\n0\n1\n2\n1\n3\n", 2, 0, 3, true)]
    [InlineData("0\n1\n1\n1\n9999999\n", 1, 1, 1, false)]
    [InlineData("0\n40\n2\n21\n3\n0\n1\n2\n1\n3\n", 0, 2, 0, true)]
    public void AnotherVersionOrADamagedFileKeepsWhatIsGood(string text, int tank, int pattern, int decal, bool isPattern2Kept)
    {
        // In the fourth row only the unreadable pattern falls back to 0, while tank 2, decal 3 and
        // the lists survive. In the last row tank 40 and decal 21 are out of range and become 0,
        // but pattern 2 stays. The count 9999999 leaves the three picks intact and the unlocks at
        // their new-game state.
        WriteData(Customizer.DataFile, text);
        Customizer.DoOnce();

        Assert.Equal((tank, pattern, decal), (Customizer.pickedTankID, Customizer.pickedPatternID, Customizer.pickedDecalID));
        Assert.True(Customizer.IsPatternAvailable(1));
        Assert.Equal(isPattern2Kept, Customizer.IsPatternAvailable(2));
        Assert.Single(Directory.GetFiles(dataDir, "CustomizerData.sav.bad-*"));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheLastGoodCopy()
    {
        Customizer.DoOnce();
        Customizer.pickedTankID = 3;
        Customizer.UnlockPattern(5);
        Customizer.SaveData(false);
        // The damaged text also names tank 3, so it is pattern 5 that proves the earlier copy was
        // read. The pattern count of 500 is what makes this file bad.
        File.WriteAllText(DataPath(Customizer.DataFile), "0\n3\n0\n0\n500\n");

        ResetProcess();
        Customizer.DoOnce();
        Assert.Equal(3, Customizer.pickedTankID);
        Assert.True(Customizer.IsPatternAvailable(5));
        Assert.Single(Directory.GetFiles(dataDir, "CustomizerData.sav.bad-*"));
    }

    [Fact]
    public void NegativePatternCountAndIdsPastTheSlotsAreSkipped()
    {
        // The count of -3 takes no id lines, so the next line, 2, is the decal count. Id 19 fits
        // the last slot and 20 is one too far.
        WriteData(Customizer.DataFile, "0\n0\n0\n0\n-3\n2\n19\n20\n");
        Customizer.DoOnce();

        Assert.True(Customizer.IsDecalAvailable(19));
        Assert.False(Customizer.IsDecalAvailable(20));
    }

    [Theory]
    [InlineData(14, true)]
    [InlineData(13, false)]
    [InlineData(7, true)]
    public void TheSkinOfferComesEverySeventhLevel(int level, bool expected)
    {
        Started();
        // 14 and 7 divide evenly by seven; 13 leaves 6, so no offer comes.
        GamePlay.level = level;

        Assert.Equal(expected, SkinUnlockPopup.IsNeedShowPopup());
    }

    [Fact]
    public void WithEveryPatternUnlockedTheSkinOfferNeverComes()
    {
        Started(patterns: 3);
        // Patterns 0 and 1 are open from the start, so this unlocks the last of three. Level 21
        // would otherwise bring the offer.
        Customizer.UnlockPattern(2);
        GamePlay.level = 21;

        Assert.False(SkinUnlockPopup.IsNeedShowPopup());
    }

    [Fact]
    public void WithEveryDecalUnlockedTheOfferStillPairsALockedPatternWithAnyDecalButTheFirst()
    {
        Started(patterns: 6, decals: 4);
        for (var d = 0; d < 4; d++)
        {
            Customizer.UnlockDecal(d);
        }
        GamePlay.level = 28;
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // The check also draws a new pattern and decal into the static ids, so each pass
            // yields a fresh pair. Sixty passes are plenty for all three allowed decals to turn
            // up.
            Assert.True(SkinUnlockPopup.IsNeedShowPopup());
            Assert.False(Customizer.IsPatternAvailable(SkinUnlockPopup.patternID));
            seen.Add(SkinUnlockPopup.decalID);
        }
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void UnlockingByMoneyWithExactlyThePriceTurnsTheOtherLockedEntriesToTheAdvertisementLook()
    {
        var (_, customizer) = Started();
        // Exactly one price, so the purchase leaves 0 and no other entry can be afforded.
        GamePlay.ChangeMoney(1000);
        customizer.InitPatternViews();
        var entries = customizer.patternViewList;
        Assert.True(entries[3].isMoneyUnlock);

        entries[2].Activate();

        Assert.Equal(0, GamePlay.globalMoney);
        Assert.True(Customizer.IsPatternAvailable(2));
        Assert.Equal(PickViewState.AVAILABLE, entries[2].currentState);
        Assert.True(Customizer.isNeedSave);
        // Entries 0 and 1 were open from the start and 2 has just been bought, so the locked ones
        // begin at 3.
        foreach (var locked in entries.Skip(3))
        {
            Assert.False(locked.isMoneyUnlock);
            Assert.True(locked.adsInfoRoot!.activeSelf);
            Assert.False(locked.priceText!.activeSelf);
        }

        // The first activation only unlocked the entry; a second one is needed to wear it, and
        // that releases the entry picked before.
        entries[2].Activate();
        Assert.Equal(PickViewState.PICK, entries[2].currentState);
        Assert.Equal(PickViewState.AVAILABLE, entries[0].currentState);
        Assert.Equal(2, Customizer.pickedPatternID);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LockedEntriesFollowTheMoneyWhereverItIsSpentOrEarned(bool isPattern)
    {
        var ads = UseFakeAds();
        var (_, customizer) = Started();
        // The price is 1000 for both kinds. 1500 covers it, 500 after spending does not, and 2500
        // after earning does again, leaving 1500 once the entry is bought.
        GamePlay.ChangeMoney(1500);
        customizer.InitPatternViews();
        customizer.InitDecalsViews();
        CosmeticView entry = isPattern ? customizer.patternViewList[3] : customizer.decalViewList[3];
        Assert.True(entry.isMoneyUnlock);

        // Spent elsewhere (the shop, the table): the entry turns to the advertisement look at once.
        GamePlay.ChangeMoney(-1000);
        Assert.False(entry.isMoneyUnlock);
        Assert.True(entry.adsInfoRoot!.activeSelf);
        Assert.False(entry.priceText!.activeSelf);
        entry.Activate();
        Assert.Single(ads.places);
        // An advertisement that was not watched to the end gives nothing, so the entry is still
        // locked when money returns.
        ads.Finish(false);

        GamePlay.ChangeMoney(2000);
        Assert.True(entry.isMoneyUnlock);
        Assert.True(entry.priceText!.activeSelf);
        entry.Activate();
        Assert.Equal(1500, GamePlay.globalMoney);
        Assert.Equal(PickViewState.AVAILABLE, entry.currentState);
    }

    [Fact]
    public void WithoutMoneyAnEntryUnlocksForAnAdvertisementOnlyWhenWatched()
    {
        var ads = UseFakeAds();
        var (scene, customizer) = Started();
        var decal = customizer.decalViewList[3];

        decal.Activate();
        Assert.Equal(["DecalAdsUnlock"], ads.places);
        ads.Finish(false);
        Assert.False(Customizer.IsDecalAvailable(3));

        customizer.patternViewList[4].Activate();
        ads.Finish(true);
        Assert.True(Customizer.IsPatternAvailable(4));
        Assert.Equal(PickViewState.AVAILABLE, customizer.patternViewList[4].currentState);
        // The reward unlocks the pattern but does not put it on; the pick stays at 0.
        Assert.Equal(0, Customizer.pickedPatternID);
        Assert.Equal("PatternAdsUnlock", ads.places[1]);
        Assert.False(scene.mainUI.dummyCanvas!.activeSelf);
    }

    [Fact]
    public void PickingAPatternRebuildsThePreviewAndAPickedDecalOnlySwapsTheDecal()
    {
        var (_, customizer) = Started();
        customizer.SetTankRotation(new Vector3(50f, 0f, 0f));
        var first = customizer.viewTank!;
        Customizer.UnlockDecal(2);
        // The unlock was made directly on the static data, so the entry has to read its state
        // again before it can be picked.
        customizer.decalViewList[2].Init();

        customizer.decalViewList[2].Activate();
        Assert.Equal(first, customizer.viewTank);

        customizer.patternViewList[1].Activate();
        // Destruction takes effect during the frame, so the old preview compares equal to null
        // only after it. The new one starts at identity and not at the 50 degrees set earlier.
        Frames(1);
        Assert.NotEqual(first, customizer.viewTank);
        Assert.True(first == null);
        Assert.Equal(Quaternion.identity, customizer.viewTank!.transform.rotation);
        Assert.Equal(1, Customizer.pickedPatternID);
        Assert.Equal(2, Customizer.pickedDecalID);
    }

    [Fact]
    public void PickingAThumbnailUnpicksThePreviousOneAndChangesTheRiddenTank()
    {
        var (scene, customizer) = Started();
        // The highest tank on the board becomes the ridden one, so thumbnail 4 is picked, lower
        // ones are available and 5 is locked.
        scene.SetBoard(4);
        scene.table.UpdateMaxTank();
        customizer.InitTankViews();
        var thumbs = customizer.tankPickViews;
        Assert.Equal(PickViewState.PICK, thumbs[4].currentState);
        Assert.Equal(PickViewState.AVAILABLE, thumbs[1].currentState);
        Assert.Equal(PickViewState.LOCK, thumbs[5].currentState);
        Assert.False(thumbs[5].activeObj!.activeSelf);

        thumbs[1].ActiveTank();

        Assert.Equal(PickViewState.AVAILABLE, thumbs[4].currentState);
        Assert.Equal(1, Customizer.pickedTankID);
        Assert.Equal(1, customizer.viewTank!.ID);
    }

    [Fact]
    public void TheDisplayTankAndThePreviewWearThePickedPatternForTheirTank()
    {
        var (scene, customizer) = Started();
        Customizer.pickedPatternID = 1;
        scene.SetBoard(2);
        scene.table.UpdateMaxTank();

        // With one argument the material is chosen for the ridden tank, here 2.
        Assert.Equal("pattern 1 tank 2", Customizer.GetPatternMaterial(1)!.name);
        // Index 6 is one past the six patterns, 5 is one past the five decals, and 16 is past both
        // the patterns and the tanks, so each lookup gives null and does not throw.
        Assert.Null(Customizer.GetPatternMaterial(6));
        Assert.Null(Customizer.GetPatternMaterial(16, 1));
        Assert.Null(Customizer.GetDecal(5));
        Assert.Equal(2, scene.table.tankView!.ID);
        customizer.UpdateTank();
        Assert.Equal(2, customizer.viewTank!.ID);
    }

    [Fact]
    public void SwipingOnTheCosmeticsScreenTurnsThePreviewAndSettlesBack()
    {
        var (scene, customizer) = Started();
        scene.mainUI.ActiveState(UITYPE.COSMETICS, false);
        Frames(1);
        var yaw0 = customizer.tankPoint!.eulerAngles.y;

        VirtualInput.PointerDown(new Vector2(400f, 600f));
        Frames(2);
        // The pointer travels 270 pixels to the left, which becomes an offset of 90; the preview
        // turns by the same 90 degrees from the yaw of its spot.
        VirtualInput.PointerMove(new Vector2(130f, 600f));
        Frames(2);
        Assert.Equal(90f, PlayTable.inputOffset.x, 2);
        Assert.Equal(yaw0 + 90f, customizer.viewTank!.transform.eulerAngles.y, 1);

        VirtualInput.PointerUp();
        // Thirty frames of 0.02 s give the released preview 0.6 s to return, and the offset must
        // then be below 5 but need not be exactly 0.
        Frames(30, 0.02f);
        Assert.False(PlayTable.isRotateInput);
        Assert.True(Math.Abs(PlayTable.inputOffset.x) < 5f);
    }
}

public sealed class SkinPopupTests : GarageTest
{
    [Fact]
    public void WatchingTheOfferUnlocksAndWearsTheSkin()
    {
        var ads = UseFakeAds();
        var ui = new TableScene().mainUI;
        // Two of the four patterns and two of the three decals are still locked after DoOnce, so
        // level 7 has something to offer.
        Customizer.sharedLibrary = new CustomizerLibrary
        {
            patterns = Enumerable.Range(0, 4).Select(_ => new PatternPair { material = [new Material()] }).ToArray(),
            decals = Enumerable.Range(0, 3).Select(_ => new DecalPair()).ToArray(),
        };
        Customizer.DoOnce();
        var go = new GameObject("Popup");
        go.SetActive(false);
        var popup = go.AddComponent<SkinUnlockPopup>();
        popup.rootPopup = new GameObject("Root");
        popup.rootPopup.SetActive(false);
        popup.sceneTowerRef = new GameObject("Placeholder").AddComponent<Tower>();
        var model = GameObject.CreateTemplate("Model").AddComponent<Tower>();
        popup.tower = [model];
        go.SetActive(true);
        Frames(1);
        GamePlay.level = 7;

        popup.CheckPopup();
        Assert.True(popup.rootPopup.activeSelf);
        Assert.True(popup.isShowed);
        var placed = popup.sceneTowerRef!;
        Frames(10, 0.02f);
        Assert.NotEqual(Quaternion.identity, placed.transform.rotation);

        // The popup closes as soon as the advertisement is requested, while the unlock waits for
        // the watched result.
        popup.GetSkin();
        Assert.False(popup.rootPopup.activeSelf);
        Assert.Equal(["FreeSkinRewardAds"], ads.places);
        ads.Finish(true);

        Assert.True(Customizer.IsPatternAvailable(SkinUnlockPopup.patternID));
        Assert.True(Customizer.IsDecalAvailable(SkinUnlockPopup.decalID));
        Assert.Equal(SkinUnlockPopup.patternID, Customizer.pickedPatternID);
        Assert.True(Customizer.isNeedSave);
        Assert.False(ui.dummyCanvas!.activeSelf);
    }
}
