/*
 * Keeps a timed streak of head hits and the popup that shows it. AddHeadShot counts a hit,
 * restarts the timers and, on reaching powerCount, swaps the equipped weapon's bullet prefab.
 * FixedUpdate animates the popup from those timers and calls Hide once hideTimer has passed. Hide
 * ends the streak and gives the weapon its own bullet back, so the swap and the restore must stay
 * paired through poweredWeapon and baseBullet.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// The headshot streak: each head hit extends it by 5 s and raises bullet damage; at ten the
/// weapon fires power bullets until the streak lapses.
/// </summary>
public class HeadshotCounter : Component
{
    public GameObject? headshotPopup;
    public Image? progressImage;
    public Text? infoText;
    public Text? countText;
    public int powerCount = 10;
    /// <summary>
    /// The bullet poweredWeapon had before the swap; null while no swap is in force.
    /// </summary>
    private Bullet? baseBullet;
    public Bullet? powerBullet;
    public AnimationCurve scaleCurve = new(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.5f), new Keyframe(1f, 1f));
    public float showDelay = 0.2f;
    public float hideDelay = 5f;
    public float scaleDelay = 0.5f;
    private int headshotCount;

    /// <summary>Every headshot of the level, streak or not (the level's report reads it).</summary>
    public int totalHeadshots;
    /// <summary>
    /// Absolute time at which the streak lapses; each head hit pushes it to hideDelay seconds from
    /// now.
    /// </summary>
    private float hideTimer;
    private bool isVisible;
    private float hidePercent;
    private float scaleTimer;
    private bool isScale;
    private Vector3 baseScale = Vector3.one;
    private bool isShowing;
    private float showTimer;
    private Vector3 baseRotation;
    private Vector3 hideRotation;

    // The weapon that was given the power bullet: it, not whatever is equipped later, gets its own bullet back.
    private Weapon? poweredWeapon;

    public int GetHeadshotCount() => headshotCount;

    public bool IsVisible() => isVisible;

    protected override void Awake()
    {
        GamePlay.headshotCounter = this;
        if (countText != null)
        {
            baseScale = countText!.transform.localScale;
        }
        if (headshotPopup != null)
        {
            var e = headshotPopup!.transform.localEulerAngles;
            baseRotation = new Vector3(Mathf.Repeat(e.x, 360f), Mathf.Repeat(e.y, 360f), Mathf.Repeat(e.z, 360f));
        }
        // Half a turn about z from the resting pose, so the popup flips upright as it appears.
        hideRotation = new Vector3(baseRotation.x, baseRotation.y, baseRotation.z - 180f);
        // Runs after the rotations are stored and leaves the popup inactive with a zero count; no
        // bullet has been swapped yet, so nothing is restored.
        Hide();
    }

    public void AddHeadShot()
    {
        // Only the first hit of a streak starts the flip; later hits leave the popup's rotation
        // alone and just restart the count's pulse and the lapse timer.
        if (!isVisible)
        {
            isVisible = true;
            isShowing = true;
            showTimer = Time.time + showDelay;
            if (headshotPopup != null)
            {
                headshotPopup!.SetActive(true);
                headshotPopup.transform.localEulerAngles = hideRotation;
            }
        }
        isScale = true;
        scaleTimer = Time.time + scaleDelay;
        if (countText != null)
        {
            // Back to the stored size first, so a hit landing in the middle of a pulse doesn't
            // build on an enlarged text.
            countText!.transform.localScale = baseScale;
        }
        headshotCount++;
        totalHeadshots++;
        hideTimer = Time.time + hideDelay;
        if (progressImage != null)
        {
            progressImage!.fillAmount = 1f;
        }
        if (countText != null)
        {
            countText!.text = "x" + headshotCount.ToString(CultureInfo.InvariantCulture);
        }
        // Equality makes the swap happen at most once per streak. With a "greater or equal" test
        // the next hit would store the power bullet as baseBullet, and the weapon's own bullet
        // would be lost.
        if (headshotCount == powerCount)
        {
            var weapon = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetEquipWeapon() : null;
            // Null when no weapon is equipped or PowerFor offers nothing; the streak then goes on
            // counting without a swap.
            var power = weapon != null ? PowerFor(weapon!.bullet) : null;
            if (power != null)
            {
                poweredWeapon = weapon;
                baseBullet = weapon!.bullet;
                weapon.bullet = power;
            }
        }
    }

    /// <summary>The reward must not take the weapon's blast away: a shell gets its own power shell, or stays a shell.</summary>
    public Bullet? PowerFor(Bullet? own)
    {
        // The bullet's own variant comes first. Without one, an ExplosiveBullet yields null, which
        // AddHeadShot takes as "leave the weapon alone", and any other bullet gets the shared
        // powerBullet.
        if (own != null && own!.powerVariant != null)
        {
            return own.powerVariant;
        }
        return own is ExplosiveBullet ? null : powerBullet;
    }

    protected override void FixedUpdate()
    {
        if (!isVisible)
        {
            return;
        }
        var now = Time.time;
        if (headshotPopup != null)
        {
            if (isShowing)
            {
                // Runs from 0 to 1 over showDelay: with 0.2 s, 0.05 s after the hit k is 1 - 0.15
                // / 0.2 = 0.25, a quarter of the flip. A zero delay goes straight to 1 and avoids
                // the division.
                var k = showDelay > 0f ? Mathf.Clamp01(1f - (showTimer - now) / showDelay) : 1f;
                headshotPopup!.transform.localEulerAngles = Vector3.Lerp(hideRotation, baseRotation, k);
                isShowing = k < 1f;
            }
            else
            {
                headshotPopup!.transform.localEulerAngles = baseRotation;
            }
        }
        if (isScale && countText != null)
        {
            if (now < scaleTimer)
            {
                // The curve is read by elapsed share: 0.2 s into a 0.5 s pulse reads it at 0.4,
                // where the default curve peaks at 1.5 times baseScale.
                countText!.transform.localScale = baseScale * scaleCurve.Evaluate(1f - (scaleTimer - now) / scaleDelay);
            }
            else
            {
                countText!.transform.localScale = baseScale;
                isScale = false;
            }
        }
        // Share of the streak's time still left; it drops below zero in the step that ends the
        // streak, so the bar clamps it.
        hidePercent = hideDelay > 0f ? (hideTimer - now) / hideDelay : 0f;
        if (progressImage != null)
        {
            progressImage!.fillAmount = Mathf.Clamp01(hidePercent);
        }
        if (now > hideTimer)
        {
            Hide();
        }
    }

    public void Hide()
    {
        isVisible = false;
        isShowing = false;
        if (headshotPopup != null)
        {
            headshotPopup!.SetActive(false);
        }
        // The count is tested here, before it is zeroed below. The bullet goes back to the weapon
        // that was changed, even if another one is equipped by now.
        if (headshotCount >= powerCount && baseBullet != null && poweredWeapon != null)
        {
            poweredWeapon!.bullet = baseBullet;
        }
        // Cleared so that a later Hide can't write an old bullet into a weapon; totalHeadshots is
        // left as it is because it spans streaks.
        baseBullet = null;
        poweredWeapon = null;
        headshotCount = 0;
    }
}
