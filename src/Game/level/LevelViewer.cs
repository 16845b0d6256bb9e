using System.Globalization;

namespace IronRails.Game;

/// <summary>Shows "Level n" and follows the level counter.</summary>
public sealed class LevelViewer : Component
{
    public Text? levelText;

    protected override void Awake() => GamePlay.OnLevelChange.AddListener(UpdateLevelView);

    protected override void Start() => UpdateLevelView();

    // The event outlives the scene; a viewer gone with its scene must not be called.
    protected override void OnDestroy() => GamePlay.OnLevelChange.RemoveListener(UpdateLevelView);

    public void UpdateLevelView()
    {
        if (levelText != null)
        {
            levelText!.text = "Level " + GamePlay.level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
