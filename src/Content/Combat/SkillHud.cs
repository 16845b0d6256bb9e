/*
 * Assembles the skill panel in code: a column to hold the buttons, one inactive button template,
 * and the SkillPanel component that is handed both. The template's SkillView gets the images and
 * label it works on. Build itself puts no button in the column.
 */
namespace IronRails.Content.Combat;

/// <summary>The play screen's skill buttons, down the right edge, each filling as its cooldown runs.</summary>
public static class SkillHud
{
    public static SkillPanel Build(RectTransform root)
    {
        var panel = UiBuild.Rect(root, "SkillPanel");
        panel.Place(new Vector2(1f, 0.5f), new Vector2(170f, 560f), new Vector2(-24f, -470f));
        panel.pivot = new Vector2(1f, 0.5f);
        var holder = UiBuild.Rect(panel, "Skills");
        holder.Stretch();
        var column = holder.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 24f;
        // The column keeps the panel's size. Three buttons of 170 with two gaps of 24 need 558 of
        // its 560, so a fourth would not fit.
        column.fitContent = false;

        // A sibling of the column, not a child, so the layout leaves no gap for it.
        var template = UiBuild.Rect(panel, "SkillTemplate");
        template.sizeDelta = new Vector2(170f, 170f);
        var back = UiBuild.Image(template, "Back", new Color(0.05f, 0.07f, 0.12f, 0.75f), ImageShape.Circle);
        back.rectTransform.Stretch();
        back.raycastTarget = false;
        var grey = UiBuild.Image(template, "Grey", new Color(0.35f, 0.35f, 0.38f, 0.85f), ImageShape.Circle);
        grey.rectTransform.Stretch(20f, 20f, 20f, 20f);
        grey.raycastTarget = false;
        // Has the same inset as the grey disc and is created after it, so it lies exactly over the
        // grey.
        var fill = UiBuild.Image(template, "Fill", Color.white, ImageShape.Circle);
        fill.rectTransform.Stretch(20f, 20f, 20f, 20f);
        fill.raycastTarget = false;
        var ring = UiBuild.Image(template, "Ring", ScreenKit.Gold, ImageShape.Ring);
        ring.ringThickness = 10f;
        ring.rectTransform.Stretch();
        ring.raycastTarget = false;
        var passive = ScreenKit.Label(template, "Passive", "PASSIVE", 28f, ScreenKit.Bottom, new Vector2(170f, 36f), new Vector2(0f, -30f), ScreenKit.Ink, true);
        var view = template.gameObject.AddComponent<SkillView>();
        view.skillImage = fill;
        view.skillImageGrey = grey;
        view.passiveText = passive;
        template.gameObject.SetActive(false);

        var skills = panel.gameObject.AddComponent<SkillPanel>();
        skills.skillPanel = holder.gameObject;
        skills.SkillView = view;
        skills.skillHolder = holder.transform;
        return skills;
    }
}
