namespace IronRails.Content.Combat;

/// <summary>
/// Templates of everything short-lived in a fight: bullets and shells in flight, sparks,
/// explosions with debris, dust. Built once per process; copies come from the combat pool.
/// </summary>
public static class CombatEffects
{
    [KeptAcrossRuns]
    private static GameObject? spark;
    [KeptAcrossRuns]
    private static GameObject? explosion;
    [KeptAcrossRuns]
    private static GameObject? shellBlast;
    [KeptAcrossRuns]
    private static GameObject? dust;
    [KeptAcrossRuns]
    private static GameObject? lift;
    [KeptAcrossRuns]
    private static readonly Dictionary<string, Bullet> bullets = new(StringComparer.Ordinal);

    private static ParticleSystem Burst(GameObject on, int count, MinMax life, MinMax speed, MinMax size, Color color, Color alt, float gravity, string material)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = color;
        ps.startColorAlt = alt;
        ps.gravityModifier = gravity;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.15f;
        ps.material = new Material(Color.white, material) { isUnlit = true };
        return ps;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static GameObject Pooled(GameObject template, float life)
    {
        template.AddComponent<PooledObject>().lifeTime = life;
        return template;
    }

    /// <summary>Sparks where a bullet strikes.</summary>
    public static GameObject Spark
    {
        get
        {
            if (spark is not null)
            {
                return spark;
            }
            var fx = GameObject.CreateTemplate("Hit Sparks");
            Burst(fx, 14, new MinMax(0.15f, 0.35f), new MinMax(3f, 7f), new MinMax(0.05f, 0.12f), new Color(1f, 0.9f, 0.45f), new Color(1f, 0.55f, 0.15f), 1.2f, "Sparks");
            var puff = Burst(Child(fx, "Puff"), 5, new MinMax(0.25f, 0.45f), new MinMax(0.3f, 0.9f), new MinMax(0.2f, 0.35f), new Color(0.7f, 0.68f, 0.62f, 0.8f), new Color(0.5f, 0.48f, 0.45f, 0.7f), -0.1f, "Puff");
            puff.sizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
            puff.fadesNearCamera = true;
            return spark = Pooled(fx, 0.6f);
        }
    }

    /// <summary>A fireball, smoke and flying debris: barrels, rockets and the like.</summary>
    public static GameObject Explosion => explosion ??= Blast("Explosion", 1f, 1f, 1f, 2.2f);

    /// <summary>
    /// A cannon shell's burst: the explosion smaller, at a third of its smoke. A shell lands every
    /// few seconds on the same target, often a boss close to the tank, and full barrel blasts
    /// there piled into a cloud that hid the fight.
    /// </summary>
    public static GameObject ShellBlast => shellBlast ??= Blast("Shell Blast", 0.75f, 0.5f, 1f / 3f, 1.4f);

    /// <summary>A blast at <paramref name="size"/> of a barrel's (sizes, speeds and lives), with that share of its particles and of its smoke.</summary>
    private static GameObject Blast(string name, float size, float share, float smokeShare, float life)
    {
        var fx = GameObject.CreateTemplate(name);
        var fire = Burst(fx, Share(34, share), Scaled(0.3f, 0.65f, size), Scaled(2f, 6.5f, size), Scaled(0.6f, 1.5f, size), new Color(1f, 0.78f, 0.3f), new Color(1f, 0.38f, 0.1f), -0.2f, "Fireball");
        fire.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        fire.fadesNearCamera = true;
        // Thinner smoke where there is less of it, so a small blast does not leave a dark blot.
        var haze = 0.85f - 0.25f * (1f - smokeShare);
        var smoke = Burst(Child(fx, "Smoke"), Share(18, smokeShare), Scaled(0.9f, 1.8f, size), Scaled(1f, 2.8f, size), Scaled(1f, 2f, size), new Color(0.3f, 0.29f, 0.28f, haze), new Color(0.48f, 0.46f, 0.44f, haze - 0.1f), -0.15f, "Smoke");
        smoke.sizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 2f);
        smoke.fadesNearCamera = true;
        Burst(Child(fx, "Debris"), Share(16, share), Scaled(0.9f, 1.5f, size), Scaled(5f, 10f, size), Scaled(0.14f, 0.3f, size), new Color(0.25f, 0.2f, 0.16f), new Color(0.45f, 0.36f, 0.24f), 2.2f, "Debris");
        Burst(Child(fx, "Embers"), Share(20, share), Scaled(0.5f, 1f, size), Scaled(4f, 9f, size), Scaled(0.06f, 0.12f, size), new Color(1f, 0.85f, 0.4f), new Color(1f, 0.5f, 0.1f), 1.5f, "Embers");
        return Pooled(fx, life);
    }

    private static int Share(int count, float share) => Math.Max(1, (int)MathF.Round(count * share));

    private static MinMax Scaled(float min, float max, float size) => new(min * size, max * size);

    /// <summary>Splinters and dust of a broken crate.</summary>
    public static GameObject Dust
    {
        get
        {
            if (dust is not null)
            {
                return dust;
            }
            var fx = GameObject.CreateTemplate("Crate Dust");
            var puff = Burst(fx, 14, new MinMax(0.5f, 1f), new MinMax(0.8f, 2f), new MinMax(0.5f, 1f), new Color(0.72f, 0.62f, 0.46f, 0.8f), new Color(0.55f, 0.47f, 0.35f, 0.75f), -0.05f, "Dust");
            puff.sizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 1.7f);
            puff.fadesNearCamera = true;
            Burst(Child(fx, "Splinters"), 12, new MinMax(0.6f, 1.1f), new MinMax(3f, 6f), new MinMax(0.08f, 0.18f), CombatLook.CrateWood, CombatLook.CrateBand, 2f, "Splinters");
            return dust = Pooled(fx, 1.4f);
        }
    }

    /// <summary>The violet pulse of a gravity device.</summary>
    public static GameObject Lift
    {
        get
        {
            if (lift is not null)
            {
                return lift;
            }
            var fx = GameObject.CreateTemplate("Gravity Pulse");
            var ring = Burst(fx, 40, new MinMax(0.6f, 1.1f), new MinMax(4f, 7f), new MinMax(0.2f, 0.45f), CombatLook.DeviceViolet, new Color(0.8f, 0.7f, 1f), -0.6f, "Pulse");
            ring.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
            return lift = Pooled(fx, 1.5f);
        }
    }

    /// <summary>A muzzle flash on a weapon's socket, restarted by every shot.</summary>
    public static ParticleSystem MuzzleFlash(Transform socket, float size)
    {
        var go = new GameObject("Muzzle Flash");
        go.transform.SetParent(socket, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.startLifetime = new MinMax(0.05f, 0.11f);
        ps.startSpeed = new MinMax(2f, 6f * size);
        ps.startSize = new MinMax(0.2f * size, 0.5f * size);
        ps.startColor = new Color(1f, 0.92f, 0.55f);
        ps.startColorAlt = new Color(1f, 0.6f, 0.2f);
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 18f;
        ps.shapeRadius = 0.05f;
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.material = new Material(Color.white, "Flash") { isUnlit = true };
        return ps;
    }

    private static void Glow(GameObject on, PrimitiveType type, Color color, Vector3 scale, Vector3 euler = default)
    {
        var body = PrimitiveFactory.Create(type, "Glow", CombatLook.Glow(color));
        body.transform.SetParent(on.transform, false);
        body.transform.localScale = scale;
        body.transform.localRotation = Quaternion.Euler(euler);
        body.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>A tracer bullet; piercing ones are longer and white-blue.</summary>
    public static Bullet Tracer(int hitCount)
    {
        var key = "tracer" + hitCount;
        if (bullets.TryGetValue(key, out var b))
        {
            return b;
        }
        var go = GameObject.CreateTemplate(hitCount > 1 ? "Piercing Bullet" : "Bullet");
        var piercing = hitCount > 1;
        Glow(go, PrimitiveType.Cube, piercing ? new Color(0.7f, 0.9f, 1f) : CombatLook.Tracer, piercing ? new Vector3(0.09f, 0.09f, 1.6f) : new Vector3(0.07f, 0.07f, 1f));
        var bullet = go.AddComponent<Bullet>();
        bullet.hitCount = hitCount;
        bullet.onHitFx = Spark;
        bullet.forceMultiply = piercing ? 0.5f : 0.2f;
        bullets[key] = bullet;
        return bullet;
    }

    /// <summary>A glowing shell with a smoke trail that blows up on its first contact.</summary>
    public static ExplosiveBullet Shell(float radius, float force)
    {
        var key = $"shell{radius:0.00}/{force:0}";
        if (bullets.TryGetValue(key, out var b))
        {
            return (ExplosiveBullet)b;
        }
        var shell = BuildShell("Shell", CombatLook.ShellGlow, new Vector3(0.3f, 0.3f, 0.55f), radius, force);
        // The headshot streak's reward for a cannon: still a shell with the same blast, in the power colour and faster.
        var power = BuildShell("Power Shell", CombatLook.PowerGlow, new Vector3(0.4f, 0.4f, 0.75f), radius, force);
        power.moveSpeedMultiply = 1.2f;
        shell.powerVariant = power;
        bullets[key] = shell;
        return shell;
    }

    private static ExplosiveBullet BuildShell(string name, Color glow, Vector3 size, float radius, float force)
    {
        var go = GameObject.CreateTemplate(name);
        Glow(go, PrimitiveType.Sphere, glow, size);
        var trail = new GameObject("Trail");
        trail.transform.SetParent(go.transform, false);
        trail.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.rateOverTime = 60f;
        ps.startLifetime = new MinMax(0.25f, 0.45f);
        ps.startSpeed = new MinMax(0.2f, 0.8f);
        ps.startSize = new MinMax(0.15f, 0.3f);
        ps.startColor = new Color(0.62f, 0.6f, 0.58f, 0.7f);
        ps.shapeAngle = 8f;
        ps.shapeRadius = 0.05f;
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 2f);
        ps.material = new Material(Color.white, "Trail") { isUnlit = true };
        var shell = go.AddComponent<ExplosiveBullet>();
        shell.explosionRadius = radius;
        shell.explosionForce = force;
        shell.onHitFx = ShellBlast;
        shell.explosionSound = [ProceduralSounds.Explosion];
        return shell;
    }

    /// <summary>The headshot streak's reward: a fat pink round that goes through two targets.</summary>
    public static Bullet PowerBullet
    {
        get
        {
            if (bullets.TryGetValue("power", out var b))
            {
                return b;
            }
            var go = GameObject.CreateTemplate("Power Bullet");
            Glow(go, PrimitiveType.Capsule, CombatLook.PowerGlow, new Vector3(0.16f, 0.16f, 0.7f), new Vector3(90f, 0f, 0f));
            var bullet = go.AddComponent<Bullet>();
            bullet.hitCount = 2;
            bullet.moveSpeedMultiply = 1.2f;
            bullet.forceMultiply = 1f;
            bullet.onHitFx = Spark;
            bullets["power"] = bullet;
            return bullet;
        }
    }
}
