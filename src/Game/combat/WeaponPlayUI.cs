using System.Collections;
using System.Globalization;

namespace IronRails.Game;

/// <summary>The weapon panel: icon, a row of cartridges, their count and the reload countdown.</summary>
public class WeaponPlayUI : Component
{
    public const float CountdownStep = 0.05f;

    public Image? weaponImage;
    public Image? ammoImage;
    public Text? ammoText;
    public Transform? ammoHolder;
    public Color fullAmmoColor = Color.black;
    public Color emptyAmmoColor = Color.black;
    public GameObject? reloadingPanel;
    public Image? fillReloadingImage;
    public Text? reloadTimeText;
    /// <summary>Widest the cartridge row may grow, in UI units; a longer clip squeezes its icons. 0: no limit.</summary>
    public float maxRowWidth;
    private readonly List<Image> ammoImageList = new();

    // Cartridges of an earlier clip, hidden under the row: a weapon switch reuses them.
    private readonly List<Image> spareAmmo = new();
    private bool isReloadingVisible;

    public bool IsReloadingVisible() => isReloadingVisible;

    public IReadOnlyList<Image> GetAmmoImages() => ammoImageList;

    protected override void Awake()
    {
        GamePlay.weaponPlayUI = this;
        if (ammoImage != null)
        {
            ammoImage!.gameObject.SetActive(false);
        }
        if (reloadingPanel != null)
        {
            reloadingPanel!.SetActive(false);
        }
    }

    public void UpdateView(Sprite? weaponSprite, Sprite? ammoSprite, int clipSize)
    {
        if (weaponImage != null && weaponSprite is not null)
        {
            weaponImage!.sprite = weaponSprite;
        }
        CreateAmmo(ammoSprite, clipSize);
        UpdateAmmo(clipSize);
    }

    public void CreateAmmo(Sprite? sprite, int clipSize)
    {
        ClearAmmo();
        if (ammoImage == null || ammoHolder == null)
        {
            return;
        }
        while (ammoImageList.Count < clipSize)
        {
            var copy = TakeSpareAmmo() ?? Instantiate(ammoImage!.gameObject, ammoHolder).GetComponent<Image>()!;
            copy.transform.SetAsLastSibling();
            copy.gameObject.SetActive(true);
            copy.sprite = sprite ?? ammoImage.sprite;
            copy.color = Color.white;
            ammoImageList.Add(copy);
        }
        var unit = ammoImage!.rectTransform.sizeDelta.x + (ammoHolder!.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0f);
        var squeeze = maxRowWidth > 0f && clipSize * unit > maxRowWidth ? maxRowWidth / (clipSize * unit) : 1f;
        ammoHolder.localScale = new Vector3(squeeze, 1f, 1f);
    }

    public void ClearAmmo()
    {
        foreach (var image in ammoImageList)
        {
            if (image != null)
            {
                image.gameObject.SetActive(false);
                spareAmmo.Add(image);
            }
        }
        ammoImageList.Clear();
    }

    private Image? TakeSpareAmmo()
    {
        while (spareAmmo.Count > 0)
        {
            var image = spareAmmo[^1];
            spareAmmo.RemoveAt(spareAmmo.Count - 1);
            if (image != null && image.transform.parent == ammoHolder)
            {
                return image;
            }
        }
        return null;
    }

    public void UpdateAmmo(int count)
    {
        for (var i = 0; i < ammoImageList.Count; i++)
        {
            ammoImageList[i].color = i < count ? fullAmmoColor : emptyAmmoColor;
        }
        if (ammoText != null)
        {
            ammoText!.text = NumberText.Of(count);
        }
    }

    public void StartReloadingProgress(float time, Action? callback) => StartReloadingVisible(time, callback);

    /// <summary>Runs on the panel, so the reload completes even if the weapon is switched meanwhile.</summary>
    public void StartReloadingVisible(float time, Action? callback)
    {
        if (!isActiveAndEnabled)
        {
            callback?.Invoke();
            return;
        }
        StartRoutine(ReloadCountdown(this, time, callback));
    }

    /// <summary>
    /// Counts the time down in 0.05 s steps and calls back when 0.05 s or less remains, so a
    /// reload lasts one step less than its time.
    /// </summary>
    public static IEnumerator ReloadCountdown(WeaponPlayUI? panel, float time, Action? callback)
    {
        panel?.SetReloadingVisible(true);
        var total = time;
        var steps = StepsOf(time);
        for (var k = 0; k < steps; k++)
        {
            var remaining = time - k * CountdownStep;
            if (panel is not null)
            {
                if (panel.fillReloadingImage != null)
                {
                    panel.fillReloadingImage!.fillAmount = 1f - remaining / total;
                }
                if (panel.reloadTimeText != null)
                {
                    panel.reloadTimeText!.text = ReloadText(remaining);
                }
            }
            yield return Wait.Seconds(CountdownStep);
        }
        panel?.SetReloadingVisible(false);
        callback?.Invoke();
    }

    // The countdown's texts by tenths, made once each: every step made two strings.
    [KeptAcrossRuns]
    private static readonly Dictionary<int, string> reloadTexts = new();

    /// <summary>The time left as shown ("1.2s").</summary>
    public static string ReloadText(float remaining)
    {
        Span<char> digits = stackalloc char[16];
        if (!remaining.TryFormat(digits, out var n, "F1", CultureInfo.InvariantCulture) || n > 9)
        {
            return remaining.ToString("F1", CultureInfo.InvariantCulture) + "s";
        }
        // One decimal always: the digits alone tell the text apart.
        var key = 0;
        foreach (var c in digits[..n])
        {
            if (c is >= '0' and <= '9')
            {
                key = key * 10 + (c - '0');
            }
            else if (c != '.')
            {
                return string.Concat(digits[..n], "s");
            }
        }
        if (!reloadTexts.TryGetValue(key, out var text))
        {
            reloadTexts[key] = text = string.Concat(digits[..n], "s");
        }
        return text;
    }

    /// <summary>Whole steps while more than one step remains (counted in steps, not by adding floats).</summary>
    public static int StepsOf(float time) => Math.Max(0, (int)MathF.Ceiling(time / CountdownStep - 1f - 1e-4f));

    private void SetReloadingVisible(bool mode)
    {
        isReloadingVisible = mode;
        if (reloadingPanel != null)
        {
            reloadingPanel!.SetActive(mode);
        }
    }

    public virtual void ReloadingHide()
    {
        StopAllRoutines();
        SetReloadingVisible(false);
    }
}
