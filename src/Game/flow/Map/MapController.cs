/*
 * Opens, closes and scrolls the map that MapBuilder wires up through the properties here. The
 * button list is gathered once, on the first Start, Open or read of LevelButtons, so Contents must
 * be filled before then. Open refreshes the star total and, when opening, scrolls to the chosen
 * level; scrolling in turn moves the star panel through the listener added in Start.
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
    public const float StarPanelFollowLimit = 90f;
    public const float StarPanelOffset = 410f;

    public RectTransform? _contentRect;

    public ScrollRect? _scroll;

    public List<MapContentBehaviour> _contents = new();

    public Text? _starCountText;

    public RectTransform? _starCountAndClosePanelRectTransform;

    private readonly List<MapLevelButtonBehaviour> _levelButtons = new();
    private bool _buttonsInitialized;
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
        // Raised before the scroll view is switched, so a handler run by this call still reads the
        // old state from IsOpen.
        _mapStateChanged.Raise(state);
        _scroll?.gameObject.SetActive(state);
        if (_starCountText is not null)
        {
            _starCountText.text = StarBehaviour.GetTotalStarCount().ToString(CultureInfo.InvariantCulture);
        }

        // Level numbers start at 1 and the sorted list at 0, so level 7 is index 6; without a
        // controller level 1 is used. An index outside the list leaves the scroll position alone.
        var index = (InGameController.Instance?.ChosenCurrentLevel ?? 1) - 1;
        if (state && index >= 0 && index < _levelButtons.Count && _levelButtons[index].transform.childCount > 0)
        {
            SnapTo((RectTransform)_levelButtons[index].transform.GetChild(0));
        }
    }

    public void OnCloseButtonClicked() => Open(false);

    /// <summary>Scrolls so that <paramref name="target"/> lands at the scroll view's origin.</summary>
    public void SnapTo(RectTransform target)
    {
        if (_scroll is null || _contentRect is null)
        {
            return;
        }

        // Brings pending layout up to date first, since Open may have activated the scroll view
        // just now and the positions below depend on it.
        Canvas.ForceUpdateCanvases();
        var view = _scroll.transform;
        var content = view.InverseTransformPoint(_contentRect.position);
        var point = view.InverseTransformPoint(target.position);
        // Both points are in the view's space, so their difference does not depend on the current
        // scrolling: content at 500 and target at -1500 give 2000. X is kept.
        _contentRect.anchoredPosition = new Vector2(_contentRect.anchoredPosition.X, content.Y - point.Y);
    }

    /// <summary>Near the top of the content the star panel follows it.</summary>
    public void UpdateStarCountAndClosePanelPositions(Vector2 scrollPosition)
    {
        if (_contentRect is null || _starCountAndClosePanelRectTransform is null)
        {
            return;
        }

        var top = _contentRect.offsetMax.Y;
        // With the content's top edge at 50 the panel goes to 460; beyond 90 it is left where it
        // was last put.
        if (top <= StarPanelFollowLimit)
        {
            _starCountAndClosePanelRectTransform.anchoredPosition = new Vector2(0, top + StarPanelOffset);
        }
    }

    protected override void Start()
    {
        InitializeButtons();
        _scroll?.onValueChanged.AddListener(UpdateStarCountAndClosePanelPositions);
    }

    private void InitializeButtons()
    {
        if (_buttonsInitialized)
        {
            return;
        }

        _buttonsInitialized = true;
        foreach (var content in _contents)
        {
            _levelButtons.AddRange(content.LevelButtons);
        }

        _levelButtons.Sort((a, b) => a.Level.CompareTo(b.Level));
        // Without a controller the count is 0 and every button is disabled, and this pass is not
        // repeated. With 100 levels, the buttons at index 0 to 99 get their difficulty indicator
        // and the rest are disabled.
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
    }
}
