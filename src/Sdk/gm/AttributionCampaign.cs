namespace QorvexGM;

/// <summary>The campaign an install came from, as the attribution service reports it.</summary>
public sealed record AttributionCampaign(string MediaSource, string Campaign, string AdGroup, string Creative);
