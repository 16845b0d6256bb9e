namespace IronRails.Game;

/// <summary>Steps the ground kinds share: their walk and run entries, the upper-body idle, turning.</summary>
public static class GroundEnemyKit
{
    /// <summary>Degrees of yaw from the world's forward to a direction (clockwise seen from above).</summary>
    public static float YawTo(Vector3 direction) => Mathf.Atan2(direction.x, direction.z) * Mathf.Rad2Deg;

    /// <summary>The player's aim point, or the player, or nothing.</summary>
    public static Vector3? PlayerAimPoint()
    {
        var player = LevelRun.player;
        if (player == null)
        {
            return null;
        }
        return player!.enemyAimTargetPoint != null ? player.enemyAimTargetPoint!.position : player.transform.position + Vector3.up;
    }
}
