using System.Globalization;

namespace IronRails.Game;

/// <summary>The kill progress of the level, from the last finished level to the current one.</summary>
public sealed class LevelProgressBar : Component
{
    public bool isHide;
    public GameObject? rootObject;
    public Image? fillImage;
    public Text? currentLevelText;
    public Text? nextLevelText;
    public Text? enemiesCounterText;

    /// <summary>The words after the count ("enemies left"), kept in step with it: one enemy is not "enemies".</summary>
    public Text? enemiesCaptionText;

    protected override void Awake() => GamePlay.levelProgressBar = this;

    protected override void Start()
    {
        Init();
        // The path reports its first count when play starts, which may be before this bar woke.
        if (LevelRun.path != null)
        {
            UpdateProgress(LevelRun.path!.killedEnemyNumber, LevelRun.path.totalEnemyNumber);
        }
        // A boss level shows the boss's bar in this place. The boss asks for the panel to go when
        // it starts, which is before the play screen (and this bar) first wakes.
        if (isHide || (LevelRun.path != null && LevelRun.path!.IsBossLevel()))
        {
            HidePanel();
        }
    }

    public void Init()
    {
        SetFill(0f);
        SetText(currentLevelText, GamePlay.level - 1);
        SetText(nextLevelText, GamePlay.level);
    }

    public void UpdateProgress(int killedEnemies, int totalEnemies)
    {
        // Before any enemy is counted the bar simply stays empty.
        SetFill(totalEnemies > 0 ? killedEnemies / (float)totalEnemies : 0f);
        SetText(enemiesCounterText, totalEnemies - killedEnemies);
        if (enemiesCaptionText != null)
        {
            enemiesCaptionText!.text = totalEnemies - killedEnemies == 1 ? "enemy left" : "enemies left";
        }
    }

    public void HidePanel()
    {
        if (rootObject != null)
        {
            rootObject!.SetActive(false);
        }
    }

    public float GetFill() => fillImage != null ? fillImage!.fillAmount : 0f;

    private void SetFill(float value)
    {
        if (fillImage != null)
        {
            fillImage!.fillAmount = value;
        }
    }

    private static void SetText(Text? text, int value)
    {
        if (text != null)
        {
            text!.text = NumberText.Of(value);
        }
    }
}
