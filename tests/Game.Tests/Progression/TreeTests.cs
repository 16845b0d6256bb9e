/*
 * Tests how the unlockable tree takes payment, opens its levels and keeps its records on disk.
 * Most cases build a small tree, set the vault and then either spend in timed steps or buy at
 * once; both ways add to the same paid amounts, so an instalment lowers what a later purchase
 * takes. Availability depends on the building level and on items already unlocked. The file tests
 * work on the static records alone, using Restart and Init to show that values come back from disk
 * rather than from memory.
 */
namespace IronRails.Game.Tests.Progression;

public sealed class TreeTests : SpendTest
{
    private const FARMING_RESOURCE WOOD = FARMING_RESOURCE.WOOD;
    private const FARMING_RESOURCE FOOD = FARMING_RESOURCE.FOOD;

    /// <summary>
    /// REVOLVER costs 15 units in total, 10 WOOD and 5 FOOD, which is the base of the progress
    /// figures below. Both conditions ask for building level 0, which the camp meets from the
    /// start, so MP5 waits only for an unlocked item in the level below.
    /// </summary>
    private UnlockableTree WoodAndFoodTree() => BuildTree(
        [Item(UNLOCKABLE_ITEM.REVOLVER, 1, (WOOD, 10), (FOOD, 5)), Item(UNLOCKABLE_ITEM.MP5, 2, (FOOD, 1))],
        new UnlockLevelCondition(0, BUILDING_TYPE.CAMP, "Camp"), new UnlockLevelCondition(0, BUILDING_TYPE.CAMP, "Camp"));

    [Fact]
    public void SpendStepsTakeWhatTheVaultHoldsStopWhenNothingIsLeftAndNeverPayPastThePrice()
    {
        var tree = WoodAndFoodTree();
        Vault((WOOD, 4), (FOOD, 9));
        StartSpend(tree, UNLOCKABLE_ITEM.REVOLVER);
        Assert.True(tree.isBuying);

        // One step after the 0.05 s delay pays what it can of each part, and no more than owed.
        Frames(4, 0.02f);
        // Four frames of 0.02 s make 0.08 s, enough for one step but short of a second at 0.10 s.
        // WOOD is limited by the vault, 4 of 10, and FOOD by the price, 5 of the 9 held.
        Assert.Equal(4, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, WOOD));
        Assert.Equal(5, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, FOOD));
        Assert.Equal(0, GamePlay.GetResource(WOOD));
        Assert.Equal(4, GamePlay.GetResource(FOOD));
        // Progress counts units over all price parts together: (4 + 5) / 15 is 60%.
        Assert.Equal("60%", tree.unlockingItemPopup!.progressText!.text);
        Assert.True(UnlockableTree.isNeedSave);

        // The next step finds nothing to pay and stops.
        Frames(4, 0.02f);
        Assert.False(tree.isBuying);
        Assert.False(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));

        // The instant buy waits for the 6 WOOD still owed, then takes exactly those.
        var view = View(tree, UNLOCKABLE_ITEM.REVOLVER);
        // One WOOD short of the 6 still owed. FOOD is already paid in full, so the 4 in the vault
        // play no part.
        Vault((WOOD, 5), (FOOD, 4));
        tree.unlockingItemPopup.CheckCanBuy();
        Assert.False(tree.unlockingItemPopup.buyButton!.interactable);
        // Calls the purchase directly, past the disabled button, to show that FastBuy itself
        // refuses when the vault falls short.
        tree.FastBuy(view);
        Assert.False(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));
        Vault((WOOD, 8), (FOOD, 4));
        tree.unlockingItemPopup.CheckCanBuy();
        Assert.True(tree.unlockingItemPopup.buyButton.interactable);
        tree.unlockingItemPopup.BuyItem();
        Assert.True(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));
        // 8 WOOD less the 6 owed leaves 2, and the FOOD is untouched. The paid WOOD then reads 10,
        // the full price, because the purchase completes the instalment rather than starting over.
        Assert.Equal(2, GamePlay.GetResource(WOOD));
        Assert.Equal(4, GamePlay.GetResource(FOOD));
        Assert.Equal(10, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, WOOD));
    }

    [Fact]
    public void SpendFinishingThePriceUnlocksEquipsTheWeaponAndOpensTheNextLevel()
    {
        var tree = WoodAndFoodTree();
        Vault((WOOD, 50), (FOOD, 50));
        Assert.False(View(tree, UNLOCKABLE_ITEM.MP5).isAvailable);
        StartSpend(tree, UNLOCKABLE_ITEM.REVOLVER);
        // Ten frames make 0.2 s. The vault covers the whole price, so the spend finishes, closes
        // the popup and leaves 50 - 10 WOOD and 50 - 5 FOOD.
        Frames(10, 0.02f);
        Assert.True(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));
        Assert.Equal(40, GamePlay.GetResource(WOOD));
        Assert.Equal(45, GamePlay.GetResource(FOOD));
        Assert.False(tree.isBuying);
        Assert.False(tree.unlockingItemPopup!.gameObject.activeSelf);
        Assert.Equal(WEAPONTYPE.REVOLVER, ArmoryWeapon.currentWeapon);
        Assert.True(View(tree, UNLOCKABLE_ITEM.MP5).isAvailable);
    }

    [Fact]
    public void InstalmentIsRememberedAcrossARestartAndOnlyTheRestIsTakenLater()
    {
        UnlockableTree.Init();
        var tree = WoodAndFoodTree();
        Vault((WOOD, 3), (FOOD, 5));
        StartSpend(tree, UNLOCKABLE_ITEM.REVOLVER);
        // Long enough for a step that takes 3 WOOD and 5 FOOD and for a later one that finds
        // nothing left to take.
        Frames(10, 0.02f);
        Game.SaveData(false);

        Restart();
        // The gate's source is connected again after the restart, before the second tree is built
        // and asks for building levels.
        CampGate.source = camp;
        Game.LoadData();
        Assert.Equal(3, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, WOOD));
        Assert.Equal(5, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, FOOD));
        Assert.False(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));

        var again = WoodAndFoodTree();
        // 3 WOOD and 5 FOOD are paid out of 15 units, about 0.5333, compared to four decimals.
        Assert.Equal(8f / 15f, UnlockableTree.CalcProgress(again.GetItem(UNLOCKABLE_ITEM.REVOLVER)!), 4);
        // Holds exactly the 7 WOOD still owed. The large FOOD stock would reveal a second charge
        // for the part already paid, yet all 100 remain.
        Vault((WOOD, 7), (FOOD, 100));
        Assert.True(UnlockableTree.IsItemCanBuy(again.GetItem(UNLOCKABLE_ITEM.REVOLVER)!));
        again.FastBuy(View(again, UNLOCKABLE_ITEM.REVOLVER));
        Assert.True(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));
        Assert.Equal(0, GamePlay.GetResource(WOOD));
        Assert.Equal(100, GamePlay.GetResource(FOOD));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    public void ALevelOpensOnlyWithItsBuildingAndAnUnlockedItemBelow(int factory, bool isBelowUnlocked, bool isOpen)
    {
        camp.levels[(int)BUILDING_TYPE.FACTORY] = factory;
        var tree = BuildTree(
            [Item(UNLOCKABLE_ITEM.REVOLVER, 1, (FOOD, 1)), Item(UNLOCKABLE_ITEM.MP5, 2, (FOOD, 1)), Item(UNLOCKABLE_ITEM.F1, 2, (FOOD, 1))],
            new UnlockLevelCondition(0, BUILDING_TYPE.CAMP, "Camp"), new UnlockLevelCondition(2, BUILDING_TYPE.FACTORY, "Factory"));
        if (isBelowUnlocked)
        {
            // Exactly the price of REVOLVER, so the item below is unlocked and the vault is empty
            // again.
            Vault((FOOD, 1));
            tree.FastBuy(View(tree, UNLOCKABLE_ITEM.REVOLVER));
        }
        tree.OnOpenScreen();
        Assert.Equal(isOpen, View(tree, UNLOCKABLE_ITEM.MP5).isAvailable);
        Assert.Equal(isOpen, View(tree, UNLOCKABLE_ITEM.F1).isAvailable);
        var level = tree.unlockableTreeLevelViews[1];
        // The level's own flag and its locker follow the building alone. With factory 2 and
        // nothing unlocked below, the level is available and the locker hidden, yet its items stay
        // closed.
        Assert.Equal(factory >= 2, level.isAvailable);
        Assert.Equal(factory < 2, level.lockerObject!.activeSelf);
        // The text is filled from the level's condition whether or not the locker is showing.
        Assert.Equal("Need Level 2 Factory", level.lockerText!.text);

        // Pressing a closed item opens nothing.
        View(tree, UNLOCKABLE_ITEM.MP5).StartSpendResource();
        Assert.Equal(isOpen, tree.unlockingItemPopup!.gameObject.activeSelf);
    }

    [Fact]
    public void AnItemSavedUnlockedOpensItsLevelEvenWhileTheBuildingIsMissing()
    {
        UnlockableTree.Init();
        // Marks the record before the tree is built, as a loaded save would. REVOLVER stays locked
        // and the factory is at 0 of 4, so nothing but this record can open the level.
        UnlockableTree.saveItemDatas[(int)UNLOCKABLE_ITEM.MP5].isUnlocked = true;
        var tree = BuildTree(
            [Item(UNLOCKABLE_ITEM.REVOLVER, 1, (FOOD, 1)), Item(UNLOCKABLE_ITEM.MP5, 2, (FOOD, 1)), Item(UNLOCKABLE_ITEM.F1, 2, (FOOD, 1))],
            new UnlockLevelCondition(0, BUILDING_TYPE.CAMP, "Camp"), new UnlockLevelCondition(4, BUILDING_TYPE.FACTORY, "Factory"));
        Assert.True(View(tree, UNLOCKABLE_ITEM.F1).isAvailable);
        Assert.True(View(tree, UNLOCKABLE_ITEM.MP5).isUnlocked);
        // The locker still reports the missing building although the items are open, so it must
        // not be read as a sign that they are closed.
        Assert.True(tree.unlockableTreeLevelViews[1].lockerObject!.activeSelf);
    }

    [Fact]
    public void BuyMarksFollowTheVaultAndTheOneLackingResourceIsOffered()
    {
        var tree = WoodAndFoodTree();
        var view = View(tree, UNLOCKABLE_ITEM.REVOLVER);
        Vault((WOOD, 10), (FOOD, 4));
        tree.UpdateCanBuy();
        Assert.Same(tree.inactiveSprite, view.unlockingImage!.sprite);
        // Holding exactly the price is enough; the case above was a single FOOD short.
        Vault((WOOD, 10), (FOOD, 5));
        tree.UpdateCanBuy();
        Assert.Same(tree.activeGreenSprite, view.unlockingImage.sprite);

        Vault((WOOD, 10), (FOOD, 1));
        view.StartSpendResource();
        Assert.Equal([FOOD], tree.unlockingItemPopup!.lackingResource.Select(static e => e.resourceType));
        // Now both parts fall short. A count of 2 also shows that the FOOD entry from the earlier
        // check is not counted twice.
        Vault((WOOD, 1), (FOOD, 1));
        tree.unlockingItemPopup.CheckCanBuy();
        Assert.Equal(2, tree.unlockingItemPopup.lackingResource.Count);
    }

    [Fact]
    public void TreeFileRoundTripsEveryRecord()
    {
        UnlockableTree.Init();
        UnlockableTree.saveItemDatas[3].isUnlocked = true;
        // The last record and the last resource, 20 of 0 to 20 and 12 of 0 to 12, so an off-by-one
        // in writing or reading would lose this value.
        UnlockableTree.saveItemDatas[20].spendResources[12] = 77;
        UnlockableTree.saveItemDatas[0].spendResources[0] = 5;
        UnlockableTree.SaveTree(true);
        var lines = DataLines(UnlockableTree.DataFile);
        // After two leading lines, the second being the record count, each record writes its
        // unlocked flag, its number of resources and then the amounts, one per line.
        Assert.Equal(["0", "21", "False", "13", "5"], lines[..5]);
        // A record takes 15 lines, a flag, a count and 13 amounts, so the total is 2 + 315 + 1 =
        // 318.
        Assert.Equal(2 + 21 * 15 + 1, lines.Length);

        Restart();
        UnlockableTree.Init();
        Assert.True(UnlockableTree.IsItemUnlocked((UNLOCKABLE_ITEM)3));
        Assert.Equal(77, UnlockableTree.GetPaid((UNLOCKABLE_ITEM)20, (FARMING_RESOURCE)12));
        Assert.Equal(5, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, FARMING_RESOURCE.MONEY));
        Assert.Equal(1, UnlockableTree.GetUnlockedCount());

        // A damaged file is kept aside and the last good copy comes back.
        WriteData(UnlockableTree.DataFile, "0\n21\nmaybe\n");
        Restart();
        UnlockableTree.Init();
        // The unreadable flag does not cost the player the saved progress: these values match the
        // records written by SaveTree above.
        Assert.True(UnlockableTree.IsItemUnlocked((UNLOCKABLE_ITEM)3));
        Assert.Equal(77, UnlockableTree.GetPaid((UNLOCKABLE_ITEM)20, (FARMING_RESOURCE)12));
        Assert.Single(Directory.GetFiles(dataDir, "TreeData.sav.bad-*"));
    }

    /// <summary>
    /// Reading salvages what it can, value by value. An unreadable flag counts as locked while the
    /// 9 after it is still read, and an unreadable amount counts as 0 while the flag before it
    /// stands. Text that ends early leaves the remaining amounts at 0, and surplus records or
    /// resources are not kept. A first line of 1 makes the reader ignore everything after it,
    /// although the rest is well formed.
    /// </summary>
    public static TheoryData<string, bool, int> DamagedTreeFiles => new()
    {
        // text, REVOLVER unlocked afterwards, REVOLVER's paid MONEY afterwards
        { "1\n21\nTrue\n13\n9\n", false, 0 },
        { "0\n1\nTrue\n2\n9\n", true, 9 },
        { "0\n1\nTrue\n", true, 0 },
        { "0\n30\n" + string.Concat(Enumerable.Repeat("True\n13\n9\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n", 30)), true, 9 },
        { "0\n1\nTrue\n20\n9\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n3\n3\n3\n3\n3\n3\n", true, 9 },
        { "0\n1\nperhaps\n13\n9\n", false, 9 },
        { "0\n1\nTrue\n13\nlots\n", true, 0 },
        { "0\n-4\n", false, 0 },
        { "", false, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedTreeFiles))]
    public void DamagedTreeFilesLeaveTheGameStartable(string text, bool isUnlocked, int paid)
    {
        // No save is made before Init in this test, so the expected values come from the damaged
        // text itself and not from an earlier copy.
        WriteData(UnlockableTree.DataFile, text);
        UnlockableTree.Init();
        Assert.Equal(isUnlocked, UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));
        Assert.Equal(paid, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, FARMING_RESOURCE.MONEY));
        // Counts in the file, such as 30, 1 or -4, must not size the arrays. Game code indexes
        // them by enum value, so there must be a record for each item and an amount for each
        // resource whatever was read.
        Assert.Equal(UnlockableTree.ItemCount, UnlockableTree.saveItemDatas.Length);
        Assert.All(UnlockableTree.saveItemDatas, static r => Assert.Equal(GamePlay.VaultSize, r.spendResources.Length));
    }
}
