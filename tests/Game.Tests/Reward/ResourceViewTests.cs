/*
 * Checks the widgets that show, grant or animate farming resources. Small factories build each
 * widget by hand, fill in its fields and only then call Wake, so the component starts with its
 * references in place. The vault in GamePlay is the common state: tests change it directly or let
 * a popup or a watched advertisement pay into it, then compare both the vault and the text on
 * screen. Offers pay by way of a RewardPopup, so a test that expects a payment creates one first.
 */
namespace IronRails.Game.Tests.Reward;

/// <summary>Price entries, the vault display, the reward popup, the resource offers and the floating views.</summary>
public class ResourceViewTests : RewardTest
{
    private static FarmingResourceView Line()
    {
        var line = Make<FarmingResourceView>("Line");
        line.amountText = Label("Amount");
        line.amountText.transform.SetParent(line.transform, false);
        return Wake(line);
    }

    /// <summary>
    /// Holding exactly the price is enough: 10 of 10 leaves a need of 0, while 9 of 10 leaves a
    /// need of 1.
    /// </summary>
    [Theory]
    [InlineData(10, true, 0)]
    [InlineData(9, false, 1)]
    public void APriceEntryIsWhiteWhenTheVaultCoversItAndRedWithWhatIsMissing(int held, bool isAvailable, int need)
    {
        GamePlay.ChangeResource(FARMING_RESOURCE.WOOD, held, false);
        var line = Line();
        line.Init(FARMING_RESOURCE.WOOD, 10, null);
        Assert.Equal("x10", line.amountText!.text);
        Assert.Equal(isAvailable, line.CheckAvailable());
        Assert.Equal(isAvailable ? FarmingResourceView.AvailableColor : FarmingResourceView.MissingColor, line.amountText.color);
        Assert.Equal(need, line.GetNeedResourceAmount());
        // Multiplying rewrites the price itself, so x10 becomes x30 whatever the vault holds.
        line.MultiplyResourceValue(3);
        Assert.Equal("x30", line.amountText.text);
    }

    /// <summary>
    /// The template carries its own RectTransform and value label, as the shower makes its views
    /// from it.
    /// </summary>
    private static ResourceVaultShower Vault(params FARMING_RESOURCE[] listed)
    {
        var template = Make<ResourceVaultView>("ViewTemplate");
        template.gameObject.AddComponent<RectTransform>();
        template.valueText = Label("Value");
        template.valueText.transform.SetParent(template.transform, false);
        var shower = Make<ResourceVaultShower>();
        shower.resources = listed;
        shower.resourceVaultViewPrefab = template;
        return Wake(shower);
    }

    /// <summary>A screen opened for the first time, or again after a change made without an event, shows what the vault holds, not 0.</summary>
    [Fact]
    public void TheVaultDisplayShowsTheAmountsHeldFromItsCreationAndOnEveryShow()
    {
        GamePlay.ChangeResource(FARMING_RESOURCE.FOOD, 12, false);
        var shower = Vault(FARMING_RESOURCE.FOOD, FARMING_RESOURCE.FUEL);
        var views = shower.resourceVaultViews;
        // There are 13 views although two resources are listed: the array is indexed by the enum
        // value, and an unlisted resource such as WOOD has a view that stays inactive.
        Assert.Equal(13, views.Length);
        Assert.Equal("12", views[(int)FARMING_RESOURCE.FOOD]!.GetValueText());
        Assert.Equal("0", views[(int)FARMING_RESOURCE.FUEL]!.GetValueText());
        Assert.True(views[(int)FARMING_RESOURCE.FOOD]!.gameObject.activeSelf);
        Assert.False(views[(int)FARMING_RESOURCE.WOOD]!.gameObject.activeSelf);

        // Passing true announces the change, so the visible display follows at once without being
        // reopened.
        GamePlay.ChangeResource(FARMING_RESOURCE.FUEL, 3, true);
        Assert.Equal("3", views[(int)FARMING_RESOURCE.FUEL]!.GetValueText());
        Assert.NotNull(shower.GetResourceRect(FARMING_RESOURCE.FUEL));

        // The vault changes silently while the display is hidden, so only the refresh on showing
        // can turn 12 into 12 + 5 = 17.
        shower.gameObject.SetActive(false);
        GamePlay.ChangeResource(FARMING_RESOURCE.FOOD, 5, false);
        shower.gameObject.SetActive(true);
        Assert.Equal("17", views[(int)FARMING_RESOURCE.FOOD]!.GetValueText());
    }

    private static RewardPopup Popup()
    {
        var popup = Make<RewardPopup>();
        popup.canvasObject = new GameObject("Canvas");
        popup.farmingResourceView = Make<FarmingResourceView>("Template");
        // Half scale on the template makes the later check meaningful: entries must come out at
        // scale 1 and not inherit 0.5.
        popup.farmingResourceView.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        return Wake(popup);
    }

    [Fact]
    public void ShowingTheRewardPopupPaysEachTimeAndNothingOnceClosed()
    {
        var popup = Popup();
        Assert.False(popup.canvasObject!.activeSelf);
        var changes = 0;
        GamePlay.OnResourceChange.AddListener(() => changes++);
        popup.SetResource([new ResourcePrice(FARMING_RESOURCE.FUEL, 4), new ResourcePrice(FARMING_RESOURCE.FOOD, 1)], true);
        popup.ShowPopup();
        // The vault has received twice the 4 fuel given, yet the popup lists just two entries, so
        // a repeated payment must not add its rows to the earlier ones.
        Assert.Equal(8, GamePlay.GetResource(FARMING_RESOURCE.FUEL));
        Assert.Equal(2, changes);
        Assert.True(popup.canvasObject.activeSelf);
        Assert.Equal(2, popup.rewardView.Count);
        Assert.Equal(1f, popup.rewardView[0].transform.localScale.x);
        Assert.Equal(1f, popup.rewardView[0].transform.localScale.y);

        // Hiding drops the pending rewards. Showing again therefore leaves the fuel at 8.
        popup.HidePopup();
        popup.ShowPopup();
        Assert.Equal(8, GamePlay.GetResource(FARMING_RESOURCE.FUEL));
    }

    /// <summary>
    /// With no amount assigned, the offer falls back to 1000. ShowAds raises the dummy canvas while
    /// the advertisement runs; finishing it pays through the popup, hides the offer and the canvas,
    /// and raises the reward event once.
    /// </summary>
    [Fact]
    public void AFixedOfferWithNoAuthoredAmountGrantsAThousandThroughTheShownPopup()
    {
        AdsMaster.Init();
        var ui = Screens();
        var popup = Popup();
        var offer = Make<StaticResReward>();
        offer.resource = FARMING_RESOURCE.MEDICAMENT;
        offer.popup = new GameObject("Offer");
        offer.amountText = Label("Amount");
        var rewarded = 0;
        offer.OnRewardEvent.AddListener(() => rewarded++);
        Wake(offer);
        Frames(1);
        Assert.Equal("+1000", offer.amountText.text);
        Assert.True(offer.popup.activeSelf);

        offer.ShowAds();
        Assert.True(ui.dummyCanvas!.activeSelf);
        ads.Finish(true);
        Assert.Equal(1000, GamePlay.GetResource(FARMING_RESOURCE.MEDICAMENT));
        Assert.True(popup.canvasObject!.activeSelf);
        Assert.False(offer.popup.activeSelf);
        Assert.False(ui.dummyCanvas.activeSelf);
        Assert.Equal(1, rewarded);
        Assert.Equal(["one_resource"], ads.places);
    }

    [Fact]
    public void ASingleOfferPaysItsOneEntryWithoutShowingThePopupAndNothingWhenClosedOrUnavailable()
    {
        AdsMaster.Init();
        var ui = Screens();
        var popup = Popup();
        var offer = Wake(Make<SingleResReward>());
        offer.popup = new GameObject("Offer");
        // An offer with no entry must not ask for an advertisement, so no place is recorded.
        offer.ShowAds();
        Assert.Empty(ads.places);

        offer.AddResource(new ResourcePrice(FARMING_RESOURCE.WOOD_2, 6));
        offer.ShowAds();
        ads.Finish(false);
        Assert.Equal(0, GamePlay.GetResource(FARMING_RESOURCE.WOOD_2));
        Assert.False(ui.dummyCanvas!.activeSelf);

        // The entry added before the failed showing is still there: this second attempt pays the 6
        // without AddResource being called again.
        offer.ShowAds();
        ads.Finish(true);
        Assert.Equal(6, GamePlay.GetResource(FARMING_RESOURCE.WOOD_2));
        Assert.False(popup.canvasObject!.activeSelf);
        Assert.False(offer.popup.activeSelf);

        ads.isLoaded = false;
        offer.CheckAvailable();
        Assert.False(offer.popup.activeSelf);
    }

    [Fact]
    public void APickupPopupShowsItsGainRisesAndGoesAndNothingShowsForZero()
    {
        var ui = Screens();
        var template = Make<ResourcePopup>("PopupTemplate");
        template.gameObject.AddComponent<RectTransform>();
        template.valueText = Label("Value");
        template.valueText.transform.SetParent(template.transform, false);
        template.lifeTimeSpeed = 2f;
        ui.resourcePopup = template;
        new GameObject("Camera").AddComponent<Camera>();

        // A gain of zero creates no popup at all and returns null, which callers have to expect.
        Assert.Null(ResourcePopup.Create(Vector3.zero, 0, FARMING_RESOURCE.FOOD));
        var popup = ResourcePopup.Create(new Vector3(0f, 0f, 10f), 5, FARMING_RESOURCE.FOOD)!;
        Assert.Equal("+5", popup.valueText!.text);
        var rect = popup.GetComponent<RectTransform>()!;
        var start = rect.anchoredPosition;
        Frames(10, Time.fixedDeltaTime);
        Assert.True(rect.anchoredPosition.y > start.y);
        Frames(60, Time.fixedDeltaTime);
        // The engine's == reports a destroyed object as null while the C# reference is still set,
        // so Assert.Null would not do here.
        Assert.True(popup == null);
    }

    [Fact]
    public void AFlyingIconWithoutItsRectanglesLogsAndGoesAndOtherwiseFollowsTheCurve()
    {
        var broken = Wake(Make<SpendResourceView>());
        // Missing rectangles must not throw: the view logs the problem and destroys itself within
        // a frame.
        broken.Init(null, null, null, 2f);
        Frames(1);
        Assert.Contains("Null rect in SpendView!", logLines);
        Assert.True(broken == null);

        // The second argument is the control point of a quadratic curve. At 0.5 the weights are
        // 0.25, 0.5 and 0.25, so x = 150 + 50 = 200 and y = 50.
        var mid = SpendResourceView.BezierCurve(Vector3.zero, new Vector3(300f, 100f, 0f), new Vector3(200f, 0f, 0f), 0.5f);
        Assert.Equal(new Vector3(200f, 50f, 0f), mid);
        // A time past 1 is held at the end point, so an overshooting frame cannot carry the icon
        // beyond its target.
        Assert.Equal(new Vector3(200f, 0f, 0f), SpendResourceView.BezierCurve(Vector3.zero, Vector3.one, new Vector3(200f, 0f, 0f), 3f));
    }
}
