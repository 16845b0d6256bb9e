/*
 * Keeps one tank thumbnail in step with the picked tank and, when a thumbnail becomes the pick,
 * writes that choice into Customizer and refreshes the shown tank. Init derives the state from
 * Customizer, ActiveTank asks for PICK, and both go through SetState. The static pickedTankView
 * links the thumbnails, so a new pick can demote the former one.
 */
namespace IronRails.Game;

/// <summary>A tank thumbnail on the cosmetics screen: locked above the highest tank reached.</summary>
public sealed partial class TankPickView : Component
{
    public GameObject? activeObj;
    public GameObject? pickObj;
    public int tankID;
    public PickViewState currentState;

    public static TankPickView? pickedTankView;

    public void Init()
    {
        if (Customizer.IsTankAvailable(tankID))
        {
            SetState(tankID == Customizer.pickedTankID ? PickViewState.PICK : PickViewState.AVAILABLE, false);
        }
        else
        {
            // Forced, so both objects are hidden even when currentState already equals LOCK.
            SetState(PickViewState.LOCK, true);
        }
    }

    public void SetState(PickViewState state, bool isForce)
    {
        if (state == currentState && !isForce)
        {
            return;
        }
        switch (state)
        {
            case PickViewState.PICK:
                activeObj?.SetActive(true);
                pickObj?.SetActive(true);
                // The former pick is demoted before pickedTankView moves on; its AVAILABLE branch
                // touches no shared state, so the nested call goes no deeper.
                if (pickedTankView != null && pickedTankView != this)
                {
                    pickedTankView.SetState(PickViewState.AVAILABLE, false);
                }
                pickedTankView = this;
                Customizer.pickedTankID = tankID;
                Customizer.isNeedSave = true;
                if (GamePlay.customizer != null)
                {
                    GamePlay.customizer.UpdateTank();
                }
                break;
            case PickViewState.AVAILABLE:
                activeObj?.SetActive(true);
                pickObj?.SetActive(false);
                break;
            default:
                activeObj?.SetActive(false);
                pickObj?.SetActive(false);
                break;
        }
        currentState = state;
    }

    /// <summary>Bound to the thumbnail.</summary>
    public void ActiveTank() => SetState(PickViewState.PICK, false);

    public static void ResetStatics() => pickedTankView = null;
}
