namespace IronRails.Game;

/// <summary>Shows the in-level display (health, cross-hair, edge markers) only while the level is played.</summary>
public sealed class PlayHud : Component
{
    public GameObject? root;

    protected override void LateUpdate()
    {
        if (root == null)
        {
            return;
        }
        var isPlay = Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.PLAY;
        if (root!.activeSelf != isPlay)
        {
            root.SetActive(isPlay);
        }
    }
}
