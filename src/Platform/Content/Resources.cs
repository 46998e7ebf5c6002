using System.Text.Json;
using Platform.Logging;

namespace Platform.Content;

/// <summary>
/// Loads content by resource path ("Levels/Level_12-hard", no extension) from the resources root:
/// prefabs (Name.json, an object tree) as a template to <see cref="Object.Instantiate{T}(T, Transform?, bool)"/>,
/// text files as a <see cref="TextAsset"/>, and data records (Name.json with "type" and "fields").
/// A missing resource is null; a file that cannot be read as written throws a <see cref="ContentException"/>.
/// Loaded resources are kept: loading a path again returns the same template or record.
/// </summary>
public static class Resources
{
    private const string JsonExtension = ".json";

    private static readonly Dictionary<string, GameObject> _prefabs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _records = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> _texts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _skipReported = new(StringComparer.Ordinal);
    private static readonly JsonDocumentOptions _jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonElement _noFields = JsonDocument.Parse("{}").RootElement.Clone();

    private static string? _root;
    private static bool _rootReported;
    private static GameObject? _holder;
    private static Scene? _holderScene;

    // A fresh engine starts without templates: they belonged to the old one.
    static Resources() => EngineScope.OnReset(Clear);

    /// <summary>The folder resource paths are relative to.</summary>
    public static string Root => _root ??= ResourcePaths.FindDefaultRoot();

    /// <summary>Loads from another folder (tests, tools); null goes back to the default. Drops everything loaded so far.</summary>
    public static void SetRoot(string? path)
    {
        Clear();
        _root = path is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        _rootReported = false;
    }

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>: for <see cref="GameObject"/> a prefab's
    /// template (kept inactive: instantiate it, do not change it), for a component type that component
    /// of the template's root, for <see cref="TextAsset"/> a text file, for any other class a data record.
    /// Null when there is no such resource or it is of another kind.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => (T?)Load(path, typeof(T));

    /// <summary>Every resource path below <paramref name="folder"/> ("" for all), sorted, without extensions.</summary>
    public static IReadOnlyList<string> LoadAll(string folder)
    {
        var root = Root;
        if (!ResourcePaths.TryResolve(root, folder, folder: true, out var dir))
        {
            Log.Warning($"Resources: '{folder}' is not a valid resource folder");
            return Array.Empty<string>();
        }

        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith('.') || relative.Contains("/.", StringComparison.Ordinal))
            {
                continue;
            }

            var slash = relative.LastIndexOf('/');
            var dot = relative.LastIndexOf('.');
            paths.Add(dot > slash + 1 ? relative[..dot] : relative);
        }

        return paths.ToArray();
    }

    /// <summary>
    /// Every resource below <paramref name="folder"/> that loads as a <typeparamref name="T"/>, in path order; others
    /// are skipped, and a file that cannot be loaded is skipped with an error naming it (once per engine run).
    /// </summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var results = new List<T>();
        foreach (var path in LoadAll(folder))
        {
            object? found;
            try
            {
                found = Load(path, typeof(T), quiet: true);
            }
            catch (ContentException e)
            {
                if (_skipReported.Add(path))
                {
                    Log.Error($"Resources: skipped {e.Message}");
                }

                continue;
            }

            if (found is T resource)
            {
                results.Add(resource);
            }
        }

        return results.ToArray();
    }

    internal static object? Load(string path, Type type, bool quiet = false)
    {
        var root = Root;
        if (!ResourcePaths.TryResolve(root, path, folder: false, out var stem))
        {
            Log.Warning($"Resources: '{path}' is not a valid resource path");
            return null;
        }

        if (!_rootReported && !Directory.Exists(root))
        {
            _rootReported = true;
            Log.Warning($"Resources: no content folder at {root}");
        }

        if (type == typeof(TextAsset))
        {
            return LoadText(path, stem);
        }

        if (type == typeof(Object) || type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            var template = LoadPrefab(path, stem, quiet);
            if (template is null || type == typeof(Object) || type == typeof(GameObject))
            {
                return template;
            }

            var component = template.GetComponent(type);
            if (component is null && !quiet)
            {
                Log.Warning($"Resources: prefab '{path}' has no {type.Name} on its root");
            }

            return component;
        }

        return LoadRecord(path, stem, type, quiet);
    }

    /// <summary>The template of a prefab (for nested prefabs), or null when missing.</summary>
    internal static GameObject? LoadPrefabTemplate(string path) => (GameObject?)Load(path, typeof(GameObject));

    /// <summary>How many templates the holder keeps (a failed load must leave none behind).</summary>
    internal static int HeldTemplateCount => _holder.IsAlive() ? _holder.transform.childCount : 0;

    /// <summary>True while <paramref name="path"/> is being built (a file that reaches itself).</summary>
    internal static bool IsBeingLoaded(string path) => _loading.Contains(path);

    /// <summary>How many files are being built, one inside the other.</summary>
    internal static int LoadingCount => _loading.Count;

    private static GameObject? LoadPrefab(string path, string stem, bool quiet)
    {
        if (_prefabs.TryGetValue(path, out var cached))
        {
            if (cached.IsAlive())
            {
                return cached;
            }

            _prefabs.Remove(path);
        }

        var file = stem + JsonExtension;
        if (!File.Exists(file))
        {
            return null;
        }

        var display = path + JsonExtension;
        using var document = Parse(file, display);
        var rootElement = document.RootElement;
        if (IsRecord(rootElement))
        {
            if (!quiet)
            {
                Log.Warning($"Resources: '{path}' is a data record, not a prefab");
            }

            return null;
        }

        _loading.Add(path);
        try
        {
            var template = PrefabLoader.Build(rootElement, display, Path.GetFileName(stem), Holder());
            _prefabs[path] = template;
            return template;
        }
        finally
        {
            _loading.Remove(path);
        }
    }

    private static object? LoadRecord(string path, string stem, Type wanted, bool quiet)
    {
        if (_records.TryGetValue(path, out var cached))
        {
            return OfWantedType(path, cached.GetType(), wanted, quiet) ? cached : null;
        }

        var file = stem + JsonExtension;
        if (!File.Exists(file))
        {
            return null;
        }

        var display = path + JsonExtension;
        using var document = Parse(file, display);
        var rootElement = document.RootElement;
        if (!IsRecord(rootElement))
        {
            if (!quiet)
            {
                Log.Warning($"Resources: '{path}' is a prefab, not a data record");
            }

            return null;
        }

        var ctx = new BindContext(display, null);
        JsonElement? typeJson = null;
        var fields = _noFields;
        foreach (var property in ctx.Properties(rootElement, null))
        {
            switch (property.Name)
            {
                case "type":
                    typeJson = property.Value;
                    break;
                case "fields":
                    fields = property.Value;
                    break;
                default:
                    throw ctx.Error(property.Name, $"unknown key '{property.Name}' (a data record has type, fields)");
            }
        }

        if (typeJson is not { ValueKind: JsonValueKind.String } typeName)
        {
            throw ctx.Error("type", $"expected a type name, found {BindContext.Describe(typeJson!.Value)}");
        }

        if (!ComponentRegistry.TryResolve(typeName.GetString()!, typeof(object), out var named, out var problem))
        {
            throw ctx.Error("type", problem!);
        }

        // Checked before anything is created: a file must not be able to build an arbitrary class.
        var type = named!;
        if (!IsRecordType(type))
        {
            throw ctx.Error("type", typeof(Component).IsAssignableFrom(type)
                ? $"{type.Name} is a component, not a data record type (components belong in prefabs)"
                : $"{type.Name} is not a data record type (a class of the game derived from Object, or [Serializable])");
        }

        if (!OfWantedType(path, type, wanted, quiet))
        {
            return null;
        }

        _loading.Add(path);
        try
        {
            var record = FieldBinder.ReadRecordObject(fields, type, ctx, string.Empty, 0);
            if (record is Object asset)
            {
                asset.name = Path.GetFileName(stem);
            }

            _records[path] = record;
            return record;
        }
        finally
        {
            _loading.Remove(path);
        }
    }

    private static TextAsset? LoadText(string path, string stem)
    {
        if (_texts.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var file = FindTextFile(stem);
        if (file is null)
        {
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path + Path.GetExtension(file), null, null, $"cannot be read: {e.Message}", e);
        }

        var asset = new TextAsset(text, Path.GetFileName(stem));
        _texts[path] = asset;
        return asset;
    }

    /// <summary>Name.txt, else Name.json, else the first other Name.* in name order.</summary>
    private static string? FindTextFile(string stem)
    {
        foreach (var extension in (string[])[".txt", JsonExtension])
        {
            if (File.Exists(stem + extension))
            {
                return stem + extension;
            }
        }

        var dir = Path.GetDirectoryName(stem);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        var name = Path.GetFileName(stem);
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            if (Path.GetFileNameWithoutExtension(file) == name && Path.GetExtension(file).Length > 0 &&
                (best is null || string.CompareOrdinal(file, best) < 0))
            {
                best = file;
            }
        }

        return best;
    }

    /// <summary>A class a record file may name: not the engine's own, not a scene object, and a shared asset or [Serializable].</summary>
    private static bool IsRecordType(Type type) =>
        type.IsClass && !type.IsAbstract && type.Assembly != typeof(Object).Assembly &&
        !typeof(Component).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type) &&
        (typeof(Object).IsAssignableFrom(type) || type.IsDefined(typeof(SerializableAttribute), false));

    private static bool OfWantedType(string path, Type type, Type wanted, bool quiet)
    {
        if (wanted.IsAssignableFrom(type))
        {
            return true;
        }

        if (!quiet)
        {
            Log.Warning($"Resources: '{path}' is a {type.Name}, not a {wanted.Name}");
        }

        return false;
    }

    // A record file is {"type": ..., "fields": ...}; an object of a prefab never has a "type" key.
    private static bool IsRecord(JsonElement root) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out _);

    private static JsonDocument Parse(string file, string display)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, null, null, $"cannot be read: {e.Message}", e);
        }

        var utf8 = bytes.AsMemory();
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        try
        {
            return JsonDocument.Parse(utf8, _jsonOptions);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }

            throw new ContentException(display, null, null, $"malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {message}", e);
        }
    }

    /// <summary>The inactive object templates live under, in a scene of its own that no search or scene load sees.</summary>
    private static Transform Holder()
    {
        if (_holder.IsAlive())
        {
            return _holder.transform;
        }

        _holderScene ??= new Scene("Resources", 0) { isLoaded = false };
        var holder = new GameObject("Resources");
        holder.SetActive(false);
        SceneManager.MoveGameObjectToScene(holder, _holderScene);
        _holder = holder;
        return holder.transform;
    }

    private static void Clear()
    {
        if (_holder.IsAlive())
        {
            Object.DestroyImmediate(_holder);
        }

        _holder = null;
        _prefabs.Clear();
        _records.Clear();
        _texts.Clear();
        _loading.Clear();
        _skipReported.Clear();
    }
}
