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

    protected override void Awake() => GamePlay.levelProgressBar = this;

    protected override void Start()
    {
        Init();
        // The path reports its first count when play starts, which may be before this bar woke.
        if (LevelRun.path != null)
        {
            UpdateProgress(LevelRun.path!.killedEnemyNumber, LevelRun.path.totalEnemyNumber);
        }
        if (isHide)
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
