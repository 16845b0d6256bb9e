/*
 * Wraps calls to the animator, agent and obstacle in null checks, so the state code can run
 * unchanged on enemies that lack one of them.
 */
namespace IronRails.Game;

/// <summary>Small helpers over the optional animator, agent and obstacle.</summary>
public partial class Enemy
{
    // ---- small helpers over the optional animator, agent and obstacle ----

    protected void CrossFade(string stateName, float seconds, int layer, float offset)
    {
        // RagdollEnable switches the animator off while physics moves the bones, so clips
        // requested then are dropped.
        if (animator != null && animator!.enabled)
        {
            animator.CrossFadeInFixedTime(stateName, seconds, layer, offset);
        }
    }

    protected void Play(string stateName)
    {
        if (animator != null && animator!.enabled)
        {
            // Starts the clip from its beginning with no blend, even if it is already playing.
            animator.Play(stateName, -1, 0f);
        }
    }

    protected void SetFloat(string parameter, float value)
    {
        if (animator != null)
        {
            animator!.SetFloat(parameter, value);
        }
    }

    protected void SetLayerWeight(int layer, float weight)
    {
        // A rig without an upper layer is skipped instead of being given an index out of range.
        if (animator != null && layer < animator!.layerCount)
        {
            animator.SetLayerWeight(layer, weight);
        }
    }

    protected void SetAgentSpeed(float speed)
    {
        if (navAgent != null)
        {
            navAgent!.speed = speed;
        }
    }

    protected void SetAgentEnabled(bool mode)
    {
        if (navAgent != null)
        {
            navAgent!.enabled = mode;
            if (mode)
            {
                // AttackEntry sets the turn rate to 0, so it has to be restored whenever the agent
                // comes back.
                navAgent.angularSpeed = agentAngularSpeed;
            }
        }
    }

    protected void SetObstacle(bool mode)
    {
        if (navObstacle != null)
        {
            navObstacle!.enabled = mode;
        }
    }
}
