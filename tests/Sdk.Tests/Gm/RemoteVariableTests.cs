/*
 * Checks how remote variables follow the settings provider installed in QorGm. A variable holds
 * its default until the provider delivers a set containing its key, then takes the remote value
 * and raises ValueUpdated. TestRemoteSettings stands for the backend: Deliver hands over a set,
 * and Miss reports that there is none. Variables change within that call, while the provider's own
 * initialization needs the host to step. Debug mode and the provider are static, so Dispose resets
 * both.
 */
using System.Globalization;
using Platform.App;
using Platform.Logging;
using QorvexGM;
using QorvexUtils;

namespace Sdk.Tests.Gm;

public sealed class RemoteVariableTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly TestRemoteSettings _settings = new();

    public RemoteVariableTests()
    {
        QorLog.IsDebugModeOn = true;
        QorGm.UseRemoteSettings(_settings);
    }

    public void Dispose()
    {
        QorGm.UseRemoteSettings(null);
        QorLog.IsDebugModeOn = false;
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The remote value replaces what the variable reads, but the default stays available at 30.
    /// </summary>
    [Fact]
    public void AVariable_ReadsItsDefault_UntilSettingsWithItsKeyArrive_ThenTheRemoteValueOnce()
    {
        var cooldown = new RemoteInt("interstitialCooldown", 30);
        var updates = 0;
        cooldown.ValueUpdated += () => updates++;
        Assert.Equal(30, (int)cooldown);
        Assert.False(cooldown.IsUpdated);

        _settings.Deliver(new() { ["interstitialCooldown"] = 45L });

        Assert.Equal(45, (int)cooldown);
        Assert.Equal(30, cooldown.Default);
        Assert.Equal(30, cooldown.DefaultValue);
        Assert.True(cooldown.IsUpdated);
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// The provider object is the same throughout, yet starting another host makes it forget that
    /// it was initialized. Callbacks then wait again and don't run on the strength of the earlier
    /// start.
    /// </summary>
    [Fact]
    public void AFreshEngineStart_WaitsForSettingsAgain()
    {
        _settings.Deliver(new() { ["interstitialCooldown"] = 45L });
        _host.Step(3);
        Assert.True(_settings.IsInitialized);

        using (new HeadlessHost())
        {
            Assert.False(_settings.IsInitialized);
            Assert.False(_settings.IsRemoteSettingsReceived);
            var ran = false;
            _settings.DoAfterInitialized(() => ran = true);
            Assert.False(ran);
        }
    }

    /// <summary>
    /// A new variable checks for settings already received, so it doesn't need to exist before they
    /// arrive.
    /// </summary>
    [Fact]
    public void AVariableMadeAfterTheSettingsArrived_ReadsTheRemoteValueAtOnce()
    {
        _settings.Deliver(new() { ["interstitialCooldown"] = 45L });

        var cooldown = new RemoteInt("interstitialCooldown", 30);

        Assert.Equal(45, (int)cooldown);
        Assert.True(cooldown.IsUpdated);
    }

    /// <summary>
    /// A missing key counts as neither an update nor a change. It is logged once for the variable,
    /// so a wrong key gets noticed.
    /// </summary>
    [Fact]
    public void SettingsWithoutTheKey_KeepTheDefault_AndOneErrorNamesTheKey()
    {
        var cooldown = new RemoteInt("interstitialCooldown", 30);
        var updates = 0;
        cooldown.ValueUpdated += () => updates++;

        _settings.Deliver(new() { ["other"] = 1L });

        Assert.Equal(30, (int)cooldown);
        Assert.False(cooldown.IsUpdated);
        Assert.Equal(0, updates);
        var error = Assert.Single(_log.Lines, l => l.Severity == LogSeverity.Error);
        Assert.Contains("Key: 'interstitialCooldown' does not exist in VoskRemoteSettings.", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The set even contains an entry under the empty key, yet the variable neither takes it nor
    /// logs a missing key.
    /// </summary>
    [Fact]
    public void AVariableWithAnEmptyKey_IsAConstant()
    {
        var constant = new RemoteString("", "fixed");
        var updates = 0;
        constant.ValueUpdated += () => updates++;

        _settings.Deliver(new() { [""] = "changed" });

        Assert.Equal("fixed", (string)constant);
        Assert.Equal(0, updates);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each delivery raises ValueUpdated, even when the value is the same: 2.5, 2.5 and 4 make
    /// three updates. After Dispose the variable keeps its last value and ignores later sets.
    /// </summary>
    [Fact]
    public void ALaterSettingsSet_UpdatesAgain_UntilTheVariableIsDisposed()
    {
        var rate = new RemoteFloat("rate", 1f);
        var updates = 0;
        rate.ValueUpdated += () => updates++;

        _settings.Deliver(new() { ["rate"] = 2.5 });
        _settings.Deliver(new() { ["rate"] = 2.5 });
        _settings.Deliver(new() { ["rate"] = 4 });
        Assert.Equal(4f, (float)rate);
        Assert.Equal(3, updates);

        rate.Dispose();
        _settings.Deliver(new() { ["rate"] = 8 });
        Assert.Equal(4f, (float)rate);
        Assert.Equal(3, updates);
    }

    /// <summary>
    /// Having no settings at all is not an error, unlike a set that lacks the key, so the log stays
    /// empty.
    /// </summary>
    [Fact]
    public void SettingsFoundMissing_LeaveEveryVariableAtItsDefault()
    {
        var enabled = new RemoteBool("surpriseBoxEnabled", true);
        _settings.Miss();
        Assert.True(enabled);
        Assert.False(enabled.IsUpdated);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Code that waits for initialization may read any variable, so values must be in place first.
    /// The order is values, then the Initialized event, then the waiting callbacks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Initialization_FollowsOnePhysicsStepLater_AfterEveryVariableHasItsValue(bool received)
    {
        var percent = new RemoteInt("oneStarPercent", 50);
        var seen = new List<string>();
        _settings.Initialized += ok => seen.Add($"initialized {ok}");
        _settings.DoAfterInitialized(() => seen.Add($"after: {(int)percent}"));

        if (received)
        {
            _settings.Deliver(new() { ["oneStarPercent"] = 80L });
        }
        else
        {
            _settings.Miss();
        }

        // Settings have arrived or been found missing by now, but initialization waits for the
        // next physics step, so neither handler has run.
        Assert.False(_settings.IsInitialized);
        Assert.Equal(received, _settings.IsRemoteSettingsReceived);
        Assert.Empty(seen);

        Assert.True(_host.StepUntil(() => _settings.IsInitialized, maxFrames: 10));
        var value = received ? 80 : 50;
        Assert.Equal(new[] { $"initialized {received}", $"after: {value}" }, seen);

        _host.Step(5);
        // Once initialized, a callback runs inside the call, with no further step.
        _settings.DoAfterInitialized(() => seen.Add("at once"));
        Assert.Equal(3, seen.Count);
        Assert.Equal("at once", seen[2]);
    }

    /// <summary>
    /// Both calls fall before the step that completes initialization, so one event is raised, and
    /// it carries true from the later Deliver and not false from Miss.
    /// </summary>
    [Fact]
    public void TwoSetsWithinOneStep_InitializeOnce_ReportingTheLatest()
    {
        var heard = new List<bool>();
        _settings.Initialized += heard.Add;

        _settings.Miss();
        _settings.Deliver(new() { ["a"] = 1L });
        _host.Step(10);

        Assert.Equal(new[] { true }, heard);
        Assert.Equal(0, _log.Count(LogSeverity.Error));
    }

    [Fact]
    public void TheFourKinds_ConvertToTheirValueTypeAndToText()
    {
        _settings.Deliver(new() { ["i"] = 12L, ["b"] = true, ["f"] = 0.25, ["s"] = "hello" });
        var i = new RemoteInt("i", 0);
        var b = new RemoteBool("b", false);
        var f = new RemoteFloat("f", 0f);
        var s = new RemoteString("s", "");

        Assert.Equal((12, true, 0.25f, "hello"), ((int)i, (bool)b, (float)f, (string)s));
        // The float is left out because its text depends on the current culture; it is checked
        // separately below.
        Assert.Equal("12|True|hello", string.Join("|", i.ToString(), b.ToString(), s.ToString()));
        string asText = b;
        Assert.Equal("True", asText);

        var previous = CultureInfo.CurrentCulture;
        // Under German rules 0.25 is written with a comma, which shows that ToString follows the
        // current culture. The finally block restores the former one so that other tests aren't
        // affected.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("0,25", f.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Passing null removes the test's provider, and QorGm then supplies one of its own. It must be
    /// the same object on each read, or variables and callers would be tied to different providers.
    /// </summary>
    [Fact]
    public void WithoutABackend_TheProviderNeverReceivesSettings_AndVariablesKeepTheirDefaults()
    {
        QorGm.UseRemoteSettings(null);
        var provider = QorGm.RemoteSettings;
        Assert.Same(provider, QorGm.RemoteSettings);
        Assert.IsNotType<TestRemoteSettings>(provider);

        var price = new RemoteInt("shopRewardedFreeCoin", 500);
        _host.Step(10);

        Assert.Equal(500, (int)price);
        Assert.False(provider.IsRemoteSettingsReceived || provider.IsInitialized || price.IsUpdated);
        Assert.False(provider.HasKey("shopRewardedFreeCoin"));
    }
}
