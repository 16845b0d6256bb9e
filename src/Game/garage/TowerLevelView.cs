/*
 * Shows a tank's level on a label that stays hidden until ShowLevel is called. The point it faces
 * is taken once in Awake, so later camera moves do not change it.
 */
namespace IronRails.Game;

/// <summary>The floating level label above a tank on the table.</summary>
public sealed partial class TowerLevelView : Component
{
    public GameObject? root;
    public Vector3 lookPosition;
    public string shownText = "";

    protected override void Awake()
    {
        if (root != null)
        {
            root.SetActive(false);
        }
        lookPosition = CameraPosition();
        // Takes the label's own x, so labels across the table face forward in parallel instead of
        // turning in towards the camera.
        lookPosition.x = transform.position.x;
    }

    public void ShowLevel(int level)
    {
        if (root == null)
        {
            return;
        }
        root.SetActive(true);
        root.transform.LookAt(lookPosition);
        // LookAt points the forward axis at the viewer, so a half turn is needed for the text to
        // read the right way round.
        root.transform.Rotate(0f, 180f, 0f);
        shownText = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowText(shownText);
    }

    partial void ShowText(string text);

    private Vector3 CameraPosition()
    {
        var position = transform.position + new Vector3(0f, 10f, -10f);
        FindCamera(ref position);
        return position;
    }

    partial void FindCamera(ref Vector3 position);
}
