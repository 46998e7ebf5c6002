using Platform;
using QorvexNavigation;

namespace Demos;

/// <summary>Escape is the platform's back key here.</summary>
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
