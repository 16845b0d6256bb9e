namespace IronRails.Content;

/// <summary>
/// The skin offer shown after every seventh won level: a card over the result screen with the
/// ridden tank wearing the offered pattern and decal, turning slowly in front of the camera.
/// A level scene adds it with one call; its win sequence finds it through the registry.
/// </summary>
public static class SkinOfferPopup
{
    public static SkinUnlockPopup Build(RectTransform parent, Camera? camera)
    {
        Customizer.sharedLibrary = GarageCosmetics.Library;
        var host = new GameObject("Skin Unlock Popup");
        host.SetActive(false);
        var popup = host.AddComponent<SkinUnlockPopup>();
        popup.tower = GarageTowers.Templates;
        popup.isRotate = true;
        popup.speed = 0.8f;
        popup.isLocale = true;

        var root = UiBuild.Rect(parent, "Skin Offer");
        // The model is drawn with the scene, under every panel: the result card makes way while the offer is up.
        root.gameObject.AddComponent<ScreenCover>();
        root.gameObject.AddComponent<BackClosable>().onBack = popup.ClosePopup;
        var shade = UiBuild.BlockingOverlay(root, "Shade", 0.25f);
        shade.rectTransform.Stretch();
        var card = UiBuild.Panel(root, "Card", ScreenKit.PanelColor, 60f);
        card.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 760f), new Vector2(0f, 300f));
        var title = UiBuild.Text(card, "Title", "NEW SKIN!", 100f, ScreenKit.Gold);
        title.isBold = true;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 140f), new Vector2(0f, -30f));
        var note = UiBuild.Text(card, "Note", "A new camouflage and emblem for your tank", 48f, ScreenKit.Muted);
        note.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 140f), new Vector2(0f, -170f));
        var get = UiBuild.Button(card, "Get Skin Button", "GET  (AD)", ScreenKit.Accent, popup.GetSkin, 72f);
        get.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(720f, 190f), new Vector2(0f, 200f));
        var close = UiBuild.Button(card, "Close Skin Button", "No, thanks", ScreenKit.PanelLight, popup.ClosePopup, 52f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(520f, 120f), new Vector2(0f, 50f));
        root.gameObject.SetActive(false);
        popup.rootPopup = root.gameObject;

        // The 3D model stands a little in front of the camera, above the card.
        var placeholder = new GameObject("Skin Model");
        if (camera != null)
        {
            placeholder.transform.SetParent(camera!.transform, false);
            placeholder.transform.localPosition = new Vector3(0f, 0.55f, 4.2f);
            placeholder.transform.localRotation = Quaternion.Euler(20f, 200f, 0f);
        }
        popup.sceneTowerRef = placeholder.AddComponent<Tower>();
        // A stand-in that only gives the model its place: it must not shrink itself with the table's pop-in.
        popup.sceneTowerRef.tweenCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        host.SetActive(true);
        return popup;
    }
}

/// <summary>Hides the given objects while its own object is shown, and shows them again after.</summary>
public sealed class ScreenCover : Component
{
    public GameObject[] covered = [];

    protected override void OnEnable()
    {
        foreach (var go in covered)
        {
            if (go != null)
            {
                go.SetActive(false);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var go in covered)
        {
            if (go != null)
            {
                go.SetActive(true);
            }
        }
    }
}
