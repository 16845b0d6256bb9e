namespace IronRails.Game;

/// <summary>The tutorial: whether a guided step is running (the table holds still then), and the next step where the merge screen opens.</summary>
public interface ITutorialGuide
{
    bool IsNowGuide();

    void TryTutorial();
}
