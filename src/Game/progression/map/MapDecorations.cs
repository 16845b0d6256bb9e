namespace IronRails.Game;

/// <summary>One stretch of the level strip: its levels, and the pictures of the place before and after it.</summary>
public sealed class MapViewData
{
    public Sprite? preLocationSprite;
    public Sprite? nextLocationSprite;
    public int levelsCount;
}

/// <summary>
/// The strip of level markers on the map: the place behind, a marker per level of the stretch the
/// level counter is in (done, the one to play, not yet visited) and the place ahead.
/// </summary>
public sealed class MapViewerUI : Component
{
    public Image? refImage;
    public Sprite? doneLevelSprite;
    public Sprite? currentLevelSprite;
    public Sprite? noVisitLevelSprite;
    public Transform? levelHolder;
    public MapViewData[] mapViewDatas = [];
    public List<Image> levelViews = new();
    public MapViewData? currentData;

    private int currentLevelID;

    protected override void Start() => CreateMap();

    /// <summary>The level to play, counted within its stretch from 0.</summary>
    public int GetCurrentLevelID() => currentLevelID;

    public void CreateMap()
    {
        foreach (var view in levelViews)
        {
            if (view != null)
            {
                Destroy(view.gameObject);
            }
        }
        levelViews.Clear();
        var total = mapViewDatas.Sum(static d => Math.Max(0, d.levelsCount));
        if (total <= 0 || refImage == null || levelHolder == null)
        {
            return;
        }
        // A counter below 1 (never saved so) still lands in the first stretch.
        var r = ((GamePlay.level - 1) % total + total) % total;
        currentData = null;
        foreach (var data in mapViewDatas)
        {
            if (r < data.levelsCount)
            {
                currentData = data;
                break;
            }
            r -= Math.Max(0, data.levelsCount);
        }
        if (currentData is null)
        {
            return;
        }
        currentLevelID = r;
        Add("Pre Location", currentData.preLocationSprite);
        for (var i = 0; i < currentData.levelsCount; i++)
        {
            Add("Level Point " + i, i < r ? doneLevelSprite : i == r ? currentLevelSprite : noVisitLevelSprite);
        }
        Add("Next Location", currentData.nextLocationSprite);
    }

    private void Add(string name, Sprite? sprite)
    {
        var view = Instantiate(refImage!.gameObject, levelHolder).GetComponent<Image>()!;
        view.name = name;
        view.sprite = sprite;
        view.gameObject.SetActive(true);
        levelViews.Add(view);
    }
}

/// <summary>A marker of the level trail and the dots that lead on from it to the next marker.</summary>
public sealed class MapLevelPoints
{
    public RectTransform? levelObject;
    public RectTransform?[] points = [];
}

/// <summary>
/// The row of level labels: the level before, the one to play and the one after, on markers set
/// a little off line each time, with a trail of dots from each to the next.
/// </summary>
public sealed class MapLevelCounter : Component
{
    public Text? previousLevelText;
    public Text? currentLevelText;
    public Text? nextLevelText;
    public Vector2 posibleLevelOffset;
    public Vector3 pointOffset;
    public MapLevelPoints[] mapLevelPoints = [];
    public Vector2 offset;

    // Where each marker was authored: the jitter is taken from there, so showing the screen again never drifts.
    private float[]? baseY;

    protected override void Start()
    {
        UpdateLevelText();
        UpdateLevelPartPosition();
    }

    public void UpdateLevelText()
    {
        var level = GamePlay.level;
        if (previousLevelText != null)
        {
            previousLevelText!.text = "Level " + (level - 1);
        }
        if (currentLevelText != null)
        {
            currentLevelText!.text = "Level " + level;
        }
        if (nextLevelText != null)
        {
            nextLevelText!.text = "Level " + (level + 1);
        }
    }

    public void UpdateLevelPartPosition()
    {
        baseY ??= mapLevelPoints.Select(static p => p.levelObject != null ? p.levelObject!.anchoredPosition.y : 0f).ToArray();
        for (var i = 0; i < mapLevelPoints.Length; i++)
        {
            var marker = mapLevelPoints[i].levelObject;
            if (marker == null)
            {
                continue;
            }
            marker!.anchoredPosition = new Vector2(
                Random.Range(-posibleLevelOffset.x, posibleLevelOffset.x),
                baseY[i] + Random.Range(-posibleLevelOffset.y, posibleLevelOffset.y));
        }
        var shift = new Vector2(pointOffset.x, pointOffset.y);
        for (var i = 0; i + 1 < mapLevelPoints.Length; i++)
        {
            var from = mapLevelPoints[i].levelObject;
            var to = mapLevelPoints[i + 1].levelObject;
            var dots = mapLevelPoints[i].points;
            if (from == null || to == null || dots.Length == 0)
            {
                continue;
            }
            var a = from!.anchoredPosition + shift;
            var b = to!.anchoredPosition - shift;
            for (var k = 0; k < dots.Length; k++)
            {
                if (dots[k] != null)
                {
                    dots[k]!.anchoredPosition = Vector2.Lerp(a, b, (k + 1f) / dots.Length);
                }
            }
        }
    }
}
