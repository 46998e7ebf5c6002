namespace Game.Scripts.Views.Elements;

/// <summary>The drag hand that keeps going until the game stops it.</summary>
public sealed class DragNonStopTutorial : DragTutorial
{
    protected override bool FinishesOnGesture => false;
}
