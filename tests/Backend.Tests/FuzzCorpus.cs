/*
 * Supplies the field values from which the fuzz tests build tracker requests; nothing here sends
 * one. FieldsOf gives a path's fields, each with a value the server takes and its limits, and
 * Refused turns one such field into values that each spoil it in a named way, so a field added to
 * a path brings its bad cases with it. Two fixed lists stand beside them: Hostile, which must be
 * accepted, and Regressions, where the first field of each entry must be the faulty one because
 * the test checks that the error names it. Valid must not be empty, and a Json field needs an
 * Inside that occurs within a string of its Valid.
 */
namespace Backend.Tests;

/// <summary>One field of a tracker path: what a valid value is and what kind of value it must be.</summary>
public sealed record FuzzField(string Name, string Valid, FuzzKind Kind, int MaxLength = 256, bool Optional = false, bool AllowEmpty = false, string? Inside = null);

/// <summary>How a field is read: plain text, a bounded number, or JSON text.</summary>
public enum FuzzKind
{
    /// <summary>
    /// Refused tests length and, unless AllowEmpty is set, emptiness.
    /// </summary>
    Text,
    /// <summary>
    /// Refused reads neither MaxLength nor AllowEmpty for this kind: an empty number is refused
    /// whatever the flags say.
    /// </summary>
    Number,
    /// <summary>
    /// Needs Inside, the spot in the valid text where Refused plants bad escapes.
    /// </summary>
    Json,
}

/// <summary>
/// The tracker's fields, path by path, and the requests that once broke the server: kept as regression
/// cases beside what the generator makes.
/// </summary>
public static class FuzzCorpus
{
    /// <summary>
    /// The player id is written into the values, so the session key for player 42 is "42_1" both in
    /// sessionData and in keys. In the $$ raw strings only {{player}} is filled in, and single
    /// braces are JSON. A path without an arm throws, so a new tracker path fails the fuzz test
    /// until its fields are listed here.
    /// </summary>
    public static IReadOnlyList<FuzzField> FieldsOf(string path, long player) => path switch
    {
        "initialize" =>
        [
            new("environment", "3", FuzzKind.Number), new("deviceId", "fuzz-device", FuzzKind.Text), new("platform", "0", FuzzKind.Number),
            new("userAge", "0", FuzzKind.Number), new("lang", "English", FuzzKind.Text, 64, AllowEmpty: true), new("deviceModel", "Desktop", FuzzKind.Text, AllowEmpty: true),
            new("deviceOs", "Linux", FuzzKind.Text, AllowEmpty: true), new("clientVersion", "1.0", FuzzKind.Number),
            new("advertiserId", "ad-1", FuzzKind.Text, 100, Optional: true, AllowEmpty: true),
        ],
        "updateSession" =>
        [
            Player(player), new("duration", "30", FuzzKind.Number), new("rewardedWatched", "1", FuzzKind.Number),
            new("interstitialWatched", "0", FuzzKind.Number), new("bannerWatched", "0", FuzzKind.Number),
        ],
        "updateSessionData" =>
        [
            Player(player),
            new("sessionData", $$"""{"impressionDataList":[{"k":"{{player}}_1","d":30,"i":"{\"impressionDataList\":[]}"}]}""", FuzzKind.Json, 4 * 1024 * 1024, Inside: "_1"),
            new("mediation", "2", FuzzKind.Number, Optional: true),
        ],
        "updateSessionDataSuccess" => [new("keys", $"{player}_1", FuzzKind.Text, 4 * 1024 * 1024)],
        "updatePlayerProgress" =>
        [
            Player(player),
            new("progress", """[{"stepName":"L001","stepCount":1,"stepDuration":20,"status":1}]""", FuzzKind.Json, 4 * 1024 * 1024, Inside: "L001"),
            new("batchId", "batch-1", FuzzKind.Text, 100, Optional: true, AllowEmpty: true),
        ],
        "performance" =>
        [
            new("deviceModel", "Desktop", FuzzKind.Text, AllowEmpty: true), new("deviceOs", "Linux", FuzzKind.Text, AllowEmpty: true),
            new("qualitySetting", "3", FuzzKind.Number),
            new("initialFps", "60", FuzzKind.Number), new("finalFps", "58", FuzzKind.Number),
        ],
        "updatePlayerAppsFlyerAttributes" => [Player(player), new("conversionData", """{"media_source":"ads","campaign":"c"}""", FuzzKind.Json, 64 * 1024, Inside: "ads")],
        "updatePlayerPushAttributes" => [Player(player), new("pushToken", "token-1", FuzzKind.Text, 4096)],
        "updatePlayerAbTestAttributes" => [Player(player), new("abTestId", "1", FuzzKind.Number), new("abTestGroup", "2", FuzzKind.Number)],
        "updatePlayerAdvertiserId" => [Player(player), new("advertiserId", "ad-2", FuzzKind.Text, 100)],
        _ => throw new ArgumentException(path),
    };

    /// <summary>Values of each kind that the server must refuse with code 4.</summary>
    public static IEnumerable<(string What, string Value)> Refused(FuzzField field)
    {
        // Puts the NUL after the first character, so "30" becomes "3", NUL, "0"; a one-character
        // value gets it at the end. An empty Valid would throw here.
        yield return ("NUL", field.Valid[..1] + "\0" + field.Valid[1..]);
        yield return ("control character", field.Valid + "\u001b[2J");
        yield return ("bell", "\u0007" + field.Valid);
        switch (field.Kind)
        {
            case FuzzKind.Number:
                yield return ("letters", "abc");
                // A 1 and 45 zeros, 10 to the power 45, is beyond long and decimal alike.
                yield return ("too large", "1" + new string('0', 45));
                // clientVersion is the numeric field whose valid value, 1.0, has a fraction, so
                // 1.5 would be no fault there and NaN is sent instead.
                yield return ("fraction or exponent", field.Name == "clientVersion" ? "NaN" : "1.5");
                yield return ("empty", "");
                break;
            case FuzzKind.Json:
                yield return ("not JSON", "{\"unterminated");
                // Sends the other container: a field that holds an array gets an object, and the
                // reverse.
                yield return ("wrong JSON type", field.Valid.StartsWith('[') ? "{}" : "[]");
                yield return ("lone surrogate escape", field.Valid.Replace(field.Inside!, field.Inside + "\\ud800", StringComparison.Ordinal));
                yield return ("NUL escape", field.Valid.Replace(field.Inside!, field.Inside + "\\u0000", StringComparison.Ordinal));
                // The brackets balance, so the text is well formed; 100 levels is past the 64 that
                // System.Text.Json reads by default.
                yield return ("too deep", new string('[', 100) + new string(']', 100));
                // Leading spaces are legal in JSON, which leaves the length as the fault.
                yield return ("oversized", new string(' ', field.MaxLength) + field.Valid);
                break;
            default:
                // For a field with AllowEmpty the empty string is a good value and must not be
                // listed as refused.
                if (!field.AllowEmpty)
                {
                    yield return ("empty", "");
                }

                // One character over the limit: 65 for lang, whose limit is 64.
                yield return ("oversized", new string('x', field.MaxLength + 1));
                // The line break would let the rest pass for a log line of its own if the value
                // were logged raw.
                yield return ("escape sequence", field.Valid + "\r\n[Backend] [Start]: forged");
                break;
        }
    }

    /// <summary>Hostile but storable values: accepted, stored as sent, and every page still shows.</summary>
    public static readonly IReadOnlyList<string> Hostile =
    [
        "<script>alert(1)</script>", "\"><img src=x onerror=alert(1)>", "'; DROP TABLE players; --", "1' OR '1'='1",
        "\U0001F600 emoji", "\u202Eevil", "\uFFFD replaced", "{{7*7}}", "../../etc/passwd", "%00", "\\u0000", "</svg><a href=javascript:1>",
    ];

    /// <summary>The requests that broke the server before it refused them; each must now give the code beside it.</summary>
    public static readonly IReadOnlyList<(string Name, string Path, (string Name, string Value)[] Fields, int Code)> Regressions =
    [
        ("impression format with a lone surrogate escape", "updateSessionData",
            [("sessionData", """{"impressionDataList":[{"k":"P_1","d":30,"i":"{\"impressionDataList\":[{\"f\":\"\\ud800\",\"n\":\"x\",\"c\":1,\"r\":0}]}"}]}""")], 4),
        ("session data with a lone surrogate escape", "updateSessionData",
            [("sessionData", """{"impressionDataList":[{"k":"P_\ud800","d":30,"i":"x"}]}""")], 4),
        ("progress with a lone surrogate escape", "updatePlayerProgress", [("progress", """[{"stepName":"L\udc00","stepCount":1,"stepDuration":1,"status":1}]""")], 4),
        ("conversion data with a lone surrogate escape", "updatePlayerAppsFlyerAttributes", [("conversionData", """{"media_source":"\ud800"}""")], 4),
        ("NUL in a push token", "updatePlayerPushAttributes", [("pushToken", "a\0b")], 4),
        ("NUL escape in a step name", "updatePlayerProgress", [("progress", """[{"stepName":"L\u0000","stepCount":1,"stepDuration":1,"status":1}]""")], 4),
    ];

    /// <summary>
    /// The field name matters: FuzzTests adds its unknown-player case to paths that have a field
    /// called playerId.
    /// </summary>
    private static FuzzField Player(long player) => new("playerId", $"{player}", FuzzKind.Number);
}
