namespace QorvexGM;

/// <summary>The backend controller placed in the scene.</summary>
public sealed class QorGmController : QorGmControllerBase
{
}
