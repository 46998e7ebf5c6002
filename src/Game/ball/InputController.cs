using System.Collections;
using System.Numerics;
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
    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private bool _idle;
    private PointerEventData? _cachedEvent;
    private PointerEventData? _lastBeginEvent;

    static InputController()
    {
        Runner.Register(new EngineReset());
    }

    public static bool IsPressed { get; private set; }

    public static event Action<bool>? Pressed;

    public static event Action<Vector2>? PointerDown;

    public static event Action? PointerUp;

    public static event Action<Vector3>? DragBegin;

    /// <summary>Position and movement since the last event, in screen pixels.</summary>
    public static event Action<Vector2, Vector2>? Dragging;

    /// <summary>The drag direction turned into the world's horizontal plane, and the screen direction.</summary>
    public static event Action<Vector3, Vector3>? DragInProgress;

    public static event Action<Vector3>? ScaledDragging;

    public static event Action<PointerEventData>? DragEnd;

    public InputType InputType
    {
        get => _inputType;
        set => _inputType = value;
    }

    /// <summary>True after a drag has ended and until the next drag begins.</summary>
    public bool Idle => _idle;

    public bool IsActive => _active;

    public Camera? MainCamera
    {
        get
        {
            if (!_mainCamera.IsAlive())
            {
                _mainCamera = Camera.main;
            }

            return _mainCamera;
        }
    }

    public void Toggle(bool on)
    {
        // The surface keeps receiving while input is off, so IsPressed and Pressed still follow the pointer.
        _active = on;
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

        CoroutineController.StopCoroutine(WaitJoystickRoutineKey);
    }

    public void Reset()
    {
        IsPressed = false;
        Pressed?.Invoke(false);
        Toggle(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_active)
        {
            PointerDown?.Invoke(eventData.pressPosition);
        }

        IsPressed = true;
        Pressed?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_active)
        {
            PointerUp?.Invoke();
        }

        CoroutineController.StopCoroutine(WaitJoystickRoutineKey);
        IsPressed = false;
        Pressed?.Invoke(false);
        _cachedEvent = null;
    }

    // Our own threshold in inches decides when a drag counts, so every move reaches us.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        CoroutineController.StartCoroutine(WaitForJoystick(eventData), WaitJoystickRoutineKey, overrideIfExists: true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_joystickEnabled && Vector2.Distance(eventData.position, eventData.pressPosition) > Screen.dpi * InitialInputTreshold)
        {
            _joystickEnabled = true;
        }

        if (_inputType == InputType.LocalJoystick && !_joystickEnabled)
        {
            return;
        }

        var direction = CalculateInputDirection(eventData);
        if (_inputType == InputType.ScaledScreenSpace)
        {
            ScaledDragging?.Invoke(new Vector3(direction.X, direction.Y, 0));
            return;
        }

        if (!_active)
        {
            return;
        }

        if (_cachedEvent is not null)
        {
            _cachedEvent = null;
            DragBegin?.Invoke(new Vector3(eventData.pressPosition, 0));
        }

        Dragging?.Invoke(eventData.position, eventData.delta);
        if (DragInProgress is { } inProgress)
        {
            var yaw = MainCamera is { } camera ? camera.transform.eulerAngles.Y : 0f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            var world = Vector3.Transform(new Vector3(direction.X, 0, direction.Y), turn);
            inProgress(world, new Vector3(direction.X, direction.Y, 0));
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _joystickEnabled = false;
        _idle = true;
        if (_active)
        {
            DragEnd?.Invoke(eventData);
        }
        else
        {
            _cachedEvent = null;
        }
    }

    protected override void OnAwake()
    {
        _raycastCatcher ??= GetComponent<Image>();
        if (_raycastCatcher is not null)
        {
            _raycastCatcher.raycastTarget = true;
            _raycastCatcher.color = Color.clear;
        }
    }

    protected override void Start()
    {
        _halfScreen = new Vector2(Screen.width, Screen.height) * 0.5f;
        _joystickEnabled = false;
        _idle = false;
    }

    private Vector2 CalculateInputDirection(PointerEventData eventData) => _inputType switch
    {
        InputType.LocalJoystick => eventData.position - eventData.pressPosition,
        InputType.ScreenSpace => eventData.position - _halfScreen,
        InputType.ScaledScreenSpace => eventData.position / new Vector2(Screen.width, Screen.height),
        _ => eventData.position,
    };

    private IEnumerator WaitForJoystick(PointerEventData eventData)
    {
        while (!_joystickEnabled)
        {
            yield return null;
        }

        _idle = false;
        if (_active)
        {
            _log.Debug("drag begins", nameof(WaitForJoystick));
            DragBegin?.Invoke(new Vector3(eventData.pressPosition, 0));
            _lastBeginEvent = eventData;
        }
        else
        {
            _cachedEvent = eventData;
        }
    }

    private sealed class EngineReset : IRunnerSystem
    {
        public void Reset()
        {
            IsPressed = false;
            Pressed = null;
            PointerDown = null;
            PointerUp = null;
            DragBegin = null;
            Dragging = null;
            DragInProgress = null;
            ScaledDragging = null;
            DragEnd = null;
        }
    }
}
