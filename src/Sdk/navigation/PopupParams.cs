namespace QorvexNavigation;

/// <summary>
/// Parameters of a popup. Two of them are the same request when they share a content type; the general
/// equality test also asks for the same concrete class.
/// </summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false)
        : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
    }

    public NavigationType NavigationType { get; set; }

    /// <summary>Passes the admission test whatever the black list says, while popups may open at all.</summary>
    public bool ForceShow { get; set; }

    /// <summary>Drawing order given by the popup layer when the popup opens.</summary>
    public int SortingOrder { get; set; }

    public bool Equals(PopupParams? other) =>
        other is not null && (ReferenceEquals(this, other) || string.Equals(ContentType, other.ContentType, StringComparison.Ordinal));

    public override bool Equals(object? obj) => obj is PopupParams other && other.GetType() == GetType() && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(ContentType);
}

/// <summary>Parameters of a popup whose content loads first, behind a loading overlay, within an optional time limit.</summary>
public class AsyncPopupParams : PopupParams
{
    public AsyncPopupParams(
        string contentType,
        int waitTimeInSeconds = -1,
        bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null,
        NavigationType navigationType = NavigationType.Queue,
        bool forceShow = false)
        : base(contentType, navigationType, forceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        if (!string.IsNullOrEmpty(loadingOverlayContentType))
        {
            LoadingOverlayContentType = loadingOverlayContentType;
        }
    }

    /// <summary>
    /// Wraps plain popup parameters: loading overlay on, the default loading screen. The caller's callbacks and
    /// drawing order come along, so wrapping never loses what the caller asked to hear.
    /// </summary>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = -1)
        : base(popupParams.ContentType, popupParams.NavigationType, popupParams.ForceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = true;
        OpenCallback = popupParams.OpenCallback;
        CloseCallback = popupParams.CloseCallback;
        SortingOrder = popupParams.SortingOrder;
    }

    /// <summary>Seconds to wait for the content; −1 waits without limit.</summary>
    public int WaitTimeInSeconds { get; set; }

    public bool ShowLoadingOverlay { get; set; }

    public string LoadingOverlayContentType { get; set; } = CommonContentTypes.LoadingOverlay;
}
