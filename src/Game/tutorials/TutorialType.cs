/*
 * TutorialController.Play takes one of these to choose the hint.
 */
namespace Game.Scripts.Data;

/// <summary>The hand tutorials.</summary>
public enum TutorialType
{
    Tap = 0,
    Drag = 1,
    Hold = 2,
    DragNonStop = 3,
    HoldNonStop = 4,
}
