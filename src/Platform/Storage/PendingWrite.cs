namespace Platform.Storage;

/// <summary>A change to one entry that has not reached the file yet: a typed value, or a deletion.</summary>
internal readonly record struct PendingWrite(PrefsType Type, long Number, string? Text, bool Deleted)
{
    public static PendingWrite Of(PrefsType type, long number) => new(type, number, null, false);

    public static PendingWrite Of(string text) => new(PrefsType.String, 0, text, false);

    public static PendingWrite Deletion => new(PrefsType.String, 0, null, true);
}
