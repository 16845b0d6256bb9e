/*
 * Base of the combat tests: it clears the static combat state around each test, records sounds and
 * vibrations, and builds cameras, walls, hit-boxes, weapons and bullet templates. Builders that
 * need configured components keep the object inactive, add and set up its parts, and activate it
 * last. Tests then advance time through Steps, Frames or RunUntil. HitRecorder, FakeEnemy and
 * FakePath stand in at the ends of the chain and keep what reached them.
 */
using System.Runtime.CompilerServices;

namespace IronRails.Game.Tests.Combat;

/// <summary>Small headless fight scenes: a camera, targets with colliders, weapons and their bullets.</summary>
public abstract class CombatTest : GameTest
{
    protected readonly List<(AudioClip clip, float volume)> sounds = new();
    protected readonly List<string> vibrations = new();

    /// <summary>
    /// The statics outlive a test, so they are cleared before the listeners are added. xUnit makes
    /// a new instance for each test, which is why the two lists start empty.
    /// </summary>
    protected CombatTest()
    {
        LevelStatics.ResetAll();
        CombatLinks.ResetStatics();
        DamagePopup.ResetStatics();
        CombatLinks.OnSound.AddListener(s => sounds.Add(s));
        CombatLinks.OnVibrate.AddListener(v => vibrations.Add(v));
    }

    /// <summary>
    /// Clears the combat statics once more before the base class cleans up, so that a later test
    /// outside this class does not meet them.
    /// </summary>
    public override void Dispose()
    {
        CombatLinks.ResetStatics();
        DamagePopup.ResetStatics();
        base.Dispose();
    }

    /// <summary>One frame of exactly one fixed step.</summary>
    protected static void Steps(int count) => Frames(count, 0.02f);

    /// <summary>The bounded wait of <see cref="Steps.Until"/>, one fixed step a frame unless told otherwise.</summary>
    protected static void RunUntil(Func<bool> condition, int maxFrames = 2000, float dt = 0.02f, [CallerArgumentExpression(nameof(condition))] string step = "") =>
        IronRails.Tests.Steps.Until(condition, maxFrames, dt, step: step);

    protected static Camera MakeCamera(Vector3 position, Vector3 forward)
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.rotation = Quaternion.LookRotation(forward);
        var cam = go.AddComponent<Camera>();
        // Code that reads Game.cam and code that looks for the main camera tag both find this
        // camera.
        Game.cam = cam;
        return cam;
    }

    /// <summary>A box collider at a point, with a component added before it wakes and set up by the caller.</summary>
    protected static T Box<T>(Vector3 position, Vector3 size, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Inactive objects do not wake, so the collider's size and the caller's fields are in
        // place before Awake runs.
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Plain scenery with a collider and no damage receiver: something for aim rays and bullets to
    /// strike.
    /// </summary>
    protected static GameObject Wall(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// Same waking order as Box, but without a collider and left at the origin, for components that
    /// are called directly.
    /// </summary>
    protected static T Bare<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The setup runs once, on the template; it is meant for values that the spawned copies should
    /// start with.
    /// </summary>
    protected static T Template<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = GameObject.CreateTemplate(name);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>A bystander of one hit-box (a metre cube) standing at a point.</summary>
    protected static Citizen Bystander(Vector3 at)
    {
        var go = new GameObject("Citizen");
        // The hit-box is a child of the inactive object, so the part and the citizen wake
        // together.
        go.SetActive(false);
        var part = new GameObject("Body");
        part.transform.SetParent(go.transform, false);
        part.AddComponent<BoxCollider>();
        part.AddComponent<CitizenPart>();
        go.transform.position = at;
        var citizen = go.AddComponent<Citizen>();
        go.SetActive(true);
        return citizen;
    }

    /// <summary>A manager holding one weapon in slot 0 (and more when given), equipped.</summary>
    protected static WeaponManager Armed(params Action<Weapon>[] setups)
    {
        // One weapon is made per setup, in slot order, so at least one setup is needed for slot 0
        // to exist.
        var go = new GameObject("WeaponManager");
        go.SetActive(false);
        var manager = go.AddComponent<WeaponManager>();
        var slots = new WeaponData[setups.Length];
        for (var i = 0; i < setups.Length; i++)
        {
            var w = new GameObject("Weapon" + i);
            w.transform.SetParent(go.transform, false);
            var weapon = w.AddComponent<Weapon>();
            weapon.weaponBase = new WeaponBaseParameters { damage = 10f, fireRate = 10f, clipSize = 100, reloadTime = 1f };
            weapon.bulletSpeed = 100f;
            weapon.bulletLife = 2f;
            weapon.bullet = Template<Bullet>("Bullet");
            // Runs after the defaults above, so a setup may change a single value, such as
            // clipSize, and keep the rest.
            setups[i](weapon);
            slots[i] = new WeaponData { weapon = weapon };
        }
        manager.weaponData = slots;
        go.SetActive(true);
        manager.EquipWeapon(0);
        return manager;
    }

    /// <summary>
    /// Switched-off bullets are left out, so the count covers just those in play.
    /// </summary>
    protected static List<Bullet> LiveBullets() =>
        EngineObject.FindObjectsOfType<Bullet>().Where(b => b.gameObject.activeInHierarchy).ToList();
}

/// <summary>Keeps every record it is handed, copied, with the time it came.</summary>
public sealed class HitRecorder : Component, IDamageable
{
    public readonly List<(Damage damage, float time)> hits = new();

    public void TakeDamage(Damage damage) => hits.Add((Copy(damage), Time.time));

    /// <summary>
    /// A recorded hit must keep its values even if the sender changes or reuses its record. The
    /// fields are listed by hand, so a new field of Damage has to be added here or recorded hits
    /// will show its default.
    /// </summary>
    public static Damage Copy(Damage d) => new()
    {
        isShow = d.isShow,
        value = d.value,
        point = d.point,
        direction = d.direction,
        hit = d.hit,
        force = d.force,
        radius = d.radius,
        type = d.type,
        partType = d.partType,
        isPlayerTeam = d.isPlayerTeam,
    };
}

/// <summary>An enemy stand-in that counts what its parts report.</summary>
public sealed class FakeEnemy : Component, IEnemyPartOwner
{
    public readonly List<Damage> hits = new();
    public float health = 1000f;

    /// <summary>
    /// True means that the enemy is dead, and stays the answer for later hits, which are still
    /// recorded. From 50 health, a hit of 60 leaves -10 and returns true.
    /// </summary>
    public bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        hits.Add(HitRecorder.Copy(damage));
        health -= damage.value;
        return health <= 0f;
    }
}

/// <summary>A real path that records when the enemies were woken.</summary>
public sealed class FakePath : PlayPath
{
    public int activations;
    /// <summary>
    /// -1 means not woken yet, since 0 is a possible count of created objects.
    /// </summary>
    public int bulletsAtActivation = -1;

    public override void ActivateEnemies()
    {
        activations++;
        // Read before the base call, so objects created by waking the enemies are not counted.
        bulletsAtActivation = CombatPool.createdCount;
        base.ActivateEnemies();
    }
}
