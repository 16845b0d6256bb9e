/*
 * Pointer events drive the pressable widgets here, while a separate bar widget maps a number to
 * the width of its fill. Selectable turns its own flag, the press state and the canvas groups at
 * or above it into one tint, recomputed after press and flag changes and also by
 * UiSystem.LayoutNow, which picks up group changes. Button and Toggle add a click handler that
 * tests IsInteractable before acting. Toggle and Slider each funnel changes through one method
 * that stores the state, updates the visual and only then notifies listeners.
 */
namespace IronRails.Engine;

/// <summary>A widget the player can press: tints its graphic when pressed or disabled.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool isInteractableFlag = true;

    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    public bool interactable
    {
        get => isInteractableFlag;
        set
        {
            isInteractableFlag = value;
            // Dropping the press here means a widget switched off while held and then on again
            // shows its normal colour, not the pressed one.
            if (!value)
            {
                isPressed = false;
            }
            RefreshTint();
        }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!isInteractableFlag || !isActiveAndEnabled)
        {
            return false;
        }
        // The walk starts at the widget's own transform, so a group on the same object counts too,
        // and one locked group at any level is enough.
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.interactable)
            {
                return false;
            }
        }
        return true;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        RefreshTint();
    }

    protected internal override void OnDisable()
    {
        isPressed = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isPressed = true;
            RefreshTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        RefreshTint();
    }

    /// <summary>The press became a drag (of a scroll view beneath): no click will follow.</summary>
    internal void CancelPress()
    {
        isPressed = false;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        if (targetGraphic is null)
        {
            return;
        }
        // Locked wins over pressed: a held widget whose ancestor group locks shows disabledColor
        // even though isPressed is still true.
        targetGraphic.tint = !IsInteractableIgnoringActive() ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    /// <summary>
    /// Leaves out the isActiveAndEnabled test of IsInteractable, so a widget that is merely
    /// inactive keeps its normal colour; OnDisable relies on this when it repaints.
    /// </summary>
    private bool IsInteractableIgnoringActive()
    {
        if (!isInteractableFlag)
        {
            return false;
        }
        for (var t = gameObjectRef?.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.interactable)
            {
                return false;
            }
        }
        return true;
    }

    internal override void ResetAfterClone() => isPressed = false;
}

/// <summary>Fires <see cref="onClick"/> on a press and release over it, when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly GameEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}

/// <summary>An on/off switch; shows <see cref="graphic"/> while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool value;

    public Graphic? graphic;
    public readonly GameEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        // Setting the same state again does nothing, so a listener that writes the value it was
        // given back to isOn ends here instead of recursing.
        if (value == on)
        {
            return;
        }
        value = on;
        RefreshGraphic();
        if (notify)
        {
            onValueChanged.Invoke(on);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshGraphic();
    }

    private void RefreshGraphic()
    {
        if (graphic is not null && graphic.gameObjectRef is not null)
        {
            graphic.gameObject.SetActive(value);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isOn = !isOn;
        }
    }
}

/// <summary>A bar showing a value between two ends by stretching its fill rectangle.</summary>
public sealed class Slider : Component
{
    private float current;

    public RectTransform? fillRect;
    public float minValue;
    public float maxValue = 1f;
    public readonly GameEvent<float> onValueChanged = new();

    public float value
    {
        get => current;
        set
        {
            // Math.Clamp throws when its lower bound exceeds its upper one, so the ends are sorted
            // first; a bar running from 10 down to 0 turns 12 into 10.
            var v = Math.Clamp(value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            var changed = v != current;
            current = v;
            RefreshFill();
            if (changed)
            {
                onValueChanged.Invoke(v);
            }
        }
    }

    public float normalizedValue
    {
        // Equal ends would divide by zero, so the bar reads as empty. Reversed ends work: from 10
        // to 0, a current value of 7.5 gives (7.5 - 10) / (0 - 10) = 0.25.
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    protected internal override void Awake() => RefreshFill();

    private void RefreshFill()
    {
        if (fillRect is null)
        {
            return;
        }
        fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.y);
        fillRect.anchorMax = new Vector2(normalizedValue, fillRect.anchorMax.y);
    }
}
