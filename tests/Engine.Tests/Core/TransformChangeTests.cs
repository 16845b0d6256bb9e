namespace IronRails.Engine.Tests.Core;

/// <summary>
/// What a drawing cache relies on: a transform says when something below it last changed, and a
/// transform whose world was read has a stamp that moves with any change above it.
/// </summary>
public class TransformChangeTests : EngineTest
{
    public static TheoryData<string, string, bool> Changes => new()
    {
        // action, transforms marked as changed below (after the observation), whether the leaf's stamp moved
        { "leaf moves", "root mid", true },
        { "mid turns", "root", true },
        { "root moves", "", true },
        { "root scales twice", "", true },
        { "leaf and mid move", "root mid", true },
        { "leaf goes under other", "root mid other", true },
        { "other comes under mid", "root mid", false },
        { "leaf moved before the observation", "", false },
        { "leaf moves after an earlier change was observed", "root mid", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesMarkTheTransformsAboveAndMoveTheStampsBelow(string action, string marked, bool isLeafStampMoved)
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
            Transform.ObserveChanges();
        }
        _ = leaf.localToWorldMatrix;
        _ = other.localToWorldMatrix;
        var stamp = leaf.changeStamp;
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
            case "root moves":
                root.position = new Vector3(0f, 0f, 5f);
                break;
            case "root scales twice":
                root.localScale = new Vector3(2f, 2f, 2f);
                root.localScale = new Vector3(3f, 3f, 3f);
                break;
            case "leaf and mid move":
                leaf.localPosition = new Vector3(2f, 0f, 0f);
                mid.localPosition = new Vector3(0f, 1f, 0f);
                break;
            case "leaf goes under other":
                leaf.SetParent(other, true);
                break;
            case "other comes under mid":
                other.SetParent(mid, true);
                break;
        }

        var all = new[] { root, mid, leaf, other };
        var expected = marked.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var t in all)
        {
            Assert.True(expected.Contains(t.name) == t.belowChangedAt > clock, $"{action}: {t.name} marked {t.belowChangedAt > clock}");
        }
        Assert.Equal(isLeafStampMoved, leaf.changeStamp != stamp);
    }
}
