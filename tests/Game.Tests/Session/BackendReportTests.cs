/*
 * Plays one level against a real server on loopback and checks what that server stored. The server
 * starts first and its address is handed to the tracker before the session starts; after the win
 * and a pause, Pace steps the game until the expected rows have arrived. The cleanup clears the
 * static tracker address, stops the server and only then deletes its folder.
 */
using System.Diagnostics;
using Game.Scripts.Data;
using QorvexBackend;
using QorvexGM;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Session;

/// <summary>The game's own level loop reporting to the reference server over loopback.</summary>
public sealed class BackendReportTests
{
    [Fact]
    public async Task ALevelWonInTheGame_ReachesTheServer_AsItsProgressStep_AndTheSessionAsARecord()
    {
        var folder = Directory.CreateTempSubdirectory("game-backend-").FullName;
        var server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataFolder = folder, TestMode = true });
        QorGm.QorGmTrackerUrl = server.TrackerUrl.ToString();
        try
        {
            // Declared inside the try block, the session is disposed before the finally block
            // stops the server it reports to.
            using var session = new SessionScene();
            session.Seed(2, StarInfo.Three);
            session.Start();
            Assert.True(Pace(session, () => QorGm.IsInitialized));

            session.WinThroughDone();
            session.Host.Pause(true);

            // Progress, acknowledgement and played time are stored independently, so all three are
            // awaited before any is checked in detail. The condition is a plain function, hence
            // the blocking Result.
            Assert.True(Pace(session, () =>
                server.Store.ReadProgressAsync(1, default).Result.Any(p => p.Step.StepName == "L001" && p.Step.Status == 1)
                && server.Store.ReadSessionAcksAsync(1, default).Result.Count > 0
                && server.Store.ReadSessionsAsync(1, default).Result.Sum(r => r.Duration) > 0));
            var steps = await server.Store.ReadProgressAsync(1, default);
            Assert.Single(steps, p => p.Step.StepName == "GameStart");
            Assert.Equal(1, steps.Single(p => p.Step.StepName == "L001").Step.StepCount);

            // Shown ads make records of their own (a banner's impression at once); the played seconds come with the pause.
            Assert.Single(await server.Store.ReadSessionsAsync(1, default), r => r.Duration > 0);
            // The session was seeded at level 2, so one win leads to 3.
            Assert.Equal(3, PlayerData.PlayerLevel);
        }
        finally
        {
            QorGm.QorGmTrackerUrl = string.Empty;
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Steps one frame at a time with a short sleep, which gives the server's threads time to
    /// answer. It gives up after 20 seconds of real time and returns false, so a lost report fails
    /// the test and does not hang it.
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
