/*
 * Pays lists of resources into the vault and can show them as cards. Grant is the static entry
 * point: it goes through the popup registered in GamePlay.rewardPopup, or pays directly when there
 * is none. A shown list is paid inside ShowPopup, and a hidden one by a separate GetResources
 * call. Both end in Pay, which changes the vault and then announces the change once.
 */
namespace IronRails.Game;

/// <summary>Shows a list of resources and pays it: showing the popup pays at once, closing it drops the list.</summary>
public sealed class RewardPopup : Component
{
    public GameObject? canvasObject;
    public Transform? resourceHolder;
    public FarmingResourceView? farmingResourceView;
    public List<ResourcePrice>? rewardResources;
    public List<FarmingResourceView> rewardView = new();

    /// <summary>Pulses the card as it shows, so a gain is noticed.</summary>
    public ScaleTween? showTween;

    protected override void Awake()
    {
        // Registers this instance as the one Grant uses; a popup that wakes later takes its place.
        GamePlay.rewardPopup = this;
        if (canvasObject != null)
        {
            canvasObject!.SetActive(false);
        }
    }

    /// <summary>Pays a list through the scene's reward popup, or straight into the vault when the scene has none.</summary>
    public static void Grant(List<ResourcePrice> list, bool isShow)
    {
        var popup = GamePlay.rewardPopup;
        if (popup != null)
        {
            popup!.SetResource(list, isShow);
            // ShowPopup has already paid a shown list, so paying here as well would grant it
            // twice.
            if (!isShow)
            {
                popup.GetResources();
            }
            return;
        }
        Pay(list);
    }

    /// <summary>
    /// Keeps a reference to the caller's list rather than a copy, so changes made to it before
    /// payment count. With isShow the list is paid before this returns; otherwise it waits for
    /// GetResources.
    /// </summary>
    public void SetResource(List<ResourcePrice>? list, bool isShow)
    {
        rewardResources = list;
        if (isShow)
        {
            ShowPopup();
        }
    }

    public void ShowPopup()
    {
        if (canvasObject != null)
        {
            canvasObject!.SetActive(true);
        }
        if (showTween != null)
        {
            showTween!.StartTween();
        }
        CreateResources();
        GetResources();
    }

    public void HidePopup()
    {
        if (canvasObject != null)
        {
            canvasObject!.SetActive(false);
        }
        // Dropping the list means a later GetResources call pays nothing. The cards stay under the
        // hidden canvas until the next list is built.
        rewardResources = null;
    }

    public void CreateResources()
    {
        if (rewardResources is null)
        {
            return;
        }
        // Cards of the previous list go first, or the new ones would be added beside them.
        ClearResourceView();
        if (farmingResourceView == null)
        {
            return;
        }
        var parent = resourceHolder != null ? resourceHolder : farmingResourceView!.transform.parent;
        foreach (var reward in rewardResources)
        {
            var view = Instantiate(farmingResourceView!.gameObject, parent).GetComponent<FarmingResourceView>()!;
            view.gameObject.SetActive(true);
            // Cards are twice the template's size: a template scale of 1 gives 2.
            view.transform.localScale = farmingResourceView.transform.localScale * 2f;
            view.Init(reward.resource, reward.amount, ResourceMedia.GetResourceSprite(reward.resource));
            rewardView.Add(view);
        }
    }

    /// <summary>
    /// Pays the held list and does not clear it, so every further call pays it again until
    /// HidePopup or SetResource replaces it.
    /// </summary>
    public void GetResources()
    {
        if (rewardResources is not null)
        {
            Pay(rewardResources);
        }
    }

    private static void Pay(List<ResourcePrice> list)
    {
        foreach (var reward in list)
        {
            GamePlay.ChangeResource(reward.resource, reward.amount, false);
        }
        // Announced once after the loop, so listeners see the totals of the whole list and not a
        // half-paid one. The tree's affordability is updated last for the same reason.
        GamePlay.OnResourceChangeRunEvent();
        if (GamePlay.unlockableTree != null)
        {
            GamePlay.unlockableTree!.UpdateCanBuy();
        }
    }

    public void ClearResourceView()
    {
        foreach (var view in rewardView)
        {
            if (view != null)
            {
                Destroy(view.gameObject);
            }
        }
        // The references are dropped along with the objects, so the next list starts from an empty
        // collection.
        rewardView.Clear();
    }
}
