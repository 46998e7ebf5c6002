/*
 * Checks how arguments plus an environment lookup become either server options or an error text.
 * The lookup is passed in as a delegate, so the tests feed it a dictionary or a lambda that
 * returns null and leave the process environment alone. A refused argument gives null options and
 * an error, success gives options and a null error, and help gives null for both.
 */
using QorvexBackend;

namespace Backend.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--port 70000", "--port \"70000\" is not a port number")]
    [InlineData("--port", "--port needs a value")]
    [InlineData("--host example.org", "--host \"example.org\" is not an IP address")]
    [InlineData("--test-mode --test-mode", "--test-mode is given twice")]
    [InlineData("--verbose", "unknown option \"--verbose\"")]
    [InlineData("--data --port 1", "--data needs a value")]
    public void ABadOption_IsAnErrorNamingIt(string args, string expected)
    {
        var (options, error) = BackendCommandLine.Parse(args.Split(' '), _ => null);

        Assert.Null(options);
        // Only the start of the error is compared, cut to the expected length, so text after it
        // may change freely. Min keeps a shorter error from throwing in the slice.
        Assert.Equal(expected, error?[..Math.Min(error.Length, expected.Length)]);
    }

    [Fact]
    public void Options_AndTheEnvironment_FillTheServerOptions()
    {
        var environment = new Dictionary<string, string> { ["BACKEND_POSTGRES"] = "Host=db", ["BACKEND_DEFAULT_SECRET"] = "from-env" };

        var (options, error) = BackendCommandLine.Parse(["--port", "5081", "--data", "/tmp/x", "--test-mode", "--default-secret", "given"], environment.GetValueOrDefault);

        Assert.Null(error);
        // The secret "given" beats "from-env", the connection string comes from the environment
        // because no option names it, and the host falls back to 127.0.0.1.
        Assert.Equal((5081, "/tmp/x", "Host=db", "given", true, "127.0.0.1"),
            (options!.Port, options.DataFolder, options.PostgresConnectionString, options.DefaultSecret, options.TestMode, options.Host));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("/etc/from-env", "/etc/from-env")]
    public void TheDashboardPasswordFile_ComesFromTheOption_OverTheEnvironment(string? fromEnvironment, string? withoutOption)
    {
        var environment = new Dictionary<string, string?> { ["BACKEND_DASHBOARD_PASSWORD_FILE"] = fromEnvironment };

        var given = BackendCommandLine.Parse(["--dashboard-password-file", "/run/pw"], environment.GetValueOrDefault).Options;
        var omitted = BackendCommandLine.Parse([], environment.GetValueOrDefault).Options;

        Assert.Equal(("/run/pw", withoutOption), (given!.DashboardPasswordFile, omitted!.DashboardPasswordFile));
    }

    [Fact]
    public void Help_GivesNoOptionsAndNoError()
    {
        // Both values are null here, so a caller cannot take null options alone as a failure.
        Assert.Equal((null, null), BackendCommandLine.Parse(["--help"], _ => null));
        Assert.Contains("--postgres CONN", BackendCommandLine.Help, StringComparison.Ordinal);
    }
}
