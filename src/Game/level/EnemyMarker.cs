/*
 * Turns the viewport position of an enemy into a set of edge flags and switches the matching arrow
 * objects on. GetSides is a pure calculation that touches no marker; its result can be handed to
 * Show, which only adds arrows. HideMarkers is what clears them, so a refresh has to hide first
 * and then show for each enemy. Awake publishes the instance through GamePlay.enemyMarker and
 * starts with the four arrows off.
 */
namespace IronRails.Game;

/// <summary>Arrows at the screen edges pointing at engaged enemies outside the view.</summary>
public sealed class EnemyMarker : Component
{
    [Flags]
    public enum Side
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
        Bottom = 8,
        All = Left | Right | Top | Bottom,
    }

    public GameObject? rootObject;
    public GameObject? leftMarker;
    public GameObject? rightMarker;
    public GameObject? topMarker;
    public GameObject? bottomMarker;

    /// <summary>
    /// These hold the last mode asked for, not the objects' real state; changing a marker object
    /// directly leaves them stale.
    /// </summary>
    private bool isRightVisible;
    private bool isLeftVisible;
    private bool isTopVisible;
    private bool isBottomVisible;

    protected override void Awake()
    {
        GamePlay.enemyMarker = this;
        if (rootObject != null)
        {
            // An inactive root would keep its child arrows invisible even after they are switched
            // on.
            rootObject!.SetActive(true);
        }
        HideMarkers();
    }

    /// <summary>
    /// Which markers an enemy at this viewport point asks for. In front of the camera: a side
    /// beyond the left or right edge, and above or below the band of the given height. Behind
    /// it the sides are mirrored and there is no top or bottom.
    /// </summary>
    public static Side GetSides(Vector3 viewport, float screenHeight)
    {
        var side = Side.None;
        // A depth of exactly 0 takes the mirrored branch. Behind the camera, an x within 0 to 1
        // gives None.
        if (viewport.z > 0f)
        {
            if (viewport.x < 0f)
            {
                side |= Side.Left;
            }
            else if (viewport.x > 1f)
            {
                side |= Side.Right;
            }
            // With screenHeight 0.8 the quiet band is y from 0.2 to 0.8, so (-0.1, 0.9) in front
            // gives Left | Top.
            if (viewport.y > screenHeight)
            {
                side |= Side.Top;
            }
            else if (viewport.y < 1f - screenHeight)
            {
                side |= Side.Bottom;
            }
        }
        else if (viewport.x > 1f)
        {
            side |= Side.Left;
        }
        else if (viewport.x < 0f)
        {
            side |= Side.Right;
        }
        return side;
    }

    /// <summary>
    /// Sides missing from the argument stay as they were: Left, then Right, leaves both lit.
    /// </summary>
    public void Show(Side side)
    {
        if ((side & Side.Left) != 0)
        {
            SetActiveLeft(true);
        }
        if ((side & Side.Right) != 0)
        {
            SetActiveRight(true);
        }
        if ((side & Side.Top) != 0)
        {
            SetActiveTop(true);
        }
        if ((side & Side.Bottom) != 0)
        {
            SetActiveBottom(true);
        }
    }

    public void SetActiveLeft(bool mode) => isLeftVisible = SetMarker(leftMarker, mode);

    public void SetActiveRight(bool mode) => isRightVisible = SetMarker(rightMarker, mode);

    public void SetActiveTop(bool mode) => isTopVisible = SetMarker(topMarker, mode);

    public void SetActiveBottom(bool mode) => isBottomVisible = SetMarker(bottomMarker, mode);

    /// <summary>
    /// Returns the mode even without a marker object, so the flags still answer queries.
    /// </summary>
    private static bool SetMarker(GameObject? marker, bool mode)
    {
        if (marker != null)
        {
            marker!.SetActive(mode);
        }
        return mode;
    }

    public void HideMarkers()
    {
        SetActiveLeft(false);
        SetActiveRight(false);
        SetActiveTop(false);
        SetActiveBottom(false);
    }

    public Side GetVisible() =>
        (isLeftVisible ? Side.Left : Side.None) | (isRightVisible ? Side.Right : Side.None) |
        (isTopVisible ? Side.Top : Side.None) | (isBottomVisible ? Side.Bottom : Side.None);

    public bool IsAllVisible() => isLeftVisible && isRightVisible && isTopVisible && isBottomVisible;

    public bool IsBothVisible() => isLeftVisible && isRightVisible;
}
