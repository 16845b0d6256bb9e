/*
 * Runs the lock, unlock and pick states of garage cosmetics. The base class holds the whole flow,
 * and the pattern and decal classes supply IDs, prices, storage and refresh calls. Init sets the
 * first state from Customizer; after that Activate unlocks a locked entry or picks an unlocked
 * one, and SetState applies the change to the objects. Each kind keeps its picked view in its own
 * static field, so one pattern and one decal can be picked together.
 */
namespace IronRails.Game;

/// <summary>
/// One entry of the pattern or decal grid. Locked entries unlock with money or, when money
/// is short, for a rewarded advertisement; a second press picks an unlocked entry.
/// </summary>
public abstract partial class CosmeticView : Component
{
    public GameObject? unlockButton;
    public GameObject? pickObj;
    public GameObject? priceText;
    public GameObject? adsInfoRoot;
    public bool isMoneyUnlock;
    public PickViewState currentState;

    protected abstract int EntryID { get; }

    protected abstract int PickedID { get; set; }

    /// <summary>
    /// Shared by the entries of one kind, which is how a new pick finds the one it replaces.
    /// </summary>
    protected abstract CosmeticView? PickedView { get; set; }

    protected abstract bool IsUnlocked { get; }

    protected abstract int Price { get; }

    protected abstract string AdsPlacement { get; }

    protected abstract void MarkUnlocked();

    protected abstract void RefreshPreview();

    protected abstract void RefreshAllUnlockViews();

    protected abstract void ShowIcon();

    public void Init()
    {
        ShowIcon();
        if (IsUnlocked)
        {
            SetState(EntryID == PickedID ? PickViewState.PICK : PickViewState.AVAILABLE, false);
        }
        else
        {
            // The lock is forced because the entry may already stand at LOCK, and an unforced call
            // would return before setting the buttons and the price.
            SetState(PickViewState.LOCK, true);
        }
    }

    /// <summary>
    /// Does nothing when the state is unchanged, unless forced. Picking also updates the shared
    /// pick, the save flag and the preview, so at most one entry of a kind stays picked.
    /// </summary>
    public void SetState(PickViewState state, bool isForce)
    {
        if (state == currentState && !isForce)
        {
            return;
        }
        switch (state)
        {
            case PickViewState.PICK:
                unlockButton?.SetActive(false);
                pickObj?.SetActive(true);
                var previous = PickedView;
                // The old pick is released before PickedView is overwritten, as its reference
                // would be lost afterwards. That nested call goes no deeper, because AVAILABLE
                // leaves the shared pick alone.
                if (previous != null && previous != this)
                {
                    previous.SetState(PickViewState.AVAILABLE, false);
                }
                PickedView = this;
                // Written before RefreshPreview, so the preview is refreshed with the new pick in
                // place.
                PickedID = EntryID;
                Customizer.isNeedSave = true;
                RefreshPreview();
                break;
            case PickViewState.AVAILABLE:
                unlockButton?.SetActive(false);
                pickObj?.SetActive(false);
                break;
            default:
                unlockButton?.SetActive(true);
                pickObj?.SetActive(false);
                UpdateUnlockView();
                break;
        }
        currentState = state;
    }

    // Money changes anywhere (the shop, the table, a reward): a locked entry shows what a press would do now.
    protected override void OnEnable()
    {
        GamePlay.OnMoneyChange.AddListener(OnMoneyChange);
        // Money may have changed while the entry was disabled and not listening, so it catches up
        // here.
        OnMoneyChange();
    }

    protected override void OnDisable() => GamePlay.OnMoneyChange.RemoveListener(OnMoneyChange);

    private void OnMoneyChange()
    {
        if (currentState == PickViewState.LOCK)
        {
            UpdateUnlockView();
        }
    }

    public void UpdateUnlockView()
    {
        // Having exactly the price is enough. The price and the advertisement hint are opposites,
        // so only one of them shows.
        isMoneyUnlock = GamePlay.globalMoney >= Price;
        priceText?.SetActive(isMoneyUnlock);
        adsInfoRoot?.SetActive(!isMoneyUnlock);
    }

    /// <summary>A press on the entry: unlock it when locked, else pick it.</summary>
    public void Activate()
    {
        if (currentState == PickViewState.LOCK)
        {
            Unlock();
            return;
        }
        SetState(PickViewState.PICK, false);
        // Runs on each press of an unlocked entry, even one already picked, for which SetState
        // does nothing.
        OnPicked();
    }

    protected virtual void OnPicked()
    {
    }

    /// <summary>
    /// Unlocks with money at once, or starts an advertisement whose callbacks finish the job.
    /// Either way the entry becomes AVAILABLE, not PICK, so picking it takes another press.
    /// </summary>
    public void Unlock()
    {
        UpdateUnlockView();
        if (!isMoneyUnlock)
        {
            // The dummy goes up before the advertisement is asked for; both callbacks take it down
            // through AdsUnlockFail.
            Game.mainUI?.ShowDummy();
            AdsMaster.ShowReward(gameObject, AdsUnlock, AdsUnlockRefused, AdsPlacement);
            return;
        }
        // Read once, so that the check, the message and the charge use the same number.
        var price = Price;
        if (GamePlay.globalMoney < price)
        {
            // The money went elsewhere since the price was shown: say so, and offer the advertisement from now on.
            UpdateUnlockView();
            Toast.Show(NeededText(price));
            return;
        }
        GamePlay.ChangeMoney(-price);
        MarkUnlocked();
        SetState(PickViewState.AVAILABLE, false);
        // The payment may have left too little for other locked entries: with 1500 and a price of
        // 1000, the remaining 500 turns them to the advertisement offer.
        RefreshAllUnlockViews();
    }

    /// <summary>
    /// The dummy is hidden first, so it also goes away when the advertisement failed or the entry
    /// was destroyed while it ran. No money is taken on this path.
    /// </summary>
    public void AdsUnlock(bool isSuccess)
    {
        AdsUnlockFail();
        if (!isSuccess || this == null)
        {
            return;
        }
        MarkUnlocked();
        SetState(PickViewState.AVAILABLE, false);
    }

    /// <summary>No advertisement could be shown: the player learns what the entry costs instead.</summary>
    public void AdsUnlockRefused()
    {
        AdsUnlockFail();
        Toast.Show(NeededText(Price));
    }

    public static string NeededText(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$ needed";

    /// <summary>
    /// Only hides the dummy, and runs after a success as well as after a failure.
    /// </summary>
    public void AdsUnlockFail()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI.HideDummy();
        }
    }
}

/// <summary>A camouflage pattern entry.</summary>
public sealed partial class TankPatternView : CosmeticView
{
    public int patternID;

    public static TankPatternView? pickedPatternView;
    /// <summary>
    /// Raised by a press on an unlocked pattern; restoring the saved pick in Init does not raise
    /// it.
    /// </summary>
    public static GameEvent OnPickPatternEvent = new();

    protected override int EntryID => patternID;

    protected override int PickedID
    {
        get => Customizer.pickedPatternID;
        set => Customizer.pickedPatternID = value;
    }

    protected override CosmeticView? PickedView
    {
        get => pickedPatternView;
        // The cast holds because SetState stores only the entry itself, which here is a pattern
        // view.
        set => pickedPatternView = (TankPatternView?)value;
    }

    protected override bool IsUnlocked => Customizer.IsPatternAvailable(patternID);

    /// <summary>
    /// Without a customizer the price falls back to 1000.
    /// </summary>
    protected override int Price => GamePlay.customizer != null ? GamePlay.customizer!.patternPrice : 1000;

    protected override string AdsPlacement => "PatternAdsUnlock";

    protected override void MarkUnlocked() => Customizer.UnlockPattern(patternID);

    protected override void RefreshPreview()
    {
        if (GamePlay.customizer != null)
        {
            GamePlay.customizer!.UpdateTank();
        }
    }

    protected override void RefreshAllUnlockViews()
    {
        if (GamePlay.customizer != null)
        {
            GamePlay.customizer!.UpdatePatternsUnlockView();
        }
    }

    protected override void ShowIcon() => ShowPatternIcon();

    partial void ShowPatternIcon();

    protected override void OnPicked() => OnPickPatternEvent.Invoke();

    /// <summary>Bound to the entry.</summary>
    public void ActivePattern() => Activate();

    /// <summary>
    /// Replacing the event drops its listeners, so they have to subscribe again afterwards. The
    /// picked ID lives in Customizer and is not touched.
    /// </summary>
    public static void ResetStatics()
    {
        pickedPatternView = null;
        OnPickPatternEvent = new GameEvent();
    }
}

/// <summary>A decal entry.</summary>
public sealed partial class TankDecalView : CosmeticView
{
    public int decalID;

    /// <summary>
    /// Separate from the pattern's field, so picking a decal never releases the picked pattern.
    /// </summary>
    public static TankDecalView? pickedDecalView;

    protected override int EntryID => decalID;

    protected override int PickedID
    {
        get => Customizer.pickedDecalID;
        set => Customizer.pickedDecalID = value;
    }

    protected override CosmeticView? PickedView
    {
        get => pickedDecalView;
        set => pickedDecalView = (TankDecalView?)value;
    }

    protected override bool IsUnlocked => Customizer.IsDecalAvailable(decalID);

    protected override int Price => GamePlay.customizer != null ? GamePlay.customizer!.decalPrice : 1000;

    protected override string AdsPlacement => "DecalAdsUnlock";

    protected override void MarkUnlocked() => Customizer.UnlockDecal(decalID);

    /// <summary>
    /// Only the decal is refreshed here, where a pattern pick calls UpdateTank.
    /// </summary>
    protected override void RefreshPreview()
    {
        if (GamePlay.customizer != null)
        {
            GamePlay.customizer!.UpdateDecal();
        }
    }

    protected override void RefreshAllUnlockViews()
    {
        if (GamePlay.customizer != null)
        {
            GamePlay.customizer!.UpdateDecalsUnlockView();
        }
    }

    protected override void ShowIcon() => ShowDecalIcon();

    partial void ShowDecalIcon();

    /// <summary>Bound to the entry.</summary>
    public void ActiveDecal() => Activate();

    /// <summary>
    /// Forgets the view only; Customizer still holds the picked ID, from which Init can restore the
    /// pick.
    /// </summary>
    public static void ResetStatics() => pickedDecalView = null;
}
