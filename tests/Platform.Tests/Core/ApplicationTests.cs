using System.Globalization;
using Platform.App;
using Platform.Logging;

namespace Platform.Tests.Core;

public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.com/store?id=1", true, null, null)]
    [InlineData("http://example.com", true, null, null)]
    [InlineData("https://example.com/mail?to=someone@example.org", true, null, null)]
    [InlineData("file:///etc/passwd", false, "OpenURL refused 'file:///etc/passwd': only http and https", null)]
    [InlineData("javascript:alert(1)", false, "OpenURL refused 'javascript:alert(1)'", null)]
    [InlineData("ftp://example.com", false, "only http and https addresses are opened", null)]
    [InlineData("not a url", false, "OpenURL refused 'not a url': it is not an absolute address", null)]
    [InlineData("", false, "OpenURL refused '': it is not an absolute address", null)]
    [InlineData("http://user:pw@example.com/", false, "OpenURL refused a http address to example.com: it carries a user name or password", "pw")]
    [InlineData("https://token@example.com/x", false, "https address to example.com: it carries a user name or password", "token")]
    [InlineData("ftp://user:secret@example.com", false, "ftp address to example.com: it carries a user name or password", "secret")]
    [InlineData("javascript:x\nerror: forged line\r\tend", false, "OpenURL refused 'javascript:x\\nerror: forged line\\r\\tend'", "\n")]
    [InlineData("javascript:\u202Eevil\u0007", false, "OpenURL refused 'javascript:\\u202eevil\\u0007'", "\u202E")]
    public void OpenUrlOpensOnlyWebAddressesWithoutCredentials_AndLogsRefusalsSafely(string url, bool opens, string? logged, string? neverLogged)
    {
        using var log = new MemoryLogSink();
        var opened = new List<Uri>();
        Application.SetUrlOpener(u =>
        {
            opened.Add(u);
            return true;
        });

        Assert.Equal(opens, Application.OpenURL(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (logged is null)
        {
            Assert.Empty(log.Lines);
            return;
        }

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(logged, line.Message, StringComparison.Ordinal);
        if (neverLogged is not null)
        {
            Assert.DoesNotContain(neverLogged, line.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ARefusedAddressIsQuotedOnlyInPart()
    {
        using var log = new MemoryLogSink();
        var url = "javascript:" + new string('a', 10_000);

        Assert.False(Application.OpenURL(url));

        var line = Assert.Single(log.Lines).Message;
        Assert.InRange(line.Length, LogText.MaxChars, LogText.MaxChars + 200);
        Assert.Contains("… (10011 characters)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void PauseFocusAndQuitReachEveryActiveBehaviourThatListens()
    {
        var a = new GameObject("a").AddComponent<Listener>();
        var hidden = new GameObject("hidden");
        var b = hidden.AddComponent<Listener>();
        hidden.SetActive(false);
        var quitting = 0;
        Application.quitting += () => quitting++;

        _host.Pause(true);
        _host.Pause(true); // repeated states are not news
        _host.Focus(false);
        _host.Quit();

        Assert.Equal("pause:True focus:False quit", string.Join(" ", a.Heard));
        Assert.Empty(b.Heard);
        Assert.Equal(1, quitting);
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-Hans-CN", "Chinese")]
    [InlineData("", "Unknown")]
    public void SystemLanguageIsTheLanguagesEnglishName(string culture, string expected)
    {
        Assert.Equal(expected, Application.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void VersionIsAPlainDecimalNumber()
    {
        Assert.True(float.TryParse(Application.version, NumberStyles.Float, CultureInfo.InvariantCulture, out _), Application.version);
        Assert.Equal("desktop", Application.platform);
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        protected internal override void OnApplicationPause(bool pauseStatus) => Heard.Add($"pause:{pauseStatus}");

        protected internal override void OnApplicationFocus(bool hasFocus) => Heard.Add($"focus:{hasFocus}");

        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }
}
