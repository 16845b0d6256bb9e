namespace IronRails.Game;

/// <summary>
/// One hit, created by the sender and handed down the receiving chain. Receivers may change
/// it on the way (a head part raises the value), so a sender that reuses a record for several
/// receivers sets the fields it needs before each call.
/// </summary>
public sealed class Damage
{
    /// <summary>Show a floating number for this hit; area damage turns it off.</summary>
    public bool isShow = true;
    public float value;
    public Vector3 point;
    public Vector3 direction;

    /// <summary>The sweep's hit of a bullet; empty (no collider) for area damage.</summary>
    public RaycastHit hit;
    public float force;
    public float radius;
    public DAMAGETYPE type = DAMAGETYPE.BULLET;
    public ENEMYPARTTYPE partType = ENEMYPARTTYPE.BODY;

    /// <summary>The player's own hit-boxes ignore hits from the player's side.</summary>
    public bool isPlayerTeam;
}
