namespace Platform.Storage;

/// <summary>The type tag stored with each preference; the numbers are on disk, never renumber them.</summary>
internal enum PrefsType
{
    Int = 1,
    Long = 2,
    Float = 3,
    Bool = 4,
    String = 5,
}
