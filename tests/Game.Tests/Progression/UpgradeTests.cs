/*
 * Checks how weapon upgrade levels are priced, locked, bought and saved, and then how they change
 * the shots of a weapon in play. The first class works on static state: a test may fill the weapon
 * table through Leveling, calls WeaponUpgrades.Init, sets the money with Vault, and then asks
 * WeaponUpgrades directly or taps a view built by Row. The file tests write or save a data file,
 * and the saved ones call Restart before loading again, so the values asserted come from disk. The
 * armory's own levels have a separate file and price rule. The second class arms a real weapon and
 * compares its shots before and after two purchases.
 */
using IronRails.Game.Tests.Combat;

namespace IronRails.Game.Tests.Progression;

public sealed class UpgradeTests : SpendTest
{
    private const FARMING_RESOURCE MONEY = FARMING_RESOURCE.MONEY;

    /// <summary>Every weapon with the same leveling: the given price per level and conditions.</summary>
    private static void Leveling(int priceByLevel, params UnlockLevelCondition[] conditions)
    {
        // LAST serves as the number of weapon types, so the index of an entry equals the numeric
        // value of its weaponType.
        var table = new WeaponBaseParameters[(int)WEAPONTYPE.LAST];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = new WeaponBaseParameters
            {
                weaponType = (WEAPONTYPE)i,
                weaponName = "W" + i,
                damage = 10f,
                fireRate = 2f,
                clipSize = 10,
                damagePerLevel = 5f,
                fireRatePerLevel = 2f,
                clipSizePerLevel = 3,
                weaponUpgradeLeveling = WeaponUpgradeLeveling.Uniform(priceByLevel, conditions),
            };
        }
        // The table is static and replaced as a whole. The tests that need these prices call this
        // before WeaponUpgrades.Init.
        WeaponStats.table = table;
    }

    /// <summary>
    /// With a price step of 100, level 0 costs 100, level 2 costs 300 and level 4 costs 500. Each
    /// boundary is tried from both sides: 500 at level 4 is enough to buy, yet the tree stays
    /// unmarked until there is 501.
    /// </summary>
    public static TheoryData<int, int, BUY_STATE, bool> PriceCases => new()
    {
        // level, money, state, tree says affordable
        { 0, 99, BUY_STATE.NOMONEY, false },
        { 0, 100, BUY_STATE.AVAILABLE, false },
        { 0, 101, BUY_STATE.AVAILABLE, true },
        { 2, 300, BUY_STATE.AVAILABLE, false },
        { 4, 501, BUY_STATE.AVAILABLE, true },
        { 4, 500, BUY_STATE.AVAILABLE, false },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void PriceRisesByLevelAndTheTreeWantsStrictlyMoreThanThePrice(int level, int money, BUY_STATE state, bool isTreeMark)
    {
        Leveling(100);
        WeaponUpgrades.Init();
        // The level goes straight into the save array, so no money is spent and no earlier level
        // has to be bought first.
        WeaponUpgrades.saveData[(int)WEAPONTYPE.AK].parameterLevel[(int)WEAPON_PARAMETER.DAMAGE] = level;
        // The other parameters sit high, so only DAMAGE can make the tree's mark.
        foreach (var p in new[] { WEAPON_PARAMETER.FIRE_RATE, WEAPON_PARAMETER.RELOAD_SPEED, WEAPON_PARAMETER.CLIP_SIZE, WEAPON_PARAMETER.AREA, WEAPON_PARAMETER.HEALTH })
        {
            // Level 99 costs 100 * (99 + 1) = 10000, far above the 501 that is the most money in
            // the cases.
            WeaponUpgrades.saveData[(int)WEAPONTYPE.AK].parameterLevel[(int)p] = 99;
        }
        Vault((MONEY, money));
        Assert.Equal(100 * (level + 1), WeaponUpgrades.GetParameterPrice(WEAPONTYPE.AK, WEAPON_PARAMETER.DAMAGE));
        Assert.Equal(state, WeaponUpgrades.GetParameterState(WEAPONTYPE.AK, WEAPON_PARAMETER.DAMAGE, true));
        Assert.Equal(isTreeMark, WeaponUpgrades.IsCanBuyUpgrade(WEAPONTYPE.AK));
    }

    [Fact]
    public void ALevelWaitingForABuildingShowsItsConditionUntilTheBuildingIsThere()
    {
        // The single condition guards the step from level 0 to 1 and asks for a level 2 factory.
        // The step after it has no condition.
        Leveling(100, new UnlockLevelCondition(2, BUILDING_TYPE.FACTORY));
        WeaponUpgrades.Init();
        Vault((MONEY, 1000));
        // One below the required level, and set before the row is built, because the row works out
        // its state during Init.
        camp.levels[(int)BUILDING_TYPE.FACTORY] = 1;
        var row = Row(WEAPONTYPE.MP5, WEAPON_PARAMETER.FIRE_RATE);
        Assert.Equal(BUY_STATE.NOT_AVAILABLE, row.buyState);
        Assert.True(row.lockObject!.activeSelf);
        Assert.Equal("Need Level 2 FACTORY", row.conditionText!.text);
        // A tap on a locked row must leave both the level and the money alone, even though 1000
        // would cover the price of 100.
        row.OnBuyUpgradeTap();
        Assert.Equal(0, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.MP5, WEAPON_PARAMETER.FIRE_RATE));
        Assert.Equal(1000, GamePlay.GetResource(MONEY));

        camp.levels[(int)BUILDING_TYPE.FACTORY] = 2;
        // The building level was written directly, so the row is asked to read it again before its
        // state is checked.
        row.UpdateView();
        Assert.Equal(BUY_STATE.AVAILABLE, row.buyState);
        Assert.False(row.lockObject.activeSelf);
        row.OnBuyUpgradeTap();
        Assert.Equal(1, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.MP5, WEAPON_PARAMETER.FIRE_RATE));
        // Past the last condition the level is open and the text says so.
        Assert.Equal("Max level!", WeaponUpgrades.GetCondition(WEAPONTYPE.MP5, WEAPON_PARAMETER.FIRE_RATE));
    }

    [Fact]
    public void BuyingRaisesTheLevelTextAndThePriceAndTakesTheMoney()
    {
        Leveling(100);
        WeaponUpgrades.Init();
        // 350 pays for the first two levels, 100 + 200, and leaves 50, which is short of the 300
        // for the third.
        Vault((MONEY, 350));
        var row = Row(WEAPONTYPE.R870, WEAPON_PARAMETER.DAMAGE);
        var bought = 0;
        WeaponUpgrades.OnBuyUpgradeEvent.AddListener(() => bought++);
        Assert.Equal(("Level 0", "100"), (row.levelText!.text, row.priceText!.text));
        row.OnBuyUpgradeTap();
        Assert.Equal(("Level 1", "200"), (row.levelText.text, row.priceText.text));
        row.OnBuyUpgradeTap();
        Assert.Equal(("Level 2", "300"), (row.levelText.text, row.priceText.text));
        Assert.Equal(50, GamePlay.GetResource(MONEY));
        Assert.Equal(BUY_STATE.NOMONEY, row.buyState);
        Assert.Equal(WeaponBuyUpgradeView.NoMoneyColor, row.priceText.color);
        // The third tap comes with too little money, so the event count below has to stay at two.
        row.OnBuyUpgradeTap();
        Assert.Equal(2, bought);
        Assert.True(WeaponUpgrades.isNeedSave);
    }

    /// <summary>
    /// Builds an upgrade row by hand. The three texts and the lock object are assigned before Init,
    /// since Init already fills them: the tests read the state, the lock and the texts right after
    /// this returns.
    /// </summary>
    private static WeaponBuyUpgradeView Row(WEAPONTYPE type, WEAPON_PARAMETER parameter)
    {
        var go = new GameObject("Row");
        go.AddComponent<RectTransform>();
        var row = go.AddComponent<WeaponBuyUpgradeView>();
        // Pairs each child's name with a setter, so one loop can create three text objects and
        // store each in its own field of the row.
        foreach (var (name, set) in new (string, Action<Text>)[] { ("Level", t => row.levelText = t), ("Price", t => row.priceText = t), ("Condition", t => row.conditionText = t) })
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            child.AddComponent<RectTransform>();
            set(child.AddComponent<Text>());
        }
        row.lockObject = new GameObject("Lock");
        row.lockObject.transform.SetParent(go.transform, false);
        row.Init(type, parameter, parameter.ToString());
        return row;
    }

    [Fact]
    public void UpgradeFileRoundTripsAndKeepsOnlyTheKnownBlocks()
    {
        WeaponUpgrades.Init();
        // Raw indexes are used on purpose of the file order: weapon 15 with parameter 5 is read
        // back below as TANK16 HEALTH, and weapon 2 with parameter 1 as MP5 FIRE_RATE. Reordering
        // either enum would break this link.
        WeaponUpgrades.saveData[15].parameterLevel[5] = 4;
        WeaponUpgrades.saveData[2].parameterLevel[1] = 7;
        WeaponUpgrades.SaveWeaponUpgrades(true);
        var lines = DataLines(WeaponUpgrades.DataFile);
        // After the leading 1 come the number of weapon blocks and, at the head of the first
        // block, its number of levels.
        Assert.Equal(["1", "16", "6"], lines[..3]);
        // Each of the 16 blocks takes seven lines, its count and six levels, which makes 2 + 112 +
        // 1 = 115.
        Assert.Equal(2 + 16 * 7 + 1, lines.Length);
        Restart();
        WeaponUpgrades.Init();
        Assert.Equal(4, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.TANK16, WEAPON_PARAMETER.HEALTH));
        Assert.Equal(7, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.MP5, WEAPON_PARAMETER.FIRE_RATE));
        // 4 + 7, so no other level was changed by the round trip.
        Assert.Equal(11, WeaponUpgrades.GetTotalLevels());

        // Twenty blocks of eight: all are read, the first sixteen and six are kept.
        var text = "1\n20\n" + string.Concat(Enumerable.Range(0, 20).Select(static w => "8\n" + string.Concat(Enumerable.Range(0, 8).Select(p => $"{w + p}\n"))));
        // Level p of block w holds w + p, so a reader that lost its place among the surplus lines
        // would return a different sum than the 15 + 5 expected for block 15.
        WriteData(WeaponUpgrades.DataFile, text);
        Restart();
        WeaponUpgrades.Init();
        Assert.Equal(15 + 5, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.TANK16, WEAPON_PARAMETER.HEALTH));
        Assert.Equal(16, WeaponUpgrades.saveData.Length);
    }

    /// <summary>
    /// The cases are a leading number other than 1, a level that is not a number, a huge block
    /// count, a negative level and an empty file. Each must end with sixteen blocks and no level
    /// above zero.
    /// </summary>
    [Theory]
    [InlineData("2\n16\n6\n5\n")]
    [InlineData("1\n16\n6\nfive\n")]
    [InlineData("1\n99999\n")]
    [InlineData("1\n1\n6\n-3\n")]
    [InlineData("")]
    public void DamagedUpgradeFilesLeaveEveryLevelAtZero(string text)
    {
        WriteData(WeaponUpgrades.DataFile, text);
        WeaponUpgrades.Init();
        Assert.Equal(0, WeaponUpgrades.GetTotalLevels());
        Assert.Equal(16, WeaponUpgrades.saveData.Length);
    }

    [Fact]
    public void ShortUpgradeFileReadsMissingLinesAsZero()
    {
        // One block announces six levels but holds 3, an empty line and 2. The empty line keeps
        // its place and counts as zero, so the 2 still belongs to the third parameter,
        // RELOAD_SPEED.
        WriteData(WeaponUpgrades.DataFile, "1\n1\n6\n3\n\n2\n");
        WeaponUpgrades.Init();
        Assert.Equal(3, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.M1911, WEAPON_PARAMETER.DAMAGE));
        Assert.Equal(0, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.M1911, WEAPON_PARAMETER.FIRE_RATE));
        Assert.Equal(2, WeaponUpgrades.GetWeaponParameterLevel(WEAPONTYPE.M1911, WEAPON_PARAMETER.RELOAD_SPEED));
    }

    [Fact]
    public void ArmoryPricesRiseLinearlyAndTheFileKeepsLevelsAndTheEquippedWeapon()
    {
        ArmoryWeapon.LoadOnce();
        Vault((MONEY, 2000));
        // Armory levels start at 1 and the price grows by 250 per level: 500, 750, 1000. The two
        // purchases take 1250 of the 2000 and leave 750.
        Assert.Equal(500, ArmoryWeapon.GetPrice(WEAPONTYPE.AK));
        ArmoryWeapon.BuyUpgrade(WEAPONTYPE.AK);
        Assert.Equal(750, ArmoryWeapon.GetPrice(WEAPONTYPE.AK));
        ArmoryWeapon.BuyUpgrade(WEAPONTYPE.AK);
        Assert.Equal(1000, ArmoryWeapon.GetPrice(WEAPONTYPE.AK));
        Assert.Equal(750, GamePlay.GetResource(MONEY));
        ArmoryWeapon.SetActiveWeapon(WEAPONTYPE.AK);
        Game.SaveData(false);
        // The second line is the number of the equipped weapon, 5 for the AK, and then come the
        // levels in enum order. The sixth of them, the AK's, is 3.
        Assert.Equal(["1", "5", "1", "1", "1", "1", "1", "3"], DataLines(ArmoryWeapon.DataFile)[..8]);

        Restart();
        Game.LoadData();
        Assert.Equal(WEAPONTYPE.AK, ArmoryWeapon.currentWeapon);
        Assert.Equal(3, ArmoryWeapon.GetLevel(WEAPONTYPE.AK));
        Assert.Equal(1000, ArmoryWeapon.GetPrice(WEAPONTYPE.AK));

        // An unusable file is kept aside and the last good copy is read instead.
        WriteData(ArmoryWeapon.DataFile, "1\nAK\n9\nlots\n");
        Restart();
        Game.LoadData();
        Assert.Equal(WEAPONTYPE.AK, ArmoryWeapon.currentWeapon);
        Assert.Equal(3, ArmoryWeapon.GetLevel(WEAPONTYPE.AK));
        Assert.Single(Directory.GetFiles(dataDir, "ArmoryData.sav.bad-*"));

        // Without a good copy, the bad values alone take their start values.
        File.Delete(DataPath(ArmoryWeapon.DataFile + SaveFile.BackupSuffix));
        // The weapon name and the level "lots" are not numbers and fall back to M1911 and level 1,
        // while the readable 9 stays as the level of the first weapon.
        WriteData(ArmoryWeapon.DataFile, "1\nAK\n9\nlots\n");
        Restart();
        Game.LoadData();
        Assert.Equal(WEAPONTYPE.M1911, ArmoryWeapon.currentWeapon);
        Assert.Equal(9, ArmoryWeapon.GetLevel(WEAPONTYPE.M1911));
        Assert.Equal(1, ArmoryWeapon.GetLevel(WEAPONTYPE.REVOLVER));
    }
}

/// <summary>Upgrade levels act on the weapon in play.</summary>
public sealed class UpgradeInPlayTests : CombatTest
{
    /// <summary>
    /// Game times of the shots heard in the current measuring span. The test clears it between the
    /// spans.
    /// </summary>
    private readonly List<float> shots = new();

    [Fact]
    public void FireRateAndDamageLevelsChangeTheWeaponsRealShots()
    {
        MakeCamera(Vector3.zero, Vector3.forward);
        var target = Box<HitRecorder>(new Vector3(0f, 0f, 20f), Vector3.one * 2f);
        WeaponUpgrades.Init();
        var manager = Armed(w =>
        {
            // These numbers give the results asserted below: one fire rate level makes 2 + 2 = 4,
            // and one damage level makes 10 + 15 = 25. The empty condition list lets both levels
            // be bought without a building.
            w.weaponBase!.weaponType = WEAPONTYPE.M1911;
            w.weaponBase.fireRate = 2f;
            w.weaponBase.fireRatePerLevel = 2f;
            w.weaponBase.damagePerLevel = 15f;
            w.weaponBase.weaponUpgradeLeveling = WeaponUpgradeLeveling.Uniform(100, []);
        });
        // The recorder takes the hits; the breakable beside it makes the probe fire.
        target.gameObject.AddComponent<Destructible>().health = 1e9f;
        // A shot is recognised by its "LOW" vibration, so the rate is measured from what the
        // weapon does and not from its fireRate field.
        CombatLinks.OnVibrate.AddListener(v =>
        {
            if (v == "LOW")
            {
                shots.Add(Time.time);
            }
        });
        var weapon = manager.GetEquipWeapon()!;

        // 120 frames of 0.02 seconds are 2.4 seconds, about five shots at two a second.
        Frames(120, 0.02f);
        var before = shots.Count;
        // ToList takes the values now. A lazy Select would run only at the asserts, after
        // target.hits has been cleared and refilled.
        var hitsBefore = target.hits.Select(static h => h.damage.value).ToList();
        GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY] = 10000;
        Assert.True(WeaponUpgrades.BuyUpgrade(WEAPONTYPE.M1911, WEAPON_PARAMETER.FIRE_RATE, true));
        Assert.True(WeaponUpgrades.BuyUpgrade(WEAPONTYPE.M1911, WEAPON_PARAMETER.DAMAGE, true));
        // This is the weapon object fetched before the purchases, so a bought level must reach an
        // equipped weapon without a new equip.
        Assert.Equal(4f, weapon.fireRate);
        Assert.Equal(25f, weapon.GetDamage());
        shots.Clear();
        target.hits.Clear();
        // Three seconds at four shots a second give about twelve shots.
        Frames(150, 0.02f);
        Assert.NotEmpty(hitsBefore);
        Assert.All(hitsBefore, static v => Assert.InRange(v, 9.5f, 10.5f));
        Assert.NotEmpty(target.hits);
        // Damage may spread by five percent around 25, as it did around 10 before.
        Assert.All(target.hits, static h => Assert.InRange(h.damage.value, 23.75f, 26.25f));

        // 2 shots a second before, 4 after.
        Assert.InRange(before, 4, 6);
        Assert.InRange(shots.Count, 11, 13);
        // n shots enclose n - 1 gaps, so this is the mean gap, expected near 1 / 4 second.
        Assert.InRange((shots[^1] - shots[0]) / (shots.Count - 1), 0.24f, 0.26f);
        // An equip recomputes from the base with the levels still counted.
        weapon.OnEquip();
        Assert.Equal(4f, weapon.fireRate);
    }
}
