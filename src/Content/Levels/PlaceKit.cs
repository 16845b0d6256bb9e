namespace IronRails.Content.Levels;

using static LevelKit;

/// <summary>What the themed places share: a ground that stops the fall, strips, windows, signs and a few town pieces.</summary>
public static class PlaceKit
{
    public static readonly Color Glass = new(0.45f, 0.62f, 0.78f);
    public static readonly Color White = new(0.94f, 0.94f, 0.92f);
    public static readonly Color CrossRed = new(0.86f, 0.14f, 0.14f);

    /// <summary>A flat ground with a faint checker and a collider under it that stops anything falling.</summary>
    public static void Ground(Transform parent, string name, Color color, Color pattern, Vector3 centre, Vector2 size, float patternScale = 0.4f)
    {
        var plane = Part(parent, PrimitiveType.Plane, name, color, centre, new Vector3(size.x / 10f, 1f, size.y / 10f));
        var m = plane.GetComponent<MeshRenderer>()!.sharedMaterial;
        m.pattern = MaterialPattern.Checker;
        m.patternColor = pattern;
        m.patternScale = patternScale;
        var stop = new GameObject(name + " Floor");
        stop.transform.SetParent(parent, false);
        stop.transform.position = centre + new Vector3(0f, -0.5f, 0f);
        stop.AddComponent<BoxCollider>().size = new Vector3(size.x, 1f, size.y);
    }

    /// <summary>A flat strip laid on the ground (a drive, a line, a court).</summary>
    public static GameObject Strip(Transform parent, string name, Color color, Vector3 centre, float width, float length, float lift = 0.01f, float yaw = 0f) =>
        Part(parent, PrimitiveType.Cube, name, color, centre + new Vector3(0f, lift, 0f), new Vector3(width, 0.02f, length), new Vector3(0f, yaw, 0f));

    /// <summary>Rows of windows on the face of a block that looks towards −z.</summary>
    public static void Windows(Transform block, float width, float height, float frontZ, int columns, int floors, Color glass, float skipMiddle = 0f)
    {
        for (var f = 0; f < floors; f++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x = -width * 0.5f + width * (c + 0.5f) / columns;
                if (Mathf.Abs(x) < skipMiddle)
                {
                    continue;
                }
                var y = height * (f + 0.55f) / floors;
                Part(block, PrimitiveType.Cube, "Window", glass, new Vector3(x, y, frontZ - 0.03f), new Vector3(width / columns * 0.55f, height / floors * 0.45f, 0.06f));
            }
        }
    }

    /// <summary>Words on a front, read by someone looking along +z.</summary>
    public static TextMesh Sign(Transform parent, string text, Vector3 at, float size, Color color)
    {
        var go = Group("Sign " + text, parent);
        go.transform.localPosition = at;
        var mesh = go.AddComponent<TextMesh>();
        mesh.text = text;
        mesh.characterSize = size;
        mesh.color = color;
        return mesh;
    }

    /// <summary>A red cross on a white square, facing −z.</summary>
    public static void RedCross(Transform parent, Vector3 at, float size)
    {
        var sign = Group("Red Cross", parent);
        sign.transform.localPosition = at;
        Part(sign.transform, PrimitiveType.Cube, "Plate", White, Vector3.zero, new Vector3(size, size, 0.08f));
        Part(sign.transform, PrimitiveType.Cube, "Bar", CrossRed, new Vector3(0f, 0f, -0.06f), new Vector3(size * 0.7f, size * 0.22f, 0.05f));
        Part(sign.transform, PrimitiveType.Cube, "Stem", CrossRed, new Vector3(0f, 0f, -0.06f), new Vector3(size * 0.22f, size * 0.7f, 0.05f));
    }

    /// <summary>A lamp post whose lamp glows.</summary>
    public static GameObject Lamp(Transform parent, Vector3 at, Color light)
    {
        var lamp = Group("Lamp", parent, at);
        Part(lamp.transform, PrimitiveType.Cylinder, "Post", new Color(0.3f, 0.32f, 0.35f), new Vector3(0f, 2f, 0f), new Vector3(0.14f, 2f, 0.14f));
        var bulb = Part(lamp.transform, PrimitiveType.Sphere, "Light", light, new Vector3(0f, 4.2f, 0f), new Vector3(0.45f, 0.45f, 0.45f));
        bulb.GetComponent<MeshRenderer>()!.sharedMaterial = Enemies.EnemyEffects.Glow(light);
        BlockRound(lamp.transform.position, 0.2f);
        return lamp;
    }

    /// <summary>A long van or bus on four wheels, standing along its own z; solid, so it hides what is behind it.</summary>
    public static Transform Vehicle(Transform parent, string name, Vector3 at, float yaw, Color body, float length, float height, float width = 2.3f)
    {
        var v = Group(name, parent);
        v.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var t = v.transform;
        Solid(t, PrimitiveType.Cube, "Body", body, new Vector3(0f, 0.5f + height * 0.5f, 0f), new Vector3(width, height, length));
        foreach (var z in new[] { -length * 0.32f, length * 0.32f })
        {
            foreach (var x in new[] { -width * 0.5f, width * 0.5f })
            {
                Part(t, PrimitiveType.Cylinder, "Wheel", new Color(0.12f, 0.12f, 0.13f), new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.12f, 0.9f), new Vector3(0f, 0f, 90f));
            }
        }
        Block(at, new Vector3(width + 0.2f, 0f, length), yaw);
        return t;
    }
}
