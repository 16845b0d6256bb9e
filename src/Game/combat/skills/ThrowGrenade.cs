/*
 * Spawns and throws one grenade per use. Init places the copy, subscribes to its OnAction and
 * calls Throw; when OnAction fires, the explosive is set off and OnSkillDone removes this skill
 * object. A missing prefab or player ends the skill at once.
 */
namespace IronRails.Game;

/// <summary>Throws a grenade from the player's throw point to the point under the crosshair.</summary>
public sealed class ThrowGrenade : Skill
{
    public Throwable? grenade;
    private Throwable? thrown;

    public Throwable? GetThrown() => thrown;

    public override void Init()
    {
        var player = GamePlay.player;
        if (grenade == null || player == null)
        {
            OnSkillDone();
            return;
        }
        var from = player!.throwPoint != null ? player.throwPoint!.position : player.transform.position + Vector3.up * 2f;
        var to = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetAimPoint() : CombatLinks.GetCrossHairPoint();
        thrown = Instantiate(grenade!.gameObject, from, Quaternion.identity).GetComponent<Throwable>()!;
        thrown.gameObject.SetActive(true);
        var copy = thrown;
        thrown.OnAction.AddListener(() =>
        {
            if (copy.explosive != null)
            {
                copy.explosive!.Explosion();
            }
            OnSkillDone();
        });
        // Thrown last, so the listener is in place before the throw can raise OnAction.
        thrown.Throw(from, to, 1f);
    }

    public void OnSkillDone()
    {
        // A destroyed component compares equal to null, so a late callback does nothing.
        if (this != null && gameObject != null)
        {
            Destroy(gameObject);
        }
    }
}
