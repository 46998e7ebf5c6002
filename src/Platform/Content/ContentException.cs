namespace Platform.Content;

/// <summary>
/// A content file that cannot be loaded as written: malformed JSON, an unknown type, key or field, a value
/// of the wrong kind, a reference that leads nowhere. Names the file, the object path and the field.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, relative to the resources root (for example "Levels/Level_3-easy.json").</summary>
    public string File { get; }

    /// <summary>Names from the prefab's root to the object at fault ("Level/Walls/Left"), or null.</summary>
    public string? ObjectPath { get; }

    /// <summary>The key or component field at fault ("Balloon._colors[2]"), or null.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (objectPath is not null)
        {
            where += $", object '{objectPath}'";
        }

        if (field is not null)
        {
            where += $", field '{field}'";
        }

        return $"{where}: {problem}";
    }
}
