namespace IronRails.Game;

/// <summary>The vault display: one view per resource, shown for the resources listed, refreshed on every change.</summary>
public sealed class ResourceVaultShower : Component
{
    public FARMING_RESOURCE[] resources = [];
    public Transform? resourceHolder;
    public ResourceVaultView? resourceVaultViewPrefab;
    public ResourceVaultView?[] resourceVaultViews = new ResourceVaultView?[GamePlay.VaultSize];

    private bool isInit;

    protected override void Awake() => Init();

    // A screen opened later, or again after changes made without an event, shows what the vault holds now.
    protected override void OnEnable() => UpdateView();

    protected override void OnDestroy()
    {
        if (isInit)
        {
            GamePlay.OnResourceChange.RemoveListener(UpdateView);
        }
    }

    public void Init()
    {
        if (isInit || resourceVaultViewPrefab == null)
        {
            return;
        }
        isInit = true;
        resourceVaultViews = new ResourceVaultView?[GamePlay.VaultSize];
        var parent = resourceHolder != null ? resourceHolder : transform;
        for (var i = 0; i < GamePlay.VaultSize; i++)
        {
            var kind = (FARMING_RESOURCE)i;
            var view = Instantiate(resourceVaultViewPrefab!.gameObject, parent).GetComponent<ResourceVaultView>()!;
            view.name = "Vault " + kind;
            // The amount held now, not 0 until the next change.
            view.Init(ResourceMedia.GetResourceSprite(kind), GamePlay.resourceVault[i]);
            view.gameObject.SetActive(Array.IndexOf(resources, kind) >= 0);
            resourceVaultViews[i] = view;
        }
        GamePlay.OnResourceChange.AddListener(UpdateView);
    }

    public void UpdateView()
    {
        for (var i = 0; i < resourceVaultViews.Length; i++)
        {
            if (resourceVaultViews[i] is ResourceVaultView view && view != null)
            {
                view.SetValue(GamePlay.resourceVault[i]);
            }
        }
    }

    public RectTransform? GetResourceRect(FARMING_RESOURCE resource)
    {
        var i = (int)resource;
        return i >= 0 && i < resourceVaultViews.Length && resourceVaultViews[i] is ResourceVaultView view && view != null ? view.GetRectTransform() : null;
    }
}
