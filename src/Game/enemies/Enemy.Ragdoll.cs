/*
 * Switches the body between animation and physics, and between falling and floating. RagdollEnable
 * hands the bones over, EnableGravity sets isNoGravity, and EnableNoGravity combines the two for
 * the NOGRAVITY state. Where a ragdoll component exists it does the work; otherwise the bodies in
 * rb are set one by one.
 */
namespace IronRails.Game;

/// <summary>Falling as a ragdoll, and floating without gravity.</summary>
public partial class Enemy
{
    // ---- ragdoll and floating ----

    public bool IsRagdollActive() => isRagDoll && isRagDollActive;

    public void RagdollEnable(bool enable, bool disableNavAgent)
    {
        if (isRagDollActive == enable)
        {
            return;
        }
        isRagDollActive = enable;
        // The body may have slid away while it was limp, so the agent is moved to the root bone
        // before animation takes over again.
        if (!enable && rootBone != null && navAgent != null && navAgent!.enabled)
        {
            navAgent.Warp(rootBone!.position);
        }
        if (enable && disableNavAgent)
        {
            SetAgentEnabled(false);
        }
        if (!isRagDoll)
        {
            return;
        }
        if (ragdoll != null)
        {
            ragdoll!.SetActive(enable);
            if (animator != null)
            {
                animator!.enabled = !enable;
            }
            return;
        }
        if (animator != null)
        {
            animator!.enabled = !enable;
        }
        foreach (var body in rb)
        {
            if (body == null)
            {
                continue;
            }
            if (!body.isKinematic)
            {
                // Leftover speed is cleared while the body is still dynamic, before the kinematic
                // flag changes.
                body.velocity = Vector3.zero;
            }
            body.isKinematic = !enable;
            body.useGravity = enable;
        }
    }

    public void EnableGravity(bool mode)
    {
        if (!isRagDoll)
        {
            return;
        }
        // Set after the guard, so an enemy without a ragdoll never counts as floating here.
        isNoGravity = !mode;
        if (ragdoll != null)
        {
            ragdoll!.EnableGravity(mode);
            return;
        }
        foreach (var body in rb)
        {
            if (body != null)
            {
                body.useGravity = mode;
            }
        }
    }

    public void EnableNoGravity()
    {
        if (!isRagDoll || isNoGravity)
        {
            return;
        }
        RagdollEnable(true, true);
        // Must follow RagdollEnable, which turns gravity on for the loose bodies.
        EnableGravity(false);
        DropStandingHitBox();
    }

    /// <summary>A standing hit-box on the enemy itself stays behind when the body falls: the ragdoll is hit through its bones.</summary>
    private void DropStandingHitBox()
    {
        if (!isRagDoll)
        {
            return;
        }
        // Looks at this object alone, so colliders on child bones keep taking hits.
        foreach (var c in GetComponents<Collider>())
        {
            c.enabled = false;
        }
    }

    public void ImpulseToRagDoll(Vector3 direction, float value)
    {
        if (!IsRagdollActive())
        {
            return;
        }
        foreach (var body in rb)
        {
            if (body != null)
            {
                body.AddForce(direction * value, ForceMode.Impulse);
            }
        }
    }
}
