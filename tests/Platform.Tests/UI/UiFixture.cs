/*
 * Gives the UI tests a headless engine, shortcuts for building canvases and rectangles, and
 * scripted pointer input. Pointer calls merely queue events; a following Step runs the frame that
 * delivers them, so tests queue first, step, then assert. Screen size and drag threshold are
 * static state, which is why the constructor sets both and a test must dispose its fixture before
 * another begins. The recorder component logs the events it receives so that their order can be
 * checked.
 */
using System.Numerics;
using Platform.App;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless host with a screen the size of the reference layout (one canvas unit = one pixel).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height, 96);
        EventSystem.pixelDragThreshold = 10;
    }

    public HeadlessHost Host { get; }

    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A child rectangle with centre anchors at <paramref name="position"/> (pivot-relative) of <paramref name="size"/>.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // The new rectangle's default anchors and pivot are kept, so size and position are
        // relative to the parent's centre; tests that need other anchors change them afterwards.
        var go = GameObject.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static T Add<T>(RectTransform rt)
        where T : Component, new() => rt.gameObject.AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Pointer(PointerPhase phase, float x, float y) => Input.QueuePointer(phase, new Vector2(x, y));

    /// <summary>
    /// Press and release go into separate frames, so the pressed state exists for one frame before
    /// the click. The call returns with both already handled.
    /// </summary>
    public void Tap(float x, float y)
    {
        Pointer(PointerPhase.Move, x, y);
        Pointer(PointerPhase.Down, x, y);
        Step();
        Pointer(PointerPhase.Up, x, y);
        Step();
    }

    public void Dispose()
    {
        EventSystem.pixelDragThreshold = 10;
        Host.Dispose();
    }
}

/// <summary>Records every pointer event it receives, as "name:event".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// While this is null, events are dropped without an error.
    /// </summary>
    public List<string>? Log;
    /// <summary>
    /// Set before a press to let a drag begin without first travelling the threshold distance.
    /// </summary>
    public bool ClearThreshold;
    public Vector2 LastDelta;
    public Vector2 LastPressPosition;

    public void OnPointerDown(PointerEventData e)
    {
        // The flag is changed on the press, since that comes before the drag test that reads it.
        if (ClearThreshold)
        {
            e.useDragThreshold = false;
        }

        Write("down");
    }

    public void OnPointerUp(PointerEventData e) => Write("up");

    public void OnPointerClick(PointerEventData e) => Write("click");

    public void OnPointerEnter(PointerEventData e) => Write("enter");

    public void OnPointerExit(PointerEventData e) => Write("exit");

    public void OnBeginDrag(PointerEventData e)
    {
        LastPressPosition = e.pressPosition;
        Write("begin");
    }

    public void OnDrag(PointerEventData e)
    {
        LastDelta = e.delta;
        Write("drag");
    }

    public void OnEndDrag(PointerEventData e) => Write("end");

    private void Write(string what) => Log?.Add($"{name}:{what}");
}
