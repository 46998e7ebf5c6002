/*
 * Opens and closes the level map and scrolls it to the current level. The button list is built
 * once, by whichever comes first of Start, Open and the LevelButtons getter, and that pass also
 * sorts it, switches off surplus buttons and sets the content height. Open relies on the sorted
 * order to turn a level number into a list index, then hands that button's first child to SnapTo.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Map;

/// <summary>The level map over the in-game panel: a scroll view of level buttons, the star total and a close button.</summary>
public sealed class MapController : Behaviour
{
    /// <summary>Room below the last level's button for its stars.</summary>
    public const float ContentBottomMargin = 260f;

    /// <summary>
    /// Scratch space shared by SnapTo and FitContent: each GetWorldCorners call overwrites it, so a
    /// corner must be read before the next call.
    /// </summary>
    private static readonly Vector3[] _corners = new Vector3[4];

    public RectTransform? _contentRect;

    public ScrollRect? _scroll;

    public List<MapContentBehaviour> _contents = new();

    public Text? _starCountText;

    public RectTransform? _starCountAndClosePanelRectTransform;

    private readonly List<MapLevelButtonBehaviour> _levelButtons = new();
    private bool _buttonsInitialized;
    /// <summary>
    /// Static, so it is shared by all maps and keeps its listeners until they are removed.
    /// </summary>
    private static readonly EngineEvent<bool> _mapStateChanged = new();

    public static event Action<bool>? MapStateChanged
    {
        add => _mapStateChanged.Add(value);
        remove => _mapStateChanged.Remove(value);
    }

    public RectTransform? ContentRect { get => _contentRect; set => _contentRect = value; }

    public ScrollRect? Scroll { get => _scroll; set => _scroll = value; }

    public List<MapContentBehaviour> Contents => _contents;

    public Text? StarCountText { get => _starCountText; set => _starCountText = value; }

    public RectTransform? StarCountAndClosePanel { get => _starCountAndClosePanelRectTransform; set => _starCountAndClosePanelRectTransform = value; }

    /// <summary>Every level button, by level number.</summary>
    public IReadOnlyList<MapLevelButtonBehaviour> LevelButtons
    {
        get
        {
            InitializeButtons();
            return _levelButtons;
        }
    }

    public bool IsOpen => _scroll is not null && _scroll.gameObject.activeSelf;

    public void Open(bool state)
    {
        InitializeButtons();
        // Raised before the scroll view is switched, so a listener that reads IsOpen during the
        // call still gets the previous state.
        _mapStateChanged.Raise(state);
        _scroll?.gameObject.SetActive(state);
        if (_starCountText is not null)
        {
            _starCountText.text = StarBehaviour.GetTotalStarCount().ToString(CultureInfo.InvariantCulture);
        }

        // Level numbers start at 1 and list indexes at 0; without a controller the map falls back
        // to level 1, index 0.
        var index = (InGameController.Instance?.ChosenCurrentLevel ?? 1) - 1;
        if (state && index >= 0 && index < _levelButtons.Count && _levelButtons[index].transform.childCount > 0)
        {
            SnapTo((RectTransform)_levelButtons[index].transform.GetChild(0));
        }
    }

    public void OnCloseButtonClicked() => Open(false);

    /// <summary>
    /// Scrolls so that <paramref name="target"/> stands in the middle of the view below the star bar, as far as the
    /// content reaches: the current level is in clear view, never under the bar.
    /// </summary>
    public void SnapTo(RectTransform target)
    {
        if (_scroll is null || _contentRect is null)
        {
            return;
        }

        // The scroll view may have been activated just before, so the layout is brought up to date
        // before anything is measured.
        Canvas.ForceUpdateCanvases();
        var view = (RectTransform)_scroll.transform;
        var viewRect = view.rect;
        var clearTop = viewRect.yMax;
        if (_starCountAndClosePanelRectTransform is { } bar)
        {
            bar.GetWorldCorners(_corners);
            clearTop = view.InverseTransformPoint(_corners[0]).Y;
        }

        // Positive moves the content up. With a view from -500 to 500 and the bar's lower edge at
        // 300, the middle is -100, so a target at -400 gives 300.
        var delta = ((viewRect.yMin + clearTop) * 0.5f) - view.InverseTransformPoint(target.position).Y;
        _contentRect.GetWorldCorners(_corners);
        var contentBottom = view.InverseTransformPoint(_corners[0]).Y;
        var contentTop = view.InverseTransformPoint(_corners[1]).Y;
        // Min keeps the content's bottom from rising above the view's bottom: at -700 it cuts that
        // 300 to 200. Max keeps the top from dropping below the view's top and is applied last, so
        // content shorter than the view lines up at the top.
        delta = MathF.Max(MathF.Min(delta, viewRect.yMin - contentBottom), viewRect.yMax - contentTop);
        _scroll.StopMovement();
        _contentRect.anchoredPosition += new Vector2(0, delta);
    }

    protected override void Start()
    {
        InitializeButtons();
    }

    private void InitializeButtons()
    {
        // The pass must not repeat, as AddRange would enter each button twice.
        if (_buttonsInitialized)
        {
            return;
        }

        _buttonsInitialized = true;
        foreach (var content in _contents)
        {
            _levelButtons.AddRange(content.LevelButtons);
        }

        // Level has to be set on the buttons before this point. The split below goes by position,
        // so it matches level numbers only while they run from 1 without gaps.
        _levelButtons.Sort((a, b) => a.Level.CompareTo(b.Level));
        var count = InGameController.Instance?.Levels.Count ?? 0;
        for (var i = 0; i < _levelButtons.Count; i++)
        {
            if (i < count)
            {
                _levelButtons[i].SetDifficultyIndicator();
            }
            else
            {
                _levelButtons[i].Disable();
            }
        }

        FitContent(Math.Min(count, _levelButtons.Count));
    }

    /// <summary>The content ends below the last level on offer, so the map never scrolls into empty ground.</summary>
    private void FitContent(int shown)
    {
        if (_contentRect is null || shown == 0)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        var last = (RectTransform)_levelButtons[shown - 1].transform;
        last.GetWorldCorners(_corners);
        var bottom = _contentRect.InverseTransformPoint(_corners[0]).Y;
        // Height from the content's top edge to the last button's lower edge, plus the margin: a
        // top at 0 and an edge at -1000 give 1260.
        _contentRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _contentRect.rect.yMax - bottom + ContentBottomMargin);
    }
}
