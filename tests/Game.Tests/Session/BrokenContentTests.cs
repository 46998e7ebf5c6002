/*
 * Starts the game on a damaged copy of its content and checks which level is played, what the
 * player is told and that the saved level stays. The constructor copies the JSON files to a
 * temporary folder, Break damages one piece of that copy and points Resources at it, and only then
 * is a session built or started. Resources has one static root for the whole process, so Dispose
 * puts the default back. The breakages are chosen by name, and the strings in the test data must
 * match the cases in Break.
 */
using System.Text.RegularExpressions;
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform;
using Platform.Content;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Session;

/// <summary>
/// The game started on a copy of its content broken as an attacker would: the saved level is never touched, and
/// the game either plays what it still has or says on screen that it cannot show a level.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    private const int SavedLevel = 7;

    private readonly string _root;

    public BrokenContentTests()
    {
        // The default root is restored before it is read, so the copy is made from the shipped
        // content.
        Resources.SetRoot(null);
        var shipped = Resources.Root;
        _root = Directory.CreateTempSubdirectory("broken-game-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_root, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so the subfolder has to be made first.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose()
    {
        // The root is reset before the delete, so Resources does not keep pointing at a folder
        // that is gone.
        Resources.SetRoot(null);
        Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<string, string?> Playable() => new()
    {
        // The broken piece, then the level entry played instead of level 7 ("7-medium").
        { "table missing", "7-medium" },
        { "table malformed", "7-medium" },
        { "extra skin of an unknown type", "7-medium" },
        { "extra skin naming an engine type", "7-medium" },
        { "skin with an unknown field", "7-medium" },
        { "level over the object limit", "8-medium" },
        { "level with a huge position", "8-medium" },
        { "level with an infinite position", "8-medium" },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void BrokenPiece_IsLeftOut_TheGamePlaysOn_AndTheSavedLevelStays(string breakage, string? played)
    {
        // The content is broken before the session exists, so the session meets the damage from
        // its first load.
        Break(breakage);
        using var session = Seeded();
        using var mechanics = Gameplay.RemoteTunables.EveryMechanicOn();

        session.Start();

        // When level 7 itself is damaged, the next entry, 8-medium, is played; damage elsewhere
        // leaves 7-medium in play.
        Assert.Equal(played, session.LevelEntry);
        Assert.Equal(SavedLevel, PlayerData.PlayerLevel);
        Assert.Null(NoticeBanner.Instance!.Shown);
    }

    /// <summary>
    /// The file named is not always the one that was damaged: with Ball_2.json missing, the notice
    /// names the ball prefab, while a malformed Ball_1.json is named itself.
    /// </summary>
    [Theory]
    [InlineData("content folder missing", "the game's level files are missing")]
    [InlineData("Levels is a file", "the game's level files are missing")]
    [InlineData("ball prefab broken", "the game file Prefabs/Ball.json is damaged")]
    [InlineData("ball skin malformed", "the game file Skins/Ball_1.json is damaged")]
    [InlineData("ball skin missing", "the game file Prefabs/Ball.json is damaged")]
    public void NoLevelLeft_SaysSoOnScreen_AndTheSavedLevelStays(string breakage, string message)
    {
        Break(breakage);
        using var session = Seeded();

        session.Build();
        var told = session.Host.StepUntil(() => NoticeBanner.Instance!.Shown is not null, maxFrames: 600);
        // Stepping beyond the life of a passing notice proves that this one stays on screen.
        session.Host.StepSeconds(NoticeBanner.PassingSeconds + 1);

        Assert.True(told, "nothing was shown");
        Assert.Contains("No level can be shown: " + message, NoticeBanner.Instance!.Shown);
        Assert.Null(session.InGame.CurrentLevel);
        Assert.Equal(SavedLevel, PlayerData.PlayerLevel);
    }

    [Fact]
    public void WinningWhileMissingLevelsCutTheListShort_NeverLowersTheSavedLevel()
    {
        Break("levels from 9 on missing");
        using var session = new SessionScene();
        // The save says level 10 with nine results, but the files from level 9 on are gone, so the
        // game falls back to 1-easy. Winning that must not write a lower level over the 10.
        session.Seed(10, Enumerable.Repeat(StarInfo.Three, 9).ToArray());
        session.Start();
        Assert.Equal("1-easy", session.LevelEntry);

        session.WinThroughDone();

        Assert.Equal(10, PlayerData.PlayerLevel);
        Assert.Equal(9, session.InGame.Levels.Count);
    }

    private static SessionScene Seeded()
    {
        var session = new SessionScene();
        // Six results cover levels 1 to 6, which makes 7 the next one to play.
        session.Seed(SavedLevel, StarInfo.Three, StarInfo.Two, StarInfo.Three, StarInfo.One, StarInfo.Three, StarInfo.Three);
        return session;
    }

    private void Break(string breakage)
    {
        // Only the missing-folder case changes this; the others damage files in the copy and keep
        // its root.
        var root = _root;
        var levels = Path.Combine(_root, "Levels");
        switch (breakage)
        {
            case "table missing":
                File.Delete(Path.Combine(levels, "MechanicTable.json"));
                break;
            case "table malformed":
                File.WriteAllText(Path.Combine(levels, "MechanicTable.json"), """{ "type": "MechanicTable", "fields": { "LevelList": [""");
                break;
            case "extra skin of an unknown type":
                Write("Skins/Extra.json", """{ "type": "NoSuchSkin" }""");
                break;
            case "extra skin naming an engine type":
                Write("Skins/Extra.json", """{ "type": "HeadlessHost" }""");
                break;
            case "skin with an unknown field":
                Write("Skins/Balloon_1.json", """{ "type": "BalloonSkinData", "fields": { "ID": 1, "Colour": 3 } }""");
                break;
            case "level over the object limit":
                // The 500 balloons go in front of the existing children, followed by a comma, so
                // the file stays valid JSON only while level 7 has at least one child.
                var balloons = string.Join(',', Enumerable.Repeat("""{ "prefab": "Prefabs/Balloon" }""", 500));
                EditLevelSeven(text => ReplaceFirst(text, "\"children\": [", "\"children\": [" + balloons + ","));
                break;
            case "level with a huge position":
                // 3e38 still fits a float, whose largest value is about 3.4e38, so this position
                // is finite but huge. The 1e400 in the next case exceeds even a double and reads
                // as infinity.
                EditLevelSeven(text => Regex.Replace(text, @"""position"": \[[^\]]*\]", @"""position"": [0, 3e38, 0]"));
                break;
            case "level with an infinite position":
                EditLevelSeven(text => Regex.Replace(text, @"""position"": \[[^\]]*\]", @"""position"": [1e400, 0, 0]"));
                break;
            case "levels from 9 on missing":
                foreach (var file in Directory.GetFiles(levels, "Level_*-*.json"))
                {
                    var name = Path.GetFileName(file);
                    // The number between "Level_" and the first hyphen decides: Level_12-hard.json
                    // gives 12 and is deleted. It is compared as a number, since as text "12"
                    // would sort before "9".
                    if (int.Parse(name["Level_".Length..name.IndexOf('-')], System.Globalization.CultureInfo.InvariantCulture) >= 9)
                    {
                        File.Delete(file);
                    }
                }

                break;
            case "content folder missing":
                root = Path.Combine(_root, "missing");
                break;
            case "Levels is a file":
                // The folder has to go before a file can take its name.
                Directory.Delete(levels, recursive: true);
                File.WriteAllText(levels, "not a folder");
                break;
            case "ball prefab broken":
                Write("Prefabs/Ball.json", """{ "name": "Ball", "components": [ { "type": "NoSuchBall" } ] }""");
                break;
            case "ball skin malformed":
                Write("Skins/Ball_1.json", """{ "type": "BallSkinData", "fields": { "ID": """);
                break;
            case "ball skin missing":
                File.Delete(Path.Combine(_root, "Skins", "Ball_2.json"));
                break;
            default:
                // A mistyped name stops the test here; otherwise it would run on intact content.
                throw new ArgumentException("no such breakage: " + breakage, nameof(breakage));
        }

        // The switch to the damaged copy comes last, after all edits are on disk.
        Resources.SetRoot(root);
    }

    /// <summary>Changes the shipped design of level 7, so the file is valid in every other way.</summary>
    private void EditLevelSeven(Func<string, string> edit)
    {
        var file = Path.Combine(_root, "Levels", "Level_7-medium.json");
        var text = File.ReadAllText(file);
        var edited = edit(text);
        // If the level file changes so that an edit no longer matches, the test fails here and
        // does not go on with an undamaged level.
        Assert.NotEqual(text, edited);
        File.WriteAllText(file, edited);
    }

    /// <summary>
    /// Changes the first match only, because nested objects can have "children" lists of their own.
    /// The old text must occur: IndexOf answers -1 otherwise, and the slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string old, string replacement)
    {
        var at = text.IndexOf(old, StringComparison.Ordinal);
        return text[..at] + replacement + text[(at + old.Length)..];
    }

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_root, path), json);
}
