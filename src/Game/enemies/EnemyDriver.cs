namespace IronRails.Game;

/// <summary>Sits in a vehicle; it leaves the seat only by dying or, shot, by running off in anger.</summary>
public class EnemyDriver : Enemy
{
    /// <summary>The vehicle it rides in (its parent when seated), if any.</summary>
    protected Transform? seat;

    public bool IsSeated() => state == ENEMYSTATE.SEAT;

    public override void OnStart()
    {
        InitTargets();
        SetState(ENEMYSTATE.SEAT, false);
        SubscribeToPlayStart();
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        // Off it goes to walk, run or fall; stopped or idle it stays in its seat.
        if (new_state is ENEMYSTATE.WALK or ENEMYSTATE.RUN or ENEMYSTATE.CRAWL or ENEMYSTATE.DEATH or ENEMYSTATE.NOGRAVITY)
        {
            LeaveSeat();
        }
        switch (new_state)
        {
            case ENEMYSTATE.SEAT:
                SetStateField(new_state);
                CrossFade("Idle", 0.05f, -1, 0f);
                // The vehicle carries it: an agent of its own would hold it back or push it out.
                seat = transform.parent;
                SetAgentEnabled(false);
                break;
            case ENEMYSTATE.IDLE:
                SetStateField(new_state);
                UpperBodyIdle();
                break;
            case ENEMYSTATE.STOP:
                SetStateField(new_state);
                Play("Idle");
                SetAgentSpeed(0f);
                break;
            default:
                base.EnterState(new_state);
                break;
        }
    }

    /// <summary>Out of the vehicle, where it sat: a corpse falls there, a runner runs from there.</summary>
    private void LeaveSeat()
    {
        if (seat == null || transform.parent != seat)
        {
            return;
        }
        transform.SetParent(null, true);
        transform.eulerAngles = new Vector3(0f, transform.eulerAngles.y, 0f);
        seat = null;
    }
}
