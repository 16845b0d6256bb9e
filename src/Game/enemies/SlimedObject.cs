using System.Collections;

namespace IronRails.Game;

/// <summary>
/// Something the slime boss can grab and throw: it falls where it was spawned, lies still,
/// is pulled into the slime when grabbed, and is replaced by its spawner once thrown.
/// </summary>
public class SlimedObject : Component
{
    public const float SettleDelay = 2.5f;
    public const int SlimeSteps = 15;
    public const float SlimeStepWait = 0.02f;
    public static readonly Vector3 SlimeTurnPerStep = new(2f, 1.5f, 1f);

    public Rigidbody? body;
    public bool isSlimed;
    public SlimedObjectSpawner? spawner;

    public bool IsSlimed() => isSlimed;

    /// <summary>Remembers its spawner and lies down on its side at a random heading.</summary>
    public void SetSpawner(SlimedObjectSpawner sp)
    {
        spawner = sp;
        transform.Rotate(90f, Random.Range(0, 360), 0f);
    }

    protected override void Awake()
    {
        if (body == null)
        {
            body = GetComponent<Rigidbody>();
        }
    }

    protected override void Start() => StartRoutine(Settle());

    // Once it has fallen it lies still: the boss's grab must not fight the physics.
    private IEnumerator Settle()
    {
        yield return Wait.Seconds(SettleDelay);
        if (body != null)
        {
            body!.isKinematic = true;
        }
    }

    /// <summary>Grabbed: stuck to the boss's hand and drawn into it over 15 short steps.</summary>
    public void SlimedTo(Transform parentObject)
    {
        if (body != null)
        {
            body!.isKinematic = true;
        }
        transform.SetParent(parentObject, true);
        StartRoutine(StartSliming());
    }

    private IEnumerator StartSliming()
    {
        var step = transform.localPosition / SlimeSteps;
        for (var i = 0; i < SlimeSteps; i++)
        {
            transform.localPosition -= step;
            transform.Rotate(SlimeTurnPerStep.x, SlimeTurnPerStep.y, SlimeTurnPerStep.z);
            yield return Wait.Seconds(SlimeStepWait);
        }
        isSlimed = true;
    }

    /// <summary>Thrown: a fresh one appears at the spawner and this one goes.</summary>
    public void OnDrop()
    {
        if (spawner != null)
        {
            spawner!.SpawnObject();
        }
        Destroy(gameObject);
    }
}
