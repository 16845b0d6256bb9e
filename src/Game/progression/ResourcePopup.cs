/*
 * Spawns and animates the floating text for a resource gain. Create copies the template held by
 * the main UI, places the copy at the projected world point and calls Init, which fills in the
 * icon and text and records their colours. Start then records the scale and draws a random
 * velocity. From there FixedUpdate moves, fades and scales the popup each step until its timer
 * runs out and it destroys its own object.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>A floating "+n" with the resource's icon, rising from where a resource was picked up.</summary>
public sealed class ResourcePopup : Component
{
    public Text? valueText;
    public Image? resourceImage;
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public Vector2 minVelocity = new(-120f, 500f);
    public Vector2 maxVelocity = new(120f, 700f);
    public Vector3 gravity = new(0f, 600f, 0f);
    public float lifeTimeSpeed = 1f;

    public Vector3 velocity;
    public float timer;
    public bool isDead;
    public Color textColor = Color.white;
    public Color imageColor = Color.white;
    public Vector3 baseScale = Vector3.one;
    public Vector3 point;
    public int damageValue;
    public FARMING_RESOURCE resource;

    /// <summary>Shows a gain at a world point; nothing for 0 or less or when the screens have no template.</summary>
    public static ResourcePopup? Create(Vector3 worldPoint, int value, FARMING_RESOURCE resource)
    {
        if (value <= 0 || Game.mainUI == null || Game.mainUI!.resourcePopup is not ResourcePopup template || template == null)
        {
            return null;
        }
        var holder = Game.mainUI.damageHolder;
        var parent = holder != null ? holder!.transform : template.transform.parent;
        var popup = Instantiate(template.gameObject, parent).GetComponent<ResourcePopup>()!;
        popup.gameObject.SetActive(true);
        // Without a game camera the main camera is used; with neither, the popup still appears,
        // but stays where instantiation put it.
        var cam = Game.cam != null ? Game.cam : Camera.main;
        var rect = popup.GetComponent<RectTransform>();
        if (cam != null && rect is not null)
        {
            var screen = cam!.WorldToScreenPoint(worldPoint);
            rect.position = new Vector2(screen.x, screen.y);
        }
        popup.Init(worldPoint, value, resource);
        return popup;
    }

    public void Init(Vector3 worldPoint, int value, FARMING_RESOURCE n_resource)
    {
        point = worldPoint;
        damageValue = value;
        resource = n_resource;
        if (resourceImage != null)
        {
            resourceImage!.sprite = ResourceMedia.GetResourceSprite(n_resource);
            // The authored colours are kept as the base of the fade. FixedUpdate multiplies their
            // alpha, so an icon authored at 0.8 shows 0.4 when the curve gives 0.5.
            imageColor = resourceImage.color;
        }
        if (valueText != null)
        {
            textColor = valueText!.color;
            valueText.text = "+" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        // The scale curve multiplies this stored value; multiplying the current scale instead
        // would compound from step to step.
        baseScale = transform.localScale;
        velocity = new Vector3(Random.Range(minVelocity.x, maxVelocity.x), Random.Range(minVelocity.y, maxVelocity.y), 0f);
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        // Gravity is stored as a positive y and subtracted. With the default values, an upward
        // speed of 500 to 700 falls by 600 in one second, so the popup has almost stopped rising
        // when its life ends.
        velocity -= gravity * dt;
        if (timer < 1f)
        {
            // The timer runs from 0 to 1 and serves as the position on both curves; lifeTimeSpeed
            // 2 halves the life to half a second. The cap lets one step draw the exact end of the
            // curves.
            timer = Mathf.Min(1f, timer + dt * lifeTimeSpeed);
        }
        else
        {
            // Reached one step after the timer hits 1, so the final frame of the curves is applied
            // before the object goes.
            timer = 1f;
            isDead = true;
        }
        var alpha = alphaCurve.Evaluate(timer);
        if (valueText != null)
        {
            valueText!.color = textColor.WithAlpha(textColor.a * alpha);
        }
        if (resourceImage != null)
        {
            resourceImage!.color = imageColor.WithAlpha(imageColor.a * alpha);
        }
        transform.localScale = baseScale * scaleCurve.Evaluate(timer);
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.anchoredPosition += new Vector2(velocity.x, velocity.y) * dt;
        }
        if (isDead)
        {
            Destroy(gameObject);
        }
    }
}
