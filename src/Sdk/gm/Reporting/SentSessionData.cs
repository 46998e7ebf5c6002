namespace QorvexGM;

/// <summary>One keyed session record waiting for the backend; the one-letter names are the JSON names.</summary>
public sealed class SentSessionData
{
    /// <summary>Player id + "_" + the server time as Unix seconds when the record was made.</summary>
    public string k;

    /// <summary>Play seconds covered by the record.</summary>
    public int d;

    /// <summary>The JSON text of an impression container.</summary>
    public string i;

    public SentSessionData(string key, int duration, string impressionData)
    {
        k = key;
        d = duration;
        i = impressionData;
    }

    public string Key => k;

    public int Duration => d;

    public string ImpressionData => i;
}
