/*
 * Runs the A/B test report of the debug options against a real backend server started inside the
 * test process. Each test starts the server on a temporary data folder, points the static tracker
 * URL at it, starts a session and steps frames until the expected outcome appears. An accepted
 * report must clear the save and quit the game, while a refused one must do neither. The session
 * is declared inside the try block, so it ends before the finally block resets the URL, stops the
 * server and deletes its folder.
 */
using System.Diagnostics;
using Game.Scripts.Views.Debugging;
using Game.Tests.Session;
using Platform.App;
using Platform.Storage;
using QorvexBackend;
using QorvexGM;

namespace Game.Tests.Debugging;

/// <summary>UpdateAbTest and ClearAbTest against the reference server over loopback.</summary>
public sealed class DebugOptionsAbTestTests
{
    [Theory]
    [InlineData(nameof(DebugOptions.UpdateAbTest), "4", "3")]
    [InlineData(nameof(DebugOptions.ClearAbTest), "0", "0")]
    public async Task AbTestReport_SendsTheAssignment_AndOnceTakenClearsTheSaveAndQuits(string action, string id, string group)
    {
        var folder = Directory.CreateTempSubdirectory("debug-abtest-").FullName;
        // Port 0 lets the system pick a free port, so the address has to be read from the running
        // server.
        var server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = folder, TestMode = true });
        QorGm.QorGmTrackerUrl = server.TrackerUrl.ToString();
        try
        {
            using var session = new SessionScene();
            session.Start();
            Assert.True(Pace(session, () => QorGm.IsInitialized), "the backend client did not initialize");
            var sent = new List<IReadOnlyList<KeyValuePair<string, string>>>();
            QorGm.RequestPosted += (path, form) =>
            {
                if (path == QorGmReporting.AbTestPath)
                {
                    sent.Add(form.Fields.ToList());
                }
            };
            var options = DebugOptions.Instance;
            // Set only after initialization, as the assignment needs a backend configuration. Both
            // cases start from id 4 and group 3, so the zeros expected from ClearAbTest show that
            // it sends its own values.
            options.AbTestId = 4;
            options.AbTestGroup = 3;
            PlayerPrefs.SetString("anything", "x");

            options[action].Write(string.Empty);
            Assert.True(Pace(session, () => Application.quitRequested), "the game did not quit after the report");

            var fields = Assert.Single(sent);
            Assert.Contains(new KeyValuePair<string, string>("abTestId", id), fields);
            Assert.Contains(new KeyValuePair<string, string>("abTestGroup", group), fields);
            Assert.False(PlayerPrefs.HasKey("anything"));
            Assert.False(PlayerPrefs.HasKey(QorGmConfig.DeviceIdKey));
        }
        finally
        {
            QorGm.QorGmTrackerUrl = string.Empty;
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AbTestReport_TheServerRefuses_KeepsTheSaveAndTheGameRunning()
    {
        var folder = Directory.CreateTempSubdirectory("debug-abtest-").FullName;
        var server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = folder, TestMode = true });
        QorGm.QorGmTrackerUrl = server.TrackerUrl.ToString();
        try
        {
            using var session = new SessionScene();
            session.Start();
            Assert.True(Pace(session, () => QorGm.IsInitialized), "the backend client did not initialize");
            // The fault is set after the client has initialized, so startup succeeds and the
            // report is what meets status 500.
            server.Faults.Set(QorGmReporting.AbTestPath, Fault.Status(500));
            PlayerPrefs.SetString("anything", "x");

            DebugOptions.Instance.UpdateAbTest();
            // The log line marks the moment the refusal has been handled; checking for a quit
            // earlier would pass before the answer arrived.
            Assert.True(Pace(session, () => session.LogCount("AB Test update FAILED!") > 0), "the refusal was not logged");

            Assert.False(Application.quitRequested);
            Assert.True(PlayerPrefs.HasKey("anything"));
        }
        finally
        {
            QorGm.QorGmTrackerUrl = string.Empty;
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Steps one frame per millisecond or so until the condition holds, because the server answers
    /// in real time and not in simulated frames. Gives up with false after 20 seconds so that the
    /// caller can name what was missing; a condition that already holds costs no frame.
    /// </summary>
    private static bool Pace(SessionScene session, Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > 20)
            {
                return false;
            }

            Thread.Sleep(1);
            session.Host.Step();
        }

        return true;
    }
}
