namespace IronRails.Engine;

/// <summary>Short-hands for building UI in code: each makes a named object with a rect transform under a parent.</summary>
public static class UiBuild
{
    /// <summary>A screen canvas scaled from the reference layout.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rect under a parent, stretched over it by default.</summary>
    public static RectTransform Rect(Component parent, string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.Stretch();
        return rt;
    }

    public static Image Image(Component parent, string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var rt = Rect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return img;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Component parent, string name, Color color, float cornerRadius = 48f)
    {
        var img = Image(parent, name, color, ImageShape.RoundedRectangle);
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static Text Text(Component parent, string name, string text, float fontSize = 64f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Engine.Color.white;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred bold label named "Label".</summary>
    public static Button Button(Component parent, string name, string label, Color color, Action? onClick = null, float fontSize = 72f)
    {
        var img = Panel(parent, name, color, 40f);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var text = Text(img, "Label", label, fontSize);
        text.isBold = true;
        text.isAutoSize = true;
        text.rectTransform.Stretch(24f, 24f, 8f, 8f);
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>A full-screen image that eats every press beneath it (dimmed by its colour's alpha).</summary>
    public static Image BlockingOverlay(Component parent, string name, float dim = 0.55f)
    {
        var img = Image(parent, name, new Color(0f, 0f, 0f, dim));
        img.raycastTarget = true;
        return img;
    }

    /// <summary>
    /// A scroll view: the returned scroll rect's viewport ("Viewport", clipped) fills it, and its
    /// content ("Content") is a stack that grows with its children.
    /// </summary>
    public static ScrollRect ScrollView(Component parent, string name, bool vertical = true)
    {
        var root = Rect(parent, name);
        var hitArea = root.gameObject.AddComponent<Image>();
        hitArea.color = Engine.Color.clear;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        var viewport = Rect(root, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content");
        if (vertical)
        {
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = new Vector2(1f, 1f);
            content.pivot = new Vector2(0.5f, 1f);
            content.sizeDelta = new Vector2(0f, 0f);
            content.anchoredPosition = Vector2.zero;
            content.gameObject.AddComponent<VerticalLayoutGroup>();
        }
        else
        {
            content.anchorMin = new Vector2(0f, 0f);
            content.anchorMax = new Vector2(0f, 1f);
            content.pivot = new Vector2(0f, 0.5f);
            content.sizeDelta = new Vector2(0f, 0f);
            content.anchoredPosition = Vector2.zero;
            content.gameObject.AddComponent<HorizontalLayoutGroup>();
        }
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A switch: a rounded box with a check mark ("Check") shown while on.</summary>
    public static Toggle Toggle(Component parent, string name, bool isOn, Color boxColor, Color checkColor)
    {
        var box = Panel(parent, name, boxColor, 24f);
        var check = Image(box, "Check", checkColor, ImageShape.RoundedRectangle);
        check.cornerRadius = 16f;
        check.raycastTarget = false;
        check.rectTransform.Stretch(18f, 18f, 18f, 18f);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.gameObject.SetActive(isOn);
        return toggle;
    }

    /// <summary>A progress bar: a rounded track with a fill ("Fill") stretched to the value.</summary>
    public static Slider ProgressBar(Component parent, string name, Color track, Color fill)
    {
        var back = Panel(parent, name, track, 24f);
        back.raycastTarget = false;
        var fillImg = Panel(back, "Fill", fill, 24f);
        fillImg.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fillImg.rectTransform;
        slider.value = 0f;
        return slider;
    }
}
