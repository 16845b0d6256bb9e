namespace IronRails.Game;

/// <summary>Keeps one throwable object lying at its spot: a new one each time the last is thrown.</summary>
public class SlimedObjectSpawner : Component
{
    public SlimedObject? objRef;

    protected override void Start() => SpawnObject();

    public SlimedObject? SpawnObject()
    {
        if (objRef == null)
        {
            return null;
        }
        var copy = Instantiate(objRef!, transform.position, Quaternion.identity);
        copy.gameObject.SetActive(true);
        copy.SetSpawner(this);
        return copy;
    }
}
