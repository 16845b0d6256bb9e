namespace IronRails.Game;

/// <summary>One cell of the merge table: an object with a collider on the "Cell" layer.</summary>
public sealed partial class TableCell : Component
{
    public Tower? tower;
    public bool isHighlight;

    public static readonly Color HighlightColor = new(0f, 1f, 0f, 1f);
    public static readonly Color NormalColor = new(1f, 1f, 1f, 1f);

    protected override void Awake() => TakeMaterial();

    partial void TakeMaterial();

    partial void ShowColor(Color color);

    public void AddTower(Tower t) => tower = t;

    public void Highlight(bool mode)
    {
        isHighlight = mode;
        ShowColor(mode ? HighlightColor : NormalColor);
    }
}
