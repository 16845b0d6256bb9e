namespace IronRails.Game;

/// <summary>What the naval bosses share: the crew that lives and dies with the hull, the debris thrown up on death, turret aiming and the gentle accelerated sailing.</summary>
public static class NavalKit
{
    /// <summary>Speed change per fixed step while sailing.</summary>
    public const float Acceleration = 0.02f;

    /// <summary>Within this distance of its destination the hull eases down to a crawl.</summary>
    public const float SlowDistance = 30f;

    public static void ActivateTeam(Enemy?[] team)
    {
        foreach (var member in team)
        {
            if (member != null)
            {
                member!.ActivateEnemy();
            }
        }
    }

    /// <summary>Every living member dies; each with a record of its own, since a kill rewrites the value.</summary>
    public static void KillTeam(Enemy?[] team, Damage? damage) => SelfSteer.KillCrew(team, damage);

    public static void ShowDestroyParts(Rigidbody?[] parts, GameObject? hideOnDestroy)
    {
        if (hideOnDestroy != null)
        {
            hideOnDestroy!.SetActive(false);
        }
        foreach (var part in parts)
        {
            if (part == null)
            {
                continue;
            }
            part!.transform.SetParent(null, true);
            part.gameObject.SetActive(true);
            part.isKinematic = false;
            part.velocity = new Vector3(Random.Range(-10f, 10f), 20f, Random.Range(-10f, 10f));
        }
    }

    /// <summary>Each turret eases onto the aim point and keeps only its yaw (plus the offset).</summary>
    public static void AimTowers(Transform?[] towers, Transform? aimTarget, float aimSpeed, float towerAngleOffset)
    {
        if (aimTarget == null)
        {
            return;
        }
        foreach (var tower in towers)
        {
            if (tower == null)
            {
                continue;
            }
            var look = aimTarget!.position - tower!.position;
            if (look.sqrMagnitude > 1e-6f)
            {
                tower.rotation = Quaternion.Lerp(tower.rotation, Quaternion.LookRotation(look), Time.fixedDeltaTime * aimSpeed);
            }
            tower.localEulerAngles = new Vector3(0f, tower.localEulerAngles.y + towerAngleOffset, 0f);
        }
    }

    /// <summary>
    /// One step of sailing: the hull gathers speed on a long leg and eases to a crawl of 1 near its
    /// destination (also from a standstill, so a short leg is sailed too). True on arrival.
    /// </summary>
    public static bool SailStep(Transform hull, Vector3 destination, float finalMoveSpeed, ref float acceleratedSpeed)
    {
        var d = Vector3.Distance(hull.position, destination);
        if (d <= 0.1f)
        {
            return true;
        }
        if (d > SlowDistance)
        {
            if (acceleratedSpeed < finalMoveSpeed)
            {
                acceleratedSpeed += Acceleration;
            }
        }
        else
        {
            acceleratedSpeed = Mathf.MoveTowards(acceleratedSpeed, 1f, Acceleration);
        }
        hull.position = Vector3.MoveTowards(hull.position, destination, acceleratedSpeed * Time.fixedDeltaTime);
        return false;
    }
}
