using Platform;

namespace QorvexNavigation;

/// <summary>Escape is the platform's back key on the desktop: each press goes to <see cref="Nav.HandleEscapeButton"/>.</summary>
public sealed class BackKeyBehaviour : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Nav.HandleEscapeButton();
        }
    }
}
