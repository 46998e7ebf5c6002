using Platform;

namespace QorvexGM;

public partial class QorGm
{
    // Running steps belong to the engine run that started them.
    private static readonly EngineValue<QorGmPlayerProgress?> _playerProgress = new(initial: null);

    /// <summary>The level progress reporter; made by the constructor, or on first use without a backend client.</summary>
    public static QorGmPlayerProgress PlayerProgress => _playerProgress.Value ??= new QorGmPlayerProgress(false);
}
