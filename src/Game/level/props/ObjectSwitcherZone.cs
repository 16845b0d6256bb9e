/*
 * Switches lists of objects on and off as a zone is entered and left. The trigger callbacks lead
 * to Enter and Exit unless isManualControl leaves those calls to other code; both go through
 * ChangeState, which hides one list at once and shows the other at once or through a timed
 * routine. isInside makes enter and exit alternate, so a repeated call of either kind does
 * nothing.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A volume that shows and hides scenery as things pass through it: on entering, on leaving,
/// or undoing the enter on the way out; a delayed showing brings objects up one by one.
/// </summary>
public class ObjectSwitcherZone : Component
{
    public bool isManualControl;
    public bool isHideAllOnAwake;
    public bool isReverseOnExit;
    public bool isActionOnEnter;
    public float enterShowDelay;
    public GameObject?[] showOnEnter = [];
    public GameObject?[] hideOnEnter = [];
    public bool isActionOnExit;
    public float exitShowDelay;
    public GameObject?[] showOnExit = [];
    public GameObject?[] hideOnExit = [];

    public bool isInside;
    public bool isShowingInProgress;
    public bool isStopShowing;

    protected override void Awake()
    {
        if (!isHideAllOnAwake)
        {
            return;
        }
        // Only show lists whose action is enabled start hidden; the hide lists keep their authored
        // state.
        if (isActionOnEnter)
        {
            SetAll(showOnEnter, false);
        }
        if (isActionOnExit)
        {
            SetAll(showOnExit, false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isManualControl)
        {
            Enter();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isManualControl)
        {
            Exit();
        }
    }

    public void Enter()
    {
        if (isInside)
        {
            return;
        }
        isInside = true;
        if (isActionOnEnter)
        {
            ChangeState(showOnEnter, hideOnEnter, enterShowDelay);
        }
    }

    public void Exit()
    {
        if (!isInside)
        {
            return;
        }
        isInside = false;
        if (isShowingInProgress)
        {
            // The request is a flag that a running routine looks at before its next object; it
            // does not hide what is already shown.
            isStopShowing = true;
        }
        // Undoing swaps the two enter lists, reuses the enter delay and takes precedence over the
        // exit lists, which are then ignored.
        if (isReverseOnExit)
        {
            ChangeState(hideOnEnter, showOnEnter, enterShowDelay);
        }
        else if (isActionOnExit)
        {
            ChangeState(showOnExit, hideOnExit, exitShowDelay);
        }
    }

    public void ChangeState(GameObject?[] show, GameObject?[] hide, float delay)
    {
        // Hiding comes first, so an object in both lists ends up shown.
        SetAll(hide, false);
        if (delay > 0f)
        {
            StartRoutine(SetActiveWithDelay(show, delay));
        }
        else
        {
            SetAll(show, true);
        }
    }

    private IEnumerator SetActiveWithDelay(GameObject?[] show, float delay)
    {
        isShowingInProgress = true;
        isStopShowing = false;
        for (var i = 0; i < show.Length; i++)
        {
            if (isStopShowing)
            {
                break;
            }
            if (show[i] != null)
            {
                show[i]!.SetActive(true);
            }
            // No wait follows the last object: three objects at delay 0.5 appear after 0, 0.5 and
            // 1 second. An empty slot before the last still takes its wait.
            if (i < show.Length - 1)
            {
                yield return Wait.Seconds(delay);
            }
        }
        isShowingInProgress = false;
        isStopShowing = false;
    }

    private static void SetAll(GameObject?[] objects, bool mode)
    {
        foreach (var go in objects)
        {
            if (go != null)
            {
                go!.SetActive(mode);
            }
        }
    }
}
