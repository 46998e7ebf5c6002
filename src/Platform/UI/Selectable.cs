/*
 * Turns pointer events into a tint on a target graphic. The pointer handlers record whether the
 * pointer is down or inside and call ApplyState, which works out the tint for the current state
 * and starts a fade towards it. Update moves the fade on; between fades it compares the wanted
 * tint with the last target, so changes that raise no event are picked up too. Enabling applies
 * the state at once, and disabling clears the pointer flags and puts the graphic back to white.
 */
namespace Platform.UI;

/// <summary>Tints for each state of a selectable widget.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds (real time) a tint change takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = Color.white,
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// A widget that reacts to the pointer: normal, highlighted (pointer over), pressed (down and over)
/// and disabled (not interactable itself or under a non-interactable canvas group) tint its target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField]
    private bool _interactable = true;

    public Transition transition = Transition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public Graphic? targetGraphic;

    /// <summary>
    /// The fade's start and end tints, then its elapsed and total seconds. Elapsed at or past the
    /// total means no fade is running, which also holds for the initial zeros.
    /// </summary>
    private Color _tintFrom = Color.white;
    private Color _tintTo = Color.white;
    private float _tintElapsed;
    private float _tintDuration;

    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                ApplyState(false);
            }
        }
    }

    public RectTransform rectTransform => Graphic.RectTransformOf(this);

    /// <summary>Pointer inside the widget.</summary>
    protected bool isPointerInside { get; private set; }

    /// <summary>Pointer pressed on the widget and not yet released.</summary>
    protected bool isPointerDown { get; private set; }

    /// <summary>
    /// Derived afresh on each read, with Disabled tested first so that it wins over the pointer
    /// flags. Pressed needs both flags: dragging off a held widget gives Normal, and dragging back
    /// gives Pressed again without a new press.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (isPointerDown && isPointerInside)
            {
                return SelectionState.Pressed;
            }

            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not under a canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        // Walks from this object up to the root. Disabled groups are skipped, and a group's own
        // interactable is tested before ignoreParentGroups, so a group that forbids interaction
        // does so even when it ignores its parents.
        for (var t = transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                if (!group.interactable)
                {
                    return false;
                }

                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState(false);
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform)
        {
            gameObject.AddComponent<RectTransform>();
        }

        // A graphic that was already assigned is kept; only a null one is looked up on this
        // object.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        // Without this reset, OnEnable would compute its state from a hover or press that ended
        // while the widget was off.
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic.IsAlive())
        {
            targetGraphic!.Tint = Color.white;
        }
    }

    protected internal override void Update()
    {
        // The check for a changed target waits until a running fade is over. It also catches edits
        // to colors or transition, since TargetTint reads both.
        if (_tintElapsed >= _tintDuration)
        {
            // A canvas group may have changed interactability since the last event.
            var wanted = TargetTint();
            if (wanted != _tintTo)
            {
                ApplyState(false);
            }

            return;
        }

        // Unscaled time keeps fades running while the game's time scale is zero.
        _tintElapsed += Time.unscaledDeltaTime;
        SetTint(Color.Lerp(_tintFrom, _tintTo, _tintDuration <= 0 ? 1 : _tintElapsed / _tintDuration));
    }

    private Color TargetTint()
    {
        if (transition != Transition.ColorTint)
        {
            return Color.white;
        }

        var c = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        return c * colors.colorMultiplier;
    }

    private void ApplyState(bool instant)
    {
        _tintTo = TargetTint();
        // Starting from the tint on show avoids a jump when a fade is interrupted: going from 1 to
        // 0.78 and reversed halfway, the new fade starts at 0.89 and takes the full duration
        // again.
        _tintFrom = targetGraphic.IsAlive() ? targetGraphic!.Tint : Color.white;
        _tintElapsed = 0;
        _tintDuration = instant ? 0 : colors.fadeDuration;
        // A zero-length fade must be written here, because Update would see it as already finished
        // and not set it.
        if (_tintDuration <= 0)
        {
            SetTint(_tintTo);
        }
    }

    private void SetTint(Color c)
    {
        if (targetGraphic.IsAlive())
        {
            targetGraphic!.Tint = c;
        }
    }
}
