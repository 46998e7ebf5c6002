using Game.Scripts.Data;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>Plays the hand tutorials; until their views exist it only keeps which one is active.</summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    private readonly QorLog _log = new("TutorialController", DebugLevels.Debug);

    public TutorialType? ActiveTutorial { get; private set; }

    public void Play(TutorialType type, Action? onComplete, string text, float speedMultiplier)
    {
        _log.Debug("Play " + type + ": " + text);
        ActiveTutorial = type;
    }

    public void StopActiveTutorial()
    {
        if (ActiveTutorial is null)
        {
            _log.Warning("There is not an active tutorial!");
            return;
        }

        ActiveTutorial = null;
    }

    protected override void OnAwake()
    {
    }
}
