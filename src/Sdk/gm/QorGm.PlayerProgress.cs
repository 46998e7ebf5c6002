using Platform;

namespace QorvexGM;

public partial class QorGm
{
    // Running steps belong to the engine run that started them.
    private static readonly EngineValue<QorGmPlayerProgress?> _playerProgress = new(initial: null);

    /// <summary>The level progress reporter.</summary>
    public static QorGmPlayerProgress PlayerProgress => _playerProgress.Value ??= new QorGmPlayerProgress(false);
}
