namespace VoskStats;

/// <summary>The store's own error, naming the type that was not expected.</summary>
public sealed class CustomStatException : Exception
{
    public CustomStatException(Type type)
        : base("Unexpected stat type " + type.Name)
    {
        Type = type;
    }

    public Type Type { get; }
}
