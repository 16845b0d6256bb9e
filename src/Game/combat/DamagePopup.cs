/*
 * Shows damage as numbers that fly across the screen and fade, reusing finished popups instead of
 * cloning one per hit. Create takes a popup from the static free stack or clones the main UI's
 * template, places it at the hit's screen position and calls Init, which resets the state of its
 * previous life. FixedUpdate then moves, scales and fades it, and at the end of its life
 * deactivates it and pushes it back on the stack. A scene unload removes destroyed popups from
 * that stack.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>A floating damage number that bursts out of the hit point; headshots fly straight up in red with a mark.</summary>
public class DamagePopup : Component
{
    public Text? damageText;
    public Image? critImage;
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public Vector2 minVelocity = new(100f, 300f);
    public Vector2 maxVelocity = new(250f, 500f);
    public Vector3 gravity = new(0f, 900f, 0f);

    /// <summary>Life fraction per second.</summary>
    public float lifeTimeSpeed = 1f;
    private Vector3 velocity;
    private float timer;
    private bool isDead;
    private Color textColor = Color.white;
    private Color imageColor = Color.white;
    private Vector3 baseTextScale = Vector3.one;
    private Vector3 point;
    private int damageValue;
    private bool isCrit;
    private bool isInit;

    /// <summary>
    /// The look before any hit changed it, read once on the first Init. Starting from the live
    /// values would compound on reuse: a critical's font would go from 64 to 80, then 100.
    /// </summary>
    private Color authoredTextColor;
    private Color authoredImageColor;
    private float authoredFontSize;
    private bool isAuthoredRead;

    /// <summary>
    /// Finished, inactive popups waiting for reuse; one may be destroyed while it waits, so Create
    /// checks each as it pops it.
    /// </summary>
    private static readonly Stack<DamagePopup> free = new();

    public int GetValue() => damageValue;

    public bool IsCrit() => isCrit;

    public Vector3 GetVelocity() => velocity;

    /// <summary>Shows a number for a hit at a world point; nothing for 0 or less or without a template.</summary>
    public static DamagePopup? Create(Vector3 worldPoint, int value, bool n_isCrit, bool isCritOnlyColor)
    {
        if (value <= 0 || Game.mainUI == null || Game.mainUI!.damagePopup is not DamagePopup template || template == null)
        {
            return null;
        }
        var holder = Game.mainUI.damageHolder;
        DamagePopup? popup = null;
        while (free.Count > 0 && popup is null)
        {
            var candidate = free.Pop();
            if (candidate != null)
            {
                popup = candidate;
            }
        }
        if (popup is null)
        {
            // Only a new clone is given a parent; a reused popup stays under the one it was
            // created with.
            var parent = holder != null ? holder!.transform : template.transform.parent;
            popup = Instantiate(template.gameObject, parent).GetComponent<DamagePopup>()!;
        }
        popup.gameObject.SetActive(true);
        var cam = CombatLinks.GetCamera();
        if (cam != null)
        {
            var screen = cam!.WorldToScreenPoint(worldPoint);
            popup.GetComponent<RectTransform>()!.position = new Vector2(screen.x, screen.y);
        }
        popup.Init(worldPoint, value, n_isCrit, isCritOnlyColor);
        return popup;
    }

    public void Init(Vector3 worldPoint, int value, bool n_isCrit, bool isCritOnlyColor)
    {
        if (!isAuthoredRead)
        {
            isAuthoredRead = true;
            authoredTextColor = damageText != null ? damageText!.color : Color.white;
            authoredImageColor = critImage != null ? critImage!.color : Color.white;
            authoredFontSize = damageText != null ? damageText!.fontSize : 64f;
            baseTextScale = damageText != null ? damageText!.transform.localScale : Vector3.one;
        }
        point = worldPoint;
        damageValue = value;
        isCrit = n_isCrit;
        isDead = false;
        timer = 0f;
        if (critImage != null)
        {
            // With isCritOnlyColor a critical keeps its red tint, larger font and straight flight
            // but goes without the mark.
            critImage!.gameObject.SetActive(n_isCrit && !isCritOnlyColor);
        }
        textColor = authoredTextColor;
        imageColor = authoredImageColor;
        // Each axis gets a random size and then a random sign, so with the default ranges x lies
        // 100 to 250 either way and y 300 to 500 up or down.
        velocity = new Vector3(
            Signed(Random.Range(minVelocity.x, maxVelocity.x)),
            Signed(Random.Range(minVelocity.y, maxVelocity.y)),
            0f);
        var label = n_isCrit ? NumberText.Emphasised(value) : NumberText.Of(value);
        var fontSize = authoredFontSize;
        if (n_isCrit)
        {
            // Replaces the random throw: straight up at twice the top vertical speed, 1000 by
            // default.
            velocity = new Vector3(0f, Mathf.Abs(2f * maxVelocity.y), 0f);
            fontSize *= 1.25f;
            // Harder criticals are redder: 40 damage leaves green and blue at 0.6, and 100 or more
            // takes them to 0. Red and alpha stay as authored.
            var whiteness = 1f - Mathf.Min(value / 100f, 1f);
            textColor.g = whiteness;
            textColor.b = whiteness;
        }
        if (damageText != null)
        {
            damageText!.text = label;
            damageText.fontSize = fontSize;
            damageText.color = textColor;
            // The text gets its starting look here because a reused popup still carries the end of
            // its last life until the next fixed step.
            damageText.transform.localScale = baseTextScale * scaleCurve.Evaluate(0f);
        }
        isInit = true;
    }

    private static float Signed(float v) => Random.value < 0.5f ? -v : v;

    protected override void FixedUpdate()
    {
        if (!isInit || isDead)
        {
            return;
        }
        var dt = Time.fixedDeltaTime;
        // Gravity is subtracted, so a positive y pulls downwards. Criticals skip the vertical part
        // and climb at constant speed.
        var g = isCrit ? new Vector3(gravity.x, 0f, gravity.z) : gravity;
        velocity -= g * dt;
        // Capped at 1 so the curves are last read exactly at their end. A lifeTimeSpeed of 2 gives
        // a life of half a second.
        timer = Mathf.Min(1f, timer + dt * lifeTimeSpeed);
        var alpha = alphaCurve.Evaluate(timer);
        if (damageText != null)
        {
            damageText!.color = textColor.WithAlpha(textColor.a * alpha);
            damageText.transform.localScale = baseTextScale * scaleCurve.Evaluate(timer);
        }
        if (critImage != null)
        {
            critImage!.color = imageColor.WithAlpha(imageColor.a * alpha);
        }
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.anchoredPosition += new Vector2(velocity.x, velocity.y) * dt;
        }
        if (timer >= 1f)
        {
            // Set together with the push, so the check at the top keeps one life from putting the
            // popup on the stack twice.
            isDead = true;
            gameObject.SetActive(false);
            free.Push(this);
        }
    }

    public static void ResetStatics() => free.Clear();

    // Popups under a screen that went with its scene are gone; the stack must not keep that scene.
    static DamagePopup() => SceneScratch.OnUnload(static () =>
    {
        var alive = free.ToArray();
        free.Clear();
        // ToArray lists the top of the stack first, so pushing from the last entry back keeps the
        // survivors in their old order.
        for (var i = alive.Length - 1; i >= 0; i--)
        {
            if (alive[i] != null)
            {
                free.Push(alive[i]);
            }
        }
    });
}
