namespace IronRails.Game;

/// <summary>
/// What the aircraft and boats share: they steer themselves, aim a turret after a moving aim
/// point, and (boats, transports) chase a lead point, leaning into the turn.
/// </summary>
public static class SelfSteer
{
    /// <summary>
    /// One aiming step: the turret and barrel ease onto the aim point, the aim point eases onto
    /// the target point, and once it sits there the gun fires. True when it fired.
    /// </summary>
    public static bool AimAndFire(Transform? tower, Transform? barrel, Transform? aimTarget, Vector3 aimTargetPoint, float aimSpeed, NPCGun? gun)
    {
        if (aimTarget == null)
        {
            return false;
        }
        AimTurret(tower, barrel, aimTarget!.position, Time.fixedDeltaTime * aimSpeed);
        if (Vector3.Distance(aimTarget.position, aimTargetPoint) >= 0.1f)
        {
            aimTarget.position = Vector3.MoveTowards(aimTarget.position, aimTargetPoint, aimSpeed * Time.fixedDeltaTime);
            return false;
        }
        return gun != null && gun!.TryShoot(aimTarget.position);
    }

    /// <summary>With a barrel the turret keeps only its yaw and the barrel only its pitch; without one the turret looks along the full direction, then keeps its yaw.</summary>
    public static void AimTurret(Transform? tower, Transform? barrel, Vector3 aim, float factor)
    {
        if (tower != null)
        {
            var look = aim - tower!.position;
            if (barrel != null)
            {
                look.y = 0f;
            }
            if (look.sqrMagnitude > 1e-6f)
            {
                tower.rotation = Quaternion.Slerp(tower.rotation, Quaternion.LookRotation(look), factor);
            }
            tower.localEulerAngles = new Vector3(0f, tower.localEulerAngles.y, 0f);
        }
        if (barrel != null)
        {
            var dir = aim - barrel!.position;
            if (dir.sqrMagnitude > 1e-6f)
            {
                barrel.rotation = Quaternion.Slerp(barrel.rotation, Quaternion.LookRotation(dir), factor);
            }
            barrel.localEulerAngles = new Vector3(barrel.localEulerAngles.x, 0f, 0f);
        }
    }

    /// <summary>The fraction of the way a heading closes in one fixed step.</summary>
    public static float Ease(float speed) => Mathf.Clamp(speed * Time.fixedDeltaTime, 0f, 1f);

    /// <summary>
    /// Heading after a lead point: the yaw eases (the short way round) onto the bearing of the
    /// lead, the roll onto minus the turn times the multiplier, within the limit.
    /// </summary>
    public static Vector3 LeadHeading(Transform body, Vector3 lead, Vector3 euler, float rotateSpeed, float angleMultiplier, float angleLimit)
    {
        var toLead = lead - body.position;
        toLead.y = 0f;
        if (toLead.sqrMagnitude < 1e-8f)
        {
            return euler;
        }
        var fraction = Ease(rotateSpeed);
        var forward = body.forward;
        forward.y = 0f;
        var turn = forward.sqrMagnitude > 1e-8f ? Vector3.SignedAngle(forward, toLead, Vector3.up) : 0f;
        var yaw = Mathf.LerpAngle(euler.y, Vector3.SignedAngle(Vector3.forward, toLead, Vector3.up), fraction);
        var roll = Mathf.LerpAngle(euler.z, Mathf.Clamp(-angleMultiplier * turn, -angleLimit, angleLimit), fraction);
        return new Vector3(0f, yaw, roll);
    }

    /// <summary>The lead point runs ahead at 1.3 times the speed; the body follows it without overshooting.</summary>
    public static void ChaseLead(Transform body, Transform lead, Vector3 destination, float speed)
    {
        lead.position = Vector3.MoveTowards(lead.position, destination, 1.3f * speed * Time.fixedDeltaTime);
        body.position = Vector3.MoveTowards(body.position, lead.position, speed * Time.fixedDeltaTime);
    }

    /// <summary>Signed degrees in (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        var d = ((degrees % 360f) + 360f) % 360f;
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Kills whoever aboard still lives; each gets its own record, since a kill rewrites the value.</summary>
    public static void KillCrew(IEnumerable<Enemy?> crew, Damage? damage, Func<Enemy, bool>? aboard = null)
    {
        foreach (var enemy in crew)
        {
            if (enemy == null || enemy!.IsDead() || (aboard != null && !aboard(enemy)))
            {
                continue;
            }
            var kill = new Damage { isShow = false };
            if (damage is not null)
            {
                kill.point = damage.point;
                kill.direction = damage.direction;
                kill.force = damage.force;
            }
            enemy.Damage(kill, true);
        }
    }
}
