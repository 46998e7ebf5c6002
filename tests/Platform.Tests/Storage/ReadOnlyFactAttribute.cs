namespace Platform.Tests.Storage;

/// <summary>A test that needs a file the system refuses to write: skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        if (ReadOnlyFile.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
