/*
 * Checks the change tracking of transforms with a table of actions on a chain of root, mid and
 * leaf plus a separate object. The test builds the chain, reads the world matrices, notes the
 * leaf's stamp and the observation clock, and then performs one action. Afterwards the marks of
 * all four transforms are compared with that clock, and the leaf's stamp with the noted one. Marks
 * travel up from the changed transform and stamps move below it.
 */
namespace IronRails.Engine.Tests.Core;

/// <summary>
/// What a drawing cache relies on: a transform says when something below it last changed (and
/// when last more than turned), and a transform whose world was read has a stamp that moves with
/// any change above it.
/// </summary>
public class TransformChangeTests : EngineTest
{
    /// <summary>
    /// Names are separated by spaces, and an empty string means none. A transform is not marked by
    /// its own change: "mid turns" marks root alone, and as a turn it does not count as moved.
    /// </summary>
    public static TheoryData<string, string, string, bool> Changes => new()
    {
        // action, transforms marked as changed below (after the observation), those marked as moved below, whether the leaf's stamp moved
        { "leaf moves", "root mid", "root mid", true },
        { "mid turns", "root", "", true },
        { "mid turns, then leaf moves", "root mid", "root mid", true },
        { "mid is set where it already is", "root", "", true },
        { "leaf turns in place in one call", "root mid", "", true },
        { "leaf scales", "root mid", "root mid", true },
        { "root moves", "", "", true },
        { "root scales twice", "", "", true },
        { "leaf and mid move", "root mid", "root mid", true },
        { "leaf goes under other", "root mid other", "root mid other", true },
        { "other comes under mid", "root mid", "root mid", false },
        { "leaf moved before the observation", "", "", false },
        { "leaf moves after an earlier change was observed", "root mid", "root mid", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesMarkTheTransformsAboveAndMoveTheStampsBelow(string action, string marked, string movedMarked, bool isLeafStampMoved)
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        var other = new GameObject("other").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        if (action == "leaf moved before the observation")
        {
            leaf.localPosition = new Vector3(1f, 0f, 0f);
        }
        if (action == "leaf moves after an earlier change was observed")
        {
            leaf.localPosition = new Vector3(1f, 0f, 0f);
            // The earlier change has already marked root and mid, so this case shows that
            // observing it does not stop the next change from marking them again.
            Transform.ObserveChanges();
        }
        // Stamps are only promised for transforms whose world was read, so both reads must come
        // before the stamp is taken.
        _ = leaf.localToWorldMatrix;
        _ = other.localToWorldMatrix;
        var stamp = leaf.changeStamp;
        // Later marks must be greater than this value; changes made before it count as already
        // seen.
        var clock = Transform.ObserveChanges();

        switch (action)
        {
            case "leaf moves":
            case "leaf moves after an earlier change was observed":
                leaf.localPosition = new Vector3(2f, 0f, 0f);
                break;
            case "mid turns":
                mid.localRotation = Quaternion.Euler(0f, 30f, 0f);
                break;
            case "mid turns, then leaf moves":
                mid.localRotation = Quaternion.Euler(0f, 30f, 0f);
                leaf.localPosition = new Vector3(2f, 0f, 0f);
                break;
            case "mid is set where it already is":
                // Setting an equal value still marks root and moves the stamp: the setter counts
                // as a change even when nothing differs.
                mid.localPosition = mid.localPosition;
                break;
            case "leaf turns in place in one call":
                // The position passed in is the current one, so the combined call has to be
                // recognized as a mere turn: marked as changed, not as moved.
                leaf.SetLocalPositionAndRotation(leaf.localPosition, Quaternion.Euler(10f, 0f, 0f));
                break;
            case "leaf scales":
                leaf.localScale = new Vector3(1f, 2f, 1f);
                break;
            case "root moves":
                root.position = new Vector3(0f, 0f, 5f);
                break;
            case "root scales twice":
                root.localScale = new Vector3(2f, 2f, 2f);
                // No world value is read between the two changes, and the stamp must still differ
                // from the one noted before them.
                root.localScale = new Vector3(3f, 3f, 3f);
                break;
            case "leaf and mid move":
                leaf.localPosition = new Vector3(2f, 0f, 0f);
                mid.localPosition = new Vector3(0f, 1f, 0f);
                break;
            case "leaf goes under other":
                // Both sides are affected: root and mid lose the leaf and other gains it, so all
                // three are marked.
                leaf.SetParent(other, true);
                break;
            case "other comes under mid":
                // The leaf only gains a sibling and nothing above it changes, so its stamp stays.
                other.SetParent(mid, true);
                break;
        }

        var all = new[] { root, mid, leaf, other };
        // Without this option an empty string would split into one empty name instead of no names.
        var expected = marked.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var expectedMoved = movedMarked.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var t in all)
        {
            // The comparison with the clock binds tighter than ==, so this asks whether being
            // expected and being marked agree, which also catches marks that should be absent.
            Assert.True(expected.Contains(t.name) == t.belowChangedAt > clock, $"{action}: {t.name} marked {t.belowChangedAt > clock}");
            Assert.True(expectedMoved.Contains(t.name) == t.belowMovedAt > clock, $"{action}: {t.name} marked as moved {t.belowMovedAt > clock}");
        }
        // Only a difference counts; how far the stamp moves is left open.
        Assert.Equal(isLeafStampMoved, leaf.changeStamp != stamp);
    }
}
