namespace Game.Scripts.Views.Elements;

/// <summary>The hold hand that keeps pressing until the game stops it.</summary>
public sealed class HoldNonStopTutorial : HoldTutorial
{
    protected override bool FinishesOnGesture => false;
}
