/*
 * Shows one random word from a list with a two-part scale animation. OnEnable subscribes to
 * LevelBehaviour.Completed, a successful result calls ShootRandomWord, and OnDisable unsubscribes
 * and hides the word. ShootRandomWord can also be called directly, with callbacks for the start
 * and the end.
 */
using Game.Scripts.Behaviours;
using Platform;
using Platform.Tweening;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Scripts.Views.Elements;

/// <summary>A praise word that pops up over the arena when a level is won, stays for a second and shrinks away.</summary>
public sealed class SuccessWordsElement : Behaviour
{
    public Text? _successWord;

    public List<string> _successWords = new() { "Great", "Excellent", "Perfect", "Amazing", "VeryGood" };

    private readonly Action<bool, StarInfo> _onLevelCompleted;
    private Tween? _successWordTween;

    public SuccessWordsElement()
    {
        _onLevelCompleted = (success, _) =>
        {
            if (success)
            {
                ShootRandomWord(null, null);
            }
        };
    }

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        // Without a label or words nothing is shown and neither callback runs.
        if (_successWord is null || _successWords.Count == 0)
        {
            return;
        }

        var word = _successWord;
        word.text = _successWords[Random.Range(0, _successWords.Count)];
        word.transform.localScale = System.Numerics.Vector3.Zero;
        word.gameObject.SetActive(true);
        // Ends a word still animating, so an old shrink cannot hide the new word.
        _successWordTween.Kill();
        word.transform.DOKill();
        // Grows for 0.5 seconds, then waits 1 and shrinks for 0.5, two seconds in all. The field
        // is reassigned to the shrink so that Kill reaches whichever half is running.
        _successWordTween = word.transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack).OnStart(onStartAction).OnComplete(() =>
            _successWordTween = word.transform.DOScale(0f, 0.5f).SetEase(Ease.InBack).SetDelay(1f).OnComplete(() =>
            {
                onCompleteAction?.Invoke();
                word.gameObject.SetActive(false);
            }));
    }

    protected override void Awake()
    {
        _successWord?.gameObject.SetActive(false);
    }

    protected override void OnEnable() => LevelBehaviour.Completed += _onLevelCompleted;

    // A word cut short by its screen closing does not wait half-grown for the next level.
    protected override void OnDisable()
    {
        LevelBehaviour.Completed -= _onLevelCompleted;
        _successWordTween.Kill();
        _successWord?.transform.DOKill();
        _successWord?.gameObject.SetActive(false);
    }
}
