namespace QorvexGM;

/// <summary>What a game configures on its backend controller: its store id and two local switches.</summary>
[Serializable]
public sealed class GameSettings
{
    public string AppStoreId = string.Empty;

    public bool PersistentProgressEnabled;

    public bool LegacyMarketingEnabled;
}
