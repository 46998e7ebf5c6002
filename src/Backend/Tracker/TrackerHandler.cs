/*
 * Takes one posted form from route to answer. HandleAsync settles the path and an injected fault,
 * AnswerAsync reads the form and checks the envelope, and AnswerPathAsync picks the handler whose
 * answer HandleAsync then writes. Per-request state lives in TrackerForm, which keeps the first
 * refusal and hands out defaults afterwards, so handlers read their fields in a row and must look
 * at the refusal before they use the values or touch the store. JSON fields are parsed and checked
 * completely before anything is stored, so one bad element refuses the whole report.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace QorvexBackend;

/// <summary>
/// Answers "POST /tracker/{path}": checks the envelope (API version, game, that game's secret), applies an
/// injected fault in test mode, and runs the path's own handler against the store.
/// </summary>
internal sealed class TrackerHandler
{
    /// <summary>
    /// Compared as exact text, so "1.20" or "1.2.0" is refused although it might read as the same
    /// version.
    /// </summary>
    private const string SupportedApiVersion = "1.2";
    /// <summary>
    /// Counted in characters of the decoded field (4,194,304), not in bytes of the posted body.
    /// TrackerForm.Text applies it.
    /// </summary>
    private const int MaxReportLength = 4 * 1024 * 1024;

    private readonly GameCatalog _games;
    private readonly GameSettingsCatalog _settings;
    private readonly IBackendStore _store;
    /// <summary>
    /// Null switches fault injection off: Take is then not called, and the fault checks in
    /// HandleAsync all fall through.
    /// </summary>
    private readonly FaultInjector? _faults;
    private readonly BackendLog _log;

    public TrackerHandler(GameCatalog games, GameSettingsCatalog settings, IBackendStore store, FaultInjector? faults, BackendLog log)
    {
        _games = games;
        _settings = settings;
        _store = store;
        _faults = faults;
        _log = log;
    }

    /// <summary>
    /// Fault kinds split around the real work. Delay and Status act before AnswerAsync;
    /// DropConnection and MalformedBody act after it, so the store has already taken the request
    /// when the client fails to get a usable answer. Moving a check across that call changes what
    /// the fault tests.
    /// </summary>
    public async Task HandleAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        var path = context.Request.RouteValues["path"] as string ?? "";
        // Unknown paths are answered before the fault injector is asked, and AnswerPathAsync
        // relies on this check because its last arm takes whatever is left.
        if (!TrackerPaths.IsKnown(path))
        {
            var unknown = TrackerAnswer.Refusal(StatusCodes.Status404NotFound, ServerReturnCode.UnknownPath,
                $"no tracker path \"{BackendLog.Escape(path)}\"; known: {string.Join(", ", TrackerPaths.All)}");
            Refused(context, path, null, unknown);
            await unknown.WriteAsync(context.Response, ct);
            return;
        }

        // Asked once per request and kept in a local, because the same fault is examined both
        // before and after the answer is made.
        var fault = _faults?.Take(path);
        // A delay only waits and then goes on to the normal answer. If the client disconnects
        // meanwhile, ct cancels the wait and nothing is read or stored.
        if (fault is { Kind: FaultKind.Delay })
        {
            await Task.Delay(fault.Wait, ct);
        }

        // Returns before the form is read, so the client sees a failure for a request that really
        // left no trace in the store.
        if (fault is { Kind: FaultKind.Status })
        {
            await TrackerAnswer.Refusal(fault.HttpStatus, ServerReturnCode.NotStoredTryAgain, $"injected fault: HTTP {fault.HttpStatus}")
                .WriteAsync(context.Response, ct);
            return;
        }

        // The answer is computed even when a later fault throws it away. That gives the client the
        // hard case: its data is stored, yet it has no confirmation and may send the same data
        // again.
        var answer = await AnswerAsync(context, path, ct);
        if (fault is { Kind: FaultKind.DropConnection })
        {
            context.Abort();
            return;
        }

        if (fault is { Kind: FaultKind.MalformedBody })
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json; charset=utf-8";
            // JSON cut off after "playerId": under status 200, so a client that trusts the status
            // alone still meets a parse error.
            await context.Response.WriteAsync("{\"ServerReturnCode\":0,\"playerId\":", ct);
            return;
        }

        await answer.WriteAsync(context.Response, ct);
    }

    /// <summary>
    /// Turns expected failures into answers: an unreadable form, a refused envelope, and database
    /// errors or timeouts. Other exceptions, cancellation by a disconnecting client among them,
    /// pass through to the caller.
    /// </summary>
    private async Task<TrackerAnswer> AnswerAsync(HttpContext context, string path, CancellationToken ct)
    {
        if (!context.Request.HasFormContentType)
        {
            var notForm = TrackerAnswer.Refusal(StatusCodes.Status415UnsupportedMediaType, ServerReturnCode.BadField,
                "the body must be a form (application/x-www-form-urlencoded)");
            Refused(context, path, null, notForm);
            return notForm;
        }

        IFormCollection posted;
        // Kept so that a value the form reader refuses (a NUL) can be named.
        context.Request.EnableBuffering();
        // Buffering has to be on before this read. Without it the body could not be rewound, and
        // FieldWithNulAsync would return null instead of the field's name.
        try
        {
            posted = await context.Request.ReadFormAsync(ct);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            // Only InvalidDataException means the reader got the body but refused its content, so
            // only then is a second pass over the body worthwhile. When no NUL turns up, named
            // stays null and the reader's own message is given.
            var named = e is InvalidDataException ? await TrackerForm.FieldWithNulAsync(context.Request, ct) : null;
            var unreadable = TrackerAnswer.Refusal(StatusCodes.Status400BadRequest, ServerReturnCode.BadField, named is null
                ? $"the form cannot be read: {e.Message}"
                : $"field \"{BackendLog.Escape(named)}\" holds the control character U+0000");
            Refused(context, path, null, unreadable);
            return unreadable;
        }

        var form = new TrackerForm(posted);
        var game = CheckEnvelope(form, out var gameId);
        if (game is null)
        {
            // CheckEnvelope returns null only after leaving a refusal on the form, which is what
            // the "!" relies on. gameId is 0 here when an envelope field failed, and Refused then
            // leaves the game out of the log line.
            var refusal = form.Refusal!;
            Refused(context, path, gameId, refusal);
            return refusal;
        }

        try
        {
            var answer = await AnswerPathAsync(path, game, form, ct);
            // Refusals made by the path handlers are logged here, so the handlers just return
            // them. Initialize is left out of the success line below because it logs its own, with
            // the player's id.
            if (answer.Code != ServerReturnCode.Success)
            {
                Refused(context, path, gameId, answer);
            }
            else if (path != TrackerPaths.Initialize)
            {
                _log.Info("Tracker", $"{path}: game {game.GameId}, done");
            }

            return answer;
        }
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            // The database's message goes to the log only. The client gets a general text and a
            // code that tells it to send the request again.
            _log.Error("Tracker", $"{path} for game {game.GameId} not stored: {BackendLog.Escape(e.Message)}");
            return TrackerAnswer.Refusal(StatusCodes.Status500InternalServerError, ServerReturnCode.NotStoredTryAgain,
                "the server could not store this request; send it again later");
        }
    }

    /// <summary>The game the envelope names, or null with the refusal left on the form.</summary>
    private GameEntry? CheckEnvelope(TrackerForm form, out long gameId)
    {
        // All three fields are read before the refusal is checked, and the first failure wins.
        // With a missing clientApiVersion and a bad gameId, the answer names clientApiVersion, and
        // gameId comes out as 0 because Long returns its default once a refusal is set.
        var version = form.Text("clientApiVersion", 16);
        var secret = form.Text("secretKey", 200);
        gameId = form.Long("gameId", 1, int.MaxValue);
        if (form.Refusal is not null)
        {
            return null;
        }

        // Checked before the game is looked up, so a client of another version learns that first,
        // whatever its game or secret.
        if (version != SupportedApiVersion)
        {
            form.Refuse(TrackerAnswer.Refusal(StatusCodes.Status400BadRequest, ServerReturnCode.UnsupportedApiVersion,
                $"clientApiVersion \"{BackendLog.Escape(version)}\" is not spoken here; this server speaks {SupportedApiVersion}"));
            return null;
        }

        // A null game has two meanings, told apart by problem. Null problem: the catalog works but
        // lacks this game, a 404. Otherwise the games file itself cannot be used, a 503 with a
        // try-again code, so that the client does not take its game for unknown.
        var game = _games.Find(gameId, out var problem);
        if (game is null)
        {
            if (problem is not null)
            {
                _log.Error("Tracker", $"the games file is unusable: {problem}");
            }

            form.Refuse(problem is null
                ? TrackerAnswer.Refusal(StatusCodes.Status404NotFound, ServerReturnCode.UnknownGame, $"this server does not serve game {gameId}")
                : TrackerAnswer.Refusal(StatusCodes.Status503ServiceUnavailable, ServerReturnCode.NotStoredTryAgain,
                    "the server's games file is unusable; its log names the problem"));
            return null;
        }

        if (!game.IsSecret(secret))
        {
            form.Refuse(TrackerAnswer.Refusal(StatusCodes.Status401Unauthorized, ServerReturnCode.WrongSecretKey,
                $"the secret key is not the one of game {gameId}"));
            return null;
        }

        return game;
    }

    /// <summary>
    /// The last arm catches any remaining known path, not just the advertiser id's. A path added to
    /// TrackerPaths needs its own arm here, or its requests end up in AdvertiserIdAsync.
    /// </summary>
    private Task<TrackerAnswer> AnswerPathAsync(string path, GameEntry game, TrackerForm form, CancellationToken ct) => path switch
    {
        TrackerPaths.Initialize => InitializeAsync(game, form, ct),
        TrackerPaths.UpdateSession => UpdateSessionAsync(game, form, ct),
        TrackerPaths.UpdateSessionData => UpdateSessionDataAsync(game, form, ct),
        TrackerPaths.UpdateSessionDataSuccess => UpdateSessionDataSuccessAsync(game, form, ct),
        TrackerPaths.UpdatePlayerProgress => UpdatePlayerProgressAsync(game, form, ct),
        TrackerPaths.Performance => PerformanceAsync(game, form, ct),
        TrackerPaths.UpdatePlayerAppsFlyerAttributes => AttributionAsync(game, form, ct),
        TrackerPaths.UpdatePlayerPushAttributes => PushTokenAsync(game, form, ct),
        TrackerPaths.UpdatePlayerAbTestAttributes => AbTestAsync(game, form, ct),
        _ => AdvertiserIdAsync(game, form, ct),
    };

    private async Task<TrackerAnswer> InitializeAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        // Always 3 on the client: checked for form, not kept.
        form.Int("environment", 0, 1000);
        // Arguments are read from top to bottom, so the first bad one is the field named in the
        // refusal. After a failure the profile holds defaults such as "" and 0 and must not reach
        // the store. An advertiserId that is absent or empty becomes null.
        var profile = new PlayerProfile(
            DeviceId: form.Text("deviceId"),
            Platform: form.Int("platform", 0, 1000),
            UserAge: form.Int("userAge", 0, 1_000_000),
            Language: form.Text("lang", 64, allowEmpty: true),
            DeviceModel: form.Text("deviceModel", allowEmpty: true),
            DeviceOs: form.Text("deviceOs", allowEmpty: true),
            ClientVersion: form.Double("clientVersion"),
            AdvertiserId: form.OptionalText("advertiserId", 100) is { Length: > 0 } advertiser ? advertiser : null);
        if (form.Refusal is { } bad)
        {
            return bad;
        }

        // Looked up before the player is registered, so a game whose settings are unusable gains
        // no player from an initialize that cannot be answered.
        var served = _settings.Find(game.GameId, out var problem);
        if (served is null)
        {
            _log.Error("Tracker", $"initialize for game {game.GameId} cannot be answered: {problem}");
            return TrackerAnswer.Refusal(StatusCodes.Status503ServiceUnavailable, ServerReturnCode.SettingsUnavailable,
                $"the settings of game {game.GameId} are unusable on the server; its log names the problem");
        }

        // The store gets only the test's id and its number of groups, not the settings texts. Null
        // says that no test is running.
        var test = served.AbTest is { } running ? new ServedTest(running.Id, running.GroupSettingsText.Count) : null;
        var player = await _store.RegisterPlayerAsync(game.GameId, profile, test, DateTimeOffset.UtcNow, ct);
        // The game's own setting wins over the player's. When both are null, the field is left out
        // of the answer altogether.
        var quality = served.QualitySetting ?? player.QualitySetting;
        var answer = TrackerAnswer.Success().With("playerId", player.PlayerId);
        var settingsText = served.RemoteSettingsText;
        // Group settings replace the common ones only when a test is served and the player has a
        // group in it.
        if (served.AbTest is { } abTest && player.AbTestGroup is { } group)
        {
            // Groups count from 1 and the list from 0, so group 1 reads index 0 and group 3 reads
            // index 2.
            settingsText = abTest.GroupSettingsText[group - 1];
            answer.With("abTestId", abTest.Id).With("abTestGroup", group);
        }

        // serverTime is in milliseconds since the Unix epoch, in UTC, and is taken after
        // registration has finished.
        answer.With("gameSettings", served.GameSettingsText)
            .With("settings", settingsText)
            .With("serverTime", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())
            .With("countryCode", served.CountryCode);
        if (quality is { } level)
        {
            answer.With("qualitySetting", level);
        }

        _log.Info("Tracker", $"initialize: game {game.GameId}, player {player.PlayerId}");
        return answer;
    }

    private async Task<TrackerAnswer> UpdateSessionAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        // Built before the form is checked, so it may hold zeros after a bad field.
        // CheckPlayerAsync returns the form's refusal first, which keeps such a record out of the
        // store.
        var session = new LegacySession(
            playerId,
            form.Int("duration", 0),
            form.Int("rewardedWatched", 0),
            form.Int("interstitialWatched", 0),
            form.Int("bannerWatched", 0));
        if (await CheckPlayerAsync(game, form, playerId, ct) is { } refusal)
        {
            return refusal;
        }

        await _store.AddLegacySessionAsync(game.GameId, session, DateTimeOffset.UtcNow, ct);
        return TrackerAnswer.Success();
    }

    private async Task<TrackerAnswer> UpdateSessionDataAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        var text = form.Text("sessionData", MaxReportLength, json: true);
        // An optional field: a bad value refuses the request, a good one is dropped.
        if (form.Has("mediation"))
        {
            form.Int("mediation", 0, 1000);
        }

        // Parsing is skipped once a field has failed, since text is then "" or belongs to a
        // request already refused. records is therefore null only when the refusal check below
        // returns, which is why "!" holds afterwards.
        var records = form.Refusal is null ? ReadSessions(form, text) : null;
        if (form.Refusal is { } refusal)
        {
            return refusal;
        }

        // The store checks the player in the same call that stores the records.
        if (await _store.AddSessionsAsync(game.GameId, playerId, records!, DateTimeOffset.UtcNow, ct) is not { } stored)
        {
            // Only a null result means an unknown player. A stored count of 0 still matches the
            // pattern and is answered as success.
            return UnknownPlayer(game, playerId);
        }

        // received counts the records in the request, stored is the store's own figure; the two
        // may differ.
        return TrackerAnswer.Success().With("received", records!.Count).With("stored", stored);
    }

    private async Task<TrackerAnswer> UpdateSessionDataSuccessAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        // No playerId is read here: the keys are acknowledged for the game as a whole.
        var text = form.Text("keys", MaxReportLength);
        var keys = new List<string>();
        // Blank parts are dropped, so "a, ,b," gives the keys a and b, and "," gives none and
        // still succeeds with received 0. After a refused field text is "", which adds no key.
        foreach (var part in text.Split(','))
        {
            var key = part.Trim();
            // The same limit that ReadSessions puts on a session's key. The loop runs on after a
            // long key, but a later one does not replace the first refusal.
            if (key.Length > 100)
            {
                form.Reject("keys", $"holds a key of {key.Length} characters; a session key has at most 100");
            }
            else if (key.Length > 0)
            {
                keys.Add(key);
            }
        }

        if (form.Refusal is { } refusal)
        {
            return refusal;
        }

        var stored = await _store.AcknowledgeSessionsAsync(game.GameId, keys, DateTimeOffset.UtcNow, ct);
        return TrackerAnswer.Success().With("received", keys.Count).With("stored", stored);
    }

    private async Task<TrackerAnswer> UpdatePlayerProgressAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        var text = form.Text("progress", MaxReportLength, json: true);
        // An empty batchId is treated like an absent one, so the store gets null in both cases.
        var batchId = form.OptionalText("batchId", 100) is { Length: > 0 } batch ? batch : null;
        // Read before the player is checked, so malformed progress is refused without a store
        // call. steps is null only when the form already holds a refusal, and CheckPlayerAsync
        // then returns it.
        var steps = form.Refusal is null ? ReadProgress(form, text) : null;
        if (await CheckPlayerAsync(game, form, playerId, ct) is { } refusal)
        {
            return refusal;
        }

        var stored = await _store.AddProgressAsync(game.GameId, playerId, batchId, steps!, DateTimeOffset.UtcNow, ct);
        // received counts steps after merging: three elements of which two share a name and status
        // are reported as 2.
        return TrackerAnswer.Success().With("received", steps!.Count).With("stored", stored);
    }

    private async Task<TrackerAnswer> PerformanceAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        // Belongs to the game and names no player, so there is no player check. initialFps may be
        // as low as -1, while finalFps starts at 0.
        var sample = new PerformanceSample(
            form.Text("deviceModel", allowEmpty: true),
            form.Text("deviceOs", allowEmpty: true),
            form.Int("qualitySetting", 1, 10),
            form.Int("initialFps", -1, 10_000),
            form.Int("finalFps", 0, 10_000));
        if (form.Refusal is { } refusal)
        {
            return refusal;
        }

        await _store.AddPerformanceAsync(game.GameId, sample, DateTimeOffset.UtcNow, ct);
        return TrackerAnswer.Success();
    }

    private async Task<TrackerAnswer> AttributionAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        var text = form.Text("conversionData", 64 * 1024, json: true);
        var answer = TrackerAnswer.Success();
        if (form.Refusal is null)
        {
            // Puts the campaign fields on the answer before the player is checked. If the JSON or
            // the player is refused, this answer is discarded and the refusal returned instead.
            AddCampaignFields(form, text, answer);
        }

        if (await CheckPlayerAsync(game, form, playerId, ct) is { } refusal)
        {
            return refusal;
        }

        // Stores the text as it was sent. The campaign fields read from it go only into the
        // answer.
        await _store.SetAttributionAsync(game.GameId, playerId, text, DateTimeOffset.UtcNow, ct);
        return answer;
    }

    private async Task<TrackerAnswer> PushTokenAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        var token = form.Text("pushToken", 4096);
        if (await CheckPlayerAsync(game, form, playerId, ct) is { } refusal)
        {
            return refusal;
        }

        await _store.SetPushTokenAsync(game.GameId, playerId, token, DateTimeOffset.UtcNow, ct);
        return TrackerAnswer.Success();
    }

    private async Task<TrackerAnswer> AbTestAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        // 0 and 0 clear the assignment.
        var testId = form.Int("abTestId", 0);
        // Only the sign and the int range are checked here; neither number is compared with the
        // test the game currently serves.
        var group = form.Int("abTestGroup", 0);
        if (await CheckPlayerAsync(game, form, playerId, ct) is { } refusal)
        {
            return refusal;
        }

        await _store.SetAbTestAsync(game.GameId, playerId, testId, group, DateTimeOffset.UtcNow, ct);
        return TrackerAnswer.Success();
    }

    private async Task<TrackerAnswer> AdvertiserIdAsync(GameEntry game, TrackerForm form, CancellationToken ct)
    {
        var playerId = form.Long("playerId", 1, long.MaxValue);
        var advertiserId = form.Text("advertiserId", 100);
        if (await CheckPlayerAsync(game, form, playerId, ct) is { } refusal)
        {
            return refusal;
        }

        await _store.SetAdvertiserIdAsync(game.GameId, playerId, advertiserId, DateTimeOffset.UtcNow, ct);
        return TrackerAnswer.Success();
    }

    /// <summary>The form's refusal, or a refusal when the player is not one of this game's; null when all is well.</summary>
    private async Task<TrackerAnswer?> CheckPlayerAsync(GameEntry game, TrackerForm form, long playerId, CancellationToken ct)
    {
        // The form comes first, so handlers may call this right after reading their fields, and
        // the store is not asked about the default playerId 0 that a failed read leaves behind.
        if (form.Refusal is { } refusal)
        {
            return refusal;
        }

        return await _store.PlayerExistsAsync(game.GameId, playerId, ct) ? null : UnknownPlayer(game, playerId);
    }

    private static TrackerAnswer UnknownPlayer(GameEntry game, long playerId) =>
        TrackerAnswer.Refusal(StatusCodes.Status404NotFound, ServerReturnCode.UnknownPlayer,
            $"player {playerId} is not a player of game {game.GameId}; initialize first");

    /// <summary>
    /// Reports problems through the form, not the return value. On a refusal the returned list may
    /// be empty or partly filled, so the caller has to check form.Refusal before using it.
    /// </summary>
    private static List<SessionRecord> ReadSessions(TrackerForm form, string text)
    {
        var records = new List<SessionRecord>();
        try
        {
            // Elements are readable only until the document is disposed, so the records take
            // strings and numbers out of it and keep no JsonElement.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                form.Reject("sessionData", "must be a JSON object {\"impressionDataList\":[…]}");
                return records;
            }

            // Must run before the strings below are read: GetString throws
            // InvalidOperationException on an escaped lone surrogate, and the catch here takes
            // only JsonException.
            form.CheckJson("sessionData", root);
            if (form.Refusal is not null)
            {
                return records;
            }

            // A missing list is an empty report, not an error. The store is still called, which
            // also checks the player, and the answer says received 0.
            if (!root.TryGetProperty("impressionDataList", out var list))
            {
                return records;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                form.Reject("sessionData", "has an \"impressionDataList\" that is not an array");
                return records;
            }

            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                // Counted from 0 and raised before the item is checked, so a refusal of the third
                // item names impressionDataList[2].
                var at = $"impressionDataList[{index++}]";
                // The tests run left to right and stop at the first that fails, so k, d and i are
                // looked up only on an object, and key and duration are set once all have passed.
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String || k.GetString() is not { Length: > 0 and <= 100 } key
                    || !item.TryGetProperty("d", out var d) || !d.TryGetInt32(out var duration) || duration < 0
                    || !item.TryGetProperty("i", out var i) || i.ValueKind != JsonValueKind.String)
                {
                    form.Reject("sessionData", $"has an {at} that is not {{\"k\": key (1 to 100 characters), \"d\": seconds (0 or more), \"i\": impressions text}}");
                    return records;
                }

                var impressions = i.GetString()!;
                if (ImpressionTextProblem(impressions) is { } problem)
                {
                    form.Reject("sessionData", $"has an {at} whose impressions text {problem}");
                    return records;
                }

                records.Add(new SessionRecord(key, duration, impressions));
            }
        }
        catch (JsonException e)
        {
            form.Reject("sessionData", $"is not valid JSON: {e.Message}");
        }

        return records;
    }

    /// <summary>
    /// Works like ReadSessions, with the refusal left on the form, but expects an array at the root
    /// and merges repeated steps while it reads.
    /// </summary>
    private static List<ProgressStep> ReadProgress(TrackerForm form, string text)
    {
        var steps = new List<ProgressStep>();
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                form.Reject("progress", "must be a JSON array of {\"stepName\", \"stepCount\", \"stepDuration\", \"status\"}");
                return steps;
            }

            form.CheckJson("progress", document.RootElement);
            if (form.Refusal is not null)
            {
                return steps;
            }

            // Maps a (name, status) pair to its index in steps. It stays right because steps are
            // only appended or replaced in place, not removed or reordered.
            var positions = new Dictionary<(string, int), int>();
            var index = 0;
            foreach (var item in document.RootElement.EnumerateArray())
            {
                var at = $"[{index++}]";
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("stepName", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 and <= 64 } name
                    || !item.TryGetProperty("stepCount", out var c) || !c.TryGetInt32(out var count) || count < 0
                    || !item.TryGetProperty("stepDuration", out var d) || !d.TryGetInt32(out var duration) || duration < 0
                    || !item.TryGetProperty("status", out var s) || !s.TryGetInt32(out var status) || status is < 0 or > 2)
                {
                    form.Reject("progress", $"has an element {at} that is not {{\"stepName\": 1 to 64 characters, \"stepCount\" and \"stepDuration\": 0 or more, \"status\": 0, 1 or 2}}");
                    return steps;
                }

                // False means a merged sum went past int.MaxValue. The whole report is then
                // refused, since a capped or wrapped sum would be stored as if it were real.
                if (!AddToStep(steps, positions, new ProgressStep(name, count, duration, status)))
                {
                    form.Reject("progress", $"repeats the step \"{name}\" with status {status} so often that its count or seconds pass {int.MaxValue}");
                    return steps;
                }
            }
        }
        catch (JsonException e)
        {
            form.Reject("progress", $"is not valid JSON: {e.Message}");
        }

        return steps;
    }

    /// <summary>
    /// Adds a step to the batch; a (step, status) pair the batch already holds is summed into it, as the
    /// client aggregates, so the batch stays one row per pair. False when a sum would not fit.
    /// </summary>
    private static bool AddToStep(List<ProgressStep> steps, Dictionary<(string, int), int> positions, ProgressStep step)
    {
        // For example, ("intro", 1) with count 2 and 10 seconds, then again with 3 and 5, leaves
        // one step with 5 and 15. ("intro", 2) starts a step of its own.
        if (!positions.TryGetValue((step.StepName, step.Status), out var at))
        {
            // steps.Count is read before the Add below, so it is the index the new step is about
            // to get. Swapping the two lines would point one past it.
            positions.Add((step.StepName, step.Status), steps.Count);
            steps.Add(step);
            return true;
        }

        var held = steps[at];
        // Summed as long because int would wrap: 2,147,483,647 + 1 stays 2,147,483,648 here and is
        // caught by the check below, which also makes the casts back to int exact.
        var count = (long)held.StepCount + step.StepCount;
        var duration = (long)held.StepDuration + step.StepDuration;
        if (count > int.MaxValue || duration > int.MaxValue)
        {
            return false;
        }

        steps[at] = held with { StepCount = (int)count, StepDuration = (int)duration };
        return true;
    }

    /// <summary>The impressions text is JSON the dashboard reads again: a string inside it that may not be stored refuses it too.</summary>
    private static string? ImpressionTextProblem(string text)
    {
        // Checks the raw characters first, so the rule also holds for text that is not JSON and
        // that the catch below lets through.
        if (FieldText.Problem(text, allowLineBreaks: true) is { } problem)
        {
            return problem;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            // Looks at the decoded strings and names, where an escape has become the character it
            // stands for.
            return FieldText.JsonProblem(document.RootElement);
        }
        catch (JsonException)
        {
            // Not JSON: kept as sent; the dashboard counts it as unreadable.
            return null;
        }
    }

    /// <summary>The campaign the attribution names, in the four fields the client stores.</summary>
    private static void AddCampaignFields(TrackerForm form, string text, TrackerAnswer answer)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // CampaignFields.Of looks up properties by name, which JsonElement allows only on an
            // object.
            if (root.ValueKind != JsonValueKind.Object)
            {
                form.Reject("conversionData", "must be a JSON object");
                return;
            }

            form.CheckJson("conversionData", root);
            if (form.Refusal is not null)
            {
                return;
            }

            // {"af_status":"organic","pid":"x","c":"spring"} gives refSource "Organic", since
            // organic outranks pid, and refCampaign "spring"; refAdGroup and refCreative are left
            // out.
            var fields = CampaignFields.Of(root);
            AddIfPresent(answer, "refSource", fields.Source);
            AddIfPresent(answer, "refCampaign", fields.Campaign);
            AddIfPresent(answer, "refAdGroup", fields.AdGroup);
            AddIfPresent(answer, "refCreative", fields.Creative);
        }
        catch (JsonException e)
        {
            form.Reject("conversionData", $"is not valid JSON: {e.Message}");
        }
    }

    private static void AddIfPresent(TrackerAnswer answer, string name, string? value)
    {
        if (value is not null)
        {
            answer.With(name, value);
        }
    }

    /// <summary>
    /// Only logs; the caller still has to return or write the answer. gameId is null before the
    /// envelope is read and 0 when one of its fields failed, and both leave the game out of the
    /// line.
    /// </summary>
    private void Refused(HttpContext context, string path, long? gameId, TrackerAnswer refusal)
    {
        var game = gameId is > 0 ? $" for game {gameId}" : "";
        _log.Warning("Tracker", $"{BackendLog.Escape(path)} refused{game} from {context.Connection.RemoteIpAddress}: {refusal.Code} ({refusal.Error})");
    }
}
