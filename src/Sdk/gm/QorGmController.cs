namespace QorvexGM;

/// <summary>The backend controller placed in the scene; everything it does is the base's.</summary>
public sealed class QorGmController : QorGmControllerBase
{
}
