using System.Globalization;
using Platform.App;
using Platform.Logging;

namespace Platform.Tests.Core;

public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.com/store?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void OpenUrlOpensOnlyWebAddresses(string url, bool opens)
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
        Assert.Equal(!opens, log.Contains(LogSeverity.Error, "OpenURL refused"));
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
