namespace IronRails.Game;

/// <summary>A hit-box of the player's vehicle: turns hits from the enemy side into player damage.</summary>
public sealed class PlayerPart : Component
{
    /// <summary>Hits above this jolt the camera.</summary>
    public const float ShakeDamage = 4f;

    /// <summary>Takes one hit; a part never counts as destroyed, so it always answers false.</summary>
    public bool OnDamage(float value, bool isPlayerTeam)
    {
        if (isPlayerTeam)
        {
            return false;
        }
        if (LevelRun.player != null)
        {
            if (value > ShakeDamage && GamePlay.cameraMoveShake != null)
            {
                GamePlay.cameraMoveShake!.StartShake();
            }
            LevelRun.player!.TakeDamage((int)value);
        }
        return false;
    }
}
