using System.Numerics;
using Platform.App;
using Platform.Content;
using Platform.Logging;

namespace Platform.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private const string Level = "Levels/Level_1-easy";

    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");

    private HeadlessHost _host = new();

    public ResourcesTests()
    {
        Resources.SetRoot(FixtureRoot);
    }

    public void Dispose()
    {
        Resources.SetRoot(null);
        _host.Dispose();
    }

    [Fact]
    public void Template_IsKeptInactiveAndOutOfTheScenes()
    {
        var template = Resources.Load<GameObject>(Level);

        Assert.NotNull(template);
        Assert.True(template.activeSelf);
        Assert.False(template.activeInHierarchy);
        Assert.Equal(0, template.GetComponent<FixtureLevel>()!.awakeCount);
        Assert.Null(Object.FindObjectOfType<FixtureLevel>(includeInactive: true));
        Assert.Null(GameObject.Find("Level"));
        Assert.Same(template, Resources.Load<GameObject>(Level));
        Assert.Same(template.GetComponent<FixtureLevel>(), Resources.Load<FixtureLevel>(Level));
    }

    [Fact]
    public void Instance_CarriesEveryValueOfTheFile()
    {
        var level = Object.Instantiate(Resources.Load<FixtureLevel>(Level)!);
        var go = level.gameObject;
        var root = go.transform;

        Assert.True(go.activeInHierarchy);
        Assert.Equal(1, level.awakeCount);
        Assert.Equal(("Level", "Respawn", 8), (go.name, go.tag, go.layer));
        Assert.Equal(new Vector3(1, 2, 3), root.localPosition);
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, root.localRotation));
        Assert.Equal(new Vector3(2, 2, 2), root.localScale);

        Assert.Equal(FixtureDifficulty.Hard, level.difficulty);
        Assert.Equal(FixtureSides.Left | FixtureSides.Top, level.sides);
        Assert.Equal((2.5f, 7, 9007199254740993L, true), (level.speed, level.count, level.big, level.flag));
        Assert.Null(level.optional);
        Assert.Equal(new Vector3(0, 1, 0), level.direction);
        Assert.Equal(new Vector2(0.5f, -0.5f), level.offset);
        Assert.Equal(new Quaternion(0, 0, 0.70710677f, 0.70710677f), level.spin);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), level.color);
        Assert.Equal(LayerMask.GetMask("Ball", "Wall"), level.mask.value);
        Assert.Equal(42, level.Secret);
        Assert.Equal(["a", "b"], level.names);
        Assert.Equal([Vector2.Zero, new Vector2(1, 2)], level.points);

        var left = root.Find("Walls/Left")!.gameObject;
        var right = root.Find("Walls/Right")!;
        var crate1 = root.Find("Crate (1)")!;
        var crate2 = root.Find("Crate (2)")!;
        Assert.Same(left, level.target);
        Assert.Same(left.GetComponent<FixtureProbe>(), level.leftProbe);
        Assert.Same(crate1.GetComponent<FixtureProbe>(), level.crateProbe);
        Assert.Same(crate1.Find("Lid"), level.crateLid);
        Assert.Equal([left.GetComponent<FixtureProbe>()!, crate2.GetComponent<FixtureProbe>()!], level.probes);
        Assert.False(right.gameObject.activeSelf);

        Assert.Equal(2, level.steps.Count);
        Assert.Equal(("first", 0.5f), (level.steps[0].name, level.steps[0].delay));
        Assert.Same(right, level.steps[0].at);
        Assert.Equal(("second", 0f), (level.steps[1].name, level.steps[1].delay));
        Assert.Null(level.steps[1].at);

        var probe = left.GetComponent<FixtureProbe>()!;
        Assert.Equal((1, 0.25f, (byte)200, 1), (probe.health, probe.volume, probe.small, probe.awakeCount));
    }

    [Fact]
    public void NestedPrefabs_TakeTheirOverrides_AndKeepTheirOwnReferences()
    {
        var root = Object.Instantiate(Resources.Load<GameObject>(Level)!).transform;
        var crate1 = root.Find("Crate (1)")!;
        var crate2 = root.Find("Crate (2)")!;
        var probe1 = crate1.GetComponent<FixtureProbe>()!;
        var probe2 = crate2.GetComponent<FixtureProbe>()!;

        Assert.Equal((10, "big"), (probe1.health, probe1.label));
        Assert.Equal((3, "crate"), (probe2.health, probe2.label));
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), probe1.tint);
        Assert.Same(crate1.Find("Lid"), probe1.lid);
        Assert.Same(crate2.Find("Lid"), probe2.lid);
        Assert.Equal(new Vector3(5, 0, 0), crate1.localPosition);
        Assert.Equal(new Vector3(-5, 0, 0), crate2.localPosition);
        Assert.Equal(new Vector3(0, 1, 0), crate1.Find("Lid")!.localPosition);
        Assert.Equal(("Crate", LayerMask.NameToLayer("Wall")), (crate1.tag, crate1.gameObject.layer));
        Assert.Equal(0, crate2.gameObject.layer);
        Assert.Equal(1, probe1.awakeCount);

        var crateTemplate = Resources.Load<FixtureProbe>("Prefabs/Crate")!;
        Assert.Equal((3, "crate"), (crateTemplate.health, crateTemplate.label));
    }

    [Fact]
    public void TwoInstances_AreIndependentCopies_SharingOnlyAssets()
    {
        var template = Resources.Load<FixtureLevel>(Level)!;
        var a = Object.Instantiate(template);
        var b = Object.Instantiate(template);

        Assert.NotSame(a.target, b.target);
        Assert.True(a.target!.transform.IsChildOf(a.transform));
        Assert.True(b.target!.transform.IsChildOf(b.transform));
        Assert.True(template.target!.transform.IsChildOf(template.transform));

        a.names[0] = "changed";
        a.steps[0].delay = 9;
        a.points.Add(Vector2.One);
        a.leftProbe!.health = 99;
        Assert.Equal("a", b.names[0]);
        Assert.Equal(0.5f, b.steps[0].delay);
        Assert.Equal(2, b.points.Count);
        Assert.Equal(1, b.leftProbe!.health);
        Assert.Equal("a", template.names[0]);

        Object.DestroyImmediate(a.gameObject);
        Assert.True(b.target.IsAlive());

        Assert.Same(Resources.Load<GameObject>("Prefabs/Crate"), b.template);
        Assert.Same(template.template, b.template);
        Assert.Same(template.notes, b.notes);
        Assert.NotSame(template.settings, b.settings);
        Assert.Equal(template.settings!.words, b.settings!.words);
    }

    [Fact]
    public void ResourceReferences_PointAtTheLoadedAssets()
    {
        var level = Resources.Load<FixtureLevel>(Level)!;

        Assert.Same(Resources.Load<GameObject>("Prefabs/Crate"), level.template);
        Assert.Same(Resources.Load<TextAsset>("Texts/Notes"), level.notes);
        Assert.Equal("Hello, été\nsecond line\n", level.notes!.text);
        Assert.Same(Resources.Load<FixtureSettings>("Data/Settings"), level.settings);
        Assert.Equal((7, "Skin_7", 3f), (level.skin!.ID, level.skin.name, level.skin.RotateDuration));
    }

    [Fact]
    public void DataRecords_LoadByType_AndAreShared()
    {
        var settings = Resources.Load<FixtureSettings>("Data/Settings");

        Assert.NotNull(settings);
        Assert.Equal((3, FixtureDifficulty.Hard), (settings.version, settings.difficulty));
        Assert.Equal(["x", "y"], settings.words);
        Assert.Equal(new Color(1, 0, 0, 0.5f), settings.tint);
        Assert.Same(settings, Resources.Load<FixtureSettings>("Data/Settings"));
        Assert.Equal(1.5f, Resources.Load<FixtureSkin>("Data/Skin_8")!.RotateDuration);

        Assert.Equal([7, 8], Array.ConvertAll(Resources.LoadAll<FixtureSkin>("Data"), s => s.ID));
        Assert.Single(Resources.LoadAll<FixtureSettings>("Data"));
    }

    [Fact]
    public void TextFiles_LoadAsTextAssets()
    {
        var notes = Resources.Load<TextAsset>("Texts/Notes")!;

        Assert.Equal("Notes", notes.name);
        Assert.Equal("second line", notes.text.Split('\n')[1]);
        Assert.StartsWith("{", Resources.Load<TextAsset>("Levels/Level_2-hard")!.text);
        Assert.Equal("not a level\n", Resources.Load<TextAsset>("Levels/NotALevel")!.text);
    }

    [Theory]
    [InlineData("Levels/Level_99-hard")]
    [InlineData("Nope/Deeper/Thing")]
    [InlineData("../Fixtures/Levels/Level_1-easy")]
    [InlineData("Levels/../Levels/Level_1-easy")]
    [InlineData("/etc/passwd")]
    [InlineData("Levels//Level_1-easy")]
    [InlineData("Levels/./Level_1-easy")]
    [InlineData("Levels\\Level_1-easy")]
    [InlineData("C:/Levels/Level_1-easy")]
    [InlineData("")]
    public void MissingOrInvalidPath_GivesNull(string path)
    {
        using var log = new MemoryLogSink();

        Assert.Null(Resources.Load<GameObject>(path));
        Assert.Null(Resources.Load<FixtureLevel>(path));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load<FixtureSettings>(path));
        Assert.DoesNotContain(log.Lines, l => l.Severity == LogSeverity.Error);
    }

    [Fact]
    public void ResourceOfAnotherKind_GivesNull()
    {
        using var log = new MemoryLogSink();

        Assert.Null(Resources.Load<FixtureSettings>(Level));
        Assert.Null(Resources.Load<FixtureSkin>("Data/Settings"));
        Assert.Null(Resources.Load<GameObject>("Data/Settings"));
        Assert.Null(Resources.Load<FixtureProbe>("Levels/Level_2-hard"));
        Assert.Null(Resources.Load<GameObject>("Texts/Notes"));
        Assert.True(log.Contains(LogSeverity.Warning, "'Data/Settings' is a FixtureSettings, not a FixtureSkin"));
    }

    [Fact]
    public void LoadAll_ListsAFolder()
    {
        Assert.Equal(["Levels/Level_1-easy", "Levels/Level_2-hard", "Levels/NotALevel"], Resources.LoadAll("Levels"));
        Assert.Equal(2, Resources.LoadAll<FixtureLevel>("Levels").Length);
        Assert.Contains("Errors/Cycle", Resources.LoadAll(""));
        Assert.Empty(Resources.LoadAll("Nope"));
        Assert.Empty(Resources.LoadAll("../Content"));
    }

    [Fact]
    public void RectTransformEntry_ReplacesThePlainTransform()
    {
        var panel = Resources.Load<GameObject>("UI/Panel")!;

        var rect = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal(new Vector2(300, 200), rect.sizeDelta);
        Assert.NotNull(rect.Find("Inner")!.GetComponent<FixtureProbe>());
    }

    [Theory]
    [InlineData("FixtureProbe", typeof(FixtureProbe))]
    [InlineData("Platform.Tests.Content.FixtureProbe", typeof(FixtureProbe))]
    [InlineData("Platform.Tests.Content.Twins.FixtureTwin", typeof(Twins.FixtureTwin))]
    [InlineData("BoxCollider", typeof(BoxCollider))]
    [InlineData("FixtureTwin", null)]
    [InlineData("FixtureSettings", null)]
    [InlineData("Transform2", null)]
    public void Registry_FindsComponentsByShortOrFullName(string name, Type? expected)
    {
        Assert.Equal(expected, ComponentRegistry.FindComponentType(name));
    }

    [Fact]
    public void DefaultRoot_IsTheRepositoryContentFolder_WhenRunFromSource()
    {
        Resources.SetRoot(null);

        Assert.Equal("content", Path.GetFileName(Resources.Root));
        Assert.True(File.Exists(Path.Combine(Resources.Root, "..", "Game.slnx")));
        Assert.Contains("README", Resources.LoadAll(""));
    }

    [Fact]
    public void FreshEngine_DropsTheTemplates()
    {
        var before = Resources.Load<GameObject>(Level)!;
        _host.Dispose();
        _host = new HeadlessHost();

        var after = Resources.Load<GameObject>(Level)!;
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, after);
    }

    public static TheoryData<string, string?, string?, string> Errors() => new()
    {
        { "Malformed", null, null, "malformed JSON at line 3" },
        { "UnknownType", "Thing", "components[0].type", "unknown type 'NoSuchComponent'" },
        { "AmbiguousType", "Thing", "components[0].type", "type name 'FixtureTwin' is ambiguous (" },
        { "NotAComponent", "Thing", "components[0].type", "type 'FixtureSettings' is not a component" },
        { "UnknownField", "Thing/Box", "FixtureProbe.healht", "FixtureProbe has no field 'healht'" },
        { "ReadOnlyField", "Thing/Box", "FixtureProbe.limit", "FixtureProbe.limit is readonly: a saved field must be writable" },
        { "UnknownKey", "Thing", "colour", "unknown key 'colour'" },
        { "TransformKey", "Thing", "transform.positon", "unknown key 'positon'" },
        { "DuplicateKey", "Thing", "FixtureProbe.health", "'health' is written twice" },
        { "BadRefPath", "Thing", "FixtureLevel.target", "bad reference path 'Walls/Middle': 'Thing/Walls' has no child named 'Middle'" },
        { "AmbiguousRef", "Thing", "FixtureLevel.target", "'Thing' has 2 children named 'Wall'" },
        { "MissingComponent", "Thing", "FixtureLevel.leftProbe", "object 'Thing/Empty' has no FixtureProbe" },
        { "MissingResource", "Thing", "FixtureLevel.template", "no resource 'Prefabs/Nope' of type GameObject" },
        { "WrongKind", "Thing", "FixtureProbe.health", "expected a number, found the string \"three\"" },
        { "NotWhole", "Thing", "FixtureLevel.count", "expected a whole number, found the number 1.5" },
        { "OutOfRange", "Thing", "FixtureProbe.small", "300 is out of range for Byte" },
        { "WrongVector", "Thing", "FixtureLevel.direction", "expected an array of 3 numbers [X, Y, Z], found an array of 2 items" },
        { "BadColour", "Thing", "FixtureProbe.tint", "'#12' is not a colour" },
        { "BadEnum", "Thing", "FixtureLevel.difficulty", "'Impossible' is not a value of FixtureDifficulty (one of Easy, Medium, Hard)" },
        { "BadEnumNumber", "Thing", "FixtureLevel.difficulty", "5 is not a value of FixtureDifficulty" },
        { "ListNotArray", "Thing", "FixtureLevel.names", "expected an array, found the string \"a\"" },
        { "UnknownLayer", "Thing", "layer", "unknown layer 'Lava'" },
        { "ChildNotObject", "Thing", "children[0]", "expected an object, found the number 1" },
        { "MissingNested", "Thing", "children[0].prefab", "no prefab 'Prefabs/Nope' in the resources" },
        { "Cycle", "Thing", "children[0].prefab", "nested prefab 'Errors/Cycle' contains itself" },
        { "BadOverride", "Thing/Crate", "overrides[0].type", "the nested object has no FixtureLevel to override" },
        { "BadOverridePath", "Thing/Crate", "overrides[0].path", "bad override path 'Handle': 'Crate' has no child named 'Handle'" },
        { "RecordUnknownField", null, "versoin", "FixtureSettings has no field 'versoin'" },
        { "RecordUnknownType", null, "type", "unknown type 'NoSuchRecord'" },
        { "RecordRef", null, "prefab", "a data record has no objects to refer to" },
        { "RecordWrongKind", null, "words[0]", "expected a string, found the number 1" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BrokenFile_FailsNamingFileObjectAndField(string name, string? objectPath, string? field, string problem)
    {
        var path = $"Errors/{name}";
        Func<object?> load = name.StartsWith("Record", StringComparison.Ordinal)
            ? () => Resources.Load<FixtureSettings>(path)
            : () => Resources.Load<GameObject>(path);
        Resources.Load<GameObject>("Prefabs/Crate");
        var held = Resources.HeldTemplateCount;

        var e = Assert.Throws<ContentException>(load);

        Assert.Equal($"{path}.json", e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"{path}.json", e.Message);
        Assert.Equal(held, Resources.HeldTemplateCount);
        Assert.Throws<ContentException>(load);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
