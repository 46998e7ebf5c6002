namespace QorvexNavigation;

/// <summary>A panel with entry animations of its own; the popup layer waits for them before showing a popup.</summary>
public interface IPanelAnimationsHandler
{
    /// <summary>Raised when the entry animations are over; true when they were skipped.</summary>
    event Action<bool>? AllAnimationsFinished;

    bool IsAnimationsFinished();
}
