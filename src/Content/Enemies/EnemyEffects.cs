/*
 * Builds the visual effects and missiles that enemies use out of simple primitives. Splat, Burst,
 * Rock and EnemyBullet go through one string-keyed cache, so callers share a single template and a
 * change to it reaches them all. HealGlow and Flash are built per call instead, parented to the
 * caller's transform and left inactive. Clear drops the cached references, and the next read of a
 * property builds afresh. Splat and Burst carry FadeAway, which grows them and then hands them to
 * CombatPool.
 */
namespace IronRails.Content.Enemies;

using static IronRails.Content.Levels.LevelKit;

/// <summary>The enemies' effects and missiles: splats, bursts, glows, thrown rocks, their bullets.</summary>
public static class EnemyEffects
{
    [KeptAcrossRuns]
    private static readonly Dictionary<string, GameObject> cache = new();

    private static GameObject Cached(string key, Func<GameObject> build)
    {
        // A stored object that compares equal to null counts as missing, so it is rebuilt and
        // overwritten. The builder may call Cached itself: building the rock reads Splat, which is
        // stored first if it was not there.
        if (!cache.TryGetValue(key, out var go) || go == null)
        {
            go = build();
            cache[key] = go;
        }
        return go;
    }

    /// <summary>
    /// Only forgets the references; the objects themselves are not destroyed here.
    /// </summary>
    public static void Clear() => cache.Clear();

    /// <summary>
    /// Makes a new material on each call, so recolouring one glow leaves the others alone.
    /// </summary>
    public static Material Glow(Color color) => new(color, "Glow " + color) { emission = color, isUnlit = true };

    private static GameObject Blob(string name, Color color, Vector3 scale, float life, float grow)
    {
        var go = GameObject.CreateTemplate(name);
        var blob = PrimitiveFactory.Create(PrimitiveType.Sphere, "Blob", Glow(color));
        blob.transform.SetParent(go.transform, false);
        // The squashed scale sits on the child because FadeAway scales the root: the blob keeps
        // its proportions while it grows.
        blob.transform.localScale = scale;
        var fade = go.AddComponent<FadeAway>();
        fade.life = life;
        fade.grow = grow;
        return go;
    }

    /// <summary>A green puff where an enemy falls.</summary>
    public static GameObject Splat => Cached("splat", () => Blob("Death Splat", new Color(0.45f, 0.75f, 0.3f, 0.8f), new Vector3(0.8f, 0.4f, 0.8f), 0.45f, 2.5f));

    /// <summary>A burster's blast: a yellow flash that grows fast.</summary>
    public static GameObject Burst => Cached("burst", () => Blob("Burst", new Color(1f, 0.8f, 0.25f, 0.85f), Vector3.one * 0.8f, 0.5f, 5f));

    /// <summary>A green glow round a healer while it heals (off until then).</summary>
    public static GameObject HealGlow(Transform parent)
    {
        var glow = PrimitiveFactory.Create(PrimitiveType.Sphere, "Heal Glow", Glow(new Color(0.3f, 1f, 0.5f, 0.35f)));
        glow.transform.SetParent(parent, false);
        glow.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        glow.transform.localScale = Vector3.one * 0.9f;
        glow.SetActive(false);
        return glow;
    }

    public static GameObject Flash(Transform muzzle)
    {
        var flash = PrimitiveFactory.Create(PrimitiveType.Sphere, "Muzzle Flash", Glow(new Color(1f, 0.85f, 0.4f)));
        flash.transform.SetParent(muzzle, false);
        flash.transform.localScale = new Vector3(0.18f, 0.18f, 0.3f);
        flash.SetActive(false);
        return flash;
    }

    /// <summary>A rock thrown at the camera; it can be shot down.</summary>
    public static EnemyProjectile Rock => Cached("rock", () =>
    {
        var go = GameObject.CreateTemplate("Thrown Rock");
        go.layer = EnemyLayer;
        Part(go.transform, PrimitiveType.Cube, "Stone", new Color(0.5f, 0.46f, 0.42f), Vector3.zero, new Vector3(0.35f, 0.3f, 0.32f), new Vector3(20f, 30f, 10f));
        go.AddComponent<SphereCollider>().radius = 0.35f;
        var rock = go.AddComponent<EnemyProjectile>();
        rock.health = 10f;
        rock.hitDamage = 3;
        rock.moveSpeed = 11f;
        rock.hitRange = 1.6f;
        rock.rotation = new Vector3(220f, 140f, 0f);
        rock.destuctionFX = Splat;
        return go;
    }).GetComponent<EnemyProjectile>()!;

    /// <summary>The enemies' tracer: its hits never count as the player's.</summary>
    public static BulletEnemy EnemyBullet => Cached("bullet", () =>
    {
        var go = GameObject.CreateTemplate("Enemy Bullet");
        var tracer = PrimitiveFactory.Create(PrimitiveType.Cube, "Tracer", Glow(new Color(1f, 0.45f, 0.3f)));
        tracer.transform.SetParent(go.transform, false);
        tracer.transform.localScale = new Vector3(0.06f, 0.06f, 0.8f);
        var bullet = go.AddComponent<BulletEnemy>();
        bullet.forceMultiply = 0.1f;
        return go;
    }).GetComponent<BulletEnemy>()!;

    /// <summary>Grows and leaves.</summary>
    public sealed class FadeAway : Component
    {
        public float life = 0.5f;
        public float grow = 2f;
        private float age;
        private Vector3 start;

        /// <summary>
        /// Restarts the clock, so an object enabled again plays from the beginning. The scale at
        /// this moment is the base for the growth, so it has to be set before enabling.
        /// </summary>
        protected override void OnEnable()
        {
            age = 0f;
            start = transform.localScale;
        }

        protected override void Update()
        {
            age += Time.deltaTime;
            // Growth is linear, and life must be above zero. Splat, with life 0.45 and grow 2.5,
            // reaches 1 + 2.5 = 3.5 times its starting scale at the end; Burst reaches 6 times.
            transform.localScale = start * (1f + grow * age / life);
            if (age >= life)
            {
                // Back to the combat pool when it came from there (a splat per fallen enemy), else gone.
                CombatPool.Release(gameObject);
            }
        }
    }
}
