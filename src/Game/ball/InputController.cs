/*
 * Receives pointer callbacks and passes them on as static events, so listeners need no reference
 * to the instance. A drag starts in OnBeginDrag, which launches the WaitForJoystick coroutine;
 * OnDrag measures the travel and sets _joystickEnabled, and that flag lets the coroutine raise
 * DragBegin. Toggle switches most events off and on, even in the middle of a press, and
 * _cachedEvent then remembers that a drag begin is still owed. _inputType decides how a position
 * becomes a direction and which drag events are raised.
 */
using System.Collections;
using System.Numerics;
using Game.Scripts.Helpers;
using Platform;
using Platform.UI;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>
/// The only reader of the touch screen: turns the pointer events that reach the full-screen input surface
/// (what no widget takes) into the game's pointer and drag events.
/// </summary>
public sealed class InputController : SingletonBehaviour<InputController>,
    IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string WaitJoystickRoutineKey = "WaitForJoystick";

    /// <summary>Pointer travel, in inches, before a drag counts.</summary>
    public const float InitialInputTreshold = 0.005f;

    public InputType _inputType = InputType.LocalJoystick;

    public Image? _raycastCatcher;

    private readonly QorLog _log = new("InputController", DebugLevels.Info);
    private bool _active = true;
    private Vector2 _halfScreen;
    /// <summary>
    /// Set once the travel passes the threshold and kept for the rest of the drag, so moving back
    /// towards the press point does not stop it. OnEndDrag, Toggle and Start clear it.
    /// </summary>
    private bool _joystickEnabled;
    private bool _idle;
    /// <summary>
    /// Non-null means a drag begin is still to be raised; OnDrag only tests for null and takes the
    /// position from its own event.
    /// </summary>
    private PointerEventData? _cachedEvent;
    /// <summary>
    /// The event of the last drag that began while input was on; Toggle replays it when input
    /// returns under a held pointer.
    /// </summary>
    private PointerEventData? _lastBeginEvent;
    private static readonly EngineValue<bool> _isPressed = new(false);
    private static readonly EngineEvent<bool> _pressed = new();
    private static readonly EngineEvent<Vector2> _pointerDown = new();
    private static readonly EngineEvent _pointerUp = new();
    private static readonly EngineEvent<Vector3> _dragBegin = new();
    private static readonly EngineEvent<Vector2, Vector2> _dragging = new();
    private static readonly EngineEvent<Vector3, Vector3> _dragInProgress = new();
    private static readonly EngineEvent<Vector3> _scaledDragging = new();
    private static readonly EngineEvent<PointerEventData> _dragEnd = new();

    public static bool IsPressed
    {
        get => _isPressed.Value;
        private set => _isPressed.Value = value;
    }

    public static event Action<bool>? Pressed
    {
        add => _pressed.Add(value);
        remove => _pressed.Remove(value);
    }

    public static event Action<Vector2>? PointerDown
    {
        add => _pointerDown.Add(value);
        remove => _pointerDown.Remove(value);
    }

    public static event Action? PointerUp
    {
        add => _pointerUp.Add(value);
        remove => _pointerUp.Remove(value);
    }

    public static event Action<Vector3>? DragBegin
    {
        add => _dragBegin.Add(value);
        remove => _dragBegin.Remove(value);
    }

    /// <summary>Position and movement since the last event, in screen pixels.</summary>
    public static event Action<Vector2, Vector2>? Dragging
    {
        add => _dragging.Add(value);
        remove => _dragging.Remove(value);
    }

    /// <summary>The drag direction turned into the world's horizontal plane, and the screen direction.</summary>
    public static event Action<Vector3, Vector3>? DragInProgress
    {
        add => _dragInProgress.Add(value);
        remove => _dragInProgress.Remove(value);
    }

    public static event Action<Vector3>? ScaledDragging
    {
        add => _scaledDragging.Add(value);
        remove => _scaledDragging.Remove(value);
    }

    public static event Action<PointerEventData>? DragEnd
    {
        add => _dragEnd.Add(value);
        remove => _dragEnd.Remove(value);
    }

    public InputType InputType
    {
        get => _inputType;
        set => _inputType = value;
    }

    /// <summary>True after a drag has ended and until the next drag begins.</summary>
    public bool Idle => _idle;

    public bool IsActive => _active;

    public Camera? MainCamera => GameHelper.MainCamera;

    public void Toggle(bool on)
    {
        // The surface keeps receiving while input is off, so IsPressed and Pressed still follow the pointer.
        _active = on;
        // Travel must pass the threshold again after a switch in either direction.
        _joystickEnabled = false;

        if (on && IsPressed)
        {
            if (_lastBeginEvent is not null)
            {
                OnDrag(_lastBeginEvent);
            }

            // A marker: the next drag move raises the drag begin again.
            _cachedEvent = new PointerEventData();
        }

        // Ends a wait begun before the switch. If the pointer is held while input comes on, the
        // marker above brings the drag begin instead.
        CoroutineController.StopCoroutine(WaitJoystickRoutineKey);
    }

    /// <summary>
    /// Forgets the press and leaves input off until Toggle(true) is called.
    /// </summary>
    public void Reset()
    {
        IsPressed = false;
        _pressed.Raise(false);
        Toggle(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_active)
        {
            _pointerDown.Raise(eventData.pressPosition);
        }

        // Set before Pressed is raised, so its handlers already read the new value. PointerUp
        // differs: it is raised while IsPressed is still true.
        IsPressed = true;
        _pressed.Raise(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_active)
        {
            _pointerUp.Raise();
        }

        // A release before the threshold was passed ends the wait, so a plain tap raises no
        // DragBegin from it.
        CoroutineController.StopCoroutine(WaitJoystickRoutineKey);
        IsPressed = false;
        _pressed.Raise(false);
        _cachedEvent = null;
    }

    // Our own threshold in inches decides when a drag counts, so every move reaches us.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // The key allows one wait at a time; a new drag replaces the one still pending.
        CoroutineController.StartCoroutine(WaitForJoystick(eventData), WaitJoystickRoutineKey, overrideIfExists: true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The distance is turned into pixels by the screen's density: at 400 dpi, 0.005 inches is
        // 2 pixels.
        if (!_joystickEnabled && Vector2.Distance(eventData.position, eventData.pressPosition) > Screen.dpi * InitialInputTreshold)
        {
            _joystickEnabled = true;
        }

        // Only LocalJoystick holds its moves back until the threshold; the other types report from
        // the first move.
        if (_inputType == InputType.LocalJoystick && !_joystickEnabled)
        {
            return;
        }

        var direction = CalculateInputDirection(eventData);
        if (_inputType == InputType.ScaledScreenSpace)
        {
            // This type raises ScaledDragging alone and returns before the _active test, so Toggle
            // does not silence it.
            _scaledDragging.Raise(new Vector3(direction.X, direction.Y, 0));
            return;
        }

        if (!_active)
        {
            return;
        }

        // Pays the drag begin owed since input was off or switched, ahead of the first Dragging
        // that follows.
        if (_cachedEvent is not null)
        {
            _cachedEvent = null;
            _dragBegin.Raise(new Vector3(eventData.pressPosition, 0));
        }

        _dragging.Raise(eventData.position, eventData.delta);
        // The camera lookup and rotation are skipped when nobody listens.
        if (_dragInProgress.HasHandlers)
        {
            var yaw = MainCamera is { } camera ? camera.transform.eulerAngles.Y : 0f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            // Screen up becomes world z, then turns with the camera's yaw: at 90 degrees, (0, 0,
            // 1) becomes (1, 0, 0). The length is kept, not normalized, and without a camera the
            // yaw is 0.
            var world = Vector3.Transform(new Vector3(direction.X, 0, direction.Y), turn);
            _dragInProgress.Raise(world, new Vector3(direction.X, direction.Y, 0));
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _joystickEnabled = false;
        _idle = true;
        if (_active)
        {
            // Raised whether or not the threshold was passed, so a listener can get it without a
            // DragBegin before it.
            _dragEnd.Raise(eventData);
        }
        else
        {
            // The drag ended while input was off, so no begin is owed any more.
            _cachedEvent = null;
        }
    }

    protected override void OnAwake()
    {
        _raycastCatcher ??= GetComponent<Image>();
        if (_raycastCatcher is not null)
        {
            _raycastCatcher.raycastTarget = true;
            // Invisible, yet still a raycast target, so it goes on catching pointers.
            _raycastCatcher.color = Color.clear;
        }
    }

    protected override void Start()
    {
        // Measured once, for ScreenSpace directions; a later change of screen size is not picked
        // up.
        _halfScreen = new Vector2(Screen.width, Screen.height) * 0.5f;
        _joystickEnabled = false;
        _idle = false;
    }

    /// <summary>
    /// LocalJoystick measures from the press point and ScreenSpace from the centre, both in pixels.
    /// ScaledScreenSpace gives a fraction of the screen: x = 540 on a width of 1080 is 0.5. Other
    /// types return the raw position.
    /// </summary>
    private Vector2 CalculateInputDirection(PointerEventData eventData) => _inputType switch
    {
        InputType.LocalJoystick => eventData.position - eventData.pressPosition,
        InputType.ScreenSpace => eventData.position - _halfScreen,
        InputType.ScaledScreenSpace => eventData.position / new Vector2(Screen.width, Screen.height),
        _ => eventData.position,
    };

    private IEnumerator WaitForJoystick(PointerEventData eventData)
    {
        // Looks at the flag once per step; OnDrag sets it, so without movement this waits until it
        // is stopped.
        while (!_joystickEnabled)
        {
            yield return null;
        }

        _idle = false;
        if (_active)
        {
            _log.Debug("drag begins", nameof(WaitForJoystick));
            _dragBegin.Raise(new Vector3(eventData.pressPosition, 0));
            _lastBeginEvent = eventData;
        }
        else
        {
            // Input is off, so the begin is put aside for OnDrag to raise once input is on.
            _cachedEvent = eventData;
        }
    }
}
