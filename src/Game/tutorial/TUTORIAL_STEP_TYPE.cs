/*
 * TutorialGuide ends a step on the game event matched to its value, or for CLICK on the step's own
 * button.
 */
namespace IronRails.Game;

/// <summary>What completes a tutorial step.</summary>
public enum TUTORIAL_STEP_TYPE
{
    CLICK = 0,
    UNLOCK_ITEM = 1,
    PICK_WEAPON = 2,
    OPEN_UNLOCK_POPUP = 3,
    OPEN_UPGRADE_POPUP = 4,
    BUY_UPGRADE = 5,
    BUY_BUILDING = 6,
    SELECT_MISSION = 7,
    MERGE_TANK = 8,
    PICK_PATTERN = 9,
}
