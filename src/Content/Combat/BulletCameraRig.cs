/*
 * Builds, from code alone, the objects behind the slow-motion shot and the steerable drone. Build
 * wires a BulletTime component to its chase camera, the shell template and two panels that share
 * one canvas, while Drone supplies the launched drone's template. Both templates are made on first
 * request and kept in static fields, so later requests return the same object. DroneLook hangs a
 * read-out on a scope view and adds a DroneViewHooks component, which from then on matches the
 * read-out's visibility to the equipped weapon. The range in that read-out comes from the live
 * GamePlay state.
 */
namespace IronRails.Content.Combat;

using Game = IronRails.Game.Game;

/// <summary>
/// The level's slow-motion rig: the chase camera, the spinning brass shell it follows, the drone
/// the drone weapon launches with its view, the fail panel for a shot bystander and the drone hint.
/// </summary>
public static class BulletCameraRig
{
    private static readonly Color Brass = new(0.86f, 0.66f, 0.28f);
    private static readonly Color DroneGreen = new(0.45f, 1f, 0.55f, 0.9f);
    [KeptAcrossRuns]
    private static ExplosiveBullet? droneTemplate;
    [KeptAcrossRuns]
    private static BulletSlow? shellTemplate;

    public static BulletTime Build(Camera main)
    {
        var go = new GameObject("BulletTime");
        // Kept inactive until the end of the method, so BulletTime has its cameras, bullet and
        // panels in place before its object first becomes active.
        go.SetActive(false);
        var chase = new GameObject("Bullet Camera").AddComponent<Camera>();
        chase.transform.SetParent(go.transform, false);
        chase.fieldOfView = 55f;
        chase.nearClipPlane = 0.05f;
        // Far plane and background are copied from the main camera, so the cut to the chase view
        // keeps the same draw distance and backdrop.
        chase.farClipPlane = main.farClipPlane;
        chase.backgroundColor = main.backgroundColor;
        var bt = go.AddComponent<BulletTime>();
        bt.mainCamera = main;
        bt.bulletCamera = chase;
        bt.slowBullet = SlowShell;
        bt.cameraSpeed = 1.6f;
        bt.distanceBehind = 1.6f;
        bt.distanceAbove = 0.35f;
        var overlay = UiBuild.Canvas("BulletTimeOverlay", 9);
        bt.failPanel = FailPanel(overlay);
        bt.droneHintObject = DroneHint(overlay);
        go.SetActive(true);
        return bt;
    }

    /// <summary>A brass shell turning about its length; it flies a little slower than the shot it replaces.</summary>
    public static BulletSlow SlowShell
    {
        get
        {
            if (shellTemplate is not null)
            {
                return shellTemplate;
            }
            var go = GameObject.CreateTemplate("Slow Shell");
            var model = new GameObject("Shell Model");
            model.transform.SetParent(go.transform, false);
            // The model's own up is the shell's length, laid along the flight.
            model.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
            // Measured along the model's up, the tip sits at 0.16 and the rim at -0.25, so the tip
            // leads once the model is laid along the flight.
            Part(model.transform, PrimitiveType.Cylinder, "Case", Brass, new Vector3(0f, -0.08f, 0f), new Vector3(0.12f, 0.16f, 0.12f));
            Part(model.transform, PrimitiveType.Cone, "Tip", new Color(0.7f, 0.42f, 0.2f), new Vector3(0f, 0.16f, 0f), new Vector3(0.11f, 0.12f, 0.11f));
            // The other parts are round and centred on the length, so this off-centre strip is
            // what makes the spin visible.
            Part(model.transform, PrimitiveType.Cube, "Groove", new Color(0.55f, 0.4f, 0.18f), new Vector3(0.06f, -0.02f, 0f), new Vector3(0.02f, 0.2f, 0.05f));
            Part(model.transform, PrimitiveType.Cylinder, "Rim", new Color(0.6f, 0.45f, 0.2f), new Vector3(0f, -0.25f, 0f), new Vector3(0.14f, 0.02f, 0.14f));
            var trail = new GameObject("Trail");
            // Hangs from the root, not from the model given to bulletObject, so turning the model
            // leaves the trail alone.
            trail.transform.SetParent(go.transform, false);
            trail.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
            var ps = trail.AddComponent<ParticleSystem>();
            ps.rateOverTime = 90f;
            ps.startLifetime = new MinMax(0.6f, 1f);
            ps.startSpeed = new MinMax(0.05f, 0.2f);
            ps.startSize = new MinMax(0.04f, 0.1f);
            ps.startColor = new Color(0.85f, 0.88f, 0.95f, 0.6f);
            ps.shapeAngle = 4f;
            ps.shapeRadius = 0.02f;
            // Each particle swells to three times its starting size, so one born at 0.1 ends at
            // 0.3.
            ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
            ps.material = new Material(Color.white, "Trail") { isUnlit = true };
            var shell = go.AddComponent<BulletSlow>();
            shell.bulletObject = model;
            // Spins about its length (the model's up).
            shell.ratateSpeed = 720f;
            // Taken as plain factors, 0.35 of the speed for 6 times the life gives about 2.1 times
            // the reach, so the slowing does not cut the flight short.
            shell.moveSpeedMultiply = 0.35f;
            shell.lifeMultiply = 6f;
            // A finisher, not a grenade: the blast stays on the part it strikes.
            shell.explosionRadius = 0.6f;
            shell.explosionForce = 6000f;
            // Uses the full-size explosion although the radius is only 0.6; the look of the blast
            // and its reach are set separately.
            shell.onHitFx = CombatEffects.Explosion;
            shell.explosionSound = [ProceduralSounds.Explosion];
            // Stored only once every field is set, so a build that throws leaves the cache empty
            // and the next read starts over.
            shellTemplate = shell;
            return shell;
        }
    }

    /// <summary>The drone the drone weapon launches: a little quadcopter with a charge under it.</summary>
    public static ExplosiveBullet Drone(float radius, float force)
    {
        if (droneTemplate is not null)
        {
            return droneTemplate;
        }
        var go = GameObject.CreateTemplate("Drone");
        var t = go.transform;
        var dark = new Color(0.18f, 0.2f, 0.22f);
        Part(t, PrimitiveType.Cube, "Body", new Color(0.3f, 0.34f, 0.3f), Vector3.zero, new Vector3(0.35f, 0.12f, 0.45f));
        Part(t, PrimitiveType.Sphere, "Charge", new Color(0.75f, 0.25f, 0.2f), new Vector3(0f, -0.1f, 0.02f), new Vector3(0.16f, 0.12f, 0.24f));
        // The body is 0.45 deep and ends at 0.225, so the eye at 0.23 bulges out of its front
        // face.
        Part(t, PrimitiveType.Sphere, "Eye", new Color(0.3f, 0.9f, 0.45f), new Vector3(0f, 0.01f, 0.23f), new Vector3(0.07f, 0.07f, 0.04f));
        // Each pair holds the signs of one corner, which mirror a single set of offsets into four
        // arms and rotors.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The product of the signs picks the diagonal: corners (1, 1) and (-1, -1) turn the
            // arm by 45 degrees, the other two by -45, so each arm points out from the body
            // towards its own rotor.
            Part(t, PrimitiveType.Cube, "Arm", dark, new Vector3(0.16f * x, 0.02f, 0.18f * z), new Vector3(0.05f, 0.03f, 0.28f), new Vector3(0f, 45f * x * z, 0f));
            Part(t, PrimitiveType.Cylinder, "Rotor", new Color(0.8f, 0.85f, 0.9f, 0.6f), new Vector3(0.28f * x, 0.06f, 0.3f * z), new Vector3(0.26f, 0.005f, 0.26f));
        }
        var drone = go.AddComponent<ExplosiveBullet>();
        drone.explosionRadius = radius;
        drone.explosionForce = force;
        drone.onHitFx = CombatEffects.Explosion;
        drone.explosionSound = [ProceduralSounds.Explosion];
        // Long enough to be flown round a corner.
        drone.lifeMultiply = 3f;
        droneTemplate = drone;
        return drone;
    }

    private static GameObject FailPanel(Canvas overlay)
    {
        var dim = UiBuild.BlockingOverlay(overlay, "FailPanel", 0.6f);
        var card = ScreenKit.Panel(dim, "Card", ScreenKit.Middle, new Vector2(1000f, 720f), Vector2.zero, ScreenKit.PanelColor);
        ScreenKit.Label(card, "Title", "DON'T SHOOT CIVILIANS!", 80f, ScreenKit.Top, new Vector2(940f, 140f), new Vector2(0f, -80f), ScreenKit.Danger, true);
        ScreenKit.Label(card, "Body", "A bystander was hit. The mission is lost.", 48f, ScreenKit.Middle, new Vector2(900f, 140f), new Vector2(0f, 60f), ScreenKit.Muted);
        ScreenKit.BigButton(card, "RetryButton", "TRY AGAIN", ScreenKit.Warm, ScreenKit.Bottom, new Vector2(700f, 190f), new Vector2(0f, 80f), static () =>
        {
            // The UI is looked up at the press, not when the panel is built, so the button reaches
            // the current one and does nothing when there is none.
            if (Game.mainUI != null)
            {
                Game.mainUI!.RestartLevel();
            }
        }, 84f);
        // The card is a child of the dimmed overlay, so switching this one object takes both
        // along.
        return dim.gameObject;
    }

    private static GameObject DroneHint(Canvas overlay)
    {
        var hint = ScreenKit.Panel(overlay, "DroneHint", ScreenKit.Top, new Vector2(960f, 200f), new Vector2(0f, -900f), new Color(0.05f, 0.12f, 0.08f, 0.85f));
        // The hint asks for a drag, so it must not catch the touch itself.
        hint.raycastTarget = false;
        ScreenKit.Label(hint, "Text", "DRAG TO STEER THE DRONE", 62f, ScreenKit.Middle, new Vector2(900f, 120f), Vector2.zero, DroneGreen, true);
        return hint.gameObject;
    }

    /// <summary>The drone's view: corner brackets and a read-out over the picture, up while the drone is equipped.</summary>
    public static void DroneLook(SniperScopeView view, RectTransform root)
    {
        var info = UiBuild.Rect(root, "DroneView");
        info.Stretch();
        var tint = UiBuild.Image(info, "Tint", new Color(0.2f, 0.9f, 0.35f, 0.08f));
        tint.rectTransform.Stretch();
        // The tint stretches over the whole view and would otherwise swallow input meant for what
        // lies beneath.
        tint.raycastTarget = false;
        foreach (var (ax, ay) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            // Anchors are 0 at the left and bottom and 1 at the right and top, so the offsets
            // change sign to point inwards: 110 from either side, 420 up from the bottom, 640 down
            // from the top.
            var x = ax == 0f ? 110f : -110f;
            var y = ay == 0f ? 420f : -640f;
            var h = UiBuild.Image(info, "Bracket", DroneGreen);
            h.rectTransform.Place(new Vector2(ax, ay), new Vector2(140f, 10f), new Vector2(x, y));
            h.raycastTarget = false;
            var v = UiBuild.Image(info, "Bracket", DroneGreen);
            // The shift of 65 is half the bar's length less half its thickness (70 - 5), which
            // joins the two bars into an L. At the bottom left the flat bar is placed at (110,
            // 420) and the upright at (45, 485), so the bracket opens up and to the right.
            v.rectTransform.Place(new Vector2(ax, ay), new Vector2(10f, 140f), new Vector2(x + (ax == 0f ? -65f : 65f), y + (ay == 0f ? 65f : -65f)));
            v.raycastTarget = false;
        }
        ScreenKit.Label(info, "Mode", "DRONE", 56f, ScreenKit.Top, new Vector2(400f, 80f), new Vector2(0f, -660f), DroneGreen, true);
        ScreenKit.Label(info, "Rec", "● REC", 40f, new Vector2(0f, 1f), new Vector2(240f, 70f), new Vector2(200f, -760f), new Color(1f, 0.35f, 0.3f, 0.9f), true);
        // One delegate reads the value and the other formats it, so a range of 37 shows as "RNG 37
        // m".
        ScreenKit.LiveLabel(info, "Range", static () => DroneRange(), static r => $"RNG {r} m", 40f, new Vector2(1f, 1f), new Vector2(300f, 70f), new Vector2(-220f, -760f), DroneGreen);
        info.gameObject.SetActive(false);
        view.dronRootInfo = info.gameObject;
        var ready = ScreenKit.Panel(root, "DroneReady", new Vector2(1f, 0f), new Vector2(320f, 130f), new Vector2(-200f, 420f), new Color(0.05f, 0.12f, 0.08f, 0.85f), 60f);
        ready.raycastTarget = false;
        ScreenKit.Label(ready, "Text", "DRONE", 54f, ScreenKit.Middle, new Vector2(300f, 100f), Vector2.zero, DroneGreen, true);
        ready.gameObject.SetActive(false);
        // DroneViewHooks switches only dronRootInfo and leaves this badge alone.
        view.scaleAimDronButton = ready.gameObject;
        // The hook sits on the view's object rather than on the read-out, because a component on
        // an inactive object gets no LateUpdate and could not bring the read-out back.
        view.gameObject.AddComponent<DroneViewHooks>().view = view;
    }

    /// <summary>
    /// Distance from the player to whatever bullet BulletTime holds at the moment, rounded to a
    /// whole number, so 37.6 reads 38. It gives 0 when the rig, the bullet or the player is
    /// missing.
    /// </summary>
    private static int DroneRange()
    {
        var bt = GamePlay.bulletTime;
        var drone = bt != null ? bt!.GetBullet() : null;
        var player = GamePlay.player;
        return drone != null && player != null ? Mathf.RoundToInt(Vector3.Distance(drone!.transform.position, player!.transform.position)) : 0;
    }

    /// <summary>
    /// Position, rotation and scale are all relative to the parent. The scale stays on the part
    /// itself, so sibling parts are not distorted, and leaving out euler means no turn.
    /// </summary>
    private static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = PrimitiveFactory.Create(type, name, color);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.transform.localScale = scale;
        return go;
    }
}

/// <summary>Keeps the drone's view up while the drone weapon is equipped.</summary>
public sealed class DroneViewHooks : Component
{
    public SniperScopeView? view;

    /// <summary>
    /// Runs after the frame's Update calls, so a weapon switched there shows in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        var info = view != null ? view!.dronRootInfo : null;
        if (info == null)
        {
            return;
        }
        // A missing weapon manager counts as not equipped, which hides the read-out.
        var show = GamePlay.weaponManager != null && GamePlay.weaponManager!.IsDronEquip();
        // Compares with the actual state rather than a remembered one, so a change made elsewhere
        // is corrected here, and SetActive is called only when something differs.
        if (info!.activeSelf != show)
        {
            info.SetActive(show);
        }
    }
}
