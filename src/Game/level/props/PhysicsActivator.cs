using System.Collections;

namespace IronRails.Game;

/// <summary>Lets a set of held bodies fall, one after another at a ragged pace or all at once.</summary>
public class PhysicsActivator : Component
{
    public Rigidbody?[] rb = [];
    public float startDelay;
    public float delay;
    public float randomDelay = 1f;
    public GameEvent OnFinishEvent = new();

    public void Activate() => StartRoutine(Release());

    private IEnumerator Release()
    {
        if (startDelay > 0f)
        {
            yield return Wait.Seconds(startDelay);
        }
        foreach (var body in rb)
        {
            if (body == null)
            {
                continue;
            }
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay * Random.Range(randomDelay, 1f));
            }
            if (body != null)
            {
                body!.isKinematic = false;
            }
        }
        OnFinishEvent.Invoke();
    }
}
