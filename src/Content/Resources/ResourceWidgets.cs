namespace IronRails.Content;

/// <summary>
/// The resource widgets every screen reuses: the money counter, the vault bar, a resource
/// line (icon and amount) and the reward popup. Sizes in reference canvas units.
/// </summary>
public static class ResourceWidgets
{
    /// <summary>The resources the meta screens keep in sight: the ones levels pay most.</summary>
    public static readonly FARMING_RESOURCE[] MetaBar =
    [
        FARMING_RESOURCE.MONEY, FARMING_RESOURCE.FOOD, FARMING_RESOURCE.TOOL, FARMING_RESOURCE.FUEL,
        FARMING_RESOURCE.WOOD, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.MEDICAMENT,
    ];

    /// <summary>The money and resource counters of a meta screen, under its top bar.</summary>
    public static void AddMetaCounters(RectTransform root)
    {
        ResourceIcons.Install();
        VaultBar(root, "ResourceBar", MetaBar, ScreenKit.Bottom, new Vector2(0f, 70f));
    }

    /// <summary>A pill with the banknote and the money balance, kept by a <see cref="MoneyViewer"/>.</summary>
    public static Image MoneyCounter(Component parent, string name, Vector2 anchor, Vector2 position, float width = 420f)
    {
        var pill = ScreenKit.Panel(parent, name, anchor, new Vector2(width, 130f), position, ScreenKit.PanelColor, 65f);
        pill.raycastTarget = false;
        var icon = UiBuild.Image(pill, "Icon", Color.white);
        icon.sprite = ResourceIcons.MoneyNote();
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(16f, 0f));
        icon.raycastTarget = false;
        var text = ScreenKit.Label(pill, "Value", "0", 68f, new Vector2(1f, 0.5f), new Vector2(width - 140f, 110f), new Vector2(-24f, 0f), ScreenKit.Ink, true);
        text.alignment = TextAnchor.MiddleRight;
        pill.gameObject.AddComponent<MoneyViewer>().moneyText = text;
        return pill;
    }

    /// <summary>A row of vault views for the listed resources, refreshed on every resource change.</summary>
    public static ResourceVaultShower VaultBar(Component parent, string name, FARMING_RESOURCE[] resources, Vector2 anchor, Vector2 position)
    {
        const float item = 160f;
        var bar = ScreenKit.Panel(parent, name, anchor, new Vector2(item * resources.Length + 30f, 96f), position, ScreenKit.PanelColor, 48f);
        bar.raycastTarget = false;
        var row = UiBuild.Rect(bar, "Row");
        row.Stretch(15f, 15f, 8f, 8f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.fitContent = false;

        var template = UiBuild.Rect(row, "VaultViewTemplate");
        template.sizeDelta = new Vector2(item, 80f);
        var icon = UiBuild.Image(template, "Icon", Color.white);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(4f, 0f));
        icon.raycastTarget = false;
        var value = ScreenKit.Label(template, "Value", "0", 46f, new Vector2(0f, 0.5f), new Vector2(86f, 70f), new Vector2(74f, 0f), ScreenKit.Ink, true);
        value.alignment = TextAnchor.MiddleLeft;
        value.isAutoSize = true;
        var view = template.gameObject.AddComponent<ResourceVaultView>();
        view.resourceImage = icon;
        view.valueText = value;
        template.gameObject.SetActive(false);

        var shower = bar.gameObject.AddComponent<ResourceVaultShower>();
        shower.resources = resources;
        shower.resourceHolder = row.transform;
        shower.resourceVaultViewPrefab = view;
        return shower;
    }

    /// <summary>A resource line: icon, amount ("x10") and the resource's name under it. Built inactive, as a template.</summary>
    public static FarmingResourceView ResourceLine(Component parent, string name, float width = 220f)
    {
        var line = UiBuild.Panel(parent, name, ScreenKit.PanelLight, 36f);
        line.rectTransform.sizeDelta = new Vector2(width, 230f);
        line.raycastTarget = false;
        var icon = UiBuild.Image(line, "Icon", Color.white);
        icon.rectTransform.Place(ScreenKit.Top, new Vector2(110f, 110f), new Vector2(0f, -14f));
        icon.raycastTarget = false;
        var amount = ScreenKit.Label(line, "Amount", "x0", 58f, ScreenKit.Bottom, new Vector2(width - 20f, 70f), new Vector2(0f, 40f), ScreenKit.Ink, true);
        amount.isAutoSize = true;
        var caption = ScreenKit.Label(line, "Name", "", 32f, ScreenKit.Bottom, new Vector2(width - 16f, 40f), new Vector2(0f, 8f), ScreenKit.Muted);
        caption.isAutoSize = true;
        var view = line.gameObject.AddComponent<FarmingResourceView>();
        view.iconImage = icon;
        view.amountText = amount;
        line.gameObject.AddComponent<ResourceName>().caption = caption;
        line.gameObject.SetActive(false);
        return view;
    }

    /// <summary>A compact price or reward entry: icon and amount ("x10"), the amount shrinking for long figures.</summary>
    public static FarmingResourceView PriceEntry(Component parent, string name, float minFontSize)
    {
        var line = UiBuild.Panel(parent, name, new Color(0f, 0f, 0f, 0.35f), 22f);
        line.rectTransform.sizeDelta = new Vector2(150f, 60f);
        line.raycastTarget = false;
        var icon = UiBuild.Image(line, "Icon", Color.white);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(4f, 0f));
        icon.raycastTarget = false;
        var amount = ScreenKit.Label(line, "Amount", "x0", 36f, new Vector2(1f, 0.5f), new Vector2(92f, 54f), new Vector2(-4f, 0f), ScreenKit.Ink, true);
        amount.alignment = TextAnchor.MiddleRight;
        amount.isAutoSize = true;
        amount.minFontSize = minFontSize;
        var view = line.gameObject.AddComponent<FarmingResourceView>();
        view.iconImage = icon;
        view.amountText = amount;
        return view;
    }

    /// <summary>The reward popup: a card listing what it pays, closed with its button.</summary>
    public static RewardPopup RewardPopup(Component parent)
    {
        var canvas = UiBuild.Rect(parent, "RewardPopup");
        var dim = UiBuild.BlockingOverlay(canvas, "Dim", 0.6f);
        dim.rectTransform.Stretch();
        var card = ScreenKit.Panel(canvas, "Card", ScreenKit.Middle, new Vector2(1000f, 760f), Vector2.zero, ScreenKit.CardColor, 64f);
        ScreenKit.Label(card, "Title", "REWARD", 100f, ScreenKit.Top, new Vector2(900f, 140f), new Vector2(0f, -30f), ScreenKit.Gold, true);
        var holder = UiBuild.Rect(card, "Resources");
        holder.Place(ScreenKit.Middle, new Vector2(900f, 240f), new Vector2(0f, 30f));
        var layout = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30f;
        layout.fitContent = false;
        var template = ResourceLine(holder, "RewardLine", 200f);
        template.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var popup = canvas.gameObject.AddComponent<RewardPopup>();
        popup.canvasObject = canvas.gameObject;
        popup.resourceHolder = holder.transform;
        popup.farmingResourceView = template;
        var tween = card.gameObject.AddComponent<ScaleTween>();
        tween.maxScale = 1.08f;
        tween.scaleDelay = 0.3f;
        tween.tweenCount = 2;
        tween.isRealTime = true;
        popup.showTween = tween;
        var claim = ScreenKit.BigButton(card, "RewardCloseButton", "CLAIM", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(600f, 180f), new Vector2(0f, 60f), popup.HidePopup);
        // Escape claims, as the button does: it left the screen and kept the card up over the next one.
        canvas.gameObject.AddComponent<BackClosable>().onBack = () => claim.onClick.Invoke();
        return popup;
    }
}

/// <summary>Writes a resource line's name once its resource is set.</summary>
public sealed class ResourceName : Component
{
    public Text? caption;
    private FarmingResourceView? view;
    private FARMING_RESOURCE shown = FARMING_RESOURCE.LAST;

    protected override void OnEnable()
    {
        view = GetComponent<FarmingResourceView>();
        shown = FARMING_RESOURCE.LAST;
        Update();
    }

    protected override void Update()
    {
        if (view is null || caption is null || view.resourceType == shown)
        {
            return;
        }
        shown = view.resourceType;
        caption.text = ResourceIcons.Name(shown);
    }
}
