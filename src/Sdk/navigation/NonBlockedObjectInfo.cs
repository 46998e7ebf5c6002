using Platform;

namespace QorvexNavigation;

/// <summary>A scene object lifted above the dimming backdrop while one of its content types is shown.</summary>
public sealed class NonBlockedObjectInfo
{
    public NonBlockedObjectInfo(GameObject obj, params string[] contentTypes)
    {
        Object = obj;
        ContentTypes = new List<string>(contentTypes);
    }

    public GameObject Object { get; }

    /// <summary>Where the object belongs when it is not lifted; captured when the backdrop is created.</summary>
    public Transform? OriginalParent { get; internal set; }

    public List<string> ContentTypes { get; }
}

/// <summary>The screens that decide what to lift: an incoming popup and overlay, either possibly empty.</summary>
public readonly record struct ViewState(string Popup, string Overlay);
