/*
 * Builds a whole scene from code in one call. Build sets the fog and light, places the camera, sun
 * and ground, then hands over to one helper each for landmarks, sparks and the field, and to
 * SandboxUi for the panel. The field's size comes from a static count that Build reads once, so it
 * has to be set before Build runs. Once built, the field and two of the landmarks are kept moving
 * by the two nested components, Spinner and FieldMotion, through their own Update.
 */
namespace IronRails.Content;

/// <summary>
/// The demonstration scene: lit primitives on a ground under fog, a repeating spark burst,
/// world-space labels that show which way the axes run, the UI panel, and a field of small
/// objects in view that makes the scene a drawing stress test.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>How many small objects fill the field (0 for the plain scene).</summary>
    public const int DefaultFieldObjectCount = 500;

    /// <summary>
    /// Read only when Build runs: a change made afterwards leaves the field that already stands as
    /// it is. Zero or less gives no field at all.
    /// </summary>
    public static int fieldObjectCount = DefaultFieldObjectCount;

    /// <summary>
    /// Statics outlive a scene, so without this a count set for one run would carry over into the
    /// next.
    /// </summary>
    internal static void ResetStatics() => fieldObjectCount = DefaultFieldObjectCount;

    /// <summary>
    /// Shared by the camera's position and the width sum in BuildField. Moving the camera along z
    /// through this constant keeps the field's rows fitted to the view.
    /// </summary>
    private const float CameraZ = -4f;

    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.5f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.74f, 0.84f, 0.93f);
        // Linear fog leaves things clear up to 12 units and hides them fully at 70. The field's
        // last row, at z = 52, is 56 units ahead of the camera along z, so it is faint but still
        // visible.
        RenderSettings.fogStartDistance = 12f;
        RenderSettings.fogEndDistance = 70f;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Well past the fog's end at 70, so objects have faded out completely before the far plane
        // could cut them off.
        camera.farClipPlane = 200f;
        // Same colour as the fog, so distant things melt into the background instead of standing
        // out as silhouettes. It is copied here, so the fog colour must be set first.
        camera.backgroundColor = RenderSettings.fogColor;
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 3.4f, CameraZ), Quaternion.Euler(15f, 0f, 0f));

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.1f;
        sunObject.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var ground = PrimitiveFactory.Create(PrimitiveType.Plane, "Ground", new Color(0.42f, 0.62f, 0.34f));
        ground.transform.position = new Vector3(0f, 0f, 45f);
        ground.transform.localScale = new Vector3(12f, 1f, 12f);
        var groundMaterial = ground.GetComponent<MeshRenderer>()!.sharedMaterial;
        groundMaterial.pattern = MaterialPattern.Checker;
        groundMaterial.patternColor = new Color(0.38f, 0.57f, 0.31f);
        groundMaterial.patternScale = 0.5f;

        BuildLandmarks();
        BuildSparks();
        BuildField(fieldObjectCount);
        SandboxUi.Build();
    }

    private static void BuildLandmarks()
    {
        // Red on the right (+x), blue on the left, green straight ahead: a mirrored image shows at once.
        var red = PrimitiveFactory.Create(PrimitiveType.Cube, "Red Cube (+X)", new Color(0.86f, 0.2f, 0.18f));
        red.transform.position = new Vector3(1.6f, 0.5f, 9f);
        red.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, 40f, 0f);
        Label("+X", new Vector3(1.6f, 1.6f, 9f), new Color(0.9f, 0.15f, 0.1f));

        var blue = PrimitiveFactory.Create(PrimitiveType.Sphere, "Blue Sphere (-X)", new Color(0.2f, 0.38f, 0.9f));
        // The height is half the sphere's scaled diameter of 1.2, so it rests on the ground at y =
        // 0. Change the scale and this height together.
        blue.transform.position = new Vector3(-1.6f, 0.6f, 9f);
        blue.transform.localScale = Vector3.one * 1.2f;
        Label("-X", new Vector3(-1.6f, 1.7f, 9f), new Color(0.15f, 0.3f, 0.85f));

        var column = PrimitiveFactory.Create(PrimitiveType.Cylinder, "Green Column (+Y)", new Color(0.25f, 0.75f, 0.35f));
        column.transform.position = new Vector3(0f, 1.5f, 13f);
        column.transform.localScale = new Vector3(0.8f, 1.5f, 0.8f);
        var columnMaterial = column.GetComponent<MeshRenderer>()!.sharedMaterial;
        columnMaterial.pattern = MaterialPattern.Stripes;
        columnMaterial.patternColor = new Color(0.1f, 0.4f, 0.15f);
        columnMaterial.patternScale = 2f;
        Label("+Y", new Vector3(0f, 3.6f, 13f), new Color(0.1f, 0.5f, 0.2f));

        var cone = PrimitiveFactory.Create(PrimitiveType.Cone, "Cone", new Color(0.95f, 0.7f, 0.2f));
        cone.transform.position = new Vector3(2.5f, 0.75f, 15f);
        cone.transform.localScale = new Vector3(1.4f, 1.5f, 1.4f);

        var capsule = PrimitiveFactory.Create(PrimitiveType.Capsule, "Capsule", new Color(0.9f, 0.55f, 0.15f));
        capsule.transform.position = new Vector3(-2.5f, 1f, 15f);
        capsule.transform.localScale = new Vector3(0.9f, 1f, 0.9f);
        var tiger = capsule.GetComponent<MeshRenderer>()!.sharedMaterial;
        tiger.pattern = MaterialPattern.Tiger;
        tiger.patternColor = new Color(0.12f, 0.08f, 0.05f);
        tiger.patternScale = 3f;
        capsule.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, -25f, 0f);

        var glow = PrimitiveFactory.Create(PrimitiveType.Sphere, "Glow", new Color(0.3f, 0.1f, 0.4f));
        glow.transform.position = new Vector3(0f, 0.45f, 10f);
        glow.transform.localScale = Vector3.one * 0.5f;
        glow.GetComponent<MeshRenderer>()!.sharedMaterial.emission = new Color(0.6f, 0.2f, 0.8f);

        var glass = PrimitiveFactory.Create(PrimitiveType.Cube, "Glass", new Color(0.6f, 0.85f, 1f, 0.45f));
        glass.transform.position = new Vector3(0.9f, 0.45f, 9.5f);
        glass.transform.localScale = new Vector3(0.6f, 0.8f, 0.1f);

        var title = new GameObject("Title");
        title.transform.position = new Vector3(0f, 6.3f, 14f);
        var text = title.AddComponent<TextMesh>();
        text.text = "IronRails\nSandbox";
        text.characterSize = 0.8f;
        text.color = new Color(0.15f, 0.18f, 0.3f);

        var badge = new GameObject("Badge");
        badge.transform.position = new Vector3(-2.4f, 4.2f, 13f);
        var sprite = badge.AddComponent<SpriteRenderer>();
        // 64 pixels at 64 pixels per unit make the badge one unit wide.
        sprite.sprite = Sprite.Create(BadgeTexture(), 64f);
        sprite.billboard = true;
    }

    private static void Label(string caption, Vector3 at, Color color)
    {
        var go = new GameObject($"Label {caption}");
        go.transform.position = at;
        var text = go.AddComponent<TextMesh>();
        text.text = caption;
        text.characterSize = 0.6f;
        text.color = color;
    }

    /// <summary>A star on a disc, made in code: a sprite needs no file.</summary>
    private static Texture2D BadgeTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { name = "Badge" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps the pixel's centre to -1..1 across the texture. The half-pixel shift keeps
                // the picture symmetric: x = 0 gives about -0.984 and x = 63 gives about +0.984.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                // The star's edge as a radius that varies with the angle: the cosine peaks five
                // times per turn, giving tips at 0.65 and notches at 0.25. Subtracting a quarter
                // turn puts one tip on the +y axis.
                var star = 0.45f + 0.2f * MathF.Cos(5f * (angle - MathF.PI / 2f));
                // Tested from the outside in: clear beyond 0.95, a pale rim down to 0.85, then
                // gold inside the star's edge and blue for the rest of the disc. The corners lie
                // at about 1.39, so they stay transparent.
                var colour = r > 0.95f ? Color.clear
                    : r > 0.85f ? new Color(0.95f, 0.95f, 1f)
                    : r < star ? new Color(1f, 0.82f, 0.15f)
                    : new Color(0.2f, 0.3f, 0.7f);
                texture.SetPixel(x, y, colour);
            }
        }
        // SetPixel changes only the copy in memory; Apply sends the finished pixels to the
        // graphics card.
        texture.Apply();
        return texture;
    }

    private static void BuildSparks()
    {
        var go = new GameObject("Sparks");
        // The cone emits along the object's forward axis, and a turn of -90 degrees about x points
        // that axis straight up.
        go.transform.SetPositionAndRotation(new Vector3(0f, 0.3f, 10.5f), Quaternion.Euler(-90f, 0f, 0f));
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.duration = 1.5f;
        sparks.loop = true;
        sparks.rateOverTime = 12f;
        // Fires at the start of each 1.5 second loop, on top of the steady 12 per second. The
        // longest lifetime is 1.4 seconds, so one burst has died out before the next begins.
        sparks.bursts.Add(new ParticleBurst(0f, 60));
        sparks.startLifetime = new MinMax(0.8f, 1.4f);
        sparks.startSpeed = new MinMax(3f, 6f);
        sparks.startSize = new MinMax(0.25f, 0.45f);
        sparks.startColor = new Color(1f, 0.85f, 0.3f);
        sparks.startColorAlt = new Color(1f, 0.45f, 0.1f);
        sparks.gravityModifier = 0.8f;
        sparks.shape = ParticleShape.Cone;
        sparks.shapeAngle = 30f;
        sparks.shapeRadius = 0.2f;
        sparks.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        var fade = new Gradient();
        fade.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(1f, 0.4f, 0.15f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        sparks.colorOverLifetime = fade;
        sparks.material = new Material(Color.white, "Sparks") { isAdditive = true, isUnlit = true };
    }

    /// <summary>
    /// Small objects spread over the view between 18 and 52 units ahead, in a few shared
    /// materials: the plain ones are drawn merged, the patterned ones instanced.
    /// </summary>
    private static void BuildField(int count)
    {
        if (count <= 0)
        {
            return;
        }
        var palette = new[]
        {
            new Material(new Color(0.9f, 0.3f, 0.25f), "Field Red"),
            new Material(new Color(0.25f, 0.5f, 0.9f), "Field Blue"),
            new Material(new Color(0.95f, 0.8f, 0.25f), "Field Yellow"),
            new Material(new Color(0.85f, 0.85f, 0.9f), "Field White") { pattern = MaterialPattern.Digital, patternColor = new Color(0.4f, 0.45f, 0.5f), patternScale = 3f },
            new Material(new Color(0.45f, 0.75f, 0.4f), "Field Green") { pattern = MaterialPattern.Spots, patternColor = new Color(0.2f, 0.35f, 0.15f), patternScale = 3f },
            new Material(new Color(0.62f, 0.22f, 0.8f), "Field Purple") { pattern = MaterialPattern.Stripes, patternColor = new Color(0.4f, 0.1f, 0.55f), patternScale = 3f },
        };
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder };
        var root = new GameObject("Field");
        var field = root.AddComponent<FieldMotion>();
        // Aims for about 0.8 columns per row, and the column count is rounded up so that every
        // object finds a place. For 500: sqrt(625) = 25 rows of 20. For 10: 4 rows of 3, where the
        // checks on made stop the last row after one object.
        var rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count / 0.8f)));
        var columns = (count + rows - 1) / rows;
        // The fixed seed gives the same field on every build. Each object draws its height first
        // and its rotation second, so adding or reordering draws changes the layout.
        var random = new SeededRandom(4242);
        var made = 0;
        for (var row = 0; row < rows && made < count; row++)
        {
            // Spreads the rows evenly from 18 to 52. The Max avoids dividing zero by zero when
            // there is a single row, which then stands at 18.
            var z = 18f + 34f * row / Math.Max(1, rows - 1);
            // Half the view's width at this depth: distance from the camera times the tangent of
            // half the 60 degree field of view, times the aspect ratio, with 15 percent kept free
            // at the edges. The 30 must follow camera.fieldOfView. The screen size is read now, so
            // a later resize does not spread the field again.
            var halfWidth = (z - CameraZ) * MathF.Tan(30f * Mathf.Deg2Rad) * (Screen.width / (float)Screen.height) * 0.85f;
            for (var col = 0; col < columns && made < count; col++)
            {
                var x = -halfWidth + 2f * halfWidth * (col + 0.5f) / columns;
                // The shape changes with every object and the material after every three, so each
                // run of three shows all the shapes in one material. Adding the row shifts the
                // colours between rows.
                var go = PrimitiveFactory.Create(shapes[made % shapes.Length], $"Field {made}", palette[(made / 3 + row) % palette.Length]);
                var size = 0.28f + 0.02f * z * 0.25f;
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(x, 1f + random.Range(0f, 2f) + z * 0.12f, z);
                go.transform.localScale = Vector3.one * size;
                go.transform.localRotation = random.rotation;
                made++;
            }
        }
        // Has to come after the loop, since it records the children and their heights as they
        // stand at this moment.
        field.Collect();
    }

    /// <summary>Turns a component's object at a steady rate.</summary>
    public sealed class Spinner : Component
    {
        public Vector3 degreesPerSecond;

        /// <summary>
        /// Scaling by the frame time makes the speed independent of the frame rate: 40 degrees per
        /// second is a full turn in 9 seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
    }

    /// <summary>Keeps the field alive: every object turns and bobs, so each frame moves hundreds of transforms.</summary>
    public sealed class FieldMotion : Component
    {
        /// <summary>
        /// Parallel to baseHeights: the same index means the same child. Both start empty, so an
        /// Update before Collect does nothing.
        /// </summary>
        private Transform[] items = Array.Empty<Transform>();
        private float[] baseHeights = Array.Empty<float>();

        /// <summary>
        /// Takes a snapshot of the direct children. Children added later stay still until this is
        /// called again, and a repeat call takes their current, bobbing heights as the new base.
        /// </summary>
        public void Collect()
        {
            items = new Transform[transform.childCount];
            baseHeights = new float[items.Length];
            for (var i = 0; i < items.Length; i++)
            {
                items[i] = transform.GetChild(i);
                baseHeights[i] = items[i].localPosition.y;
            }
        }

        protected override void Update()
        {
            var t = Time.time;
            // One small rotation, worked out once per frame and applied to every object.
            // Multiplied on the right below, it turns each about its own axes.
            var turn = Quaternion.Euler(0f, 60f * Time.deltaTime, 25f * Time.deltaTime);
            for (var i = 0; i < items.Length; i++)
            {
                var item = items[i];
                var p = item.localPosition;
                // Measured from the stored height rather than the current one, so the bobbing
                // never drifts. The swing is 0.25 units either way over about 3.7 seconds, and the
                // offset by index makes neighbours move out of step.
                p.y = baseHeights[i] + 0.25f * MathF.Sin(t * 1.7f + i * 0.37f);
                item.SetLocalPositionAndRotation(p, item.localRotation * turn);
            }
        }
    }
}
