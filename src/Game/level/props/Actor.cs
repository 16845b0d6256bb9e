namespace IronRails.Game;

/// <summary>
/// A simple scripted mover: told to act, it slides toward its target and turns as it goes,
/// until it arrives or its time runs out; then it may fire its end event and leave.
/// </summary>
public class Actor : Component
{
    public const float ArrivalDistance = 0.1f;

    public ACTORATYPE actorType;
    public float delay = 1f;
    public bool isDestroyOnEnd;
    public Vector3 targetPosition;
    public float moveSpeed = 1f;
    public Vector3 rotateSpeed;
    public ACTORACTIONTYPE startAction;
    public ACTORACTIONTYPE endAction;
    public GameEvent OnStartEvent = new();
    public GameEvent OnEndEvent = new();

    public bool isWork;
    public float timer;

    protected override void Start()
    {
        // A timed actor only turns on the spot.
        if (actorType == ACTORATYPE.TIME)
        {
            targetPosition = transform.position;
        }
    }

    public void Action()
    {
        isWork = true;
        timer = delay;
        OnStart();
    }

    public void OnStart()
    {
        if (startAction == ACTORACTIONTYPE.CUSTOM_EVENT)
        {
            OnStartEvent.Invoke();
        }
    }

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        var dt = Time.fixedDeltaTime;
        if (actorType == ACTORATYPE.TIME)
        {
            timer -= dt;
            if (timer <= 0f)
            {
                isWork = false;
                OnEnd();
            }
        }
        else if (Vector3.Distance(transform.position, targetPosition) < ArrivalDistance)
        {
            isWork = false;
            OnEnd();
        }
        if (this == null)
        {
            return;
        }
        transform.position = Vector3.MoveTowards(transform.position, targetPosition, moveSpeed * dt);
        transform.Rotate(rotateSpeed * dt);
    }

    public void OnEnd()
    {
        if (endAction == ACTORACTIONTYPE.CUSTOM_EVENT)
        {
            OnEndEvent.Invoke();
        }
        if (isDestroyOnEnd)
        {
            Destroy(gameObject);
        }
    }
}
