using QorvexNavigation;

namespace Demos;

/// <summary>A popup of the demo: the layer's default sequences.</summary>
public sealed class DemoPopup : PopupView
{
}
