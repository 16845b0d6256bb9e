namespace IronRails.Game;

/// <summary>
/// Narrows a blast's overlap to one collider per receiver: an enemy of a dozen hit-boxes is hit
/// once, at the part nearest the centre (so a head in front still takes its multiplier).
/// </summary>
public static class BlastTargets
{
    [KeptAcrossRuns]
    private static readonly List<(object owner, IDamageable receiver, Collider collider, float distance)> picked = new();

    static BlastTargets() => SceneScratch.OnUnload(static () => picked.Clear());

    /// <summary>The receivers in the order the overlap first met them; the list is reused by the next blast.</summary>
    public static List<(object owner, IDamageable receiver, Collider collider, float distance)> Pick(Collider[] colliders, int count, Vector3 centre, Transform? except = null)
    {
        picked.Clear();
        for (var i = 0; i < count; i++)
        {
            var col = colliders[i];
            if (col == null || (except != null && col.transform.IsChildOf(except!)))
            {
                continue;
            }
            var receiver = col.GetComponent<IDamageable>();
            if (receiver is null)
            {
                continue;
            }
            var owner = OwnerOf(receiver);
            var distance = Vector3.Distance(centre, col.transform.position);
            // A plain loop: a predicate here cost two objects per collider of every blast.
            var at = -1;
            for (var j = 0; j < picked.Count; j++)
            {
                if (ReferenceEquals(picked[j].owner, owner))
                {
                    at = j;
                    break;
                }
            }
            if (at < 0)
            {
                picked.Add((owner, receiver, col, distance));
            }
            else if (distance < picked[at].distance)
            {
                picked[at] = (owner, receiver, col, distance);
            }
        }
        return picked;
    }

    /// <summary>
    /// <see cref="Pick"/> copied into a pooled array of at least <paramref name="picked"/> entries, for a
    /// blast whose hits may set off another blast; hand it back with <see cref="Return"/>.
    /// </summary>
    public static (object owner, IDamageable receiver, Collider collider, float distance)[] PickCopy(Collider[] colliders, int count, Vector3 centre, out int pickedCount, Transform? except = null)
    {
        var list = Pick(colliders, count, centre, except);
        pickedCount = list.Count;
        var copy = System.Buffers.ArrayPool<(object, IDamageable, Collider, float)>.Shared.Rent(Math.Max(1, pickedCount));
        list.CopyTo(copy);
        return copy;
    }

    public static void Return((object owner, IDamageable receiver, Collider collider, float distance)[] copy) =>
        System.Buffers.ArrayPool<(object, IDamageable, Collider, float)>.Shared.Return(copy, clearArray: true);

    /// <summary>Who a hit on the receiver ends up hurting: an enemy part's enemy, the player for the tank's parts.</summary>
    public static object OwnerOf(IDamageable receiver) => receiver switch
    {
        EnemyPart { enemy: { } enemy } when enemy is not EngineObject o || o != null => enemy,
        PlayerPart when LevelRun.player != null => LevelRun.player!,
        _ => receiver,
    };
}
