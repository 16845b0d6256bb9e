namespace IronRails.Content.Bosses;

using static IronRails.Content.Levels.LevelKit;

/// <summary>What the bosses throw: barrels, snowballs, slimy crates and mud balls, each bursting where it lands.</summary>
public static class BossProjectiles
{
    /// <summary>A template that flies its arc and bursts on arrival; shootable when it has a collider.</summary>
    internal static Throwable Thrown(string name, float damage, float radius, GameObject? fx, bool isShootable)
    {
        var go = GameObject.CreateTemplate(name);
        var throwable = go.AddComponent<Throwable>();
        var blast = go.AddComponent<Explosive>();
        blast.health = 10f;
        blast.explosionDamage = damage;
        blast.explosionRadius = radius;
        blast.explosionForce = 800f;
        blast.destuctionFX = fx;
        blast.explosionSound = ProceduralSounds.Explosion;
        throwable.explosive = blast;
        if (isShootable)
        {
            go.layer = EnemyLayer;
            go.AddComponent<SphereCollider>().radius = 0.5f;
        }
        var projectile = go.AddComponent<BossProjectile>();
        projectile.throwable = throwable;
        projectile.explosive = blast;
        return throwable;
    }

    /// <summary>A wooden barrel with iron hoops, shown at three times this size in the hand.</summary>
    public static Throwable Barrel()
    {
        var t = Thrown("Barrel", 8f, 4f, Combat.CombatEffects.Explosion, true);
        Part(t.transform, PrimitiveType.Cylinder, "Staves", new Color(0.6f, 0.38f, 0.2f), Vector3.zero, new Vector3(0.6f, 0.45f, 0.6f), new Vector3(0f, 0f, 90f));
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            Part(t.transform, PrimitiveType.Cylinder, "Hoop", new Color(0.25f, 0.25f, 0.27f), new Vector3(x, 0f, 0f), new Vector3(0.63f, 0.04f, 0.63f), new Vector3(0f, 0f, 90f));
        }
        t.heightOffset = 9f;
        return t;
    }

    public static Throwable Snowball()
    {
        var t = Thrown("Snowball", 7f, 3.5f, Puff("Snow Burst", new Color(0.92f, 0.96f, 1f, 0.9f)), true);
        Part(t.transform, PrimitiveType.Sphere, "Snow", new Color(0.94f, 0.97f, 1f), Vector3.zero, Vector3.one * 0.5f);
        t.heightOffset = 4f;
        return t;
    }

    /// <summary>The slime's throw: a crate dripping green.</summary>
    public static Throwable SlimyCrate()
    {
        var t = Thrown("Slimy Crate", 9f, 4f, Puff("Slime Burst", new Color(0.45f, 0.95f, 0.3f, 0.85f)), true);
        Part(t.transform, PrimitiveType.Cube, "Crate", new Color(0.55f, 0.42f, 0.25f), Vector3.zero, Vector3.one * 0.5f, new Vector3(15f, 30f, 0f));
        Part(t.transform, PrimitiveType.Sphere, "Slime", new Color(0.4f, 0.85f, 0.25f), new Vector3(0f, 0.2f, 0f), new Vector3(0.55f, 0.25f, 0.55f));
        t.heightOffset = 7f;
        return t;
    }

    /// <summary>A mud ball: the swamp's ring rolls them out, and it spits them back when hit. Not shootable, or the spit would feed itself.</summary>
    public static Throwable MudBall()
    {
        var t = Thrown("Mud Ball", 2f, 2.5f, Puff("Mud Splash", new Color(0.35f, 0.42f, 0.2f, 0.9f), 0.4f), false);
        Part(t.transform, PrimitiveType.Sphere, "Mud", new Color(0.3f, 0.36f, 0.18f), Vector3.zero, Vector3.one * 0.6f);
        Part(t.transform, PrimitiveType.Sphere, "Moss", new Color(0.35f, 0.6f, 0.25f), new Vector3(0.1f, 0.15f, 0f), Vector3.one * 0.35f);
        return t;
    }

    /// <summary>A burst that grows and fades; a small one where it lands in front of the view.</summary>
    internal static GameObject Puff(string name, Color color, float size = 1.2f)
    {
        var go = GameObject.CreateTemplate(name);
        var blob = PrimitiveFactory.Create(PrimitiveType.Sphere, "Puff", Enemies.EnemyEffects.Glow(color));
        blob.transform.SetParent(go.transform, false);
        blob.transform.localScale = Vector3.one * size;
        var fade = go.AddComponent<Enemies.EnemyEffects.FadeAway>();
        fade.life = 0.5f;
        fade.grow = 3f;
        return go;
    }
}
