/*
 * Displays a world-space hint whose content object Awake switches off and Toggle then shows or
 * hides. Enabling the component restarts the hand's pulse and disabling it ends it, while Update
 * re-aims the transform whenever a main camera exists.
 */
using System.Numerics;
using Game.Scripts.Helpers;
using Platform;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>The tutorial level's pointer in the scene: a pulsing hand with a line of text, turned towards the player.</summary>
public sealed class TutorialPoint : Behaviour
{
    public string _tutorialText = string.Empty;

    public TextMesh? _textField;

    public Transform? _hand;

    public GameObject? _content;

    /// <summary>
    /// Stop writes this to the hand, so it, not the hand's scale in the scene, is the size OnEnable
    /// pulses from.
    /// </summary>
    public Vector3 _initialScale = Vector3.One;

    public string TutorialText => _tutorialText;

    public void Toggle(bool toggle) => _content?.SetActive(toggle);

    public void SetTutorialText(string text)
    {
        _tutorialText = text;
        if (_textField is not null)
        {
            _textField.text = text;
        }
    }

    public void Play()
    {
        if (_hand is not null)
        {
            // A scale of 1 swings between 1 and 0.8 without end; SetUpdate(true) keeps it moving
            // while Time.timeScale is 0.
            _hand.DOScale(_hand.localScale * 0.8f, 0.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
    }

    public void Stop()
    {
        if (_hand is not null)
        {
            _hand.DOKill();
            _hand.localScale = _initialScale;
        }
    }

    protected override void Awake()
    {
        if (_textField is not null)
        {
            _textField.text = _tutorialText;
        }

        _content?.SetActive(false);
    }

    protected override void OnEnable()
    {
        Stop();
        Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (GameHelper.MainCamera is { } camera)
        {
            transform.rotation = Euler.LookRotation(transform.position - camera.transform.position, Vector3.UnitY);
        }
    }
}
