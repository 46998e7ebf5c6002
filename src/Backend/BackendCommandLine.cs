/*
 * Turns the argument list and three environment variables into the BackendOptions that start the
 * server. Parse reads the environment first, lets arguments overwrite those values, then checks
 * the secret, whichever source it came from, and builds the options with a log sink that filters
 * by the parsed flags. Nothing is printed while parsing: the caller gets options, an error text or
 * neither, and decides on output and exit code.
 */
using System.Globalization;

namespace QorvexBackend;

/// <summary>The executable's options: each given at most once; a bad one is an error naming it.</summary>
public static class BackendCommandLine
{
    /// <summary>
    /// The defaults shown here are plain text; Parse sets the real ones, so a change to either
    /// belongs in both.
    /// </summary>
    public const string Help = """
        Reference game-management server.

        usage: Backend [options]
          --port N             TCP port to listen on (default 5080; 0 picks a free one)
          --host ADDR          IP address to bind (default 127.0.0.1; 0.0.0.0 for every interface)
          --data DIR           data folder: games.json, games/ID/settings.json, backend.db (default ./backend-data)
          --postgres CONN      store in PostgreSQL with this Npgsql connection string (env BACKEND_POSTGRES)
          --default-secret S   secret key of the default game written on first start (env BACKEND_DEFAULT_SECRET;
                               default local-dev-secret)
          --dashboard-password-file FILE
                               set the dashboard password to the one line in FILE (env
                               BACKEND_DASHBOARD_PASSWORD_FILE); without it a new data folder gets a
                               generated password, printed once
          --test-mode          enable fault injection and its /test/faults endpoint
          --log-requests       also log each successful request, not only refusals and errors
          --help               show this text
        """;

    /// <summary>The options, or an error; both null means help was asked for.</summary>
    public static (BackendOptions? Options, string? Error) Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var port = 5080;
        var host = "127.0.0.1";
        var data = "backend-data";
        var postgres = environment("BACKEND_POSTGRES");
        var secret = environment("BACKEND_DEFAULT_SECRET");
        var passwordFile = environment("BACKEND_DASHBOARD_PASSWORD_FILE");
        var testMode = false;
        var verbose = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name))
            {
                return (null, $"{name} is given twice");
            }

            switch (name)
            {
                case "--help" or "-h":
                    // Returns at once, so later arguments are not looked at; an earlier bad one
                    // has already returned its error.
                    return (null, null);
                case "--test-mode":
                    testMode = true;
                    continue;
                case "--log-requests":
                    verbose = true;
                    continue;
                case "--port" or "--host" or "--data" or "--postgres" or "--default-secret" or "--dashboard-password-file":
                    break;
                default:
                    return (null, $"unknown option \"{name}\"");
            }

            // Text starting with two dashes counts as the next option, so "--data --test-mode"
            // reports that --data needs a value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return (null, $"{name} needs a value");
            }

            var value = args[++i];
            switch (name)
            {
                case "--port":
                    // NumberStyles.None admits digits only, so "-1" and " 80" fail to parse and
                    // only the upper bound is left to test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        return (null, $"--port \"{value}\" is not a port number 0 to 65535");
                    }

                    break;
                case "--host":
                    if (!System.Net.IPAddress.TryParse(value, out _))
                    {
                        return (null, $"--host \"{value}\" is not an IP address");
                    }

                    host = value;
                    break;
                case "--data":
                    data = value;
                    break;
                case "--postgres":
                    postgres = value;
                    break;
                case "--dashboard-password-file":
                    passwordFile = value;
                    break;
                default:
                    // Only --default-secret gets here. A new option with a value needs its own
                    // case in both switches, or its value would land in the secret.
                    secret = value;
                    break;
            }
        }

        // Null means neither source gave a secret and the built-in one is used below; a variable
        // that is set but empty is refused.
        if (secret is not null && (secret.Length == 0 || secret.Length > 200 || secret.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))))
        {
            return (null, "the default secret must be 1 to 200 characters without spaces or control characters");
        }

        // An empty connection string or password file counts as not given, so an empty argument
        // also cancels the environment variable.
        var options = new BackendOptions
        {
            Port = port,
            Host = host,
            DataFolder = data,
            PostgresConnectionString = string.IsNullOrEmpty(postgres) ? null : postgres,
            DefaultSecret = secret ?? "local-dev-secret",
            DashboardPasswordFile = string.IsNullOrEmpty(passwordFile) ? null : passwordFile,
            TestMode = testMode,
            Log = (level, line) =>
            {
                // Without --log-requests, info lines pass only when they carry the Start
                // operation, as "[Backend] [Start]: listening on ..." does; warnings and errors
                // are not filtered.
                if (level == BackendLogLevel.Info && !verbose && !line.Contains("[Start]", StringComparison.Ordinal))
                {
                    return;
                }

                (level == BackendLogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            },
        };
        return (options, null);
    }
}
