/*
 * Checks QorGmRemoteSettings on text placed in PlayerPrefs, with no server. The Cache helper
 * stores a JSON text and loads it through offline mode, after which lookups work without a step.
 * Each lookup returns the value under its key or the given default, with conversion going through
 * the value's text. The provider is installed in QorGm for the length of each test.
 */
using Platform.Logging;
using Platform.Storage;
using QorvexGM;

namespace Sdk.Tests.Gm;

/// <summary>The backend's provider read offline from its cached text: every lookup rule without a server.</summary>
public sealed class QorGmRemoteSettingsTests : IDisposable
{
    private readonly TestSave _save = new();
    private readonly QorGmRemoteSettings _settings = new();

    public QorGmRemoteSettingsTests() => QorGm.UseRemoteSettings(_settings);

    public void Dispose()
    {
        // QorGm holds the provider statically, so it is taken out again before the save is
        // disposed.
        QorGm.UseRemoteSettings(null);
        _save.Dispose();
    }

    [Fact]
    public void ALookupBeforeAnySettings_LogsAndGivesTheDefault()
    {
        Assert.Equal(7, _settings.GetInt("a", 7));
        Assert.False(_settings.HasKey("a"));
        Assert.True(_save.Log.Contains(LogSeverity.Error, "VoskRemoteSettings did NOT received!"));
    }

    /// <summary>
    /// The default of -1 is used only for a missing key. A value that is present but doesn't read
    /// as an integer gives 0: that holds for "abc" and also for 2.5, which is not cut down to 2.
    /// </summary>
    [Theory]
    [InlineData("i", 45)]
    [InlineData("text", 0)]
    [InlineData("real", 0)]
    [InlineData("numberText", 12)]
    [InlineData("missing", -1)]
    public void Integers_AreReadFromTheTextForm(string key, int expected)
    {
        Cache(@"{""i"":45,""text"":""abc"",""real"":2.5,""numberText"":""12""}");
        Assert.Equal(expected, _settings.GetInt(key, -1));
    }

    [Fact]
    public void FloatsBoolsAndStrings_AreReadFromTheTextForm()
    {
        Cache(@"{""f"":1.5,""flag"":true,""flagText"":""FALSE"",""word"":""yes"",""n"":3}");
        Assert.Equal(1.5f, _settings.GetFloat("f", 0));
        Assert.True(_settings.GetBool("flag", false));
        Assert.False(_settings.GetBool("flagText", true));
        // "yes" is no boolean text, so the result is false and the default of true is not used.
        // Case doesn't matter, as "FALSE" above shows.
        Assert.False(_settings.GetBool("word", true));
        Assert.Equal("True", _settings.GetString("flag", ""));
        Assert.Equal("3", _settings.GetString("n", ""));
        Assert.Equal("d", _settings.GetString("missing", "d"));
    }

    /// <summary>
    /// Elements that don't convert are skipped, so "1", "x", 3 gives 1 and 3. When nothing is left,
    /// or the value isn't a list, the default is used.
    /// </summary>
    public static TheoryData<string, int[]> Arrays() => new()
    {
        { @"[""1"",""x"",3]", new[] { 1, 3 } },
        { @"[""x""]", new[] { 9 } },
        { "[]", new[] { 9 } },
        { "4", new[] { 9 } },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void Arrays_KeepTheElementsThatConvert_OrACopyOfTheDefault(string json, int[] expected)
    {
        Cache(@"{""list"":" + json + "}");
        var fallback = new List<int> { 9 };

        var read = _settings.GetArray("list", fallback);

        Assert.Equal(expected, read);
        // The caller gets a copy, so changing the returned list can't alter the default.
        Assert.NotSame(fallback, read);
        // Only a value that isn't a list is an error. An empty list, or one whose elements all
        // fail, falls back without this message.
        Assert.Equal(json == "4", _save.Log.Contains(LogSeverity.Error, "Incoming object is NOT list!!!!"));
    }

    [Fact]
    public void AnObject_IsReturnedItself_AndAnythingElseAsACopyOfTheDefault()
    {
        Cache(@"{""o"":{""k"":1},""n"":1}");
        var fallback = new Dictionary<string, object?> { ["d"] = 1L };

        Assert.Equal(1L, _settings.GetObject("o", fallback)["k"]);
        var copy = _settings.GetObject("n", fallback);
        Assert.NotSame(fallback, copy);
        Assert.Equal(fallback, copy);
    }

    /// <summary>
    /// Initialization still completes without a cache, but with false, and only after stepping, so
    /// a handler added right after the call would still hear it.
    /// </summary>
    [Fact]
    public void NoCache_MeansNotReceived_AndEveryVariableKeepsItsDefault_InitializedOneStepLater()
    {
        var percent = new RemoteInt("oneStarPercent", 50);
        var initialized = new List<bool>();
        _settings.Initialized += initialized.Add;

        _settings.InitializeInOfflineMode();
        Assert.Empty(initialized);
        _save.Host.Step(3);

        Assert.Equal(new[] { false }, initialized);
        Assert.Equal(50, (int)percent);
        percent.Dispose();
    }

    /// <summary>
    /// The cached text is valid JSON but an array, so no settings are installed, and the error
    /// names the preference key it came from.
    /// </summary>
    [Fact]
    public void ACacheThatIsNotAnObject_InstallsNothing_AndSaysWhere()
    {
        PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, "[1,2]");
        _settings.InitializeInOfflineMode();

        Assert.False(_settings.HasKey("a"));
        Assert.True(_save.Log.Contains(LogSeverity.Error, "the cached copy (preferences key \"settings\") are not a JSON object"));
    }

    private void Cache(string json)
    {
        PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, json);
        _settings.InitializeInOfflineMode();
    }
}
