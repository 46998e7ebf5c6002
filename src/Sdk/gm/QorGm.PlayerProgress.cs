namespace QorvexGM;

public partial class QorGm
{
    private static QorGmPlayerProgress? _playerProgress;

    /// <summary>The level progress reporter.</summary>
    public static QorGmPlayerProgress PlayerProgress => _playerProgress ??= new QorGmPlayerProgress(false);

    /// <summary>Running steps belong to the engine run that started them.</summary>
    internal static void DropPlayerProgress() => _playerProgress = null;
}
