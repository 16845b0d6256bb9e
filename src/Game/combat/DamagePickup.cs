using System.Collections;

namespace IronRails.Game;

/// <summary>A spinning object in the level that grants something when shot to pieces.</summary>
public class DamagePickup : Destructible
{
    public const float SpinStep = 0.05f;

    public GameObject? pickupObject;

    /// <summary>Degrees per second about each of the object's own axes.</summary>
    public Vector3 rotateSpeed;

    protected override void Start() => StartRoutine(Spin());

    private IEnumerator Spin()
    {
        while (pickupObject != null)
        {
            yield return Wait.Seconds(SpinStep);
            if (pickupObject != null)
            {
                pickupObject!.transform.Rotate(rotateSpeed * SpinStep);
            }
        }
    }

    protected override void OnDestruction(Damage? damage)
    {
        base.OnDestruction(damage);
        OnDamagePickup();
    }

    protected virtual void OnDamagePickup()
    {
    }
}
