/*
 * Assembles static 3D scenery from coloured primitives for two settings, a valley and a garage.
 * Both entry methods follow the same path: Sky sets light and fog, MainCamera adds the camera, and
 * Part places the pieces, with Tank and Tree as small assemblies on top of it. Sky has to run
 * before MainCamera because the camera copies its background from the fog colour. Once built, the
 * garage's tank is the one piece that moves, turned by the Turntable component at the end.
 */
namespace IronRails.Content;

/// <summary>The 3D surroundings behind the screens of the shell scenes: a green valley and the garage.</summary>
public static class Backdrop
{
    /// <summary>
    /// With a parent, the position is local to it, so the parent's turn and scale apply to the
    /// piece. Without one it is a world position. The scale is the object's own in both cases.
    /// </summary>
    private static GameObject Part(PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var go = PrimitiveFactory.Create(type, name, color);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
            go.transform.localPosition = position;
        }
        else
        {
            go.transform.position = position;
        }
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>
    /// Writes to the global render settings, so a later call replaces the fog and ambient light of
    /// an earlier one. The sun, by contrast, is a new object on each call.
    /// </summary>
    private static void Sky(Color fog, float start, float end)
    {
        RenderSettings.ambientLight = new Color(0.48f, 0.52f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fog;
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 1.1f;
        sunObject.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
    }

    private static Camera MainCamera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        // Well beyond both fog ends used here, 90 and 80, so geometry has vanished in the fog
        // before the far plane could cut it off.
        camera.farClipPlane = 250f;
        camera.backgroundColor = RenderSettings.fogColor;
        cameraObject.transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    /// <summary>A low-poly tank: hull, tracks, turret and barrel, in one colour family.</summary>
    public static GameObject Tank(string name, Color body, Vector3 position, float yaw, float scale = 1f)
    {
        var root = new GameObject(name);
        root.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        // The measurements below are for scale 1. Scaling the root resizes the whole tank about
        // its ground point, so the tracks stay on the surface it stands on.
        root.transform.localScale = Vector3.one * scale;
        // Turret and barrel take 55 percent of the body colour, so a red of 0.36 becomes about
        // 0.2. One argument thus colours the tank except for its tracks.
        var dark = new Color(body.r * 0.55f, body.g * 0.55f, body.b * 0.55f);
        var track = new Color(0.18f, 0.18f, 0.2f);
        Part(PrimitiveType.Cube, "Hull", body, new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.5f, 2.3f), root.transform);
        Part(PrimitiveType.Cube, "Track L", track, new Vector3(-0.85f, 0.3f, 0f), new Vector3(0.35f, 0.45f, 2.5f), root.transform);
        Part(PrimitiveType.Cube, "Track R", track, new Vector3(0.85f, 0.3f, 0f), new Vector3(0.35f, 0.45f, 2.5f), root.transform);
        Part(PrimitiveType.Cylinder, "Turret", dark, new Vector3(0f, 0.85f, -0.15f), new Vector3(1.05f, 0.22f, 1.05f), root.transform);
        var barrel = Part(PrimitiveType.Cylinder, "Barrel", dark, new Vector3(0f, 0.88f, 0.95f), new Vector3(0.16f, 0.75f, 0.16f), root.transform);
        // A cylinder stands upright by default. The quarter turn lays its long axis along the
        // tank's forward direction, and the y scale of 0.75 becomes the barrel's reach.
        barrel.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        return root;
    }

    /// <summary>
    /// Heights grow with the size, so the foot of the trunk stays on the ground. At size 1.3 the
    /// trunk's centre and its half height are both 0.78.
    /// </summary>
    private static void Tree(Vector3 at, float size)
    {
        Part(PrimitiveType.Cylinder, "Trunk", new Color(0.45f, 0.3f, 0.18f), at + new Vector3(0f, 0.6f * size, 0f), new Vector3(0.25f, 0.6f, 0.25f) * size);
        Part(PrimitiveType.Cone, "Crown", new Color(0.2f, 0.5f, 0.24f), at + new Vector3(0f, 1.9f * size, 0f), new Vector3(1.4f, 1.6f, 1.4f) * size);
    }

    /// <summary>The level's valley: a road into the distance, hills, trees, the player's tank in front.</summary>
    public static void Valley()
    {
        Sky(new Color(0.74f, 0.85f, 0.93f), 15f, 90f);
        MainCamera(new Vector3(0f, 4.4f, -7.5f), Quaternion.Euler(15f, 0f, 0f), 60f);

        var ground = Part(PrimitiveType.Plane, "Ground", new Color(0.44f, 0.66f, 0.33f), new Vector3(0f, 0f, 50f), new Vector3(14f, 1f, 14f));
        var groundMaterial = ground.GetComponent<MeshRenderer>()!.sharedMaterial;
        groundMaterial.pattern = MaterialPattern.Checker;
        groundMaterial.patternColor = new Color(0.4f, 0.62f, 0.3f);
        groundMaterial.patternScale = 0.4f;
        // The slab's upper face lies at 0.02, just above the ground at 0, so the two surfaces do
        // not flicker through each other.
        Part(PrimitiveType.Cube, "Road", new Color(0.62f, 0.55f, 0.45f), new Vector3(0f, 0.01f, 45f), new Vector3(4f, 0.02f, 110f));

        // The spheres are sunk so that a low cap shows: centre -6 plus half of 18 gives a top at
        // 3, and the next one, -8 plus 11, gives the same height.
        Part(PrimitiveType.Sphere, "Hill", new Color(0.38f, 0.6f, 0.3f), new Vector3(-22f, -6f, 60f), new Vector3(30f, 18f, 30f));
        Part(PrimitiveType.Sphere, "Hill", new Color(0.36f, 0.57f, 0.29f), new Vector3(25f, -8f, 70f), new Vector3(36f, 22f, 36f));
        for (var i = 0; i < 10; i++)
        {
            // Remainders of 2 and 3 vary place and size without random numbers, so the valley
            // looks the same on each build. For i = 4 the left tree stands at x = -6.5, z = 36
            // with size 1, and the right one at x = 5.5, z = 39 with size 1.1. Both rows stay
            // clear of the road, which reaches 2 to either side.
            var z = 8f + i * 7f;
            Tree(new Vector3(-5f - (i % 3) * 1.5f, 0f, z), 1f + (i % 2) * 0.3f);
            Tree(new Vector3(5.5f + (i % 2) * 2f, 0f, z + 3f), 0.9f + (i % 3) * 0.2f);
        }
        Part(PrimitiveType.Cube, "Bunker", new Color(0.6f, 0.58f, 0.52f), new Vector3(3f, 0.8f, 26f), new Vector3(3f, 1.6f, 2.5f));
        // Turned by 180 degrees, it faces down the road towards the player's tank at the origin
        // and the camera behind that.
        Tank("Enemy Tank", new Color(0.66f, 0.3f, 0.26f), new Vector3(-1.2f, 0f, 22f), 180f);
        Tank("Player Tank", new Color(0.36f, 0.5f, 0.3f), new Vector3(0f, 0f, 0f), 0f);
    }

    /// <summary>The garage: a floor, a pedestal and the player's best tank on display.</summary>
    public static void Garage()
    {
        Sky(new Color(0.8f, 0.82f, 0.86f), 20f, 80f);
        MainCamera(new Vector3(0f, 4.2f, -9f), Quaternion.Euler(12f, 0f, 0f), 48f);

        var floor = Part(PrimitiveType.Plane, "Floor", new Color(0.55f, 0.57f, 0.6f), new Vector3(0f, 0f, 10f), new Vector3(6f, 1f, 6f));
        var floorMaterial = floor.GetComponent<MeshRenderer>()!.sharedMaterial;
        floorMaterial.pattern = MaterialPattern.Checker;
        floorMaterial.patternColor = new Color(0.5f, 0.52f, 0.55f);
        floorMaterial.patternScale = 2f;
        Part(PrimitiveType.Cube, "Back Wall", new Color(0.68f, 0.7f, 0.74f), new Vector3(0f, 4f, 14f), new Vector3(30f, 8f, 0.5f));
        Part(PrimitiveType.Cylinder, "Pedestal", new Color(0.3f, 0.33f, 0.38f), new Vector3(0f, 0.15f, 2f), new Vector3(4.2f, 0.15f, 4.2f));
        // The height of 0.3 is the top of the pedestal, whose centre and half height are both
        // 0.15. Change them together or the tank floats or sinks.
        var tank = Tank("Display Tank", new Color(0.4f, 0.55f, 0.32f), new Vector3(0f, 0.3f, 2f), 150f, 1.2f);
        // At 12 degrees per second a full turn takes 30 seconds.
        tank.AddComponent<Turntable>().degreesPerSecond = 12f;
    }
}

/// <summary>Turns its object slowly about the vertical axis (the display tank).</summary>
public sealed class Turntable : Component
{
    /// <summary>
    /// Zero holds the object still and a negative value turns it the other way.
    /// </summary>
    public float degreesPerSecond = 10f;

    /// <summary>
    /// Multiplying by the frame time keeps the speed the same at any frame rate.
    /// </summary>
    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
