/*
 * Drives the backend client through many short sessions against a live test server that injects
 * faults, then checks that what the clients produced matches what the server stored. RunAsync sets
 * faults and plays sessions in turn over a few devices, each with its own save folder. While a
 * session runs, Act and WatchQueue tally what was produced in fields that outlive the killed
 * engines. Drain then delivers what is left and records the player ids that CompareAsync needs to
 * match server rows to devices. The client, the preferences and the data folder are static state,
 * so one device is open at a time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http;
using System.Text;
using Platform;
using Platform.App;
using Platform.Storage;
using QorvexAd;
using QorvexBackend;
using QorvexGM;
using QorvexUtils;
using DataFolder = Platform.App.DataFolder;

namespace Sdk.Tests.Gm.Soak;

/// <summary>How big a soak is; every count is bounded.</summary>
public sealed record SoakOptions(int Devices, int Sessions, int MinFrames, int MaxFrames, int Seed, int DelayMs, string? PostgresConnection = null)
{
    /// <summary>Engine seconds per frame: the engine's clock runs far ahead of the wall, so injected delays pass every time-out.</summary>
    public float FrameSeconds { get; init; } = 0.25f;

    /// <summary>Wall time given to the final delivery of every device.</summary>
    public double DrainWallSeconds { get; init; } = 30;
}

/// <summary>What a soak produced, what the server holds, and the traffic it cost.</summary>
public sealed class SoakResult
{
    public int Sessions { get; set; }

    public int Kills { get; set; }

    public int CleanQuits { get; set; }

    public Dictionary<FaultKind, int> Faults { get; } = new();

    public int SessionRecordsProduced { get; set; }

    public int SessionRecordsStored { get; set; }

    /// <summary>
    /// Counts records seen in a client's stored queue whose key is not among the server's sessions.
    /// </summary>
    public int SessionRecordsLost { get; set; }

    /// <summary>
    /// Besides a key stored twice, this counts a stored key that WatchQueue never saw in a client's
    /// queue.
    /// </summary>
    public int SessionRecordsDuplicated { get; set; }

    /// <summary>
    /// Counted per stored session record whose key has no acknowledgement on the server.
    /// </summary>
    public int AcknowledgementsMissing { get; set; }

    public long ImpressionsProduced { get; set; }

    public long ImpressionsStored { get; set; }

    /// <summary>
    /// Summed once per record key when the record first shows up in the stored queue. Neither Lost
    /// nor Duplicated includes play seconds, so a caller has to compare this with PlaySecondsStored
    /// itself.
    /// </summary>
    public long PlaySecondsQueued { get; set; }

    public long PlaySecondsStored { get; set; }

    public int ProgressProduced { get; set; }

    public int ProgressStored { get; set; }

    public int ProgressLost { get; set; }

    public int ProgressDuplicated { get; set; }

    /// <summary>Devices whose attribution or push token the server does not hold at the end.</summary>
    public int AttributesLost { get; set; }

    public bool Drained { get; set; }

    /// <summary>
    /// Includes the requests of the final drain, while Sessions does not count the drain starts, so
    /// the per-session averages in Describe carry that extra traffic.
    /// </summary>
    public long Requests { get; set; }

    public long RequestBytes { get; set; }

    public Dictionary<string, long> RequestsByPath { get; } = new(StringComparer.Ordinal);

    public TimeSpan Elapsed { get; set; }

    /// <summary>
    /// Impressions are compared as totals, so a difference shows up either here or in Duplicated,
    /// not in both: 10 produced and 8 stored add 2 here and 0 there.
    /// </summary>
    public int Lost => SessionRecordsLost + ProgressLost + AcknowledgementsMissing + AttributesLost + (int)Math.Max(0, ImpressionsProduced - ImpressionsStored);

    public int Duplicated => SessionRecordsDuplicated + ProgressDuplicated + (int)Math.Max(0, ImpressionsStored - ImpressionsProduced);

    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"sessions {Sessions} ({Kills} killed, {CleanQuits} quit), {Elapsed.TotalSeconds:F1} s, drained {Drained}\n");
        text.Append("faults injected:");
        foreach (var (kind, count) in Faults)
        {
            text.Append(CultureInfo.InvariantCulture, $" {kind} {count}");
        }

        text.Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"session records: produced {SessionRecordsProduced}, stored {SessionRecordsStored}, lost {SessionRecordsLost}, duplicated {SessionRecordsDuplicated}, unacknowledged {AcknowledgementsMissing}\n");
        text.Append(CultureInfo.InvariantCulture, $"impressions: produced {ImpressionsProduced}, stored {ImpressionsStored}; play seconds queued {PlaySecondsQueued}, stored {PlaySecondsStored}\n");
        text.Append(CultureInfo.InvariantCulture, $"progress plays: produced {ProgressProduced}, stored {ProgressStored}, lost {ProgressLost}, duplicated {ProgressDuplicated}; devices missing attribution or push token {AttributesLost}\n");
        // The divisor is at least 1, so a result with no sessions prints plain totals instead of
        // dividing by zero.
        text.Append(CultureInfo.InvariantCulture, $"requests {Requests} ({(double)Requests / Math.Max(1, Sessions):F1} per session), request bytes {RequestBytes} ({(double)RequestBytes / Math.Max(1, Sessions):F0} per session):");
        foreach (var (path, count) in RequestsByPath)
        {
            text.Append(CultureInfo.InvariantCulture, $" {path} {count}");
        }

        return text.ToString();
    }
}

/// <summary>
/// Many short headless sessions of the backend client against the reference server, which injects every fault
/// kind on every path. A session ends in a kill (the engine dropped between two frames, no quit) or, now and then,
/// a clean quit, and the next one starts on the same device's save. Afterwards every device delivers with the
/// faults cleared, and what the clients produced is compared with what the server stored.
/// </summary>
public sealed class ReportSoak
{
    public const string Secret = "local-dev-secret";

    /// <summary>
    /// Request paths that SetFaults may disturb; a path missing from this list runs without
    /// injected faults.
    /// </summary>
    private static readonly string[] _faultPaths =
    {
        "initialize", "updateSessionData", "updateSessionDataSuccess", "updatePlayerProgress", "performance",
        "updatePlayerAppsFlyerAttributes", "updatePlayerPushAttributes",
    };

    private static readonly string[] _networks = { "NaN", "applovin", "unity" };
    private static readonly string[] _units = { "banner", "interstitial", "rewarded_video" };

    private readonly SoakOptions _options;
    /// <summary>
    /// One seeded generator draws the faults, frame counts and actions, so adding or moving a draw
    /// changes everything after it. Request timing still follows the wall clock, so two runs with
    /// one seed need not meet the faults at the same moment.
    /// </summary>
    private readonly System.Random _random;
    private readonly SoakResult _result = new();
    /// <summary>
    /// Keyed by record key and kept outside the save, so a record stays known after it has left the
    /// client's queue or its engine was killed.
    /// </summary>
    private readonly Dictionary<string, (int Device, int Duration)> _queuedRecords = new(StringComparer.Ordinal);
    private readonly long[] _impressions;
    /// <summary>
    /// Expected number of plays per device, step and status. The same step can be played more than
    /// once, so counts are kept rather than a set.
    /// </summary>
    private readonly Dictionary<(int Device, string Step, int Status), int> _progress = new();
    /// <summary>
    /// Filled by Drain, indexed by device; CompareAsync has no other way to tell which device a
    /// server row belongs to.
    /// </summary>
    private readonly long[] _playerIds;
    private readonly string _folder = Directory.CreateTempSubdirectory("gm-soak-").FullName;
    private HeadlessHost? _host;
    private bool _attributesAsked;

    public ReportSoak(SoakOptions options)
    {
        _options = options;
        _random = new System.Random(options.Seed);
        _impressions = new long[options.Devices];
        _playerIds = new long[options.Devices];
    }

    /// <summary>
    /// Debug mode, console logging, the tracker address and the data folder are process-wide, so
    /// they are changed here and put back in the finally block even when a session throws.
    /// </summary>
    public async Task<SoakResult> RunAsync()
    {
        var wall = Stopwatch.StartNew();
        var previousDebug = QorLog.IsDebugModeOn;
        var previousConsole = Platform.Logging.Log.ConsoleEnabled;
        QorLog.IsDebugModeOn = false;
        Platform.Logging.Log.ConsoleEnabled = false;
        await using var server = await BackendServer.StartAsync(new BackendOptions
        {
            Port = 0,
            DataFolder = Path.Combine(_folder, "server"),
            TestMode = true,
            PostgresConnectionString = _options.PostgresConnection,
            Log = (_, _) => { },
        });
        try
        {
            // Port 0 lets the system choose a free port, so the address is known only once the
            // server has started, and it must be set before the first session opens.
            QorGm.QorGmTrackerUrl = server.TrackerUrl.ToString();
            QorGm.UseRemoteSettings(null);
            for (var session = 0; session < _options.Sessions; session++)
            {
                // Faults are set before the session opens because initialize, one of the paths,
                // can be called as soon as the client starts.
                SetFaults(server.Faults);
                // Devices take turns: with 4 devices, sessions 1, 5 and 9 all continue the save of
                // device 1, so data left by a kill waits three sessions for its next chance.
                PlaySession(session % _options.Devices);
            }

            server.Faults.Clear();
            _result.Drained = true;
            for (var device = 0; device < _options.Devices; device++)
            {
                // The &= operator does not short-circuit, so the remaining devices are still
                // drained, and their player ids recorded, after one has failed.
                _result.Drained &= Drain(device);
            }

            // Requests of killed runs still on the wire land before the count.
            await Task.Delay(_options.DelayMs * 3 + 200);
            // Read after the last Clear, so this relies on Clear removing pending faults while
            // keeping the injected counts.
            foreach (var kind in Enum.GetValues<FaultKind>())
            {
                _result.Faults[kind] = server.Faults.InjectedCount(kind);
            }

            await CompareAsync(server.Store);
        }
        finally
        {
            QorGm.QorGmTrackerUrl = string.Empty;
            DataFolder.Override(null);
            DeviceUtility.ForgetCachedId();
            QorLog.IsDebugModeOn = previousDebug;
            Platform.Logging.Log.ConsoleEnabled = previousConsole;
            // The server is disposed when the method returns, which is after this delete, so a
            // file under its data folder may still be open here.
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held: the temporary folder is cleaned by the system.
            }
        }

        _result.Elapsed = wall.Elapsed;
        return _result;
    }

    private void SetFaults(FaultInjector faults)
    {
        // Clearing first keeps unused faults of the previous session from adding to the new ones.
        faults.Clear();
        foreach (var path in _faultPaths)
        {
            // About a third of the paths stay healthy in a session, so some requests succeed while
            // others fail.
            if (_random.NextDouble() < 0.35)
            {
                continue;
            }

            // The upper bound is exclusive, giving 1 to 3 faulty answers; a path can therefore
            // recover within the same session.
            var count = _random.Next(1, 4);
            faults.Set(path, _random.Next(4) switch
            {
                0 => Fault.Delay(TimeSpan.FromMilliseconds(_options.DelayMs), count),
                1 => Fault.Status(500, count),
                2 => Fault.MalformedBody(count),
                _ => Fault.DropConnection(count),
            });
        }
    }

    /// <summary>
    /// Starts an engine on the device's own folder. The folder is switched and the cached device id
    /// dropped before the host, preferences and controller are created, so that nothing of the
    /// previous device is picked up. Each call needs a matching Kill before the next one.
    /// </summary>
    private void Open(int device)
    {
        var folder = Path.Combine(_folder, "device" + device.ToString(CultureInfo.InvariantCulture));
        DataFolder.Override(folder);
        DeviceUtility.ForgetCachedId();
        _host = new HeadlessHost(_options.Seed + device);
        _attributesAsked = false;
        PlayerPrefs.Open(Path.Combine(folder, PlayerPrefs.FileName));
        QorGm.RequestPosted += CountRequest;
        var controller = new GameObject("Services").AddComponent<QorGmController>();
        // The same game id is passed to the store reads in CompareAsync; change both together.
        controller.gameId = 1;
        controller.secretKey = Secret;
    }

    /// <summary>
    /// Tears the engine down without Quit, which by itself is the simulated kill. PlaySession also
    /// calls it after a clean quit, and Drain when it ends. The host is null afterwards, so Open
    /// must run before the next frame.
    /// </summary>
    private void Kill()
    {
        PlayerPrefs.Close();
        _host!.Dispose();
        _host = null;
    }

    private void PlaySession(int device)
    {
        Open(device);
        _result.Sessions++;
        // Next excludes its upper bound, so the + 1 makes MaxFrames itself possible.
        var frames = _random.Next(_options.MinFrames, _options.MaxFrames + 1);
        // Lives only as long as the session: a level still running at a kill is forgotten and,
        // never having been stopped, is not counted as produced.
        string? running = null;
        for (var frame = 0; frame < frames; frame++)
        {
            Act(device, ref running);
            StepFrame();
        }

        if (_random.NextDouble() < 0.25)
        {
            _host!.Pause(true);
            // The frame between pause and quit lets WatchQueue see whatever the pause put in the
            // stored queue.
            StepFrame();
            _host.Quit();
            _result.CleanQuits++;
        }
        else
        {
            _result.Kills++;
        }

        Kill();
    }

    /// <summary>
    /// Rolls for at most one action per frame: 4% an impression with data, 2% a plain interstitial,
    /// 2% a session report, 3% a progress start or stop, 1% a pause and resume, and 88% nothing.
    /// Each impression is added to the tally right after the client call, so the soak expects it to
    /// survive a kill in the very next frame.
    /// </summary>
    private void Act(int device, ref string? running)
    {
        var roll = _random.NextDouble();
        var reporting = QorGm.Reporting;
        AskAttributes(device);
        if (roll < 0.04)
        {
            var count = _random.Next(1, 4);
            reporting.SaveAdWatched(new ImpressionData(null, _networks[_random.Next(_networks.Length)], _units[_random.Next(_units.Length)], count, _random.Next(0, 500)));
            _impressions[device] += count;
        }
        else if (roll < 0.06)
        {
            reporting.SaveAdWatched(AdFormat.Interstitial);
            _impressions[device]++;
        }
        else if (roll < 0.08)
        {
            // Nothing is tallied here; the record is counted by WatchQueue once it appears in the
            // stored queue.
            reporting.SessionReporting.ReportSession(_random.Next(1, 16), true);
        }
        else if (roll < 0.11)
        {
            var progress = QorGm.PlayerProgress;
            if (running is null)
            {
                // Must be read before StartProgress, which may set this key; afterwards a first
                // start could not be told from a later one.
                var gameStartPending = PlayerPrefs.GetInt(QorGmPlayerProgress.GameStartKey) != 1;
                // Builds the step name expected from the server, such as L007 for stored level 7.
                // It is remembered so that the later stop is tallied under the level that was
                // started.
                running = "L" + QorGmPlayerProgress.StoredLevel.ToString("D3", CultureInfo.InvariantCulture);
                progress.StartProgress();
                if (gameStartPending)
                {
                    Produced(device, QorGmPlayerProgress.GameStartStep, 1);
                }
            }
            else
            {
                var status = _random.Next(3);
                progress.StopProgress(status);
                // Statuses 0, 1 and 2 are passed to the client, but the expected row has only two
                // outcomes: 1 stays 1, while 0 and 2 are both tallied as 0.
                Produced(device, running, status == 1 ? 1 : 0);
                running = null;
            }
        }
        else if (roll < 0.12)
        {
            _host!.Pause(true);
            StepFrame();
            _host.Pause(false);
        }
    }

    /// <summary>Once a run, as the attribution and push services do at every start until the backend holds both.</summary>
    private void AskAttributes(int device)
    {
        // The flag is set only once the client is initialized, so calling this every frame retries
        // until then and asks once after that.
        if (_attributesAsked || !QorGm.IsInitialized)
        {
            return;
        }

        _attributesAsked = true;
        var reporting = QorGm.Reporting;
        var config = QorGm.Config!;
        if (!config.IsAttributionUpdated)
        {
            config.ConversionData = "{\"media_source\":\"soak\",\"campaign\":\"device" + device.ToString(CultureInfo.InvariantCulture) + "\"}";
            reporting.UpdatePlayerAttribution();
        }

        if (!config.IsPushTokenSent)
        {
            // The device number inside the token lets CompareAsync detect a token stored for the
            // wrong player.
            reporting.UpdatePushToken("push-" + device.ToString(CultureInfo.InvariantCulture), "soak");
        }
    }

    private void Produced(int device, string step, int status)
    {
        var key = (device, step, status);
        _progress[key] = _progress.GetValueOrDefault(key) + 1;
    }

    private void StepFrame()
    {
        // Engine time and wall time differ here. At 0.25 engine seconds and about a millisecond of
        // sleep per frame, a 120 ms delay can last up to 120 frames, or 30 engine seconds. The
        // sleep also gives the network work real time to proceed, and the queue is read last so
        // that it shows the frame's result.
        _host!.Step(1, _options.FrameSeconds);
        Thread.Sleep(1);
        WatchQueue();
    }

    /// <summary>Every record the client ever queued is seen in its stored queue at the end of the frame that made it.</summary>
    private void WatchQueue()
    {
        var queue = new List<SentSessionData>();
        // A queue that cannot be parsed stops the soak at once, because records in it could no
        // longer be tallied and the final comparison would mean nothing.
        if (!SessionJson.TryReadSessions(PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey, SessionJson.EmptyContainer), queue, out var problem))
        {
            throw new InvalidOperationException("the stored session queue " + problem);
        }

        var device = CurrentDevice();
        foreach (var record in queue)
        {
            // An undelivered record is seen again frame after frame, also after a restart; TryAdd
            // makes its key and its seconds count once.
            if (_queuedRecords.TryAdd(record.k, (device, record.d)))
            {
                _result.PlaySecondsQueued += record.d;
            }
        }
    }

    private int CurrentDevice()
    {
        // Takes the number from the folder set by Open, so device3 gives 3. It works only while a
        // device folder is in force.
        var folder = Path.GetFileName(DataFolder.Path);
        return int.Parse(folder.AsSpan("device".Length), CultureInfo.InvariantCulture);
    }

    /// <summary>Starts the device once more without faults and runs it until nothing is left to deliver.</summary>
    private bool Drain(int device)
    {
        Open(device);
        var wall = Stopwatch.StartNew();
        var settled = 0;
        while (wall.Elapsed.TotalSeconds < _options.DrainWallSeconds)
        {
            AskAttributes(device);
            StepFrame();
            // Needs 8 quiet frames in a row, because one quiet frame may fall between two steps of
            // a delivery. A single busy frame sets the count back to 0.
            settled = QorGm.IsInitialized && NothingPending() ? settled + 1 : 0;
            if (settled >= 8)
            {
                _playerIds[device] = QorGm.PlayerId;
                Kill();
                return true;
            }
        }

        // The id is recorded on a time-out too, so that CompareAsync can still match what this
        // device did deliver.
        _playerIds[device] = QorGm.PlayerId;
        Kill();
        return false;
    }

    /// <summary>
    /// True when the save holds no queued, raw or unacknowledged session data, no play time and no
    /// progress, no report is in flight, and the backend has both attributes. A missing Config
    /// makes the last pattern fail, so it counts as pending.
    /// </summary>
    private static bool NothingPending() =>
        PlayerPrefs.GetString(QorGmSessionReporting.SentImpressionDataKey, SessionJson.EmptyContainer) == SessionJson.EmptyContainer
        && PlayerPrefs.GetString(QorGmSessionReporting.RawImpressionDataKey, SessionJson.EmptyContainer) == SessionJson.EmptyContainer
        && PlayerPrefs.GetInt(QorGmSessionReporting.DurationKey) == 0
        && PlayerPrefs.GetString(QorGmSessionReporting.UpdatedSessionDataKeys).Length == 0
        && !PlayerPrefs.HasKey(QorGmPlayerProgress.BatchKey)
        && !PlayerPrefs.HasKey(QorGmPlayerProgress.PlayerProgressKey)
        && !QorGm.Reporting.SessionReporting.IsReportInProgress
        && QorGm.Config is { IsAttributionUpdated: true, IsPushTokenSent: true };

    private void CountRequest(string path, QorGmRequestForm form)
    {
        // The form is encoded again only to measure its body; headers and the address are not part
        // of the byte count.
        using var content = new FormUrlEncodedContent(form.Fields);
        _result.Requests++;
        _result.RequestBytes += content.Headers.ContentLength ?? 0;
        _result.RequestsByPath[path] = _result.RequestsByPath.GetValueOrDefault(path) + 1;
    }

    /// <summary>
    /// Works on the final server state, so it must run after each device has drained and late
    /// requests have landed. Session records are matched by key, impressions by total, and progress
    /// by device, step and status.
    /// </summary>
    private async Task CompareAsync(IBackendStore store)
    {
        var sessions = await store.ReadSessionsAsync(1, default);
        var acks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ack in await store.ReadSessionAcksAsync(1, default))
        {
            acks.Add(ack.Key);
        }

        var storedKeys = new HashSet<string>(StringComparer.Ordinal);
        var device = new Dictionary<long, int>();
        for (var index = 0; index < _playerIds.Length; index++)
        {
            device[_playerIds[index]] = index;
        }

        var impressionsStored = new long[_options.Devices];
        foreach (var session in sessions)
        {
            _result.SessionRecordsStored++;
            _result.PlaySecondsStored += session.Duration;
            // Add comes first so that the key is registered whatever the second test says. A
            // record stored twice counts once here, for its second row.
            if (!storedKeys.Add(session.Key) || !_queuedRecords.ContainsKey(session.Key))
            {
                _result.SessionRecordsDuplicated++;
            }

            if (!acks.Contains(session.Key))
            {
                _result.AcknowledgementsMissing++;
            }

            var impressions = new List<ImpressionData>();
            if (!SessionJson.TryReadImpressions(session.ImpressionData, impressions, out var problem))
            {
                throw new InvalidOperationException("a stored session record's impressions " + problem);
            }

            foreach (var impression in impressions)
            {
                // A player id that matches no device falls to index 0; the impression total stays
                // the same, since only the sum over devices is reported.
                impressionsStored[device.GetValueOrDefault(session.PlayerId)] += impression.c;
            }
        }

        _result.SessionRecordsProduced = _queuedRecords.Count;
        foreach (var key in _queuedRecords.Keys)
        {
            if (!storedKeys.Contains(key))
            {
                _result.SessionRecordsLost++;
            }
        }

        for (var index = 0; index < _options.Devices; index++)
        {
            _result.ImpressionsProduced += _impressions[index];
            _result.ImpressionsStored += impressionsStored[index];
        }

        for (var index = 0; index < _options.Devices; index++)
        {
            var attributes = await store.ReadAttributesAsync(1, _playerIds[index], default);
            // The token must match exactly, whereas any stored conversion data is accepted. A
            // device lacking both still counts once.
            if (attributes?.ConversionData is null || attributes.PushToken != "push-" + index.ToString(CultureInfo.InvariantCulture))
            {
                _result.AttributesLost++;
            }
        }

        var stored = new Dictionary<(int Device, string Step, int Status), int>();
        foreach (var row in await store.ReadProgressAsync(1, default))
        {
            var key = (device.GetValueOrDefault(row.PlayerId), row.Step.StepName, row.Step.Status);
            // One row can stand for several plays, so step counts are added rather than rows: rows
            // of 2 and 1 for the same key make 3 plays.
            stored[key] = stored.GetValueOrDefault(key) + row.Step.StepCount;
            _result.ProgressStored += row.Step.StepCount;
        }

        foreach (var (key, count) in _progress)
        {
            _result.ProgressProduced += count;
            var got = stored.GetValueOrDefault(key);
            // Compared key by key, so a surplus on one step cannot hide a loss on another: 3
            // produced and 2 stored is one lost, whatever the other keys hold.
            _result.ProgressLost += Math.Max(0, count - got);
        }

        foreach (var (key, count) in stored)
        {
            // Walks the stored keys, because a key that was never produced is absent from the
            // other loop; its whole count is surplus.
            _result.ProgressDuplicated += Math.Max(0, count - _progress.GetValueOrDefault(key));
        }
    }
}
