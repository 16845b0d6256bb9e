namespace IronRails.Game;

/// <summary>Materials shared by a scene's components.</summary>
public sealed class MediaData : Component
{
    /// <summary>Given to enemies when they die.</summary>
    public Material? killedEnemyMaterial;
}
