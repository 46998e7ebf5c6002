using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>A praise word that pops up, stays for a second and shrinks away.</summary>
public sealed class SuccessWordsElement : Behaviour
{
    public Text? _successWord;

    public List<string> _successWords = new() { "Great", "Excellent", "Perfect", "Amazing", "VeryGood" };

    private Tween? _successWordTween;

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        if (_successWord is null || _successWords.Count == 0)
        {
            return;
        }

        var word = _successWord;
        word.text = _successWords[Random.Range(0, _successWords.Count)];
        word.transform.localScale = System.Numerics.Vector3.Zero;
        word.gameObject.SetActive(true);
        _successWordTween.Kill();
        word.transform.DOKill();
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
}
