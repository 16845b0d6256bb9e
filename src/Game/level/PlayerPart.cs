namespace IronRails.Game;

/// <summary>A hit-box of the player's vehicle: turns hits from the enemy side into player damage.</summary>
public sealed class PlayerPart : Damageable
{
    /// <summary>Hits above this jolt the camera.</summary>
    public const float ShakeDamage = 4f;

    /// <summary>A part never counts as destroyed.</summary>
    protected override bool OnDamage(Damage damage)
    {
        if (damage.isPlayerTeam)
        {
            return false;
        }
        var player = LevelRun.player;
        if (player != null)
        {
            if (damage.value > ShakeDamage && GamePlay.cameraMoveShake != null)
            {
                GamePlay.cameraMoveShake!.StartShake();
            }
            player!.lastHitDirection = damage.direction;
            player.lastHitFrame = Time.frameCount;
            player.TakeDamage((int)damage.value);
        }
        if (rb != null)
        {
            if (damage.type == DAMAGETYPE.NOGRAVITY)
            {
                EnableGravity(false);
            }
            rb!.AddForceAtPosition(damage.direction * damage.force * 0.1f, damage.point);
        }
        return false;
    }
}
