using Platform;

namespace QorvexGM;

public partial class QorGm
{
    private static readonly EngineValue<QorGmGameSettings> _gameSettings = new(static () => new QorGmGameSettings());

    /// <summary>The game settings of this run; never null.</summary>
    public static QorGmGameSettings GameSettings => _gameSettings.Value;
}
