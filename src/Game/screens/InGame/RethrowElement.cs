/*
 * Shows the main ball's rethrows as a row of icons that mirrors its remaining count. Start clones
 * one icon per rethrow available at that moment; afterwards only the sprites change. A rethrow
 * event switches one icon to the used sprite, and the end or refresh of a game switches them all
 * back.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.UI;

namespace Game.Scripts.Behaviours;

/// <summary>The icons of the rethrows the main ball has left; they go grey from the right as rethrows are used.</summary>
public sealed class RethrowElement : Behaviour
{
    public const float IconSpacing = 100f;

    public Image? _imageTemplate;
    public Sprite? _activeSprite;
    public Sprite? _deactiveSprite;

    private readonly List<Image> _chanceList = new();
    private readonly Action _onRethrow;
    private readonly Action<bool, bool> _onGameEnded;
    private readonly Action _onGameRefresh;

    public RethrowElement()
    {
        _onRethrow = OnRethrow;
        _onGameEnded = (_, _) => ActivateAll();
        _onGameRefresh = ActivateAll;
    }

    public IReadOnlyList<Image> Icons => _chanceList;

    protected override void OnEnable()
    {
        BallController.BallRethrowPropagation += _onRethrow;
        InGameController.GameEnded += _onGameEnded;
        InGameController.GameRefresh += _onGameRefresh;
    }

    protected override void Start()
    {
        var ball = MainBall();
        // Without a main ball the count is 0 and no icons are made.
        var count = ball?.GetCurrentRethrowChance() ?? 0;
        if (_imageTemplate is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var icon = Instantiate(_imageTemplate, transform);
            icon.gameObject.SetActive(true);
            // Places the icons at x = -100, 0 and 100 for three rethrows, which centres them;
            // further icons continue to the right.
            icon.transform.localPosition = new Vector3(-IconSpacing + (i * IconSpacing), 0, 0);
            icon.sprite = _activeSprite;
            _chanceList.Add(icon);
        }
    }

    protected override void OnDisable()
    {
        BallController.BallRethrowPropagation -= _onRethrow;
        InGameController.GameEnded -= _onGameEnded;
        InGameController.GameRefresh -= _onGameRefresh;
    }

    /// <summary>
    /// Searches the scene on each call instead of keeping a reference, so it works with the ball
    /// that exists at that time. Returns null if none is the main ball.
    /// </summary>
    private static BallController? MainBall()
    {
        var balls = FindObjectsOfType<BallController>();
        for (var i = 0; i < balls.Count; i++)
        {
            if (balls[i].IsMainBall)
            {
                return balls[i];
            }
        }

        return null;
    }

    private void OnRethrow()
    {
        // The number left is also the index of the icon just used: with three icons and two
        // rethrows left, index 2, the rightmost, changes. This relies on the ball lowering its
        // count before it raises the event. A missing ball gives -1, which the range check
        // rejects.
        var left = MainBall()?.GetCurrentRethrowChance() ?? -1;
        if (left >= 0 && left < _chanceList.Count)
        {
            _chanceList[left].sprite = _deactiveSprite;
        }
    }

    private void ActivateAll()
    {
        for (var i = 0; i < _chanceList.Count; i++)
        {
            _chanceList[i].sprite = _activeSprite;
        }
    }
}
