using System.Collections;

namespace IronRails.Game;

/// <summary>What the plane, the car and the wall do alike when they are hit and when they break.</summary>
public static class Breakable
{
    /// <summary>
    /// A hit: once broken, the wreck is only pushed by the blow; whole, it loses the damage and
    /// says true when its health is spent and it must break now.
    /// </summary>
    public static bool TakeHit(Damage damage, bool isBroken, Rigidbody? wreck, ref float health)
    {
        if (isBroken)
        {
            if (wreck != null)
            {
                wreck!.AddForceAtPosition(damage.direction * damage.force, damage.point);
            }
            return false;
        }
        health -= damage.value;
        return health < 1f;
    }

    /// <summary>The pieces come off into the world and fall, pushed by the breaking blow when there was one.</summary>
    public static void LetLoose(Rigidbody?[] pieces, Damage? damage)
    {
        foreach (var part in pieces)
        {
            if (part == null)
            {
                continue;
            }
            part!.transform.SetParent(null, true);
            part.isKinematic = false;
            if (damage is not null)
            {
                part.AddForceAtPosition(damage.direction * damage.force, damage.point);
            }
        }
    }

    /// <summary>
    /// The wreck clears away: after <paramref name="hideDelay"/> its pieces stop colliding, after
    /// <paramref name="removeDelay"/> more they go, with its marker (as it is then) and the wreck itself.
    /// </summary>
    public static IEnumerator ClearAway(GameObject wreck, Rigidbody?[] pieces, Func<Transform?> marker, float hideDelay, float removeDelay)
    {
        yield return Wait.Seconds(hideDelay);
        foreach (var part in pieces)
        {
            var c = part != null ? part!.GetComponent<Collider>() : null;
            if (c != null)
            {
                c!.enabled = false;
            }
        }
        yield return Wait.Seconds(removeDelay);
        foreach (var part in pieces)
        {
            if (part != null)
            {
                EngineObject.Destroy(part!.gameObject);
            }
        }
        if (marker() is { } left && left != null)
        {
            EngineObject.Destroy(left.gameObject);
        }
        EngineObject.Destroy(wreck);
    }
}
