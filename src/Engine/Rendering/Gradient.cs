/*
 * Keeps colour keys and alpha keys in two separate arrays and blends each at a given time. SetKeys
 * stores sorted copies and never leaves an array empty, which Evaluate relies on when it reads the
 * first and last key unchecked. Colour and alpha are looked up independently, so their keys need
 * not match in time or number.
 */
namespace IronRails.Engine;

public struct GradientColorKey
{
    /// <summary>
    /// Evaluate uses only r, g and b of this; opacity comes from the alpha keys.
    /// </summary>
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>Colour and alpha keys over 0..1, blended linearly and held flat outside the keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colors = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientColorKey[] colorKeys => (GradientColorKey[])colors.Clone();

    public GradientAlphaKey[] alphaKeys => (GradientAlphaKey[])alphas.Clone();

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // The copy keeps the sort below from reordering the caller's array, and later edits by the
        // caller from upsetting the order. Null or empty input becomes one white key.
        colors = colorKeys is { Length: > 0 } ? (GradientColorKey[])colorKeys.Clone() : new[] { new GradientColorKey(Color.white, 0f) };
        alphas = alphaKeys is { Length: > 0 } ? (GradientAlphaKey[])alphaKeys.Clone() : new[] { new GradientAlphaKey(1f, 0f) };
        Array.Sort(colors, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphas, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient FromTo(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
            new[] { new GradientAlphaKey(start.a, 0f), new GradientAlphaKey(end.a, 1f) });
        return g;
    }

    public Color Evaluate(float t)
    {
        // Stays the result when t lies before the first key, since no span below matches.
        var c = colors[0].color;
        if (t >= colors[^1].time)
        {
            c = colors[^1].color;
        }
        else
        {
            for (var i = 0; i + 1 < colors.Length; i++)
            {
                // Both ends count, so at a time shared by two spans the earlier span wins. With
                // keys at 0.2 and 0.6, t = 0.25 blends by 0.05 / 0.4 = 0.125.
                if (t >= colors[i].time && t <= colors[i + 1].time)
                {
                    // Zero when the first two keys share a time; the blend then stays at 0 rather
                    // than dividing by it.
                    var span = colors[i + 1].time - colors[i].time;
                    c = Color.Lerp(colors[i].color, colors[i + 1].color, span > 0f ? (t - colors[i].time) / span : 0f);
                    break;
                }
            }
        }
        var a = alphas[0].alpha;
        if (t >= alphas[^1].time)
        {
            a = alphas[^1].alpha;
        }
        else
        {
            for (var i = 0; i + 1 < alphas.Length; i++)
            {
                if (t >= alphas[i].time && t <= alphas[i + 1].time)
                {
                    var span = alphas[i + 1].time - alphas[i].time;
                    a = Mathf.Lerp(alphas[i].alpha, alphas[i + 1].alpha, span > 0f ? (t - alphas[i].time) / span : 0f);
                    break;
                }
            }
        }
        return new Color(c.r, c.g, c.b, a);
    }
}
