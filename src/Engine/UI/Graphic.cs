namespace IronRails.Engine;

/// <summary>Something a canvas draws: an image or a text. Raycast targets catch the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rectRef;

    public Color color = Color.white;

    /// <summary>Catches presses (and so blocks what is beneath it).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable that tints this graphic (pressed, disabled).</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => rectRef ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void ResetAfterClone()
    {
        rectRef = null;
        tint = Color.white;
    }
}

/// <summary>Fades and locks a whole subtree: alpha multiplies, interactable and raycast blocking pass down.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the drawing and the pointer hits of everything below to this rectangle.</summary>
public sealed class RectMask2D : Component
{
}
