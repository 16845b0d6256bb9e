/*
 * Builds a health bar from two flat sprites, a dark back and a red fill, and hands both renderers
 * to an EnemyHealthbar on their common root.
 */
namespace IronRails.Content.Enemies;

/// <summary>A small bar over an enemy's head, shown while it is being hit.</summary>
public static class EnemyHealthbars
{
    /// <summary>
    /// Four pixels at four pixels per unit make a sprite one unit square, so localScale is directly
    /// the size in units.
    /// </summary>
    private static Sprite BarSprite(string name, Vector2 pivot) =>
        new(Texture2D.white, new Rect(0f, 0f, 4f, 4f), pivot, 4f) { name = name };

    /// <summary>A bar <paramref name="width"/> units wide at <paramref name="height"/> above the parent.</summary>
    public static EnemyHealthbar Build(Transform parent, float height, float width = 1f)
    {
        var go = new GameObject("Healthbar");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var bg = new GameObject("Back");
        bg.transform.SetParent(go.transform, false);
        bg.transform.localScale = new Vector3(1.1f * width, 0.16f * width, 1f);
        var back = bg.AddComponent<SpriteRenderer>();
        back.sprite = BarSprite("BarBack", new Vector2(0.5f, 0.5f));
        back.color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        var fg = new GameObject("Fill");
        fg.transform.SetParent(go.transform, false);
        // The fill's pivot is its left edge, so it starts at minus half the width and a smaller x
        // scale pulls in only the right end. At width 1 it spans -0.5 to 0.5 on a back 1.1 wide;
        // the z offset keeps the two out of one plane.
        fg.transform.localPosition = new Vector3(-0.5f * width, 0f, -0.01f);
        fg.transform.localScale = new Vector3(width, 0.1f * width, 1f);
        var fill = fg.AddComponent<SpriteRenderer>();
        fill.sprite = BarSprite("BarFill", new Vector2(0f, 0.5f));
        fill.color = new Color(0.95f, 0.25f, 0.2f);
        var bar = go.AddComponent<EnemyHealthbar>();
        bar.bgSprite = back;
        bar.fillSprite = fill;
        return bar;
    }
}
