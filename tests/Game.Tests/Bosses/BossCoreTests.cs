/*
 * Checks the rules that bosses have in common: how damage records use up the hit count, what a
 * death does once and what it repeats, how the boss bar and kill progress are shown, the level's
 * pay and the chasing boss's attack cycle. A test hangs its pieces under one root, fills in the
 * boss through the setup callback, and then starts everything with StartedBoss, Begin or by
 * activating the root. Bars, paths and screens are added before that start, because the boss looks
 * for them as it starts. After that the tests deal damage by hand or step frames, and read the
 * results from the boss, the bar and static level values.
 */
namespace IronRails.Game.Tests.Bosses;

public sealed class BossCoreTests : BossTest
{
    /// <summary>
    /// The hit count goes in through the setup callback, before the root is activated, so the boss
    /// starts with it as its full count. One frame then runs so that the boss has started when the
    /// caller gets it; add the bar and path before calling this.
    /// </summary>
    private Boss StartedBoss(GameObject root, int hits = 7)
    {
        var boss = AddBoss<Boss>(root, new Vector3(0f, 0f, 20f), b => b.healthShotCount = hits);
        root.SetActive(true);
        Frames(1);
        return boss;
    }

    [Fact]
    public void EachRecordCountsOnceAndTwoRecordsCountTwice()
    {
        var root = Root();
        var bar = AddBar(root);
        var boss = StartedBoss(root);
        var health = boss.GetHealth();

        var first = BodyHit(10f);
        boss.Damage(first, null);
        // The same record reaching a second part: points again, but no second hit.
        boss.Damage(first, null);
        // One record sent twice takes one hit, 7 to 6, but both values of 10 come off the points,
        // 20 in all. The bar follows the hits left, 6 of 7, and not the points.
        Assert.Equal(6, boss.healthShotCount);
        Assert.Equal(health - 20f, boss.GetHealth(), 3);
        Assert.Equal(6f / 7f, bar.GetHealth(), 4);

        // Two records of one shot (a blast's share for each part) are two hits.
        boss.Damage(BodyHit(5f), null);
        boss.Damage(BodyHit(5f), null);
        Assert.Equal(4, boss.healthShotCount);
        Assert.Equal(4f / 7f, bar.GetHealth(), 4);
        Assert.False(boss.IsDead());
    }

    /// <summary>
    /// A head hit takes two from the count: 7 goes 5, 3, 1 and then 0, so four kill. The last one
    /// needs only the single hit left and must stop at zero instead of -1, which the case of 1
    /// shows on its own.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void HeadHitsCountTwoAndTheLastEndsAtZeroWithTheBarHidden(int hits, int headHitsToKill)
    {
        var root = Root();
        var bar = AddBar(root);
        var boss = StartedBoss(root, hits);
        var deaths = 0;
        boss.OnDeathEvent.AddListener(() => deaths++);
        Assert.True(bar.IsShown());

        for (var i = 0; i < headHitsToKill - 1; i++)
        {
            // Damage returns whether the boss is dead after the hit, so it is false up to the last
            // one and true for that one.
            Assert.False(boss.Damage(HeadHit(), null));
        }
        Assert.True(boss.Damage(HeadHit(), null));

        Assert.Equal(0, boss.healthShotCount);
        Assert.Equal(0f, boss.GetHealth());
        Assert.True(boss.IsDead());
        Assert.Equal(ENEMYSTATE.DEATH, boss.GetState());
        Assert.False(bar.IsShown());
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void ADeadBossHitAgainDoesNotDieAgainButHidesTheBarAgain()
    {
        var root = Root();
        var bar = AddBar(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true);
        var boss = StartedBoss(root, 1);
        var deaths = 0;
        boss.OnDeathEvent.AddListener(() => deaths++);
        Assert.True(boss.Damage(BodyHit(), null));
        // The kill count is static, so the late hit is compared with the value read just after the
        // death and not with a fixed number.
        var kills = LevelReward.zombieKillsCount;

        // Another boss of the level shows the bar again; a late hit on the corpse hides it.
        bar.Show();
        Assert.True(boss.Damage(BodyHit(), null));

        Assert.Equal(1, deaths);
        Assert.Equal(kills, LevelReward.zombieKillsCount);
        Assert.Equal(0, boss.healthShotCount);
        Assert.False(bar.IsShown());
    }

    /// <summary>
    /// Zero and negative values still use up a hit, 7 to 6, and still flash the cross-hair; only
    /// the positive value makes a number pop up.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-4f, false)]
    [InlineData(12f, true)]
    public void EveryRecordCountsButOnlyARealValueShowsANumber(float value, bool isNumberShown)
    {
        var root = Root();
        AddBar(root);
        var popup = PopupTemplate(root);
        var crossHair = AddCrossHair(root);
        var boss = StartedBoss(root);

        boss.Damage(BodyHit(value), null);

        Assert.Equal(6, boss.healthShotCount);
        Assert.True(crossHair.IsHitShowed());
        // The template is a DamagePopup too, so it is excluded by reference and only copies made
        // for the hit are counted.
        var numbers = EngineObject.FindObjectsOfType<DamagePopup>(false).Where(p => p != popup).ToList();
        Assert.Equal(isNumberShown ? 1 : 0, numbers.Count);
    }

    /// <summary>
    /// Run with and without a kill progress bar, since a boss must also start in a scene that has
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartingMarksABossLevelShowsThePortraitAndHidesTheKillProgress(bool hasProgressBar)
    {
        var root = Root();
        var bar = AddBar(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true);
        var progress = hasProgressBar ? Child<LevelProgressBar>(root, "Progress") : null;
        if (progress != null)
        {
            progress.rootObject = progress.gameObject;
        }
        var portrait = Sprite.Create(new Texture2D(8, 8));
        var boss = AddBoss<Boss>(root, new Vector3(0f, 0f, 20f), b => b.bossImage = portrait);
        Begin(root, path);
        Frames(1);

        Assert.True(bar.IsShown());
        Assert.Equal(1f, bar.GetHealth());
        Assert.Same(portrait, bar.bossImage!.sprite);
        Assert.True(path.IsBossLevel());
        Assert.Equal(LEVELTYPE.BOSS, PlayPath.levelType);
        // The setup sets only the portrait, so 7 is the boss's own default count.
        Assert.Equal(7, boss.GetHealthShotMax());
        if (progress != null)
        {
            Assert.False(progress.gameObject.activeSelf);
        }
    }

    [Fact]
    public void AKillProgressThatWakesAfterTheBossStartedHidesItself()
    {
        // The play screen, and the progress bar on it, first wakes when play begins: after the boss.
        var root = Root();
        AddBar(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true);
        var screen = Child<RectTransform>(root, "PlayScreen");
        screen.gameObject.SetActive(false);
        var progress = Child<LevelProgressBar>(screen.gameObject, "Progress");
        progress.rootObject = progress.gameObject;
        AddBoss<Boss>(root, new Vector3(0f, 0f, 20f));
        Begin(root, path);
        Frames(1);
        // Checked before the screen wakes, to prove the order: the level is already marked when
        // the progress bar first runs.
        Assert.True(path.IsBossLevel());

        screen.gameObject.SetActive(true);
        Frames(1);
        Assert.False(progress.gameObject.activeSelf);
    }

    [Fact]
    public void ABossLevelPaysDoubleMoney()
    {
        var root = Root();
        AddBar(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true);
        AddBoss<Boss>(root, new Vector3(0f, 0f, 20f));
        var reward = Child<LevelReward>(root, "Reward");
        GamePlay.level = 10;
        Begin(root, path);
        Frames(1);

        reward.CreateLevelReward();

        // The range holds the doubled pay for level 10; a single payment would be half of it, 1450
        // to 1475, and fail.
        Assert.InRange(LevelReward.rewardMoney, 2900, 2950);
    }

    [Fact]
    public void TheChasingBossStrikesInReachThenChasesAgain()
    {
        var root = Root();
        AddBar(root);
        AddAimedPlayer(root, Vector3.zero);
        // The boss stands 3 from the player with a reach of 6, so it can strike without walking
        // first.
        var boss = AddBoss<ChasingBoss>(root, new Vector3(0f, 0f, 3f), b =>
        {
            b.attackRange = 6f;
            b.attackDamage = 20;
            b.attackSpeed = 2f;
            b.attackAnimations = [];
        });
        root.SetActive(true);
        Frames(1);
        Assert.Equal(ENEMYSTATE.IDLE, boss.GetState());

        boss.ActivateEnemy();
        FixedSteps(2);
        Assert.Equal(ENEMYSTATE.ATTACK, boss.GetState());
        for (var i = 0; i < 40; i++)
        {
            boss.OnAttack();
        }
        // Strikes vary between a fifth of attackDamage and all of it, 4 to 20. The check below
        // wants at least one under 15 among the forty, so a constant 20 would fail.
        Assert.All(playerHits, h => Assert.InRange(h, 4, 20));
        Assert.Contains(playerHits, h => h < 15);

        boss.OnEndAttack();
        Assert.True(boss.IsCanAttack());
        Assert.Equal(ENEMYSTATE.IDLE, boss.GetState());
        // One fixed step is enough to leave idle; the test accepts any other state, as the boss is
        // still in reach.
        FixedSteps(1);
        Assert.NotEqual(ENEMYSTATE.IDLE, boss.GetState());
    }

    /// <summary>
    /// The object is switched off before the popup component is added, so the template is not
    /// itself a number on screen. Its text, image and holder must be wired before a hit asks for a
    /// copy.
    /// </summary>
    private static DamagePopup PopupTemplate(GameObject root)
    {
        var ui = AddScreens(root);
        var holder = new GameObject("Holder");
        holder.transform.SetParent(ui.transform, false);
        holder.AddComponent<RectTransform>();
        var go = new GameObject("Popup");
        go.SetActive(false);
        go.transform.SetParent(holder.transform, false);
        go.AddComponent<RectTransform>();
        var popup = go.AddComponent<DamagePopup>();
        popup.damageText = UiBuild.Text(popup, "Value", "", 80f);
        popup.critImage = UiBuild.Image(popup, "Crit", Color.white);
        ui.damagePopup = popup;
        ui.damageHolder = holder;
        return popup;
    }

    private static CrossHair AddCrossHair(GameObject root)
    {
        var crossHair = Child<CrossHair>(root, "CrossHair");
        crossHair.hitImage = new GameObject("Hit").AddComponent<Image>();
        crossHair.hitImage.transform.SetParent(crossHair.transform, false);
        return crossHair;
    }
}
