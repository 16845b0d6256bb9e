namespace IronRails.Content.Levels;

using static LevelKit;

/// <summary>
/// The player's tank as the path carries it: hull, tracks, a turret that the drag turns
/// (the look's rotate root) with the barrel, the weapon holder and the camera rig behind it,
/// and the burning wreck shown after death.
/// </summary>
public static class PlayerTank
{
    public static readonly Color Body = new(0.36f, 0.5f, 0.3f);

    /// <summary>How much larger than on the garage table's models a ridden tank stands (a tank level 1 is about 2 m long).</summary>
    public const float RiddenScale = 3f;

    /// <summary>The camera's tilt down from the gun line: the road ahead fills the view, the tank only its foot.</summary>
    public const float CameraPitch = 7f;

    public static Player Build(Transform parent)
    {
        var root = Group("PlayerTank", parent);
        root.layer = LayerMask.NameToLayer("Player");

        // The hit box; what shows is the picked tank's own model, built when the level starts.
        var hull = Group("Hull", root.transform, new Vector3(0f, 0.55f, 0f));
        hull.transform.localScale = new Vector3(1.9f, 0.9f, 3f);
        hull.layer = root.layer;
        var hitBox = hull.AddComponent<BoxCollider>();
        hitBox.size = Vector3.one;
        hull.AddComponent<PlayerPart>();

        var pivot = Group("TurretPivot", root.transform, new Vector3(0f, 1.05f, -0.1f));
        var holder = Group("WeaponHolder", pivot.transform, new Vector3(0.38f, 0.5f, 0.1f));
        var gun = Group("Gun", holder.transform);
        var track = new Color(0.16f, 0.16f, 0.18f);
        Part(gun.transform, PrimitiveType.Cube, "Receiver", track, new Vector3(0f, 0.12f, 0f), new Vector3(0.18f, 0.18f, 0.45f));
        Part(gun.transform, PrimitiveType.Cylinder, "GunBarrel", track, new Vector3(0f, 0.14f, 0.5f), new Vector3(0.06f, 0.35f, 0.06f), new Vector3(90f, 0f, 0f));
        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = HolderController();

        var rig = Group("CameraRig", pivot.transform, new Vector3(0f, 2.45f, -5.6f));
        var shakeObject = Group("Shake", rig.transform);
        var cameraObject = Group("Main Camera", shakeObject.transform);
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.transform.localRotation = Quaternion.Euler(CameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 260f;
        camera.backgroundColor = RenderSettings.fogColor;
        var shake = rig.AddComponent<CameraMoveShake>();
        shake.shakeObject = shakeObject.transform;
        shake.shakePreset = new CameraShakePreset
        {
            time = 1f,
            moveAmplitudeX = 0.25f,
            moveAmplitudeY = 0.35f,
            moveCurveY = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.05f, 1f), new Keyframe(0.12f, -0.8f), new Keyframe(0.2f, 0.3f), new Keyframe(1f, 0f)),
            moveCurveX = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.04f, -1f), new Keyframe(0.09f, 1f), new Keyframe(0.2f, 0f)),
            proportionXY = 1f,
        };

        var wreck = BuildWreck(root.transform);
        var aimPoint = Group("EnemyAimPoint", root.transform, new Vector3(0f, 1f, 0f));

        var player = root.AddComponent<Player>();
        player.rotateRoot = pivot.transform;
        player.avatarObject = wreck;
        player.weaponHolder = holder;
        player.weaponHolderAnimator = animator;
        player.enemyAimTargetPoint = aimPoint.transform;
        player.inputSensitive = AimSensitivity.DegreesPerScreenWidth(camera.fieldOfView, camera.aspect, AimSensitivity.Default);
        player.recoilSpeed = 6f;
        player.health = 100;
        var fit = root.AddComponent<ViewFitAim>();
        fit.player = player;
        fit.view = camera;
        var ridden = root.AddComponent<RiddenTank>();
        ridden.pivot = pivot.transform;
        ridden.cameraRig = rig.transform;
        ridden.holder = holder.transform;
        return player;
    }

    /// <summary>
    /// The picked tank's model, paint and decal, as the garage shows it: the hull rides with the
    /// path, the turret and gun follow the look, and the camera sits behind and above the turret
    /// so that the tank takes the foot of the view.
    /// </summary>
    public sealed class RiddenTank : Component
    {
        public Transform? pivot;
        public Transform? cameraRig;
        public Transform? holder;
        public TankParts? parts;

        public int tankID { get; private set; } = -1;

        protected override void Start() => Dress(Customizer.pickedTankID);

        /// <summary>Builds the model of tank <paramref name="id"/> (replacing any earlier one).</summary>
        public void Dress(int id)
        {
            if (parts is not null)
            {
                Destroy(parts.root);
            }
            parts = TankModels.BuildDressed(id, transform);
            tankID = parts.look.id;
            parts.root.name = "RiddenModel";
            parts.root.transform.localScale = Vector3.one * RiddenScale;
            foreach (var r in parts.root.GetComponentsInChildren<Transform>(true))
            {
                r.gameObject.layer = gameObject.layer;
            }
            // The turret's top and the tank's length decide where the camera and the coax gun sit.
            var size = parts.look.scale * RiddenScale;
            var top = (0.24f * 0.55f + parts.look.hullHeight + parts.look.turretSize * 0.56f) * size;
            var length = parts.look.hullLength * size;
            if (pivot != null)
            {
                pivot!.localPosition = new Vector3(0f, top * 0.75f, -length * 0.06f);
            }
            if (holder != null)
            {
                holder!.localPosition = new Vector3(parts.look.turretSize * size * 0.3f, top * 0.25f - 0.05f, -0.1f);
            }
            if (cameraRig != null)
            {
                cameraRig!.localPosition = new Vector3(0f, 2.6f + length * 0.35f, -4.6f - length * 1.3f);
            }
            Follow();
        }

        protected override void LateUpdate() => Follow();

        private void Follow()
        {
            if (parts is null || pivot == null)
            {
                return;
            }
            var look = pivot!.localEulerAngles;
            parts.turret.localRotation = Quaternion.Euler(0f, look.y, 0f);
            parts.gun.localRotation = Quaternion.Euler(Mathf.Clamp(Mathf.DeltaAngle(0f, look.x), -15f, 10f), 0f, 0f);
        }
    }

    /// <summary>The holder sways while the tank drives and rests when it stops.</summary>
    private static AnimatorController HolderController()
    {
        var walk = new AnimationClip("Walk", 0.6f, true);
        walk.Track("Gun")
            .Position(0f, Vector3.zero)
            .Position(0.15f, new Vector3(0.02f, 0.05f, 0f))
            .Position(0.3f, Vector3.zero)
            .Position(0.45f, new Vector3(-0.02f, 0.05f, 0f))
            .Position(0.6f, Vector3.zero)
            .Rotation(0f, 0f, 0f, 0f)
            .Rotation(0.3f, -2f, 0f, 1.5f)
            .Rotation(0.6f, 0f, 0f, 0f);
        var idle = new AnimationClip("Idle", 2.4f, true);
        idle.Track("Gun")
            .Position(0f, Vector3.zero)
            .Position(1.2f, new Vector3(0f, 0.015f, 0f))
            .Position(2.4f, Vector3.zero)
            .Rotation(0f, 0f, 0f, 0f)
            .Rotation(2.4f, 0f, 0f, 0f);
        var controller = new AnimatorController("WeaponHolder");
        controller.AddState("Idle", idle);
        controller.AddState("Walk", walk);
        controller.GetLayer(0).defaultState = "Idle";
        return controller;
    }

    private static GameObject BuildWreck(Transform parent)
    {
        var wreck = Group("Wreck", parent);
        Part(wreck.transform, PrimitiveType.Cube, "Scorch", new Color(0.12f, 0.11f, 0.1f), new Vector3(0f, 0.9f, 0f), new Vector3(1.95f, 0.1f, 3.05f));
        Part(wreck.transform, PrimitiveType.Sphere, "Flame", new Color(1f, 0.55f, 0.15f), new Vector3(0.3f, 1.4f, -0.5f), new Vector3(0.8f, 0.9f, 0.8f));
        var smoke = Group("Smoke", wreck.transform, new Vector3(0f, 1.4f, -0.3f));
        smoke.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var particles = smoke.AddComponent<ParticleSystem>();
        particles.rateOverTime = 18f;
        particles.startLifetime = new MinMax(1.5f, 2.5f);
        particles.startSpeed = new MinMax(1.2f, 2.2f);
        particles.startSize = new MinMax(0.6f, 1.2f);
        particles.startColor = new Color(0.25f, 0.24f, 0.23f, 0.85f);
        particles.startColorAlt = new Color(1f, 0.5f, 0.15f, 0.9f);
        particles.shapeAngle = 15f;
        particles.shapeRadius = 0.4f;
        particles.sizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f);
        particles.material = new Material(Color.white, "Smoke") { isUnlit = true };
        return wreck;
    }
}
