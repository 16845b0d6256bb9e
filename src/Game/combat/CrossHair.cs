/*
 * Draws the aiming mark and keeps it in step with the weapon. Awake publishes the instance through
 * GamePlay.crossHair, records where each image rests and applies the default preset; from then on
 * the public methods let callers change the look, spread, visibility and hit marker. FixedUpdate
 * polls the weapon manager for the tint and fades a shown hit marker until its time runs out.
 * Spread and tint reach the images through the parts array, so they have no effect until Awake has
 * filled it.
 */
namespace IronRails.Game;

/// <summary>The screen-centre crosshair: arms that spread with the weapon, and a hit marker that fades.</summary>
public class CrossHair : Component
{
    /// <summary>UI units an arm moves per unit of spread.</summary>
    public const float ShiftUnit = 35f;

    public GameObject? root;
    public Image? centerImage;
    public Image? topImage;
    public Image? bottomImage;
    public Image? leftImage;
    public Image? rightImage;
    public Image? hitImage;
    public CrosshairPreset? defaultPreset;
    private CrosshairPreset? currentPreset;
    public CrossHairPart[] parts = [];
    private bool isHitShowed;
    private float hideHitTime;
    public Color hitColor = Color.white;
    public Color fadeColor = Color.clear;

    /// <summary>The arms' colour when the gun has nothing to break under them, and when it has.</summary>
    public Color idleColor = Color.white;
    public Color onTargetColor = new(1f, 0.3f, 0.2f);

    /// <summary>The arms' colour while the gun holds fire because a bystander would take the shot.</summary>
    public Color heldColor = new(1f, 0.82f, 0.2f);
    private bool isOnTarget;
    private bool isHeld;

    public bool IsOnTarget() => isOnTarget;

    public bool IsHeld() => isHeld;

    public bool IsHitShowed() => isHitShowed;

    public CrosshairPreset? GetPreset() => currentPreset;

    protected override void Awake()
    {
        GamePlay.crossHair = this;
        HideHit();
        // Filled before SetPreset below, whose SetShift(0) walks this array; the resting positions
        // must also be read before any spread has moved the images.
        parts = new CrossHairPart[(int)CROSSHAIRPART.LAST];
        parts[(int)CROSSHAIRPART.CENTER] = Part(centerImage, Vector2.zero);
        parts[(int)CROSSHAIRPART.TOP] = Part(topImage, Vector2.up);
        parts[(int)CROSSHAIRPART.BOTTOM] = Part(bottomImage, Vector2.down);
        parts[(int)CROSSHAIRPART.LEFT] = Part(leftImage, Vector2.left);
        parts[(int)CROSSHAIRPART.RIGHT] = Part(rightImage, Vector2.right);
        SetPreset(defaultPreset);
        if (hitImage != null)
        {
            hitColor = hitImage!.color;
        }
        // Same red, green and blue as the marker's own colour with zero alpha, so the fade changes
        // only opacity. It has to follow the read of hitColor above.
        fadeColor = hitColor.WithAlpha(0f);
        if (centerImage != null)
        {
            // The centre image alone supplies the idle colour, and ShowOnTarget then gives it to
            // all the arms.
            idleColor = centerImage!.color;
        }
    }

    /// <summary>
    /// Tints the arms while the auto-fire has a target: a newcomer resting the aim on something
    /// sees at once whether the gun will shoot it.
    /// </summary>
    public void ShowOnTarget(bool mode, bool held = false)
    {
        isOnTarget = mode;
        // A target wins over a hold, so the two flags are never both true and the colour falls
        // through target, held, idle.
        isHeld = held && !mode;
        var color = mode ? onTargetColor : isHeld ? heldColor : idleColor;
        foreach (var part in parts)
        {
            if (part?.partImage != null)
            {
                part.partImage!.color = color;
            }
        }
    }

    private static CrossHairPart Part(Image? image, Vector2 direction) => new()
    {
        partImage = image,
        direction = direction,
        basePosition = image != null ? image!.rectTransform.anchoredPosition : Vector2.zero,
    };

    public void SetPreset(CrosshairPreset? preset)
    {
        // Null means the default preset. If that is missing too, the images keep their sprites and
        // HitDelay falls back to 0.75 s.
        if (preset == null)
        {
            preset = defaultPreset;
        }
        SetShift(0f);
        // A marker still fading is dropped, so its fade never continues with the new preset's
        // delay.
        HideHit();
        currentPreset = preset;
        if (preset == null)
        {
            return;
        }
        Apply(centerImage, preset!.centerSprite);
        Apply(topImage, preset.topSprite);
        Apply(bottomImage, preset.bottomSprite);
        Apply(leftImage, preset.leftSprite);
        Apply(rightImage, preset.rightSprite);
    }

    private static void Apply(Image? image, Sprite? sprite)
    {
        if (image == null)
        {
            return;
        }
        image!.gameObject.SetActive(sprite is not null);
        if (sprite is not null)
        {
            image.sprite = sprite;
        }
    }

    public void SetShift(float shift)
    {
        foreach (var part in parts)
        {
            if (part?.partImage != null)
            {
                // Computed from the resting position each time, so calls replace one another
                // instead of adding up. A shift of 0.2 moves the top arm 7 units up; the centre
                // has a zero direction and stays put.
                part.partImage!.rectTransform.anchoredPosition = part.basePosition + part.direction * (shift * ShiftUnit);
            }
        }
    }

    public void ShowHit()
    {
        if (hitImage == null)
        {
            return;
        }
        isHitShowed = true;
        hitImage!.gameObject.SetActive(true);
        hitImage.color = hitColor;
        // A further hit during the fade restores full colour and restarts the whole delay.
        hideHitTime = Time.time + HitDelay();
    }

    private float HitDelay() => currentPreset != null ? currentPreset!.showHitDelay : 0.75f;

    private void HideHit()
    {
        isHitShowed = false;
        if (hitImage != null)
        {
            hitImage!.gameObject.SetActive(false);
        }
    }

    public void SetVisible(bool mode)
    {
        if (root != null)
        {
            root!.SetActive(mode);
        }
    }

    protected override void FixedUpdate()
    {
        var onTarget = GamePlay.weaponManager != null && GamePlay.weaponManager!.IsNeedShoot();
        var held = GamePlay.weaponManager != null && GamePlay.weaponManager!.IsHeldForBystander();
        // Repaints when the polled state differs from the stored one; without a weapon manager
        // both polls count as false.
        if (onTarget != isOnTarget || held != isHeld)
        {
            ShowOnTarget(onTarget, held);
        }
        if (!isHitShowed || hitImage == null)
        {
            return;
        }
        if (Time.time > hideHitTime)
        {
            HideHit();
            return;
        }
        var delay = HitDelay();
        // Fade progress from 0 to 1: with a delay of 0.75 s and 0.5 s left, k is about 0.33. A
        // delay of zero or less goes straight to 1, which avoids the division.
        var k = delay > 0f ? Mathf.Clamp01(1f - (hideHitTime - Time.time) / delay) : 1f;
        hitImage!.color = Color.Lerp(hitColor, fadeColor, k);
    }
}
