using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Platform.Logging;

namespace Platform.App;

/// <summary>
/// The running application as game code sees it. Hosts report pause, focus and quit through
/// <see cref="NotifyPause"/>, <see cref="NotifyFocus"/> and <see cref="NotifyQuit"/>; each reaches
/// every behaviour of an active object that overrides the matching callback.
/// </summary>
public static class Application
{
    private static readonly string _version = ReadVersion();
    private static readonly EngineEvent _quitting = new();
    private static Func<Uri, bool> _urlOpener = OpenWithDesktop;

    static Application() => EngineScope.OnReset(Reset);

    /// <summary>Raised once when the application is about to quit, before behaviours hear of it.</summary>
    public static event Action? quitting
    {
        add => _quitting.Add(value);
        remove => _quitting.Remove(value);
    }

    /// <summary>The frame rate the window host aims for; -1 lets it run at the display's rate.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True while the host shows the game (false once it is paused by minimising).</summary>
    public static bool isFocused { get; private set; } = true;

    public static bool isPaused { get; private set; }

    /// <summary>Set once <see cref="Quit"/> was asked for; the host closes after this frame.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>The game's version, a plain decimal number such as "1.0".</summary>
    public static string version => _version;

    public static string platform => "desktop";

    /// <summary>The user's language by its English name ("English", "Turkish"), or "Unknown".</summary>
    public static string systemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>
    /// Opens an http or https address in the user's browser; anything else, and any address carrying a
    /// user name or password, is refused and logged (the credentials never reach the log).
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Log.Error($"OpenURL refused '{LogText.Escape(url)}': it is not an absolute address; only http and https addresses are opened");
            return false;
        }

        if (uri.UserInfo.Length > 0)
        {
            Log.Error($"OpenURL refused a {LogText.Escape(uri.Scheme)} address to {LogText.Escape(uri.Host)}: it carries a user name or password, and such addresses are not opened");
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"OpenURL refused '{LogText.Escape(url)}': only http and https addresses are opened");
            return false;
        }

        try
        {
            return _urlOpener(uri);
        }
        catch (Exception e)
        {
            Log.Error($"OpenURL could not open {LogText.Escape(uri.AbsoluteUri)}: {LogText.Escape(e.Message)}");
            return false;
        }
    }

    /// <summary>Asks the host to close at the end of this frame.</summary>
    public static void Quit() => quitRequested = true;

    public static void NotifyPause(bool paused)
    {
        if (isPaused == paused)
        {
            return;
        }

        isPaused = paused;
        BehaviourRegistry.Broadcast(BehaviourRegistry.Callbacks.ApplicationPause, paused);
    }

    public static void NotifyFocus(bool focused)
    {
        if (isFocused == focused)
        {
            return;
        }

        isFocused = focused;
        BehaviourRegistry.Broadcast(BehaviourRegistry.Callbacks.ApplicationFocus, focused);
    }

    public static void NotifyQuit()
    {
        try
        {
            _quitting.Raise();
        }
        catch (Exception e)
        {
            Log.Error($"A quitting handler failed: {e}");
        }

        BehaviourRegistry.Broadcast(BehaviourRegistry.Callbacks.ApplicationQuit, true);
        Storage.PlayerPrefs.SaveOnQuit();
    }

    /// <summary>Replaces how addresses are opened (tests record them instead of starting a browser).</summary>
    public static void SetUrlOpener(Func<Uri, bool> opener) => _urlOpener = opener ?? throw new ArgumentNullException(nameof(opener));

    internal static string LanguageName(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.IsNeutralCulture)
            {
                return c.EnglishName.Split(' ')[0];
            }
        }

        return "Unknown";
    }

    private static void Reset()
    {
        targetFrameRate = -1;
        isFocused = true;
        isPaused = false;
        quitRequested = false;
        _urlOpener = OpenWithDesktop;
    }

    private static string ReadVersion()
    {
        // Every assembly of the game carries the one version set for the build.
        var assembly = typeof(Application).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }

    private static bool OpenWithDesktop(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
        return process is not null;
    }
}
