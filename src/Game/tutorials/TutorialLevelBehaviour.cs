using Game.Scripts.Controllers;
using Game.Scripts.Views.Elements;

namespace Game.Scripts.Behaviours;

/// <summary>The tutorial level: besides the level's own rules, shows its pointer and caption until the first throw.</summary>
public sealed class TutorialLevelBehaviour : LevelBehaviour
{
    public TutorialPoint? _tutorialPoint;

    public override void Initialize(Action? onInitialized)
    {
        base.Initialize(onInitialized);
        _tutorialPoint ??= GetComponentInChildren<TutorialPoint>(true);
        if (_tutorialPoint is not null)
        {
            TutorialUiBehaviour.ChangeText(_tutorialPoint.TutorialText);
        }

        ToggleTutorial(true);
    }

    public override void OnBallReleased()
    {
        base.OnBallReleased();
        ToggleTutorial(false);
    }

    /// <summary>The caption bar outlives the level: it is hidden when the level goes.</summary>
    public override void Dispose()
    {
        base.Dispose();
        TutorialUiBehaviour.Toggle(false);
    }

    public void ToggleTutorial(bool toggle)
    {
        if (_tutorialPoint is not null)
        {
            _tutorialPoint.Toggle(toggle);
            TutorialUiBehaviour.ChangeText(_tutorialPoint.TutorialText);
        }

        TutorialUiBehaviour.Toggle(toggle);
    }
}
