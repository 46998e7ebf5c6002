/*
 * Writes the headline of a level end and pops in the stars it earned. On each opening of the panel
 * the message is set at once, while the stars are hidden and then shown a second later by a
 * delayed call, and only when the league table is not in use. Resets and pops act on the same
 * three transforms, so a new show first cancels what an earlier one left running.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Platform;
using Platform.Tweening;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Views.Panels;

/// <summary>The result ribbon: the message and the stars of the recorded level end.</summary>
public sealed partial class GameOverPanel
{
    public Text? _levelCompleteMessage;
    public GameObject? _starsBackground;
    public Transform? _leftStar;
    public Transform? _middleStar;
    public Transform? _rightStar;
    public float _animationDuration = 0.45f;
    public float _animationDelay = 0.25f;

    /// <summary>
    /// Read from the label once, before any message is written, so the tutorial's 0.8 shrink starts
    /// from the full size every time and does not compound: 76 gives 60.
    /// </summary>
    private int _initialFontSize;

    private void ShowResultMessage(LevelOutcome outcome)
    {
        if (_levelCompleteMessage is null)
        {
            return;
        }

        if (outcome.WasTutorial)
        {
            _levelCompleteMessage.fontSize = (int)(_initialFontSize * 0.8f);
            _levelCompleteMessage.text = outcome.IsSuccess ? "TUTORIAL \nCOMPLETED!" : "TRY\nAGAIN";
            return;
        }

        _levelCompleteMessage.fontSize = _initialFontSize;
        _levelCompleteMessage.text = outcome.IsSuccess
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", outcome.Level)
            : "TRY\nAGAIN";
    }

    private void ResetStars()
    {
        ResetStar(_leftStar);
        ResetStar(_middleStar);
        ResetStar(_rightStar);
    }

    private static void ResetStar(Transform? star)
    {
        if (star is not null)
        {
            // A pop still running or waiting out its delay would scale the star up again after the
            // reset.
            star.DOKill();
            star.gameObject.SetActive(false);
            star.localScale = Vector3.Zero;
        }
    }

    private void HideStars()
    {
        _leftStar?.gameObject.SetActive(false);
        _middleStar?.gameObject.SetActive(false);
        _rightStar?.gameObject.SetActive(false);
    }

    private void ShowStars(StarInfo stars)
    {
        ResetStars();
        _starsBackground?.SetActive(true);
        // Stars are cumulative: Two pops left and middle, at 0 and 0.25 seconds with the default
        // delay.
        if (stars >= StarInfo.One)
        {
            PopStar(_leftStar, 1, 0, 5);
        }

        // Left to right, as the map shows a level's stars.
        if (stars >= StarInfo.Two)
        {
            PopStar(_middleStar, 2, _animationDelay, 6);
        }

        if (stars >= StarInfo.Three)
        {
            PopStar(_rightStar, 3, 2 * _animationDelay, 5);
        }
    }

    private void PopStar(Transform? star, int number, float delay, float overshoot)
    {
        if (star is null)
        {
            return;
        }

        star.gameObject.SetActive(true);
        star.localScale = Vector3.Zero;
        star.DOScale(1f, _animationDuration).SetEase(Ease.OutBack, overshoot).SetDelay(delay).OnStart(() => SoundController.PlayStar(number));
    }
}
