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

    /// <summary>Degrees of turn for a drag across the whole screen.</summary>
    public const float Sensitivity = 150f;

    public static Player Build(Transform parent)
    {
        var root = Group("PlayerTank", parent);
        root.layer = LayerMask.NameToLayer("Player");
        var dark = new Color(Body.r * 0.6f, Body.g * 0.6f, Body.b * 0.6f);
        var track = new Color(0.16f, 0.16f, 0.18f);

        var hull = Part(root.transform, PrimitiveType.Cube, "Hull", Body, new Vector3(0f, 0.55f, 0f), new Vector3(1.9f, 0.6f, 3f));
        hull.layer = root.layer;
        var hitBox = hull.AddComponent<BoxCollider>();
        hitBox.size = Vector3.one;
        hull.AddComponent<PlayerPart>();
        Part(root.transform, PrimitiveType.Cube, "Glacis", dark, new Vector3(0f, 0.72f, 1.6f), new Vector3(1.8f, 0.35f, 0.5f), new Vector3(-30f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(root.transform, PrimitiveType.Cube, "Track", track, new Vector3(1.1f * side, 0.4f, 0f), new Vector3(0.45f, 0.6f, 3.3f));
            for (var i = 0; i < 4; i++)
            {
                Part(root.transform, PrimitiveType.Cylinder, "Wheel", new Color(0.28f, 0.28f, 0.3f), new Vector3(1.35f * side, 0.36f, -1.1f + i * 0.73f), new Vector3(0.45f, 0.06f, 0.45f), new Vector3(0f, 0f, 90f));
            }
        }

        var pivot = Group("TurretPivot", root.transform, new Vector3(0f, 1.05f, -0.1f));
        Part(pivot.transform, PrimitiveType.Cylinder, "Turret", dark, new Vector3(0f, 0.22f, 0f), new Vector3(1.35f, 0.24f, 1.35f));
        Part(pivot.transform, PrimitiveType.Cube, "Mantlet", dark, new Vector3(0f, 0.24f, 0.7f), new Vector3(0.6f, 0.36f, 0.3f));
        Part(pivot.transform, PrimitiveType.Cylinder, "Barrel", Body, new Vector3(0f, 0.26f, 1.75f), new Vector3(0.2f, 1.05f, 0.2f), new Vector3(90f, 0f, 0f));
        Part(pivot.transform, PrimitiveType.Cylinder, "Muzzle", track, new Vector3(0f, 0.26f, 2.8f), new Vector3(0.28f, 0.12f, 0.28f), new Vector3(90f, 0f, 0f));
        Part(pivot.transform, PrimitiveType.Cylinder, "Hatch", track, new Vector3(-0.3f, 0.48f, -0.2f), new Vector3(0.5f, 0.04f, 0.5f));

        var holder = Group("WeaponHolder", pivot.transform, new Vector3(0.38f, 0.5f, 0.1f));
        var gun = Group("Gun", holder.transform);
        Part(gun.transform, PrimitiveType.Cube, "Receiver", track, new Vector3(0f, 0.12f, 0f), new Vector3(0.18f, 0.18f, 0.45f));
        Part(gun.transform, PrimitiveType.Cylinder, "GunBarrel", track, new Vector3(0f, 0.14f, 0.5f), new Vector3(0.06f, 0.35f, 0.06f), new Vector3(90f, 0f, 0f));
        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = HolderController();

        var rig = Group("CameraRig", pivot.transform, new Vector3(0f, 2.45f, -5.6f));
        var shakeObject = Group("Shake", rig.transform);
        var cameraObject = Group("Main Camera", shakeObject.transform);
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.transform.localRotation = Quaternion.Euler(9f, 0f, 0f);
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
        player.inputSensitive = Sensitivity;
        player.recoilSpeed = 6f;
        player.health = 100;
        return player;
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
