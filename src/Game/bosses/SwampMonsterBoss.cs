using System.Collections;

namespace IronRails.Game;

/// <summary>Sends a ring of ten rolling balls out across the swamp, and spits a ball back at the tank for every hit it takes.</summary>
public class SwampMonsterBoss : WalkingBoss
{
    public const int RingBalls = 10;
    public const float RingReach = 150f;
    public const float PulseScale = 1.75f;

    public Transform? bodySocket;
    public bool isImpactWork;

    /// <summary>Fired with every ball spat back, for the sound and the tests.</summary>
    public GameEvent<Throwable> OnSpit = new();

    protected override void FindAttackPoint()
    {
        // Straight ahead: the ring goes all round, the turn ends at once.
        Aim(transform.position + Forward() * 10f);
        attackNumber++;
    }

    public void Attack()
    {
        if (throwable == null || isDead)
        {
            return;
        }
        var centre = bodySocket != null ? bodySocket!.position : transform.position;
        var start = Random.Range(0f, 45f);
        for (var k = 0; k < RingBalls; k++)
        {
            var d = Quaternion.Euler(0f, start + 36f * k, 0f) * Vector3.forward;
            var ball = Instantiate(throwable!.gameObject, centre + 8f * d, Quaternion.identity).GetComponent<Throwable>()!;
            ball.transform.localScale = ball.transform.localScale * Random.Range(1.5f, 3f);
            ball.heightOffset = 40f;
            ball.gameObject.SetActive(true);
            var end = centre + d * RingReach;
            end.y = transform.position.y;
            ball.Throw(ball.transform.position, end, 0.25f);
        }
    }

    public override void OnHit(Damage damage)
    {
        if (!isDead)
        {
            ShowCrossHairHit();
            Spit(damage.point);
            if (!isImpactWork)
            {
                StartRoutine(Pulse());
            }
        }
        WakeOnHit();
    }

    private void Spit(Vector3 at)
    {
        if (throwable == null)
        {
            return;
        }
        var ball = Instantiate(throwable!.gameObject, at, Quaternion.identity).GetComponent<Throwable>()!;
        ball.isActionOnCollision = false;
        ball.transform.localScale = ball.transform.localScale * 2f;
        ball.heightOffset = 30f;
        ball.gameObject.SetActive(true);
        ball.Throw(at, aimTargetPoint, 0.5f);
        OnSpit.Invoke(ball);
    }

    /// <summary>The body swells and shrinks back over about half a second.</summary>
    private IEnumerator Pulse()
    {
        isImpactWork = true;
        var big = Vector3.one * PulseScale;
        for (var j = 0; j <= 10; j++)
        {
            SetBodyScale(Vector3.Lerp(Vector3.one, big, j * 0.1f));
            yield return Wait.Seconds(0.02f);
        }
        SetBodyScale(big);
        for (var i = 0; i <= 10; i++)
        {
            SetBodyScale(Vector3.Lerp(big, Vector3.one, i * 0.1f));
            yield return Wait.Seconds(0.02f);
        }
        SetBodyScale(Vector3.one);
        isImpactWork = false;
    }

    private void SetBodyScale(Vector3 scale)
    {
        if (bodySocket != null)
        {
            bodySocket!.localScale = scale;
        }
    }
}
