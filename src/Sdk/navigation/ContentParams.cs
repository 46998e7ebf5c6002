namespace QorvexNavigation;

/// <summary>What a screen is opened with: its content type and the caller's open and close callbacks.</summary>
public class ContentParams
{
    public ContentParams()
    {
    }

    public ContentParams(string contentType)
    {
        ContentType = contentType ?? string.Empty;
    }

    public string ContentType { get; set; } = string.Empty;

    public Action? OpenCallback { get; set; }

    /// <summary>Called with the view's is-success flag after it closed.</summary>
    public Action<bool>? CloseCallback { get; set; }

    public override string ToString() => GetType().Name + "(" + ContentType + ")";
}

/// <summary>Parameters of a panel.</summary>
public class PanelParams : ContentParams
{
    public PanelParams(string contentType)
        : base(contentType)
    {
    }

    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
