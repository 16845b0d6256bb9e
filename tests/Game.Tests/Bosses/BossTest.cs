using IronRails.Game.Tests.Enemies;

namespace IronRails.Game.Tests.Bosses;

/// <summary>
/// Small boss scenes: a boss with a body and a head hit-box and an animator whose clips fire
/// the boss's events at known moments, a boss bar, and thrown templates that report where they land.
/// </summary>
public abstract class BossTest : EnemyTest
{
    protected readonly List<Vector3> landings = new();

    /// <summary>Clips of a fifth of a second; the attack clips call their events in order, ending with the end of the attack.</summary>
    protected static AnimatorController BossController()
    {
        var c = new AnimatorController("Test Boss");
        foreach (var s in new[] { "Idle", "Walk", "Death" })
        {
            c.AddState(s, new AnimationClip(s, 1f, true));
        }
        AddEvents(c, "Attack", "PickUp", "Attack", "EndAttack");
        AddEvents(c, "PickUp", "PickUp", "Attack", "EndAttack");
        AddEvents(c, "PickUpFoot", "PickUp", "PlaceSnowBall", "AttackFoot", "EndAttack");
        AddEvents(c, "JumpStart", "Jump");
        AddEvents(c, "JumpEnd", "JumpEnd");
        return c;
    }

    private static void AddEvents(AnimatorController c, string state, params string[] events)
    {
        var clip = new AnimationClip(state, 0.2f * events.Length, false);
        for (var i = 0; i < events.Length; i++)
        {
            clip.AddEvent(events[i], 0.2f * (i + 0.5f));
        }
        c.AddState(state, clip);
    }

    protected static T AddBoss<T>(GameObject root, Vector3 at, Action<T>? setup = null) where T : Boss, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<Animator>().runtimeAnimatorController = BossController();
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        body.AddComponent<EnemyPart>().partType = ENEMYPARTTYPE.BODY;
        var head = new GameObject("Head");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        head.AddComponent<SphereCollider>();
        head.AddComponent<EnemyPart>().partType = ENEMYPARTTYPE.HEAD;
        var hand = new GameObject("Hand");
        hand.transform.SetParent(go.transform, false);
        hand.transform.localPosition = new Vector3(1.2f, 2f, 0.5f);
        var boss = go.AddComponent<T>();
        boss.isDisableNavAgent = true;
        boss.moveSpeed = 8f;
        boss.rotateSpeed = 720f;
        if (boss is WalkingBoss walking)
        {
            walking.handSocket = hand.transform;
        }
        setup?.Invoke(boss);
        return boss;
    }

    protected static BossHealthbar AddBar(GameObject root)
    {
        var bar = Child<BossHealthbar>(root, "Boss Bar");
        var shown = new GameObject("Bar Root");
        shown.transform.SetParent(bar.transform, false);
        bar.rootObject = shown;
        bar.healthImage = shown.AddComponent<Image>();
        bar.healthImage.type = ImageType.Filled;
        bar.bossImage = new GameObject("Portrait").AddComponent<Image>();
        return bar;
    }

    /// <summary>A thrown template that notes where each of its copies lands.</summary>
    protected Throwable Projectile(float radius = 0.3f)
    {
        var go = GameObject.CreateTemplate("Thrown");
        var throwable = go.AddComponent<Throwable>();
        throwable.heightOffset = 3f;
        var projectile = go.AddComponent<BossProjectile>();
        projectile.throwable = throwable;
        go.AddComponent<LandingProbe>().onLand = landings.Add;
        go.transform.localScale = Vector3.one * radius;
        return throwable;
    }

    protected static Transform Point(GameObject root, string name, Vector3 at) => Child<EnemyTarget>(root, name, at).transform;

    /// <summary>Reports each landing.</summary>
    protected sealed class LandingProbe : Component
    {
        // A delegate is shared by the copies, where a list would be copied with them.
        public Action<Vector3>? onLand;

        protected override void Awake()
        {
            var projectile = GetComponent<BossProjectile>();
            projectile?.OnImpact.AddListener(p => onLand?.Invoke(p));
        }
    }

    /// <summary>A player standing at a point, with its aim point a metre up.</summary>
    protected Player AddAimedPlayer(GameObject root, Vector3 at)
    {
        var p = AddPlayerWithTarget(root, at);
        p.enemyAimTargetPoint = Child<EnemyTarget>(p.gameObject, "Aim", new Vector3(0f, 1f, 0f)).transform;
        return p;
    }

    protected static Damage BodyHit(float value = 10f) => new() { value = value, partType = ENEMYPARTTYPE.BODY, point = Vector3.up, isShow = true };

    protected static Damage HeadHit(float value = 10f) => new() { value = value, partType = ENEMYPARTTYPE.HEAD, point = Vector3.up, isShow = true };
}
