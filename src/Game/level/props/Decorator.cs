namespace IronRails.Game;

/// <summary>Random set dressing: one of each set of alternatives, and a share of the loose pieces, is shown.</summary>
public class Decorator : Component
{
    public DecoratorArray[] decoratorArray = [];

    /// <summary>The percentage of <see cref="randomMany"/> that is hidden.</summary>
    public int chance = 50;
    public GameObject?[] randomMany = [];

    protected override void Awake()
    {
        foreach (var set in decoratorArray)
        {
            if (set is null || set.randomOne.Length == 0)
            {
                continue;
            }
            foreach (var go in set.randomOne)
            {
                if (go != null)
                {
                    go!.SetActive(false);
                }
            }
            var picked = set.randomOne[Random.Range(0, set.randomOne.Length)];
            if (picked != null)
            {
                picked!.SetActive(true);
            }
        }
        foreach (var go in randomMany)
        {
            if (go != null)
            {
                go!.SetActive(Random.Range(0, 1000) >= chance * 10);
            }
        }
    }
}
