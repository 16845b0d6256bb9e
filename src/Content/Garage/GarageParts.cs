namespace IronRails.Content;

using Game = IronRails.Game.Game;

/// <summary>Moves the garage camera to the spot of the screen now shown (the table, the paint booth, the shop).</summary>
public sealed class GarageCameraRig : Component
{
    public Vector3 tablePosition;
    public Quaternion tableRotation = Quaternion.identity;
    public Vector3 boothPosition;
    public Quaternion boothRotation = Quaternion.identity;
    public Vector3 shopPosition;
    public Quaternion shopRotation = Quaternion.identity;
    public UITYPE shownFor = UITYPE.INIT;

    protected override void LateUpdate() => Follow();

    // Early in the frame too, so pointer rays of this frame already see the new spot.
    protected override void Update() => Follow();

    public void Follow()
    {
        var state = Game.mainUI != null ? Game.mainUI!.GetCurrentState() : UITYPE.MERGE;
        if (state == shownFor)
        {
            return;
        }
        shownFor = state;
        switch (state)
        {
            case UITYPE.COSMETICS:
                transform.SetPositionAndRotation(boothPosition, boothRotation);
                break;
            case UITYPE.GARAGE:
                transform.SetPositionAndRotation(shopPosition, shopRotation);
                break;
            default:
                transform.SetPositionAndRotation(tablePosition, tableRotation);
                break;
        }
    }
}

/// <summary>Lays its children out in rows of fixed cells (entries made at run time).</summary>
public sealed class GridPlacer : Component
{
    public int columns = 6;
    public Vector2 cellSize = new(170f, 170f);
    public Vector2 spacing = new(16f, 16f);

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var index = 0;
        foreach (var child in transform.Children)
        {
            if (!child.gameObject.activeSelf)
            {
                continue;
            }
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is null)
            {
                continue;
            }
            var column = index % columns;
            var row = index / columns;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = new Vector2(column * (cellSize.x + spacing.x), -row * (cellSize.y + spacing.y));
            index++;
        }
    }
}

/// <summary>Shows its object only on the given screens.</summary>
public sealed class ScreenFilter : Component
{
    public UITYPE[] shownOn = [];
    public GameObject? target;

    protected override void Update()
    {
        if (target == null || Game.mainUI == null)
        {
            return;
        }
        var state = Game.mainUI!.GetCurrentState();
        var isShown = Array.IndexOf(shownOn, state) >= 0;
        if (target!.activeSelf != isShown)
        {
            target.SetActive(isShown);
        }
    }
}
