/*
 * Checks the combat display and the headshot streak behind it by building small scenes in code,
 * advancing simulated time and reading back texts, colours, visibility and bullets. The weapon
 * panel and the damage popup come from two builders that wire their fields while the object is
 * inactive. Text formatting is tested through static methods that need no scene. The streak tests
 * reach past the display: they compare bullet references on the weapons, since the streak swaps a
 * weapon's bullet and must give it back.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class HudTests : CombatTest
{
    /// <summary>
    /// Builds a complete weapon panel with no scene file. The object stays inactive until every
    /// field is set, so the component wakes with its references and colours in place. The two ammo
    /// colours differ so that a test can tell loaded cartridges from spent ones.
    /// </summary>
    private static WeaponPlayUI BuildPanel()
    {
        var canvas = UiBuild.Canvas("Hud");
        var go = new GameObject("WeaponPanel");
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        var panel = go.AddComponent<WeaponPlayUI>();
        panel.ammoHolder = UiBuild.Rect(panel, "Row").transform;
        panel.ammoImage = UiBuild.Image(panel, "Cartridge", Color.white);
        panel.ammoText = UiBuild.Text(panel, "Count", "");
        panel.reloadingPanel = UiBuild.Rect(panel, "Reload").gameObject;
        panel.fillReloadingImage = UiBuild.Image(panel.reloadingPanel.GetComponent<RectTransform>()!, "Fill", Color.white);
        panel.reloadTimeText = UiBuild.Text(panel.reloadingPanel.GetComponent<RectTransform>()!, "Time", "");
        panel.fullAmmoColor = Color.yellow;
        panel.emptyAmmoColor = Color.gray;
        go.SetActive(true);
        return panel;
    }

    [Fact]
    public void CountdownShowsTenthsAndCallsBackAfterFiftyNineSteps()
    {
        var panel = BuildPanel();
        var texts = new List<string>();
        var doneAt = -1;
        // The callback records how many texts had been seen, and that also ends the loop below,
        // because -1 means still reloading.
        panel.StartReloadingVisible(3f, () => doneAt = texts.Count);
        var seen = "";
        // 400 frames of 0.01 s make 4 s, enough for a 3 s reload, yet a callback that never comes
        // still ends the loop. Texts are sampled before each frame and kept only when they change,
        // so the last entry is what stood before the finishing frame.
        for (var i = 0; i < 400 && doneAt < 0; i++)
        {
            if (panel.reloadTimeText!.text != seen)
            {
                seen = panel.reloadTimeText.text;
                texts.Add(seen);
            }
            Frames(1, 0.01f);
        }

        Assert.Equal("3.0s", texts[0]);
        Assert.Contains("2.5s", texts);
        Assert.Equal("0.1s", texts[^1]);
        // 3 s holds sixty intervals of 0.05 s and 0.05 s holds one; the expected counts are one
        // less, 59 and 0.
        Assert.Equal(59, WeaponPlayUI.StepsOf(3f));
        Assert.Equal(0, WeaponPlayUI.StepsOf(0.05f));
        // This reads the absolute clock, so no frames may run before the reload starts.
        Assert.InRange(Time.time, 2.95f, 3.01f);
        Assert.False(panel.reloadingPanel!.activeSelf);
    }

    [Fact]
    public void TheCountdownsKeptTextsReadAsTheTimeFormattedAfresh()
    {
        // The values sit around rounding edges (0.05 gives "0.1s", 0.049 gives "0.0s") and outside
        // the usual countdown range: ten and over, very large and negative.
        float[] times = [0f, 0.05f, 0.049f, 0.95f, 0.96f, 2.45f, 9.99f, 10f, 12.34f, 99.95f, 1e8f, -1.25f];
        // Adds 400 times falling from 3 s in sixths of a 0.05 s interval. The last is about -0.33
        // s, so the sweep also crosses zero.
        var all = times.Concat(Enumerable.Range(0, 400).Select(static i => 3f - i * 0.05f / 6f));
        foreach (var t in all)
        {
            // Asked twice: the second answer comes from what the first one kept.
            var expected = t.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "s";
            Assert.Equal(expected, WeaponPlayUI.ReloadText(t));
            Assert.Equal(expected, WeaponPlayUI.ReloadText(t));
        }
    }

    /// <summary>
    /// The text is value, slash, maximum, with neither side clamped: 130 of 120 and -5 of 100
    /// appear as given. A maximum of 0 drops the slash and leaves the value alone.
    /// </summary>
    [Fact]
    public void HealthTextsStayKeptWhenTheMaximumChangesAndBack()
    {
        (int value, int max, string text)[] cases =
        [
            (50, 100, "50/100"), (50, 120, "50/120"), (120, 120, "120/120"), (0, 100, "0/100"),
            (130, 120, "130/120"), (-5, 100, "-5/100"), (7, 0, "7"),
        ];
        foreach (var (value, max, text) in cases)
        {
            Assert.Equal(text, HealthPanel.HealthText(value, max));
        }
        // Same compares references, not characters: asking for 50/120 in between must not push out
        // the string already kept for 50/100.
        var first = HealthPanel.HealthText(50, 100);
        HealthPanel.HealthText(50, 120);
        Assert.Same(first, HealthPanel.HealthText(50, 100));
    }

    /// <summary>
    /// A 0.05 s reload has zero steps, so the callback must run inside the call itself; no frame is
    /// advanced before the check.
    /// </summary>
    [Fact]
    public void ShortReloadCallsBackAtOnce()
    {
        var panel = BuildPanel();
        var done = false;

        panel.StartReloadingVisible(0.05f, () => done = true);

        Assert.True(done);
    }

    [Fact]
    public void CartridgeRowFollowsTheClip()
    {
        var panel = BuildPanel();

        panel.UpdateView(null, null, 6);
        panel.UpdateAmmo(4);

        Assert.Equal(6, panel.GetAmmoImages().Count);
        Assert.Equal([Color.yellow, Color.yellow, Color.yellow, Color.yellow, Color.gray, Color.gray], panel.GetAmmoImages().Select(i => i.color));
        Assert.Equal("4", panel.ammoText!.text);
        // Shrinking to two and then growing to five checks that nothing from the earlier
        // six-cartridge row stays visible or out of order.
        panel.UpdateView(null, null, 2);
        Assert.Equal(2, panel.GetAmmoImages().Count);

        // A longer clip again: the row shows exactly its cartridges, in order, with the new look.
        var shell = Sprite.Create(new Texture2D(4, 4));
        panel.UpdateView(null, shell, 5);
        panel.UpdateAmmo(3);
        var row = panel.ammoHolder!;
        // Only active children count, so spare inactive objects may remain under the holder. The
        // comparison is ordered and must match the panel's own list exactly.
        var shown = Enumerable.Range(0, row.childCount).Select(row.GetChild).Select(static t => t.gameObject).Where(static g => g.activeSelf).ToList();
        Assert.Equal(panel.GetAmmoImages().Select(static i => i.gameObject), shown);
        Assert.All(panel.GetAmmoImages(), i => Assert.Same(shell, i.sprite));
        Assert.Equal([Color.yellow, Color.yellow, Color.yellow, Color.gray, Color.gray], panel.GetAmmoImages().Select(i => i.color));
    }

    /// <summary>
    /// Puts an inactive popup and its holder on the main UI, since the create call is given no
    /// template. The font size of 80 is the base for the headshot check, which expects 100, or 1.25
    /// times as much.
    /// </summary>
    private static void BuildPopupTemplate()
    {
        var ui = Bare<MainUI>("MainUI");
        var canvas = UiBuild.Canvas("Popups");
        var holder = UiBuild.Rect(canvas, "Holder");
        var go = new GameObject("Popup");
        go.SetActive(false);
        go.transform.SetParent(holder.transform, false);
        go.AddComponent<RectTransform>();
        var popup = go.AddComponent<DamagePopup>();
        popup.damageText = UiBuild.Text(popup, "Value", "", 80f);
        popup.critImage = UiBuild.Image(popup, "Crit", Color.white);
        ui.damagePopup = popup;
        ui.damageHolder = holder.gameObject;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NothingToShowForNoDamage(int value)
    {
        BuildPopupTemplate();

        Assert.Null(DamagePopup.Create(Vector3.zero, value, false, false));
    }

    [Fact]
    public void HeadshotNumberFliesStraightUpInRedWithItsMark()
    {
        // The camera stands ten units behind the origin and faces it, so the popup's world
        // position lies in view.
        MakeCamera(new Vector3(0f, 0f, -10f), Vector3.forward);
        BuildPopupTemplate();

        var popup = DamagePopup.Create(Vector3.zero, 50, true, false)!;
        var plain = DamagePopup.Create(Vector3.zero, 20, false, false)!;

        Assert.Equal("50!", popup.damageText!.text);
        Assert.Equal(100f, popup.damageText.fontSize, 3);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), popup.damageText.color);
        Assert.Equal(0f, popup.GetVelocity().x);
        Assert.True(popup.GetVelocity().y > 0f);
        Assert.True(popup.critImage!.gameObject.activeSelf);
        Assert.Equal("20", plain.damageText!.text);
        Assert.False(plain.critImage!.gameObject.activeSelf);
        Steps(51);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void TenHeadshotsGivePowerBulletsUntilTheStreakLapses()
    {
        var counter = Bare<HeadshotCounter>("Headshots", c => c.powerBullet = Template<Bullet>("Power"));
        var manager = Armed(_ => { }, _ => { });
        var first = manager.GetEquipWeapon()!;
        // Kept before the streak begins, to prove later that this same bullet object returns.
        var own = first.bullet;

        for (var i = 0; i < 9; i++)
        {
            counter.AddHeadShot();
            Steps(10);
        }
        Assert.Same(own, first.bullet);
        counter.AddHeadShot();
        Assert.Same(counter.powerBullet, first.bullet);
        // The eleventh hit comes 200 steps after the tenth. The streak then still shows 249 steps
        // later and is gone after 252, so the wait counts from the latest hit.
        Steps(200);
        counter.AddHeadShot();
        Assert.Equal(11, counter.GetHeadshotCount());
        Assert.Same(counter.powerBullet, first.bullet);

        // Switching weapons mid-streak checks that the first weapon gets its own bullet back
        // although it is no longer equipped, and that the second ends with the bullet it had just
        // after the switch.
        manager.EquipWeapon(1);
        var second = manager.GetEquipWeapon()!;
        var secondOwn = second.bullet;
        Steps(249);
        Assert.True(counter.IsVisible());
        Steps(3);

        Assert.False(counter.IsVisible());
        Assert.Equal(0, counter.GetHeadshotCount());
        Assert.Same(own, first.bullet);
        Assert.Same(secondOwn, second.bullet);
    }

    /// <summary>
    /// A plain bullet becomes the counter's power bullet, a shell with a power variant becomes that
    /// variant, and a shell without one stays as it is. An explosive weapon therefore never turns
    /// into a plain-bullet one.
    /// </summary>
    [Theory]
    [InlineData("bullet")]
    [InlineData("shell with a power shell")]
    [InlineData("shell")]
    public void PowerBulletsKeepTheWeaponsKindOfProjectile(string kind)
    {
        var counter = Bare<HeadshotCounter>("Headshots", c => c.powerBullet = Template<Bullet>("Power"));
        var powerShell = Template<ExplosiveBullet>("Power Shell", b => b.explosionRadius = 3f);
        var manager = Armed(w =>
        {
            if (kind != "bullet")
            {
                w.bullet = Template<ExplosiveBullet>("Shell", b =>
                {
                    b.explosionRadius = 3f;
                    b.powerVariant = kind == "shell" ? null : powerShell;
                });
            }
        });
        var weapon = manager.GetEquipWeapon()!;
        var own = weapon.bullet;

        for (var i = 0; i < 10; i++)
        {
            counter.AddHeadShot();
        }

        Bullet expected = kind switch
        {
            "bullet" => counter.powerBullet!,
            "shell" => own!,
            _ => powerShell,
        };
        Assert.Same(expected, weapon.bullet);
        Assert.Equal(kind != "bullet", weapon.bullet is ExplosiveBullet);
        // 260 steps without a hit outlast the streak, so the weapon's own projectile must be back
        // in all three cases.
        Steps(260);
        Assert.Same(own, weapon.bullet);
    }

    [Fact]
    public void HealthBarShowsOnAHitAndHidesTwoSecondsAfterTheLast()
    {
        var bar = Bare<EnemyHealthbar>("Bar");
        var fill = new GameObject("Fill");
        fill.transform.SetParent(bar.transform, false);
        bar.fillSprite = fill.AddComponent<SpriteRenderer>();
        // The fill's full width is 2, so half health must give an x scale of 1 while height and
        // depth stay unchanged.
        fill.transform.localScale = new Vector3(2f, 0.3f, 1f);
        Steps(1);
        Assert.False(bar.IsVisible());

        bar.SetPercent(0.5f, true);
        Assert.Equal(new Vector3(1f, 0.3f, 1f), fill.transform.localScale);
        Steps(50);
        // A second hit arrives while the first is 50 steps old; 55 steps after it the bar must be
        // hidden, and a further hit must show it again at once.
        bar.SetPercent(0.25f, true);
        Steps(55);
        Assert.False(bar.IsVisible());
        bar.SetPercent(0.2f, true);
        Assert.True(bar.IsVisible());
    }
}
