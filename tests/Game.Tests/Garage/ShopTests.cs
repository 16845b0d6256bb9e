/*
 * Checks the tank shop from three sides: paging and buying through its buttons, the save file it
 * reads back, and the bars that show a tank's values. The shop tests share a made-up table of 16
 * tanks whose values rise with the index, so expected prices and fills can be worked out by hand.
 * Persistence tests write or damage the file, drop the statics with ResetProcess where something
 * was set before, and call TankShop.Init to load from disk. The bar and panel tests need no shop
 * and drive their component alone.
 */
namespace IronRails.Game.Tests.Garage;

public sealed class ShopTests : GarageTest
{
    /// <summary>
    /// Values follow from the index: tank 1 has health 110, damage 15 and a price of 2000. The area
    /// multiplier and clip size are the same for the whole table.
    /// </summary>
    private static WeaponBaseParameters[] Stats() =>
        Enumerable.Range(0, 16).Select(i => new WeaponBaseParameters
        {
            weaponType = (WEAPONTYPE)i,
            weaponName = $"Tank {i + 1}",
            health = 100 + 10 * i,
            damage = 10 + 5 * i,
            reloadTime = 3f,
            areaMultiplier = 1f,
            clipSize = 6,
            price = 1000 * (i + 1),
        }).ToArray();

    private static TankShop Shop()
    {
        // The table is set before the shop object is activated, so the shop starts on these
        // values.
        WeaponStats.table = Stats();
        var go = new GameObject("Shop");
        go.SetActive(false);
        var shop = go.AddComponent<TankShop>();
        var bar = GameObject.CreateTemplate("Bar").AddComponent<WeaponParameterView>();
        shop.parameterView = bar;
        shop.parameterViewHolder = new GameObject("Bars").transform;
        shop.buyButton = new GameObject("Buy");
        shop.equipButton = new GameObject("Equip");
        shop.leftButton = new GameObject("Left");
        shop.rightButton = new GameObject("Right");
        shop.lockImage = new GameObject("Lock");
        go.SetActive(true);
        // One frame lets the shop finish starting before a test reads its buttons and bars.
        Frames(1);
        return shop;
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The first tank is already owned and active, so neither buy nor equip is offered, and there
    /// is no page to its left. Health 100 fills a third of its bar, while area 1 and clip 6 each
    /// fill half, which fits full bars of 300, 2 and 12.
    /// </summary>
    [Fact]
    public void TheShopOpensOnTheFirstTankWithItsFiveBars()
    {
        var shop = Shop();

        Assert.Equal(WEAPONTYPE.M1911, shop.currentWeaponType);
        Assert.False(shop.leftButton!.activeSelf);
        Assert.True(shop.rightButton!.activeSelf);
        Assert.False(shop.buyButton!.activeSelf);
        Assert.False(shop.equipButton!.activeSelf);
        Assert.Equal(["Health", "Damage", "AoE", "Reload", "Clip size"], shop.parameterViewList.Select(b => b.parameterName));
        Assert.Equal(100f / 300f, shop.parameterViewList[0].targetProgress, 4);
        Assert.Equal(0.5f, shop.parameterViewList[2].targetProgress, 4);
        Assert.Equal(0.5f, shop.parameterViewList[4].targetProgress, 4);
    }

    [Fact]
    public void BuyingNeedsTheMoneyThenUnlocksEquipsAndIsKept()
    {
        var shop = Shop();
        shop.ShowNextTank();
        Assert.True(shop.buyButton!.activeSelf);
        Assert.Equal("2000$", shop.priceLabel);

        // One short of the price of 2000, to pin the limit: the next attempt with exactly 2000
        // succeeds and leaves 0.
        GamePlay.globalMoney = 1999;
        shop.BuyTank();
        Assert.False(TankShop.IsTankUnlocked(WEAPONTYPE.REVOLVER));

        GamePlay.globalMoney = 2000;
        shop.BuyTank();
        Assert.True(TankShop.IsTankUnlocked(WEAPONTYPE.REVOLVER));
        Assert.Equal(WEAPONTYPE.REVOLVER, TankShop.activeTankType);
        Assert.Equal(0, GamePlay.globalMoney);
        Assert.False(shop.buyButton.activeSelf);
        Assert.False(shop.equipButton!.activeSelf);
        // The lines hold the version 0, the active tank 1, the value 16, and then the IDs of the
        // unlocked tanks, 0 and 1.
        Assert.Equal(["0", "1", "16", "0", "1"], DataLines(TankShop.DataFile));

        // Statics are dropped but the file stays, so what Init brings back can only come from
        // disk.
        ResetProcess();
        TankShop.Init();
        Assert.True(TankShop.IsTankUnlocked(WEAPONTYPE.REVOLVER));
        Assert.False(TankShop.IsTankUnlocked(WEAPONTYPE.MP5));
        Assert.Equal(WEAPONTYPE.REVOLVER, TankShop.activeTankType);
    }

    /// <summary>
    /// The first line is the version: with 3 the whole file is refused, and R870 stays locked
    /// although 4 is listed. The file with only "0" ends too early and gives the start values. An
    /// "x" among the unlocked IDs loses just that entry, so 4 still counts, and an active tank of
    /// 99 falls back to M1911 while the unlocks survive. In these cases one copy of the rejected
    /// text is kept under a ".bad-" name.
    /// </summary>
    [Theory]
    [InlineData("3\n4\n16\n0\n4\n5\n", WEAPONTYPE.M1911, false)]
    [InlineData("0\n", WEAPONTYPE.M1911, false)]
    [InlineData("0\n4\n16\n0\nx\n4\n", WEAPONTYPE.R870, true)]
    [InlineData("0\n99\n16\n0\n4\n", WEAPONTYPE.M1911, true)]
    public void TheShopFileIsCheckedForItsVersionFirstAndABadValueCostsOnlyItself(string text, WEAPONTYPE active, bool isR870Unlocked)
    {
        WriteData(TankShop.DataFile, text);
        TankShop.Init();

        Assert.Equal(active, TankShop.activeTankType);
        Assert.Equal(isR870Unlocked, TankShop.IsTankUnlocked(WEAPONTYPE.R870));
        Assert.True(TankShop.IsTankUnlocked(WEAPONTYPE.M1911));
        Assert.Single(Directory.GetFiles(dataDir, "ShopData.sav.bad-*"));
    }

    [Fact]
    public void ADamagedShopFileFallsBackToTheLastGoodCopy()
    {
        TankShop.Init();
        TankShop.saveTankUnlocked[(int)WEAPONTYPE.MP5] = 1;
        TankShop.activeTankType = WEAPONTYPE.MP5;
        // This save must also leave a second copy, since the main file is overwritten next and MP5
        // is still expected back.
        TankShop.SaveShop(true);
        File.WriteAllBytes(DataPath(TankShop.DataFile), [0xFF, 0x00, 0x13]);

        ResetProcess();
        TankShop.Init();
        Assert.Equal(WEAPONTYPE.MP5, TankShop.activeTankType);
        Assert.True(TankShop.IsTankUnlocked(WEAPONTYPE.MP5));
        Assert.Single(Directory.GetFiles(dataDir, "ShopData.sav.bad-*"));
    }

    [Fact]
    public void TheLastPageHasNoRightArrowAndPagingStopsThere()
    {
        var shop = Shop();
        // Fifteen steps reach the last of the 16 tanks; the other five must change nothing,
        // neither wrapping round nor running past the table.
        for (var i = 0; i < 20; i++)
        {
            shop.ShowNextTank();
        }

        Assert.Equal(WEAPONTYPE.TANK16, shop.currentWeaponType);
        Assert.False(shop.rightButton!.activeSelf);
        Assert.True(shop.leftButton!.activeSelf);
    }

    /// <summary>
    /// The panel has its own scale: health 100 gives 0.5, clip 5 gives 0.25 and area 1.5 gives
    /// 0.75, which fits maxima of 200, 20 and 2. The shop bars measure health and clip size against
    /// other maxima.
    /// </summary>
    [Fact]
    public void StatsPanelFillsAgainstItsMaxima()
    {
        var panel = new GameObject("Stats").AddComponent<TankStatsPanel>();
        panel.SetStats(new WeaponBaseParameters { health = 100, clipSize = 5, areaMultiplier = 1.5f });

        Assert.Equal((0.5f, 0.25f, 0.75f), (panel.hpFill, panel.clipSizeFill, panel.aoeFill));
    }

    [Fact]
    public void ParameterBarFollowsSmoothlyAndRestartsFromTheSettledValue()
    {
        var bar = new GameObject("Bar").AddComponent<WeaponParameterView>();
        bar.Init(WEAPON_PARAMETER.DAMAGE, "Damage", 0.8f);
        // The fast fill jumps to the target at once, while the slow one starts at 0 and catches up
        // over the following frames.
        Assert.Equal(0.8f, bar.fastFill);
        Assert.Equal(0f, bar.slowFill);

        // After 15 × 0.02 = 0.3 seconds the slow fill is still under way, so the new target
        // arrives in the middle of a move.
        Frames(15, 0.02f);
        Assert.InRange(bar.slowFill, 0.1f, 0.5f);
        bar.SetProgress(0.4f, true);
        // Another 1.6 seconds is enough to settle: the bar stops working and rests on 0.4, not on
        // the earlier 0.8.
        Frames(80, 0.02f);
        Assert.False(bar.isWork);
        Assert.Equal(0.4f, bar.slowFill, 4);
    }
}
