/*
 * Splits the skins of one kind into pages and moves between them by dragging. Initialize groups
 * the skins by rarity, clones the pages side by side into one strip and adds the indicators; Show
 * and Hide then open and close the tab. Pointer events from the tab and from its cells reach the
 * same handlers, which measure the drag and call Snap on release. Snap changes the current page
 * and slides the strip, with further snaps locked out until OnSnapped. Initialize has to come
 * before Show, which uses the stored strip position and the created cells.
 */
using System.Numerics;
using Game.Scripts.Data;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// The shop tab of one skin kind: horizontally paged grids of eight skins, one group of pages per rarity, paged by
/// a drag anywhere on the tab (cells included) with a page indicator below.
/// </summary>
public sealed class ShopTabElement : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public SkinType _skinType;
    public RectTransform? _pagesRectTransform;
    public ShopPageElement? _pageTemplate;
    public GameObject? _blocker;
    public RectTransform? _pageIndicatorParent;
    public GameObject? _pageIndicatorElementTemplate;
    public float _pageWidth = 1000;
    public float _indicatorPitch = 44;
    public float _snapDuration = 0.5f;

    /// <summary>Filled from the skins of <see cref="_skinType"/> when the tab starts, commons first, unless configured.</summary>
    public List<ShopTabPageData> _tabPageDatas = new();

    private readonly List<ShopPageElement> _shopPageElements = new();
    private readonly List<GameObject> _pageIndicators = new();
    /// <summary>
    /// The handlers are kept as delegates so that SubscribeCells removes the same ones it added.
    /// </summary>
    private readonly Action<PointerEventData> _onDown;
    private readonly Action<PointerEventData> _onDrag;
    private readonly Action<PointerEventData> _onUp;
    private readonly Action _onSnapped;
    private Vector2 _pagesInitialPosition;
    private float _dragStartPoint;
    private float _dragCurrentPoint;
    private int _currentPage;
    /// <summary>
    /// False while a snap runs, so a second drag cannot change the page before the strip arrives.
    /// </summary>
    private bool _canDrag = true;
    private bool _subscribed;

    public ShopTabElement()
    {
        _onDown = OnPointerDown;
        _onDrag = OnDrag;
        _onUp = OnPointerUp;
        _onSnapped = OnSnapped;
    }

    public bool Initialized { get; private set; }

    /// <summary>
    /// Null when the tab has no pages.
    /// </summary>
    public ShopPageElement? CurrentPage => _currentPage < _shopPageElements.Count ? _shopPageElements[_currentPage] : null;

    public int CurrentPageIndex => _currentPage;

    public IReadOnlyList<ShopPageElement> Pages => _shopPageElements;

    public void Initialize()
    {
        if (Initialized)
        {
            return;
        }

        if (_tabPageDatas.Count == 0)
        {
            FillFromSkins();
        }

        // The resting position is read once, before anything moves the strip; page positions are
        // measured from it.
        _pagesInitialPosition = _pagesRectTransform?.anchoredPosition ?? Vector2.Zero;
        for (var r = 0; r < _tabPageDatas.Count; r++)
        {
            var skins = _tabPageDatas[r].SkinDatas;
            // Pages never mix rarities. With eight per page, 11 commons and 3 legendaries give
            // pages of 8, 3 and 3.
            for (var start = 0; start < skins.Count; start += UIShopController.ElementPerPage)
            {
                var count = Math.Min(UIShopController.ElementPerPage, skins.Count - start);
                CreatePage(skins.GetRange(start, count), _tabPageDatas[r].Rarity);
            }
        }

        UpdateUnlockPrices();
        if (_tabPageDatas.Count > 1)
        {
            CreateIndicators();
        }

        UpdateIndicators();
        Initialized = true;
    }

    public void Show()
    {
        _currentPage = 0;
        if (_pagesRectTransform is not null)
        {
            // Killing the slide also drops its completion callback, so the drag lock and the
            // blocker are reset by hand below.
            _pagesRectTransform.DOKill();
            _pagesRectTransform.anchoredPosition = _pagesInitialPosition;
        }

        _canDrag = true;
        _blocker?.SetActive(false);
        for (var i = 0; i < _shopPageElements.Count; i++)
        {
            _shopPageElements[i].UpdateElementFrames(true);
        }

        SubscribeCells(true);
        UpdateIndicators();
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        SubscribeCells(false);
        _currentPage = 0;
    }

    public void UpdateUnlockPrices()
    {
        for (var i = 0; i < _shopPageElements.Count; i++)
        {
            _shopPageElements[i].UpdateUnlockPrice();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _dragStartPoint = eventData.position.X;
        // Both points start equal, so a press without movement gives a drag of 0, which Snap
        // ignores.
        _dragCurrentPoint = _dragStartPoint;
    }

    /// <summary>
    /// Only records the position; the strip does not follow the pointer and moves on release.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => _dragCurrentPoint = eventData.position.X;

    public void OnPointerUp(PointerEventData eventData)
    {
        _dragCurrentPoint = eventData.position.X;
        Snap(_dragCurrentPoint - _dragStartPoint);
    }

    /// <summary>Goes one page back for a drag to the right (<paramref name="drag"/> &gt; 0), one forward for a drag to the left.</summary>
    public void Snap(float drag)
    {
        if (!_canDrag || drag == 0)
        {
            return;
        }

        var from = _currentPage;
        // Only the direction counts, not the length: a drag of -80 on page 0 goes to page 1. Clamp
        // stops at the first and last page, and Max keeps the upper bound at zero when there are
        // no pages.
        _currentPage = Math.Clamp(_currentPage + (drag > 0 ? -1 : 1), 0, Math.Max(0, _shopPageElements.Count - 1));
        if (_currentPage == from)
        {
            return;
        }

        UpdateIndicators();
        _canDrag = false;
        _blocker?.SetActive(true);
        // Called after _currentPage has changed, so whatever the shop reads from CurrentPage
        // belongs to the new page.
        UIShopController.Instance?.UpdateUnlockButtons();
        if (_pagesRectTransform is null)
        {
            // With no strip there is no tween to finish, so the lock is released here.
            OnSnapped();
            return;
        }

        // With a page width of 1000 and a rest position of 0, page 2 puts the strip at -2000.
        var target = _pagesInitialPosition.X - (_pageWidth * _currentPage);
        var distance = MathF.Abs(_pagesRectTransform.anchoredPosition.X - target);
        _pagesRectTransform.DOKill();
        // Duration follows the distance, so the speed is constant: a full page takes _snapDuration
        // and half a page half of it.
        _pagesRectTransform.DOAnchorPosX(target, _snapDuration * (distance / _pageWidth)).OnComplete(_onSnapped);
    }

    private void OnSnapped()
    {
        _canDrag = true;
        _blocker?.SetActive(false);
        UIShopController.IsDragging = false;
    }

    private void FillFromSkins()
    {
        if (SkinController.Instance is not { } skins)
        {
            return;
        }

        var all = skins.GetAllSkins();
        // Walks the enum by increment, so the rarities from Common to Legendary must have
        // consecutive values. Their order is also the order of the pages.
        for (var rarity = SkinRarityType.Common; rarity <= SkinRarityType.Legendary; rarity++)
        {
            var data = new ShopTabPageData { Rarity = rarity };
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].SkinRarityType == rarity && KindOf(all[i]) == _skinType)
                {
                    data.SkinDatas.Add(all[i]);
                }
            }

            // A rarity without skins of this kind adds no group, and so no empty page.
            if (data.SkinDatas.Count > 0)
            {
                _tabPageDatas.Add(data);
            }
        }
    }

    /// <summary>
    /// The kind comes from the skin's runtime type. A new skin class needs a case here, or it
    /// becomes None and is left out of the ball, balloon and trail tabs.
    /// </summary>
    private static SkinType KindOf(SkinBaseData skin) => skin switch
    {
        BallSkinData => SkinType.Ball,
        BalloonSkinData => SkinType.Balloon,
        TrailSkinData => SkinType.Trail,
        _ => SkinType.None,
    };

    private void CreatePage(List<SkinBaseData> skins, SkinRarityType rarity)
    {
        if (_pageTemplate is null || _pagesRectTransform is null)
        {
            return;
        }

        var page = Instantiate(_pageTemplate, _pagesRectTransform);
        page.gameObject.name = rarity + " Page " + _shopPageElements.Count;
        ((RectTransform)page.transform).anchoredPosition = new Vector2(_pageWidth * _shopPageElements.Count, 0);
        page.gameObject.SetActive(true);
        page.Initialize(skins, rarity);
        // Added last because the count before it is the page's index, used for its name and
        // position: the third page is placed at twice the page width.
        _shopPageElements.Add(page);
    }

    private void CreateIndicators()
    {
        if (_pageIndicatorElementTemplate is null || _pageIndicatorParent is null)
        {
            return;
        }

        // Centres the row: three pages with a pitch of 44 give x of -44, 0 and 44.
        var left = -(_shopPageElements.Count - 1) * _indicatorPitch / 2;
        for (var i = 0; i < _shopPageElements.Count; i++)
        {
            var indicator = Instantiate(_pageIndicatorElementTemplate, _pageIndicatorParent);
            indicator.SetActive(true);
            ((RectTransform)indicator.transform).anchoredPosition = new Vector2(left + (i * _indicatorPitch), 0);
            _pageIndicators.Add(indicator);
        }
    }

    // The first child of an indicator is its "on" mark.
    private void UpdateIndicators()
    {
        for (var i = 0; i < _pageIndicators.Count; i++)
        {
            if (_pageIndicators[i].transform.childCount > 0)
            {
                _pageIndicators[i].transform.GetChild(0).gameObject.SetActive(i == _currentPage);
            }
        }
    }

    private void SubscribeCells(bool on)
    {
        // Repeated calls with the same value do nothing, so a handler is not added twice and a
        // drag is not counted double. Cells created after subscribing would be missed until the
        // next Hide and Show.
        if (on == _subscribed)
        {
            return;
        }

        _subscribed = on;
        for (var p = 0; p < _shopPageElements.Count; p++)
        {
            var cells = _shopPageElements[p].UnlockableElements;
            for (var c = 0; c < cells.Count; c++)
            {
                if (on)
                {
                    cells[c].DragBegin += _onDown;
                    cells[c].Drag += _onDrag;
                    cells[c].DragEnd += _onUp;
                }
                else
                {
                    cells[c].DragBegin -= _onDown;
                    cells[c].Drag -= _onDrag;
                    cells[c].DragEnd -= _onUp;
                }
            }
        }
    }
}
