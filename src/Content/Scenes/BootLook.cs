/*
 * Lays out the loading screen in code and hands its moving pieces to Init. BootScene calls Build
 * while the root object is still inactive and activates it afterwards, so the image, emblem, bar
 * and text references are set before Init begins to run. Nothing is animated here; the method
 * makes the widgets and stores the references.
 */
namespace IronRails.Content;

/// <summary>The boot scene's loading screen: the logo fading in, the turning emblem, the bar and the text.</summary>
public static class BootLook
{
    public static void Build(GameObject root, Init init)
    {
        var canvas = UiBuild.Canvas("LoadingCanvas", 0);
        canvas.transform.SetParent(root.transform, false);
        UiBuild.Image(canvas, "Background", new Color(0.05f, 0.07f, 0.11f));

        var logo = UiBuild.Panel(canvas, "Logo", ScreenKit.Warm, 90f);
        logo.rectTransform.Place(ScreenKit.Middle, new Vector2(960f, 420f), new Vector2(0f, 420f));
        logo.raycastTarget = false;
        ScreenKit.Label(logo, "Name", "IRONRAILS", 150f, ScreenKit.Middle, new Vector2(900f, 200f), new Vector2(0f, 40f), new Color(0.1f, 0.1f, 0.14f), true);
        ScreenKit.Label(logo, "Tagline", "TANKS ON THE LINE", 56f, ScreenKit.Bottom, new Vector2(900f, 80f), new Vector2(0f, 60f), new Color(0.16f, 0.12f, 0.08f), true);
        init.logoImage = logo;

        var emblem = UiBuild.Image(canvas, "Emblem", new Color(0.9f, 0.92f, 0.96f), ImageShape.Ring);
        emblem.rectTransform.Place(ScreenKit.Middle, new Vector2(220f, 220f), new Vector2(0f, -170f));
        emblem.ringThickness = 26f;
        emblem.type = ImageType.Filled;
        emblem.fillMethod = FillMethod.Radial360;
        // Three quarters of the ring are drawn, because a closed ring would show no sign of
        // turning.
        emblem.fillAmount = 0.75f;
        emblem.raycastTarget = false;
        init.rotateObject = emblem.gameObject;

        var track = UiBuild.Panel(canvas, "ProgressTrack", new Color(0.16f, 0.2f, 0.28f), 36f);
        track.rectTransform.Place(ScreenKit.Bottom, new Vector2(900f, 72f), new Vector2(0f, 560f));
        track.raycastTarget = false;
        var fill = UiBuild.Panel(track, "ProgressFill", ScreenKit.Accent, 36f);
        // Inset by 8 on all sides, the fill measures 884 by 56 inside the 900 by 72 track and
        // leaves a rim visible.
        fill.rectTransform.Stretch(8f, 8f, 8f, 8f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        init.progressImage = fill;

        // Starts with the bare prefix, so the line is not empty before Init updates it.
        var text = ScreenKit.Label(canvas, "LoadingText", Init.LoadingPrefix, 72f, ScreenKit.Bottom, new Vector2(900f, 110f), new Vector2(0f, 420f), ScreenKit.Muted, true);
        init.loadingText = text;
    }
}
