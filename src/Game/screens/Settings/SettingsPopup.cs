using QorvexNavigation;

namespace Game.Scripts.Views.Popups;

/// <summary>The settings dialog: the haptics and sound switches and a close button; it opens and closes as every popup does.</summary>
public sealed class SettingsPopup : PopupView
{
}
