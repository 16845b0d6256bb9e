/*
 * Builds the widgets of a rewarded advertisement card and keeps them in step with its countdown.
 * The card's Show sets length and remaining before it calls Build and starts the countdown
 * afterwards, so the first drawing shows the full time and no tick is missed. After that the look
 * only reads the card, on each OnTick; its one way back is the close button.
 */
namespace IronRails.Game;

/// <summary>The rewarded advertisement's full-screen card: a countdown and a close control.</summary>
internal static class RewardedAdCardLook
{
    public static void Build(RewardedAdCard card)
    {
        var canvas = UiBuild.Canvas("AdCanvas", 1000);
        canvas.transform.SetParent(card.transform, false);
        UiBuild.BlockingOverlay(canvas, "AdBackdrop", 0.92f);

        var panel = UiBuild.Panel(canvas, "AdCard", new Color(0.12f, 0.16f, 0.25f), 72f);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1060f, 1500f), Vector2.zero);
        panel.outlineWidth = 8f;
        panel.outlineColor = new Color(0.97f, 0.62f, 0.17f);

        var badge = UiBuild.Panel(panel, "AdBadge", new Color(0.97f, 0.62f, 0.17f), 50f);
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 110f), new Vector2(0f, -90f));
        var badgeText = UiBuild.Text(badge, "Label", "ADVERTISEMENT", 58f, new Color(0.1f, 0.1f, 0.14f));
        badgeText.isBold = true;

        var ring = UiBuild.Image(panel, "AdRing", new Color(0.3f, 0.74f, 0.36f), ImageShape.Ring);
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(460f, 460f), new Vector2(0f, 90f));
        ring.ringThickness = 34f;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // The ring is only decoration, so it is kept from catching pointer hits.
        ring.raycastTarget = false;

        var seconds = UiBuild.Text(panel, "AdCountdown", "", 220f);
        seconds.isBold = true;
        seconds.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 300f), new Vector2(0f, 90f));

        var caption = UiBuild.Text(panel, "AdCaption", "Watch to the end for your reward", 58f, new Color(0.8f, 0.85f, 0.92f));
        caption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 160f), new Vector2(0f, -260f));

        // Close ends the card with a false result, and does nothing once the countdown has
        // finished.
        var close = UiBuild.Button(panel, "CloseAdButton", "CLOSE", new Color(0.86f, 0.29f, 0.25f), card.Close, 70f);
        ((Image)close.targetGraphic!).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560f, 170f), new Vector2(0f, 90f));

        void Refresh()
        {
            // Rounds up, so 2.1 seconds left reads 3 and 0 appears only when the time is out.
            seconds.text = Mathf.CeilToInt(card.remaining).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // With a length of 3 and 1.5 remaining the ring is half full; a zero length gives an
            // empty ring instead of a division by zero.
            ring.fillAmount = card.length > 0f ? card.remaining / card.length : 0f;
        }

        card.OnTick.AddListener(Refresh);
        Refresh();
    }
}
