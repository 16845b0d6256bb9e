namespace IronRails.Game;

/// <summary>Sends out a combat drone from the player's throw point; the skill ends when the drone is done.</summary>
public sealed class DroneCall : Skill
{
    public CombatDrone? drone;
    private CombatDrone? spawned;

    public CombatDrone? GetDrone() => spawned;

    public override void Init()
    {
        var player = GamePlay.player;
        if (drone == null || player == null)
        {
            OnSkillDone();
            return;
        }
        var from = player!.throwPoint != null ? player.throwPoint!.position : player.transform.position + Vector3.up * 2f;
        spawned = Instantiate(drone!.gameObject, from, Quaternion.identity).GetComponent<CombatDrone>()!;
        spawned.gameObject.SetActive(true);
        spawned.OnAction.AddListener(OnSkillDone);
    }

    public void OnSkillDone()
    {
        if (this != null && gameObject != null)
        {
            Destroy(gameObject);
        }
    }
}
