/*
 * Looks up a tutorial by type, remembers it as active and starts its animation. The active slot is
 * freed only by the tutorial's completion callback, which runs on a frame after OnFinish, so Play
 * is still refused between a stop and that callback.
 */
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using QorvexUtils;

namespace Game.Scripts.Controllers;

/// <summary>Plays the hand tutorials of the interface, one at a time.</summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    public SerializableDictionary<TutorialType, TutorialBase> _tutorialDictionary = new();

    private readonly QorLog _log = new("TutorialController", DebugLevels.Debug);
    private TutorialBase? _activeTutorial;
    private TutorialType? _activeType;

    /// <summary>The type of the running tutorial, or null.</summary>
    public TutorialType? ActiveTutorial => _activeType;

    public void Play(TutorialType type, Action? onComplete, string text, float speedMultiplier)
    {
        if (_activeTutorial is not null)
        {
            _log.Error("There is a tutorial which is currently running!", nameof(Play));
            // A refused call only logs; its onComplete is not invoked.
            return;
        }

        if (!_tutorialDictionary.TryGetValue(type, out var tutorial) || !tutorial.IsAlive())
        {
            _log.Error("There is not a tutorial with type: " + type, nameof(Play));
            return;
        }

        _activeTutorial = tutorial;
        _activeType = type;
        tutorial.Animate(
            () =>
            {
                if (ReferenceEquals(_activeTutorial, tutorial))
                {
                    // The slot is cleared before onComplete runs, so that callback can start the
                    // next tutorial straight away.
                    _activeTutorial = null;
                    _activeType = null;
                }

                onComplete?.Invoke();
            },
            text,
            speedMultiplier);
    }

    public void StopActiveTutorial()
    {
        if (_activeTutorial is null)
        {
            _log.Warning("There is not an active tutorial!", nameof(StopActiveTutorial));
            return;
        }

        // Stopping takes the same route as a player's gesture, so the onComplete given to Play
        // still runs.
        _activeTutorial.OnFinish();
    }

    public TutorialBase? GetTutorial(TutorialType type) => _tutorialDictionary.TryGetValue(type, out var tutorial) ? tutorial : null;

    protected override void OnAwake()
    {
    }
}
