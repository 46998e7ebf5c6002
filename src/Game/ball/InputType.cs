namespace Game.Scripts.Controllers;

/// <summary>How a drag becomes a direction.</summary>
public enum InputType
{
    /// <summary>From the press position, once the pointer has travelled past the threshold.</summary>
    LocalJoystick = 0,

    /// <summary>From the middle of the screen, at once.</summary>
    ScreenSpace = 1,

    /// <summary>The position as a fraction of the screen.</summary>
    ScaledScreenSpace = 2,
}
