namespace QorvexNavigation;

/// <summary>The views of one layer by content type (ordinal keys).</summary>
public sealed class ContentDefinitionDictionary : Dictionary<string, ContentBase>
{
    public ContentDefinitionDictionary()
        : base(StringComparer.Ordinal)
    {
    }
}

/// <summary>Per panel content type, the popup content types that must not open while that panel is shown.</summary>
public sealed class PanelBlackListDictionary : Dictionary<string, List<string>>
{
    public PanelBlackListDictionary()
        : base(StringComparer.Ordinal)
    {
    }
}
