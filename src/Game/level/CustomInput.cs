namespace IronRails.Game;

/// <summary>A small swipe classifier: a press becomes a tap, or a swipe once it moves past the threshold.</summary>
public sealed class CustomInput
{
    public TOUCH touch;
    public Vector3 mousePos;
    public Vector3 lastMousePos;

    /// <summary>Pixels the pointer must move before a swipe counts.</summary>
    public float deltaTouch;
    public bool isInputDone;
    public bool isTouchOnUI;

    /// <summary>One frame of tracking; true while a gesture is being followed.</summary>
    public bool CheckInput()
    {
        if (Input.GetMouseButtonDown(0))
        {
            mousePos = Input.mousePosition;
            lastMousePos = mousePos;
            touch = TOUCH.CLICK;
            isTouchOnUI = EventSystem.IsPointerOverGameObject();
            return true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (isTouchOnUI)
            {
                touch = TOUCH.EMPTY;
            }
            else if (!isInputDone)
            {
                touch = TOUCH.TAP;
            }
            isInputDone = false;
            return false;
        }
        if (isInputDone || !Input.GetMouseButton(0))
        {
            return isInputDone;
        }
        mousePos = Input.mousePosition;
        var dx = mousePos.x - lastMousePos.x;
        var dy = mousePos.y - lastMousePos.y;
        var swipe = TOUCH.EMPTY;
        if (dx < -deltaTouch)
        {
            swipe = TOUCH.LEFT;
        }
        else if (dx > deltaTouch)
        {
            swipe = TOUCH.RIGHT;
        }
        else if (dy < -deltaTouch)
        {
            swipe = TOUCH.BACKWARD;
        }
        else if (dy > deltaTouch)
        {
            swipe = TOUCH.FORWARD;
        }
        if (swipe != TOUCH.EMPTY)
        {
            touch = swipe;
            lastMousePos = mousePos;
            isInputDone = true;
        }
        return true;
    }

    public void ClearInput() => touch = TOUCH.EMPTY;
}
