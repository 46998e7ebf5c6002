/*
 * Writes JSON files into a temporary content root, loads them through Resources and checks that
 * bad ones are refused with a precise error. Most tests inspect the ContentException for its file,
 * object path, field and problem, while LoadAll is expected to log and carry on. Limits are probed
 * from both sides: one step over fails, exactly at the limit loads. The Children and Chain helpers
 * generate the wide and deep trees, and Write stores them under the paths that Resources uses.
 */
using System.Text;
using Platform.App;
using Platform.Content;
using Platform.Logging;

namespace Platform.Tests.Content;

/// <summary>Content written to do harm: files that name classes they should not, files too big, too deep or too far out.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and host.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("broken-content-").FullName;
    private readonly HeadlessHost _host = new();

    public BrokenContentTests()
    {
        Resources.SetRoot(_root);
    }

    public void Dispose()
    {
        // The content root is reset before its folder is deleted, so Resources no longer points at
        // a missing directory.
        Resources.SetRoot(null);
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Short and namespace-qualified names meet the same check, and a component gets a message of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("HeadlessHost", "HeadlessHost is not a data record type")]
    [InlineData("Platform.App.HeadlessHost", "HeadlessHost is not a data record type")]
    [InlineData("Material", "Material is not a data record type")]
    [InlineData("FixtureProbe", "FixtureProbe is a component, not a data record type")]
    [InlineData("GameObject", "GameObject is not a data record type")]
    public void RecordFile_NamingAClassThatIsNoRecord_FailsBeforeBuildingIt(string typeName, string problem)
    {
        // Stands guard for the running engine: if the file caused a HeadlessHost to be
        // constructed, this object would not survive.
        var survivor = new GameObject("Survivor");
        // With two dollar signs, only doubled braces interpolate, so the single ones remain JSON.
        Write("Data/Evil", $$"""{ "type": "{{typeName}}" }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<FixtureSkin>("Data/Evil"));

        Assert.Equal(("Data/Evil.json", "type"), (e.File, e.Field));
        Assert.Contains(problem, e.Problem);
        Assert.True(survivor.IsAlive(), "the engine was reset by the file");
    }

    [Fact]
    public void RecordOfAnotherType_IsNotBuilt()
    {
        Write("Data/Other", """{ "type": "FixtureUnbuildable" }""");

        // Asking for a different record type gives null or an empty array without an error. The
        // last load asks for the matching type and does fail in construction, which shows that the
        // earlier calls never tried to build it.
        Assert.Null(Resources.Load<FixtureSkin>("Data/Other"));
        Assert.Empty(Resources.LoadAll<FixtureSkin>("Data"));
        var e = Assert.Throws<ContentException>(() => Resources.Load<FixtureUnbuildable>("Data/Other"));
        Assert.Contains("creating FixtureUnbuildable failed", e.Problem);
    }

    /// <summary>
    /// Of the seven files, A and G load and B to E are broken. F is a valid record of another type,
    /// so it is passed over without an error.
    /// </summary>
    [Fact]
    public void LoadAll_SkipsBrokenFiles_NamingEachOnce()
    {
        Write("Skins/A_Good", """{ "type": "FixtureSkin", "fields": { "ID": 1 } }""");
        Write("Skins/B_Malformed", """{ "type": "FixtureSkin", "fields": { "ID": """);
        Write("Skins/C_UnknownType", """{ "type": "NoSuchSkin" }""");
        Write("Skins/D_UnknownField", """{ "type": "FixtureSkin", "fields": { "IDD": 3 } }""");
        Write("Skins/E_Engine", """{ "type": "HeadlessHost" }""");
        Write("Skins/F_OtherKind", """{ "type": "FixtureSettings" }""");
        Write("Skins/G_Good", """{ "type": "FixtureSkin", "fields": { "ID": 2 } }""");
        using var log = new MemoryLogSink();

        var first = Resources.LoadAll<FixtureSkin>("Skins");
        var second = Resources.LoadAll<FixtureSkin>("Skins");

        Assert.Equal([1, 2], Array.ConvertAll(first, s => s.ID));
        Assert.Equal(first, second);
        var errors = log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message).ToArray();
        // Four errors after two loads means the second LoadAll did not report the same files
        // again.
        Assert.Equal(4, errors.Length);
        Assert.Contains(errors, m => m.Contains("Skins/B_Malformed.json: malformed JSON", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Skins/C_UnknownType.json, field 'type': unknown type 'NoSuchSkin'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Skins/D_UnknownField.json, field 'IDD': FixtureSkin has no field 'IDD'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Skins/E_Engine.json, field 'type': HeadlessHost is not a data record type", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the JSON, the expected object path, the field or null, and part of the
    /// problem text. MaxObjects children plus their root are one object too many, and 100 copies of
    /// the ten-object prefab make 1,001 with the root, so nested prefabs count in full. 3e38 still
    /// fits a float and fails on range, whereas 1e400 is too large even for a double and fails as
    /// not finite.
    /// </summary>
    public static TheoryData<string, string?, string?, string> OverTheLimits() => new()
    {
        { Children("Thing", ContentLimits.MaxObjects, """{ "name": "Box" }"""), "Thing/Box", null, $"the file builds more than {ContentLimits.MaxObjects} objects" },
        { Children("Thing", 100, """{ "prefab": "Prefabs/Ten" }"""), "Thing/Ten", null, $"the file builds more than {ContentLimits.MaxObjects} objects" },
        { Chain(ContentLimits.MaxDepth), string.Join('/', Enumerable.Repeat("Thing", ContentLimits.MaxDepth + 1)), null, $"objects are nested more than {ContentLimits.MaxDepth} levels deep" },
        { """{ "transform": { "position": [3e38, 0, 0] } }""", "Thing", "transform.position[0]", "3e38 is outside ±10000" },
        { """{ "transform": { "position": [0, 1e400, 0] } }""", "Thing", "transform.position[1]", "1e400 is not a finite number" },
        { """{ "transform": { "scale": [1, 2000, 1] } }""", "Thing", "transform.scale", "[1, 2000, 1] is outside ±1000" },
        { """{ "transform": { "rotation": [0, 0, 5000] } }""", "Thing", "transform.rotation", "[0, 0, 5000] is outside ±3600" },
        { """{ "components": [ { "type": "FixtureLevel", "fields": { "direction": [0, -1e20, 0] } } ] }""", "Thing", "FixtureLevel.direction[1]", "-1e20 is outside ±10000" },
        { """{ "components": [ { "type": "FixtureLevel", "fields": { "optional": -1e999 } } ] }""", "Thing", "FixtureLevel.optional", "-1e999 is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(OverTheLimits))]
    public void PrefabOverTheLimits_FailsNamingFileObjectAndField(string json, string? objectPath, string? field, string problem)
    {
        // Ten objects in all: the root and nine pieces.
        Write("Prefabs/Ten", Children("Ten", 9, """{ "name": "Piece" }"""));
        Write("Levels/Thing", json);
        // Loaded beforehand so that its template is already held; otherwise the row that nests it
        // could raise the count for a legitimate reason and blur the comparison below.
        Resources.Load<GameObject>("Prefabs/Ten");
        var held = Resources.HeldTemplateCount;

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Levels/Thing"));

        Assert.Equal("Levels/Thing.json", e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // A failed load must not leave a partly built template behind.
        Assert.Equal(held, Resources.HeldTemplateCount);
    }

    [Fact]
    public void PrefabsNestedInTooManyFiles_FailNamingTheFileThatNestsOneTooMany()
    {
        // Each file nests the next at its root, so the tree stays flat while the files go deep.
        for (var i = 0; i <= ContentLimits.MaxDepth; i++)
        {
            Write($"Prefabs/Chain_{i}", $$"""{ "prefab": "Prefabs/Chain_{{i + 1}}" }""");
        }

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefabs/Chain_0"));

        // Chain_0 is the first file, so Chain_{MaxDepth - 1} is the last one allowed, and the
        // error belongs to its reference to the next.
        Assert.Equal(($"Prefabs/Chain_{ContentLimits.MaxDepth - 1}.json", "prefab"), (e.File, e.Field));
        Assert.Contains($"prefabs are nested more than {ContentLimits.MaxDepth} files deep", e.Problem);
        Assert.Equal(0, Resources.HeldTemplateCount);
    }

    [Fact]
    public void PrefabAtTheLimits_Loads()
    {
        // The root counts too: MaxObjects - 1 children make exactly MaxObjects, and likewise
        // MaxDepth - 1 objects below the root make MaxDepth levels.
        Write("Levels/Wide", Children("Wide", ContentLimits.MaxObjects - 1, """{ "name": "Box" }"""));
        Write("Levels/Deep", Chain(ContentLimits.MaxDepth - 1));
        var bound = ContentLimits.MaxCoordinate;
        // Negative values at the bound are included, since the limits apply on both sides of zero.
        Write("Levels/Far", $$"""
            { "transform": { "position": [{{bound}}, -{{bound}}, 0], "rotation": [0, -{{ContentLimits.MaxAngle}}, 0], "scale": [{{ContentLimits.MaxScale}}, 1, 1] } }
            """);

        Assert.Equal(ContentLimits.MaxObjects - 1, Resources.Load<GameObject>("Levels/Wide")!.transform.childCount);
        Assert.NotNull(Resources.Load<GameObject>("Levels/Deep"));
        Assert.Equal(bound, Resources.Load<GameObject>("Levels/Far")!.transform.localPosition.X);
    }

    /// <summary>A root with <paramref name="count"/> copies of <paramref name="child"/> below it.</summary>
    private static string Children(string name, int count, string child)
    {
        var text = new StringBuilder($$"""{ "name": "{{name}}", "children": [""");
        for (var i = 0; i < count; i++)
        {
            // The comma goes before every child except the first, because a trailing one would
            // make the JSON malformed and hide the limit under test.
            text.Append(i == 0 ? string.Empty : ",").Append(child);
        }

        return text.Append("] }").ToString();
    }

    /// <summary>Objects named Thing, each the only child of the one before, <paramref name="below"/> of them below the root.</summary>
    private static string Chain(int below)
    {
        var text = """{ "name": "Thing" }""";
        // Builds from the innermost object outwards, each pass wrapping the text so far in a new
        // parent; a value of 2 gives three objects.
        for (var i = 0; i < below; i++)
        {
            text = $$"""{ "name": "Thing", "children": [{{text}}] }""";
        }

        return text;
    }

    /// <summary>
    /// Takes the path without its extension, as Resources.Load does, and creates any missing
    /// folders first.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
