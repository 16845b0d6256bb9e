/*
 * Checks the shipped tree and weapon data, then drives the real meta scene by pressing named
 * objects and compares the screens with the game state behind them. The first test reads TreeData
 * and WeaponTable without opening a scene. The others start with OpenMeta, which must run before
 * any UI lookup. The long test is one continuous story in which vault, payments and unlocked items
 * carry over from step to step, so changing an amount early on shifts the numbers asserted later.
 */
using IronRails.Content;
using IronRails.Game.Tests.Core;

namespace IronRails.Game.Tests.Progression;

/// <summary>The authored tree and armory of the meta scene, played through the pointer.</summary>
public sealed class SpendSceneTests : CoreTest
{
    /// <summary>
    /// The level is set after LoadData, so the test's value replaces whatever the load leaves
    /// there, and before the scene is built, because the menu buttons depend on it. The frames then
    /// let the scene come up before anything is searched for.
    /// </summary>
    private void OpenMeta(int level = 2)
    {
        Game.LoadData();
        GamePlay.level = level;
        SceneManager.Register(MetaScene.Name, MetaScene.Build);
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
    }

    /// <summary>
    /// Adds to what the vault already holds, so a second call tops up the remainder: 150 MONEY left
    /// plus 300 gives 450.
    /// </summary>
    private static void Fill(params (FARMING_RESOURCE resource, int amount)[] amounts)
    {
        foreach (var (resource, amount) in amounts)
        {
            GamePlay.ChangeResource(resource, amount, true);
        }
    }

    [Fact]
    public void AuthoredTreeHasFiveOpenLevelsEveryNamedWeaponTheSkillsAndIcons()
    {
        var layout = TreeData.Load();
        // Counts distinct level numbers rather than taking the highest, so a gap in the numbering
        // cannot pass for a level.
        Assert.True(layout.items.Select(static i => i.treeLevel).Distinct().Count() >= 5);
        var items = layout.items.Select(static i => i.itemType).ToHashSet();
        foreach (var row in WeaponTable.entries)
        {
            // Weapons and tree items are matched by enum name. A weapon with no item of the same
            // name is skipped here, so renaming one side silently drops it from the check.
            if (row.stats.weaponType != WEAPONTYPE.LAST && Enum.TryParse<UNLOCKABLE_ITEM>(row.stats.weaponType.ToString(), out var item))
            {
                Assert.Contains(item, items);
            }
        }
        // The first argument is the required subset; extra items in the tree are allowed.
        Assert.Superset(new HashSet<UNLOCKABLE_ITEM> { UNLOCKABLE_ITEM.GRENADE_SKILL, UNLOCKABLE_ITEM.DRONE_SKILL, UNLOCKABLE_ITEM.KNIFE_SKILL }, items);
        Assert.All(layout.items, static i =>
        {
            Assert.NotNull(i.itemIcon);
            Assert.NotNull(i.greyItemIcon);
            Assert.NotEmpty(i.price);
            Assert.False(string.IsNullOrEmpty(i.itemName));
        });
        // Until the camp is built only the top level waits for a building.
        Assert.All(layout.conditions[..5], static c => Assert.Equal(0, c.level));
        Assert.All(WeaponTable.entries[..(int)WEAPONTYPE.LAST], static e => Assert.NotNull(e.stats.weaponUpgradeLeveling));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void TreeAndArmoryOpenOnceALevelIsWon(int level, bool isOpen)
    {
        OpenMeta(level);
        Assert.Equal(isOpen, UiQuery.Find<Button>("TreeButton")!.interactable);
        Assert.Equal(isOpen, UiQuery.Find<Button>("ArmoryButton")!.interactable);
        Assert.Equal(!isOpen, UiQuery.Find("LockLevel") is not null);
        // The tap aims at the button's place on the screen even at level 1, so a press on the
        // disabled button is shown to leave the tree closed.
        Steps.Tap(UiQuery.ScreenCenter(UiQuery.Find("TreeButton")!));
        Assert.Equal(isOpen, Game.mainUI!.GetCurrentState() == UITYPE.UNLOACKABLE_TREE);
    }

    [Fact]
    public void UnlockingPayingInPartsAndUpgradingThroughTheScreens()
    {
        OpenMeta();
        Fill((FARMING_RESOURCE.FOOD, 10), (FARMING_RESOURCE.TOOL, 5), (FARMING_RESOURCE.MONEY, 450), (FARMING_RESOURCE.FUEL, 4));
        Steps.Click("TreeButton");
        Assert.Equal(UITYPE.UNLOACKABLE_TREE, Game.mainUI!.GetCurrentState());

        Steps.Click("Item GRENADE_SKILL");
        Steps.Click("BuyButton");
        Assert.True(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.GRENADE_SKILL));
        Assert.Equal(0, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
        Steps.Click("OkButton");

        // Howler wants 300 cash and 10 fuel: the spend takes the cash and the 4 fuel there are, then stops.
        Steps.Click("Item REVOLVER");
        Steps.Click("SpendButton");
        Steps.Seconds(0.5f);
        // The spend ends by itself although 6 FUEL are still owed; what was paid stays recorded on
        // the item.
        Assert.False(GamePlay.unlockableTree!.isBuying);
        Assert.Equal(300, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, FARMING_RESOURCE.MONEY));
        Assert.Equal(4, UnlockableTree.GetPaid(UNLOCKABLE_ITEM.REVOLVER, FARMING_RESOURCE.FUEL));
        Assert.Equal(150, GamePlay.GetResource(FARMING_RESOURCE.MONEY));
        Steps.Click("CloseButton");

        // Only the missing 6 FUEL are needed for the purchase. The 300 MONEY is for the upgrade,
        // since the weapon's cash part is already paid.
        Fill((FARMING_RESOURCE.FUEL, 6), (FARMING_RESOURCE.MONEY, 300));
        Steps.Click("Item REVOLVER");
        Steps.Click("BuyButton");
        Assert.True(UnlockableTree.IsItemUnlocked(UNLOCKABLE_ITEM.REVOLVER));
        Assert.Equal(WEAPONTYPE.REVOLVER, ArmoryWeapon.currentWeapon);
        Steps.Click("OkButton");

        // The unlocked weapon opens its upgrades.
        Steps.Click("Item REVOLVER");
        Assert.True(GamePlay.weaponUpgrades!.isShown);
        Steps.Click("Buy FIRE_RATE");
        Assert.Equal(1, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.REVOLVER, WEAPON_PARAMETER.FIRE_RATE));
        // 450 MONEY before the upgrade less 300 after it puts the first FIRE_RATE level at 150.
        Assert.Equal(300, GamePlay.GetResource(FARMING_RESOURCE.MONEY));
        Steps.Click("CloseButton");
        Assert.False(GamePlay.weaponUpgrades.isShown);
        Assert.Equal("1", DataLines(WeaponUpgrades.DataFile)[0]);

        Steps.Click("BackButton");
        Steps.Click("ArmoryButton");
        Assert.Equal(UITYPE.ARMORY, Game.mainUI.GetCurrentState());
        var howler = ArmoryWeapon.weaponInfo[(int)WEAPONTYPE.REVOLVER].weaponSimpleView!;
        Assert.True(howler.IsUnlocked());
        // MP5 was never bought, so it shows that the armory tells the weapons apart.
        Assert.False(ArmoryWeapon.weaponInfo[(int)WEAPONTYPE.MP5].weaponSimpleView!.IsUnlocked());
        Assert.True(howler.equipMarkerImage!.gameObject.activeSelf);
    }
}
