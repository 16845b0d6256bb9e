/*
 * Compares the player's level with each state's unlockLevel and switches that state's texts,
 * buttons and objects to match. Recheck runs on Start and on each enable, so a level gained while
 * the component stays enabled shows only after another call.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>One player-level gate of a screen: texts, buttons and objects that change when the level is reached.</summary>
[Serializable]
public sealed class UnlockState
{
    public int unlockLevel;
    public Text[] unlockText = [];
    public Button[] lockButtons = [];
    public GameObject[] hideObjects = [];
    public GameObject[] showObjects = [];
}

/// <summary>Locks parts of any screen until the player has reached a level.</summary>
public sealed class UnlockerUI : Component
{
    public UnlockState[] states = [];

    protected override void Start() => Recheck();

    protected override void OnEnable() => Recheck();

    public void Recheck()
    {
        foreach (var state in states)
        {
            if (state is null)
            {
                continue;
            }
            // Reaching the level is enough: with unlockLevel 5, level 4 is locked and level 5 is
            // open.
            var isLocked = GamePlay.level < state.unlockLevel;
            foreach (var text in state.unlockText)
            {
                if (text != null)
                {
                    text.text = "Level " + state.unlockLevel.ToString(CultureInfo.InvariantCulture);
                    text.gameObject.SetActive(isLocked);
                }
            }
            foreach (var button in state.lockButtons)
            {
                if (button != null)
                {
                    button.interactable = !isLocked;
                }
            }
            // These are visible while locked and hidden afterwards; showObjects work the other way
            // round.
            foreach (var o in state.hideObjects)
            {
                o?.SetActive(isLocked);
            }
            foreach (var o in state.showObjects)
            {
                o?.SetActive(!isLocked);
            }
        }
    }
}
