namespace IronRails.Game;

/// <summary>Sits in a vehicle; it leaves the seat only by dying or, shot, by running off in anger.</summary>
public class EnemyDriver : Enemy
{
    public override void OnStart()
    {
        InitTargets();
        SetState(ENEMYSTATE.SEAT, false);
        SubscribeToPlayStart();
    }

    public override void SetState(ENEMYSTATE new_state, bool isForce)
    {
        if (new_state == state && !isForce)
        {
            return;
        }
        switch (new_state)
        {
            case ENEMYSTATE.SEAT:
                SetStateField(new_state);
                CrossFade("Idle", 0.05f, -1, 0f);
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
                base.SetState(new_state, isForce);
                break;
        }
    }
}
