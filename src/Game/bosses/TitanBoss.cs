namespace IronRails.Game;

/// <summary>Leaps from point to point on a high arc and fires its gun at the tank from where it lands.</summary>
public class TitanBoss : WalkingBoss
{
    /// <summary>The arc's control point rises this far above the higher end.</summary>
    public const float JumpRise = 20f;

    /// <summary>Share of the arc flown per second.</summary>
    public const float JumpSpeed = 0.75f;

    public bool isWalk;
    public Vector3 jumpPosition;
    public Vector3 middlePosition;
    public float moveTimer;
    public bool isJump;

    protected override int AttackCount => 2;

    protected override bool IsKeepingPointHeight => true;

    public bool IsJumping() => isJump;

    protected override void FindAttackPoint()
    {
        Aim(PlayerAimPoint(aimTargetPoint));
        attackNumber++;
    }

    protected override void OnEnterRun()
    {
        moveTimer = 0f;
        jumpPosition = transform.position;
        var top = Mathf.Max(jumpPosition.y, targetDestination.y) + JumpRise;
        middlePosition = new Vector3((jumpPosition.x + targetDestination.x) * 0.5f, top, (jumpPosition.z + targetDestination.z) * 0.5f);
    }

    protected override void OnEnterAttack() => CrossFade("Walk", 0.25f, -1, 0f);

    protected override void WalkStep()
    {
        if (isJump || !RotateToPoint())
        {
            return;
        }
        if (isWalk)
        {
            CrossFade("Walk", 0.25f, -1, 0f);
            SetState(ENEMYSTATE.RUN, false);
            return;
        }
        CrossFade("JumpStart", 0.25f, -1, 0f);
        isJump = true;
    }

    protected override void RunStep()
    {
        if (isWalk)
        {
            base.RunStep();
            return;
        }
        if (isJump && TargetMove())
        {
            CrossFade("JumpEnd", 0.25f, -1, 0f);
            isJump = false;
        }
    }

    /// <summary>Along the arc while jumping; true once the arc is flown.</summary>
    protected override bool TargetMove()
    {
        if (isWalk)
        {
            return base.TargetMove();
        }
        if (!isDisableNavAgent)
        {
            return true;
        }
        transform.position = GameUtility.BezierCurve(jumpPosition, middlePosition, targetDestination, Mathf.Clamp01(moveTimer));
        moveTimer += JumpSpeed * Time.fixedDeltaTime;
        if (moveTimer <= 1f)
        {
            return false;
        }
        // Down on the point itself, not the last step short of it (which hangs in the air on a steep fall).
        transform.position = targetDestination;
        return true;
    }

    /// <summary>The take-off moment of the jump clip.</summary>
    public void Jump()
    {
        if (!isDead)
        {
            SetState(ENEMYSTATE.RUN, false);
        }
    }

    /// <summary>The landing clip is over: attack from here.</summary>
    public void JumpEnd()
    {
        if (!isDead && state == ENEMYSTATE.RUN)
        {
            SetState(ENEMYSTATE.ATTACK, false);
        }
    }

    public void Attack()
    {
        if (isDead || guns.Length == 0 || guns[0] == null)
        {
            return;
        }
        guns[0]!.TryShoot(aimTargetPoint);
    }

    public override void OnHit(Damage damage)
    {
        if (!isDead)
        {
            ShowCrossHairHit();
        }
        WakeOnHit();
    }
}
