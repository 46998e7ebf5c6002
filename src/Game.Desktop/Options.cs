/*
 * Turns the command line and three environment variables into one settings object that Program
 * reads for the rest of the run. Parse starts from the defaults, lays the environment over them
 * and then walks the arguments, so an option beats its variable. Small helpers check single
 * values, while rules about two options wait until the loop has ended, because options may come in
 * any order. A rejected value ends in an ArgumentException, whose message Program prints before it
 * exits with 2. The setters are private, so callers only read the result.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed class Options
{
    /// <summary>
    /// Runs without a window, so Parse refuses it together with --screenshot, --msaa, --audio and
    /// --size, and Program skips its display check.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until closed.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Full path of the folder asked for, or null when none was; Program tests it with
    /// DataFolder.Problem before putting it into effect.
    /// </summary>
    public string? DataFolder { get; private set; }

    /// <summary>PNG file the last frame is saved to.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>File that pointer and key events are written to as they happen.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>File of pointer and key events played back instead of the mouse and keyboard.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>The seed of the run's random sequence; null picks the replay's, or a fresh one.</summary>
    public int? Seed { get; private set; }

    /// <summary>Print a hash of the final scene and save game, to compare two runs.</summary>
    public bool StateHash { get; private set; }

    /// <summary>Also log debug and information lines (warnings and errors are always logged).</summary>
    public bool Debug { get; private set; }

    /// <summary>Anti-aliasing samples per pixel (0 or 4); null chooses by the GL renderer.</summary>
    public int? Msaa { get; private set; }

    /// <summary>Window size in pixels; null keeps the default (or the replay's).</summary>
    public (int Width, int Height)? Size { get; private set; }

    /// <summary>
    /// Program prints Usage and returns 0 before it touches any folder. Parse still checks the
    /// whole line first, so --help beside a bad value reports the bad value.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Turn on the recording tools: the fake cursor, the scenery presets, the wall colours and slow motion.</summary>
    public bool Capture { get; private set; }

    /// <summary>The simulated ad network: <see cref="AdsOn"/>, <see cref="AdsTest"/> or <see cref="AdsOff"/>.</summary>
    public string Ads { get; private set; } = AdsOn;

    /// <summary>False: no sound device is opened (<c>--audio off</c>).</summary>
    public bool Audio { get; private set; } = true;

    /// <summary>
    /// The three words are matched exactly, so "On" is refused. They must stay constants, because
    /// Parse uses them in a pattern.
    /// </summary>
    public const string AdsOn = "on";
    public const string AdsOff = "off";
    public const string AdsTest = "test";

    /// <summary>
    /// The backend: <see cref="LocalBackend"/> (the reference server in this process), <see cref="NoBackend"/>
    /// (offline: the cached settings only) or a tracker address. Default local, or none for a replay, which
    /// must not depend on a network.
    /// </summary>
    public string Backend { get; private set; } = LocalBackend;

    /// <summary>The game's id at the backend.</summary>
    public int GameId { get; private set; } = DefaultGameId;

    /// <summary>The game's secret key at the backend: a setting, never logged.</summary>
    public string SecretKey { get; private set; } = DefaultSecretKey;

    /// <summary>
    /// Inside this class the name means this word, not the class LocalBackend that runs the server;
    /// Program writes Options.LocalBackend for the word and LocalBackend for the class.
    /// </summary>
    public const string LocalBackend = "local";
    public const string NoBackend = "none";
    /// <summary>
    /// Usage spells out this default and the secret's as plain text, so a change here needs the
    /// same change there.
    /// </summary>
    public const int DefaultGameId = 1;
    public const string DefaultSecretKey = "local-dev-secret";

    /// <summary>Environment variables read before the options (an option given wins).</summary>
    public const string BackendVariable = "BLADEPOP_BACKEND";
    public const string GameIdVariable = "BLADEPOP_GAME_ID";
    public const string SecretVariable = "BLADEPOP_SECRET";

    /// <summary>A demo to show instead of the game: the engine demo ("scene") or the screen navigation demo ("navigation").</summary>
    public string? Demo { get; private set; }


    /// <summary>
    /// Parse accepts only these names and Program.BuildDemo has a case for each. A name added here
    /// alone would pass the check and then build nothing.
    /// </summary>
    public static readonly string[] Demos = { "scene", "navigation" };

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so the text must not start left
    /// of them. Nothing ties this text to the switch in Parse: a new option has to be added in both
    /// places.
    /// </summary>
    public const string Usage =
        """
        Usage: BladePop [options]
          --headless          run the game loop without a window
          --frames N          stop after N frames (0: run until closed)
          --screenshot PATH   save the last frame as a PNG image (needs the window)
          --data DIR          keep the save game and logs in DIR
          --record FILE       write the pointer and key events of this run to FILE
          --replay FILE       play the events of FILE instead of the mouse and keyboard,
                              on a fixed 1/60 s step with its seed (the same run every time),
                              each frame drawn at once (at 60 a second with a live backend)
          --seed N            start the random numbers from seed N (default: a fresh seed,
                              or the replay's)
          --state-hash        print a hash of the final objects and save game at exit
          --size WxH          open the window W pixels wide and H high (e.g. 540x960)
          --msaa 0|4          anti-aliasing samples per pixel (default: 0 on a software
                              rasteriser such as llvmpipe, 4 on a GPU)
          --demo NAME         show a demo instead of the game: scene, navigation
          --backend B         local (default): the reference server in this process;
                              none: cached settings only (default with --replay);
                              or a server's address, e.g. https://host/tracker
          --game-id N         the game's id at the backend (default 1)
          --secret KEY        its secret key (default local-dev-secret; never logged)
                              (or BLADEPOP_BACKEND, BLADEPOP_GAME_ID, BLADEPOP_SECRET)
          --ads on|test|off   the simulated ad network: on (default, production keys and
                              the fill rates of content/Ads/SimulatedNetwork.json), test
                              (test keys: every request fills) or off (no ad is available)
          --audio on|off      on (default): sound, when the device plays at its own pace
                              (a null sink that would spin a core is closed at once);
                              off: no sound device is opened (tests, benches, CI)
          --debug             also log debug and information lines, not only warnings and errors
          --capture           recording tools: a drawn cursor (K, L: picture; Space: system
                              cursor), P: scenery, C: wall colours, B: blade look,
                              M: slow motion
          --help              show this text
        In the window or a replay, F1 or the back-quote key opens and closes the debug console.
        """;

    /// <summary>Parses the arguments; an unknown option or a bad value throws with a message for the user.</summary>
    public static Options Parse(string[] args) => Parse(args, Environment.GetEnvironmentVariable);

    /// <summary>Parses the arguments over the environment <paramref name="environment"/> answers.</summary>
    public static Options Parse(string[] args, Func<string, string?> environment)
    {
        // The property initialisers supply the defaults, so the steps below only write what was
        // given.
        var o = new Options();
        // Stays null until a variable or an option names a backend, because the default depends on
        // --replay, which may still follow.
        string? backend = null;
        // An empty variable counts as unset, here and for the two below. A variable that is set is
        // checked even when an option later replaces it, so a bad one stops the run either way.
        if (environment(BackendVariable) is { Length: > 0 } backendVariable)
        {
            backend = CheckBackend(backendVariable, BackendVariable);
        }

        if (environment(GameIdVariable) is { Length: > 0 } gameIdVariable)
        {
            o.GameId = CheckGameId(gameIdVariable, GameIdVariable);
        }

        if (environment(SecretVariable) is { Length: > 0 } secretVariable)
        {
            o.SecretKey = CheckSecret(secretVariable, SecretVariable);
        }

        // Holds option names only: Value moves the index past each value, so "--frames 4 --msaa 4"
        // is no repeat. The short -h is stored as --help, so giving both counts as twice.
        var given = new HashSet<string>(StringComparer.Ordinal);
        // The index is also moved inside the body: Value advances it by one for an option that
        // takes a value, and the loop's own step then reaches the next option.
        for (var i = 0; i < args.Length; i++)
        {
            // A second value would silently win over the first; which one was meant is the user's call.
            if (!given.Add(args[i] == "-h" ? "--help" : args[i]))
            {
                throw new ArgumentException($"{args[i]} is given more than once; give it once");
            }

            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    var text = Value(args, ref i);
                    // NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail, as does a
                    // number too large for an int. "0" passes and means no limit.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 0, not '{text}'");
                    }

                    o.Frames = frames;
                    break;
                case "--data":
                    // Made absolute at once, against the folder the program was started in, so
                    // later code does not depend on the current directory.
                    o.DataFolder = Path.GetFullPath(Value(args, ref i));
                    break;
                case "--screenshot":
                    var shot = Value(args, ref i);
                    // Only the ending is checked, in either case: "shot.PNG" passes and "shot.jpg"
                    // does not. Whether the file can be written is tested later, by
                    // OutputFile.Problem.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new ArgumentException($"--screenshot saves PNG images: the file name must end in .png, not '{shot}'");
                    }

                    o.ScreenshotPath = Path.GetFullPath(shot);
                    break;
                case "--record":
                    o.RecordPath = Path.GetFullPath(Value(args, ref i));
                    break;
                case "--replay":
                    o.ReplayPath = Path.GetFullPath(Value(args, ref i));
                    break;
                case "--seed":
                    var seed = Value(args, ref i);
                    // A leading sign is allowed here, unlike for --frames, so "--seed -5" works:
                    // Value hands over the next argument even when it begins with a dash.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    {
                        throw new ArgumentException($"--seed needs a whole number, not '{seed}'");
                    }

                    o.Seed = n;
                    break;
                case "--state-hash":
                    o.StateHash = true;
                    break;
                case "--msaa":
                    var samples = Value(args, ref i);
                    // An explicit 0 is kept apart from null: 0 turns anti-aliasing off, while null
                    // leaves the choice to the renderer check.
                    o.Msaa = samples switch
                    {
                        "0" => 0,
                        "4" => 4,
                        _ => throw new ArgumentException($"--msaa is 0 (off) or 4 (four samples per pixel), not '{samples}'"),
                    };
                    break;
                case "--size":
                    o.Size = ParseSize(Value(args, ref i));
                    break;
                case "--demo":
                    var demo = Value(args, ref i);
                    if (Array.IndexOf(Demos, demo) < 0)
                    {
                        throw new ArgumentException($"--demo is one of {string.Join(", ", Demos)}, not '{demo}'");
                    }

                    o.Demo = demo;
                    break;
                case "--backend":
                    // Overwrites what the variable gave, which is how the option wins.
                    backend = CheckBackend(Value(args, ref i), "--backend");
                    break;
                case "--game-id":
                    o.GameId = CheckGameId(Value(args, ref i), "--game-id");
                    break;
                case "--secret":
                    o.SecretKey = CheckSecret(Value(args, ref i), "--secret");
                    break;
                case "--ads":
                    var ads = Value(args, ref i);
                    // The constants are listed in the pattern and again in the message, so a
                    // fourth mode has to be added to both, and to Program.StartBackend, which acts
                    // on the word.
                    o.Ads = ads is AdsOn or AdsOff or AdsTest
                        ? ads
                        : throw new ArgumentException($"--ads is {AdsOn} (the simulated network, production keys), {AdsTest} (its test keys: every request fills) or {AdsOff} (no ad is ever available), not '{ads}'");
                    break;
                case "--audio":
                    var audio = Value(args, ref i);
                    o.Audio = audio switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new ArgumentException($"--audio is on (sound when the device paces it) or off (no sound device), not '{audio}'"),
                    };
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--capture":
                    o.Capture = true;
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                // Also reached by a stray value: in "--debug 1" the "1" is read as an option of
                // its own. Names are matched with their case, so "--Debug" ends here too.
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        // This check and those below run after the loop, so the order in which the options were
        // typed makes no difference.
        if (o.Headless && o.ScreenshotPath is not null)
        {
            throw new ArgumentException("--screenshot needs the window; it cannot be used with --headless");
        }

        // Tests for null rather than for 0, so "--msaa 0" is refused with --headless as well.
        if (o.Headless && o.Msaa is not null)
        {
            throw new ArgumentException("--msaa sets the window's anti-aliasing; it cannot be used with --headless");
        }

        // Audio is a plain bool that is true by default, so its value cannot tell whether the
        // option was typed; the set of given names can.
        if (o.Headless && given.Contains("--audio"))
        {
            throw new ArgumentException("--audio chooses the window's sound device; it cannot be used with --headless");
        }

        if (o.Headless && o.Size is not null)
        {
            throw new ArgumentException("--size sets the window's size; it cannot be used with --headless");
        }

        // A backend that was named, by variable or option, is kept even for a replay. Only when
        // none was named does --replay choose "none" and any other run "local".
        o.Backend = backend ?? (o.ReplayPath is null ? LocalBackend : NoBackend);
        // A run has one source of input: either live events are written to a file or a file's
        // events are played.
        if (o.RecordPath is not null && o.ReplayPath is not null)
        {
            throw new ArgumentException("--record and --replay cannot be used together");
        }

        if (o.RecordPath is not null && o.RecordPath == o.ReplayPath)
        {
            throw new ArgumentException("--record would overwrite the file being replayed");
        }

        return o;
    }

    /// <summary>
    /// Splits at the first x: "540x960" has it at index 3, giving 540 and 960. In "540x960x2" the
    /// second part is "960x2", which is no number, so it is refused.
    /// </summary>
    private static (int Width, int Height) ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        // An index of 0 means no width and -1 means no x at all; both fail here before any slice
        // is taken. Both sides must lie within the limits, ends included, so 120x8192 passes and
        // 119x960 does not.
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= MinimumSide and <= MaximumSide && height is >= MinimumSide and <= MaximumSide)
        {
            return (width, height);
        }

        throw new ArgumentException($"--size is WIDTHxHEIGHT in pixels, each {MinimumSide} to {MaximumSide} (e.g. 540x960), not '{text}'");
    }

    /// <summary>
    /// Returns the word or address to use. The source is the option or variable it came from, so
    /// that the message names the place the user has to correct.
    /// </summary>
    private static string CheckBackend(string value, string source)
    {
        if (value is LocalBackend or NoBackend)
        {
            return value;
        }

        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0)
        {
            return value.TrimEnd('/');
        }

        throw new ArgumentException($"{source} is local, none or the server's tracker address (http or https, no user name, query or fragment, e.g. https://host/tracker), not '{value}'");
    }

    /// <summary>
    /// Digits only, and above zero: "0", "-3" and a number beyond the range of int are all refused.
    /// </summary>
    private static int CheckGameId(string value, string source)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0)
        {
            return id;
        }

        throw new ArgumentException($"{source} needs the game's id, a whole number of at least 1, not '{value}'");
    }

    // The value itself is never repeated: a secret does not belong on the terminal.
    private static string CheckSecret(string value, string source)
    {
        // Exactly 200 characters still pass. The message gives the length only, which tells the
        // user enough without showing the key.
        if (value.Length > 200)
        {
            throw new ArgumentException($"{source} is {value.Length} characters long; a secret key has at most 200");
        }

        // An empty key does not get this far: Parse skips an empty variable and Value refuses an
        // empty argument.
        foreach (var c in value)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                throw new ArgumentException($"{source} holds a space or control character; a secret key has none");
            }
        }

        return value;
    }

    /// <summary>
    /// Both limits are inclusive and hold for width and height alike; the error message of
    /// ParseSize prints them, so it follows a change here.
    /// </summary>
    private const int MinimumSide = 120;
    private const int MaximumSide = 8192;

    /// <summary>
    /// Returns the argument after the option at i and leaves i on it. With "--frames 10 --debug"
    /// and i at 0 it returns "10" and sets i to 1, and the loop goes on at 2. Without the ref the
    /// loop would read "10" as an option.
    /// </summary>
    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length)
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        // The index has moved from here on, so the option's name for the message below is at i -
        // 1.
        var value = args[++i];
        if (value.Length == 0)
        {
            throw new ArgumentException($"{args[i - 1]} needs a value, not an empty one");
        }

        return value;
    }
}
