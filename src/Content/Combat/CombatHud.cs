/*
 * Builds the fight's overlay in code and wires it to the components that drive it. Build makes a
 * canvas whose host object carries the components and whose child root carries the visuals, runs
 * the private builders while the host is inactive, and returns the crosshair looks for the
 * weapons. CombatHudHooks then joins the result to the scene: Popups leaves the damage-number
 * template and its holder in static fields, Start copies them to Game.mainUI, and LateUpdate shows
 * or hides the scope button. ScopeButtonPress passes a press on that button to the SniperScopeView
 * that Scope created.
 */
namespace IronRails.Content.Combat;

using Game = IronRails.Game.Game;

/// <summary>
/// The fight's display in a level: the crosshair and its looks, the weapon panel with the reload
/// countdown, the headshot streak, damage numbers and the scope. The components sit on the
/// always-active canvas so they are registered before the first weapon is equipped; what they
/// show sits under a root that is up only while playing.
/// </summary>
public static class CombatHud
{
    /// <summary>The crosshair looks the weapons pick from.</summary>
    public sealed class Looks
    {
        /// <summary>
        /// The four fields are null only until CrossHair fills them. Each refers to a component on
        /// the display's host object, so a Looks is of use only as long as that canvas lives.
        /// </summary>
        public CrosshairPreset gun = null!;
        public CrosshairPreset cannon = null!;
        public CrosshairPreset scatter = null!;
        public CrosshairPreset sniper = null!;
    }

    private static readonly Color HitRed = new(1f, 0.22f, 0.18f);
    private static readonly Color Aim = new(1f, 1f, 1f, 0.95f);

    /// <summary>
    /// The shape is the union of three rectangles with hard edges. On the 64-pixel sprite, pixel
    /// (44, 32) samples u 0.695 and v 0.508, inside the first rectangle, and is painted; pixel (44,
    /// 40) has v 0.633, misses all three and stays clear. Painted caches by name, so a changed
    /// shape under a name already in the cache is not redrawn.
    /// </summary>
    public static Sprite GunIcon => CombatLook.Painted("GunIcon", 64, static (u, v) =>
        (v is > 0.42f and < 0.58f && u is > 0.3f and < 0.95f) || (v is > 0.3f and < 0.7f && u is > 0.08f and < 0.45f) || (v is > 0.12f and < 0.35f && u is > 0.15f and < 0.28f) ? 1f : 0f);

    /// <summary>
    /// The middle shape is a rectangle cut by a circle around (0.33, 0.47) with radius √0.05, about
    /// 0.22. That rounds its corners: (0.13, 0.31) lies in the rectangle, but its squared distance
    /// of 0.066 exceeds 0.05, so it stays clear.
    /// </summary>
    public static Sprite CannonIcon => CombatLook.Painted("CannonIcon", 64, static (u, v) =>
        (v is > 0.45f and < 0.58f && u is > 0.45f and < 0.97f) || (v is > 0.3f and < 0.65f && u is > 0.12f and < 0.55f && (u - 0.33f) * (u - 0.33f) + (v - 0.47f) * (v - 0.47f) < 0.05f) || (v is > 0.12f and < 0.3f && u is > 0.05f and < 0.7f) ? 1f : 0f);

    public static Looks Build(out GameObject hudRoot)
    {
        var canvas = UiBuild.Canvas("CombatHud", 6);
        var host = canvas.gameObject;
        // Components added to an inactive object do not get their start-up callbacks yet, so none
        // of them runs with half of its fields set.
        host.SetActive(false);
        var root = UiBuild.Rect(canvas, "CombatRoot");
        root.Stretch();
        hudRoot = root.gameObject;
        host.AddComponent<PlayHud>().root = root.gameObject;

        // The order of these calls is also the sibling order under the root, and later siblings
        // draw over earlier ones. The scope overlay goes first so that the crosshair and the
        // panels are not covered by it.
        var scope = Scope(host, root);
        var looks = CrossHair(host, root);
        WeaponPanel(host, root);
        Headshots(host, root);
        Popups(host, root);
        // Scope returns its button, not the overlay; the hooks switch that button on and off.
        host.AddComponent<CombatHudHooks>().aimButton = scope;
        // Activation has to follow Popups, because the hooks' Start reads the static template that
        // Popups stores.
        host.SetActive(true);
        return looks;
    }

    /// <summary>
    /// Places an image by its offset from the parent's middle. It ignores raycasts, so that a
    /// decoration never takes a press meant for a button.
    /// </summary>
    private static Image Img(RectTransform parent, string name, Sprite? sprite, Color color, Vector2 size, Vector2 position = default)
    {
        var image = UiBuild.Image(parent, name, color);
        image.sprite = sprite;
        image.rectTransform.Place(ScreenKit.Middle, size, position);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Adds one more CrosshairPreset to the same host at each call, so a look has to be reached
    /// through its reference in Looks; a component lookup by type could not tell them apart. Null
    /// arms leave all four arm sprites empty, as in the sniper look.
    /// </summary>
    private static CrosshairPreset Preset(GameObject host, Sprite? center, Sprite? arms, float hitDelay = 0.75f)
    {
        var preset = host.AddComponent<CrosshairPreset>();
        preset.centerSprite = center;
        preset.topSprite = preset.bottomSprite = preset.leftSprite = preset.rightSprite = arms;
        preset.hitSprite = CombatLook.HitCross;
        preset.showHitDelay = hitDelay;
        return preset;
    }

    private static Looks CrossHair(GameObject host, RectTransform root)
    {
        var holder = UiBuild.Rect(root, "CombatCrossHair");
        holder.Place(ScreenKit.Middle, new Vector2(300f, 300f));
        var cross = host.AddComponent<CrossHair>();
        cross.root = holder.gameObject;
        var bar = CombatLook.AimBar;
        var arm = CombatLook.AimArmSize;
        cross.centerImage = Img(holder, "Center", CombatLook.AimDot, Aim, CombatLook.AimCentreSize);
        // An arm is 60 units long and centred 46 from the middle, so its inner end lies at 46 - 30
        // = 16, exactly the half-width of the 32-unit centre image. Changing either size in
        // CombatLook opens a gap or an overlap unless this offset follows.
        cross.topImage = Img(holder, "Top", bar, Aim, arm, new Vector2(0f, 46f));
        cross.bottomImage = Img(holder, "Bottom", bar, Aim, arm, new Vector2(0f, -46f));
        cross.leftImage = Img(holder, "Left", bar, Aim, arm, new Vector2(-46f, 0f));
        // The quarter turn belongs to the image and not to the sprite, which lets a preset give
        // the same upright bar to all four arms.
        cross.leftImage.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        cross.rightImage = Img(holder, "Right", bar, Aim, arm, new Vector2(46f, 0f));
        cross.rightImage.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        cross.hitImage = Img(holder, "Hit", CombatLook.HitCross, HitRed, new Vector2(150f, 150f));

        var looks = new Looks
        {
            gun = Preset(host, CombatLook.AimDot, bar),
            cannon = Preset(host, CombatLook.AimRing, bar),
            scatter = Preset(host, CombatLook.AimRing, bar, 0.5f),
            sniper = Preset(host, CombatLook.AimDot, null),
        };
        // Gives the crosshair a look of its own before any weapon has picked one.
        cross.defaultPreset = looks.gun;
        return looks;
    }

    /// <summary>
    /// Builds two separate groups for one WeaponPlayUI: the panel with icon, cartridges and count,
    /// and the reload ring. The ring hangs under the root and not under the panel, so it can be
    /// shown or hidden on its own through reloadingPanel.
    /// </summary>
    private static void WeaponPanel(GameObject host, RectTransform root)
    {
        var panel = ScreenKit.Panel(root, "WeaponPanel", ScreenKit.Bottom, new Vector2(1060f, 190f), new Vector2(0f, 150f), ScreenKit.PanelColor, 60f);
        panel.raycastTarget = false;
        var ui = host.AddComponent<WeaponPlayUI>();
        var icon = UiBuild.Image(panel, "WeaponIcon", ScreenKit.Warm);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(100f, 0f));
        icon.sprite = GunIcon;
        icon.raycastTarget = false;
        ui.weaponImage = icon;
        var row = UiBuild.Rect(panel, "Cartridges");
        row.Place(new Vector2(0f, 0.5f), new Vector2(10f, 96f), new Vector2(200f, 0f));
        // With the pivot on the left edge the row keeps its start at 200 and grows to the right.
        // At the maximum width of 640 it ends at 840 of the panel's 1060 units.
        row.pivot = new Vector2(0f, 0.5f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 6f;
        ui.ammoHolder = row.transform;
        ui.maxRowWidth = 640f;
        // Its parent is the panel and not the row, so the row's layout group does not arrange this
        // image.
        var cartridge = UiBuild.Image(panel, "Cartridge", Color.white);
        cartridge.sprite = CombatLook.Cartridge;
        cartridge.rectTransform.Place(ScreenKit.Middle, new Vector2(26f, 80f));
        cartridge.raycastTarget = false;
        ui.ammoImage = cartridge;
        ui.fullAmmoColor = ScreenKit.Gold;
        ui.emptyAmmoColor = new Color(0.3f, 0.34f, 0.42f, 0.9f);
        ui.ammoText = ScreenKit.Label(panel, "AmmoCount", "0", 92f, new Vector2(1f, 0.5f), new Vector2(180f, 130f), new Vector2(-100f, 0f), ScreenKit.Ink, true);

        var reload = UiBuild.Rect(root, "Reloading");
        reload.Place(ScreenKit.Middle, new Vector2(260f, 260f), new Vector2(0f, -300f));
        // The dark track is created before the fill and has the same size, so it shows only where
        // the fill has not reached yet.
        var track = Img(reload, "Track", CombatLook.Ring, new Color(0f, 0f, 0f, 0.45f), new Vector2(230f, 230f));
        track.raycastTarget = false;
        var fill = Img(reload, "Fill", CombatLook.Ring, ScreenKit.Warm, new Vector2(230f, 230f));
        // A radial fill shows the share of the ring given by the image's fill amount: 0.25 draws a
        // quarter of the circle.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        ui.fillReloadingImage = fill;
        ui.reloadTimeText = ScreenKit.Label(reload, "ReloadTime", "", 64f, ScreenKit.Middle, new Vector2(230f, 90f), new Vector2(0f, 8f), ScreenKit.Ink, true);
        ScreenKit.Label(reload, "ReloadLabel", "RELOAD", 34f, ScreenKit.Middle, new Vector2(230f, 50f), new Vector2(0f, -52f), ScreenKit.Muted, true);
        ui.reloadingPanel = reload.gameObject;
    }

    /// <summary>
    /// The counter sits on the host and only refers to the popup, so hiding the popup does not stop
    /// the component that has to show it again.
    /// </summary>
    private static void Headshots(GameObject host, RectTransform root)
    {
        var popup = ScreenKit.Panel(root, "HeadshotPopup", ScreenKit.Top, new Vector2(620f, 150f), new Vector2(0f, -640f), new Color(0.55f, 0.08f, 0.1f, 0.9f), 50f);
        popup.raycastTarget = false;
        ScreenKit.Label(popup, "HeadshotTitle", "HEADSHOT", 58f, new Vector2(0f, 0.5f), new Vector2(380f, 80f), new Vector2(40f, 10f), ScreenKit.Ink, true);
        var counter = host.AddComponent<HeadshotCounter>();
        counter.headshotPopup = popup.gameObject;
        counter.countText = ScreenKit.Label(popup, "HeadshotCount", "x1", 72f, new Vector2(1f, 0.5f), new Vector2(180f, 90f), new Vector2(-30f, 10f), ScreenKit.Gold, true);
        var track = ScreenKit.Panel(popup, "StreakTrack", ScreenKit.Bottom, new Vector2(540f, 16f), new Vector2(0f, 20f), new Color(0f, 0f, 0f, 0.4f), 8f);
        track.raycastTarget = false;
        // As large as its track, so a complete fill covers the track entirely.
        var fill = ScreenKit.Panel(track, "StreakFill", ScreenKit.Middle, new Vector2(540f, 16f), Vector2.zero, ScreenKit.Gold, 8f);
        fill.type = ImageType.Filled;
        fill.raycastTarget = false;
        counter.progressImage = fill;
        counter.powerBullet = CombatEffects.PowerBullet;
    }

    private static void Popups(GameObject host, RectTransform root)
    {
        var holder = UiBuild.Rect(root, "DamageNumbers");
        holder.Stretch();
        var go = new GameObject("DamagePopup");
        // Unlike the host in Build, this object is not activated again here: it stays a hidden
        // template.
        go.SetActive(false);
        go.transform.SetParent(holder.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(300f, 110f);
        var popup = go.AddComponent<DamagePopup>();
        popup.damageText = UiBuild.Text(popup, "Value", "", 76f, ScreenKit.Ink);
        popup.damageText.rectTransform.Stretch();
        popup.damageText.isBold = true;
        popup.damageText.outlineWidth = 7f;
        popup.damageText.outlineColor = new Color(0.04f, 0.05f, 0.1f, 0.95f);
        popup.damageText.raycastTarget = false;
        popup.critImage = Img(rect, "Crit", CombatLook.HitCross, HitRed, new Vector2(70f, 70f), new Vector2(-120f, 0f));
        // Both curves run over keys from 0 to 1. The number starts at 0.6 of its size, overshoots
        // to 1.25 at 0.12, settles at 1 by 0.3 and then shrinks slightly.
        popup.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.12f, 1.25f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0.9f));
        // Fully opaque up to 0.65 and at zero on the last key, so the number has faded out before
        // it goes instead of vanishing at once.
        popup.alphaCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.65f, 1f), new Keyframe(1f, 0f));
        popup.minVelocity = new Vector2(60f, 500f);
        popup.maxVelocity = new Vector2(220f, 800f);
        popup.gravity = new Vector3(0f, 1500f, 0f);
        popup.lifeTimeSpeed = 1.1f;
        CombatHudHooks.popupTemplate = popup;
        CombatHudHooks.popupHolder = holder.gameObject;
    }

    /// <summary>
    /// Builds the overlay, the view that controls it and the button that starts it. The view sits
    /// on the host, so it keeps running while the overlay is hidden.
    /// </summary>
    private static GameObject Scope(GameObject host, RectTransform root)
    {
        var overlay = UiBuild.Rect(root, "Scope");
        overlay.Stretch();
        // The sprite is opaque beyond 0.48 of its width from the centre, which makes a window of
        // about 0.48 × 1242 = 596 units in radius. The lens is square, so the two panels below
        // extend it on a tall screen, in the same colour to hide the seams.
        var lens = Img(overlay, "Lens", CombatLook.Scope, new Color(0.02f, 0.02f, 0.03f, 0.97f), new Vector2(1242f, 1242f));
        lens.raycastTarget = false;
        var above = ScreenKit.Panel(overlay, "Above", ScreenKit.Top, new Vector2(1400f, 760f), Vector2.zero, new Color(0.02f, 0.02f, 0.03f, 0.97f), 0f);
        above.raycastTarget = false;
        var below = ScreenKit.Panel(overlay, "Below", ScreenKit.Bottom, new Vector2(1400f, 760f), Vector2.zero, new Color(0.02f, 0.02f, 0.03f, 0.97f), 0f);
        below.raycastTarget = false;
        ScreenKit.Label(overlay, "ScopeHint", "RELEASE TO FIRE", 44f, ScreenKit.Middle, new Vector2(700f, 70f), new Vector2(0f, -520f), new Color(0.85f, 0.9f, 1f, 0.8f), true);

        var view = host.AddComponent<SniperScopeView>();
        view.scopeObject = overlay.gameObject;
        view.FOVscale = 2.5f;
        view.aimSpeed = 3f;
        view.recoilSpeed = 5f;
        // Held, not clicked: the press zooms at once, the drag aims and the release fires.
        var button = ScreenKit.BigButton(root, "ScopeButton", "SCOPE", ScreenKit.Accent, new Vector2(1f, 0f), new Vector2(300f, 150f), new Vector2(-200f, 420f), static () => { }, 60f);
        // The button's own click callback is empty; this component does the work, and it ignores
        // presses until view is set.
        button.gameObject.AddComponent<ScopeButtonPress>().view = view;
        view.scaleAimButton = button.gameObject;
        BulletCameraRig.DroneLook(view, root);
        return button.gameObject;
    }
}

/// <summary>Glue between the fight's display and the scene: the damage-number template, the scope button's visibility.</summary>
public sealed class CombatHudHooks : Component
{
    /// <summary>
    /// Written by Popups and read by Start. The static constructor registers the unload cleanup
    /// once, when the type is first used.
    /// </summary>
    internal static DamagePopup? popupTemplate;
    internal static GameObject? popupHolder;

    // Both are objects of the level's display: once it went, they would keep that level alive.
    static CombatHudHooks() => SceneScratch.OnUnload(static () =>
    {
        // Only a dead reference is dropped: an unload that leaves the current template alive must
        // not take it away from a Start that still has to read it.
        if (!EngineObject.IsAlive(popupTemplate))
        {
            popupTemplate = null;
        }
        if (!EngineObject.IsAlive(popupHolder))
        {
            popupHolder = null;
        }
    });

    /// <summary>
    /// Clears both fields even if their objects are alive. A Start that runs after this, with no
    /// new Build between, leaves Game.mainUI as it is.
    /// </summary>
    internal static void ResetStatics()
    {
        popupTemplate = null;
        popupHolder = null;
    }

    public GameObject? aimButton;

    /// <summary>
    /// The hand-over happens once, so Game.mainUI and the template must both exist by now;
    /// otherwise the main UI keeps what it had.
    /// </summary>
    protected override void Start()
    {
        if (Game.mainUI != null && popupTemplate != null)
        {
            Game.mainUI!.damagePopup = popupTemplate;
            Game.mainUI.damageHolder = popupHolder;
        }
    }

    /// <summary>
    /// Works from the host, not from the button: on the button itself it would stop at the first
    /// hide and could not show it again.
    /// </summary>
    protected override void LateUpdate()
    {
        if (aimButton == null)
        {
            return;
        }
        // A missing weapon manager counts as no scope and hides the button, while a missing weapon
        // motion counts as not aiming. A sniper weapon at rest shows the button; once isAim is
        // true it goes.
        var scoped = GamePlay.weaponManager != null && GamePlay.weaponManager!.IsCanSniperAim();
        var aiming = GamePlay.weaponMotion != null && GamePlay.weaponMotion!.isAim;
        var show = scoped && !aiming;
        // Switches only on a change, which spares a SetActive call in every other frame.
        if (aimButton!.activeSelf != show)
        {
            aimButton.SetActive(show);
        }
    }
}

/// <summary>The scope button acts on the press.</summary>
public sealed class ScopeButtonPress : Component, IPointerDownHandler
{
    public SniperScopeView? view;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (view != null)
        {
            view!.EnableScaleAim();
        }
    }
}
