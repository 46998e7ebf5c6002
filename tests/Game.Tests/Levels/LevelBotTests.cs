/*
 * Tests the level bot's replayed attempts, its solutions table and its difficulty words. Attempts
 * run inside WithSave, which opens a temporary save folder and removes it afterwards, so progress
 * from one test does not reach the next. Results are compared as whole values, which makes any
 * difference they record between two runs a failure.
 */
using Platform.App;
using Platform.Storage;
using Tools.LevelBot;

namespace Game.Tests.Levels;

/// <summary>The bot's pieces: an attempt repeats exactly, holds reach the flying ball, the table rejects bad rows, the difficulty words.</summary>
public sealed class LevelBotTests
{
    [Fact]
    public void AnAttempt_RepeatsExactly_AndAHoldDuringTheFlight_ChangesIt()
    {
        var thrown = LevelInput.Throw(215f, 0.9f);
        var held = thrown.WithHold(new Hold(0, 600));
        // All three attempts share one save and one seed, so the hold is the only difference in
        // input. The repeat also shows that the first attempt leaves nothing behind that alters
        // the next.
        var (first, again, slowed) = WithSave(() => (
            LevelAttempt.Play("1-easy", thrown, HeadlessHost.DefaultSeed),
            LevelAttempt.Play("1-easy", thrown, HeadlessHost.DefaultSeed),
            LevelAttempt.Play("1-easy", held, HeadlessHost.DefaultSeed)));

        Assert.Equal(first, again);
        Assert.NotEqual(first, slowed);
    }

    public static TheoryData<string> MultiplierLevels()
    {
        var data = new TheoryData<string>();
        // Picks levels by searching their files for the quoted prefab name, so a new level with a
        // multiplier joins the test by itself and then needs a winning row in the table.
        foreach (var entry in LevelFiles.All())
        {
            if (File.ReadAllText(LevelFiles.FilePath(entry)).Contains("\"Pieces/Multiplier\"", StringComparison.Ordinal))
            {
                data.Add(entry);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MultiplierLevels))]
    public void TheStoredThrowThroughAMultiplier_EndsTheSameWayEachTime_PopsStarsAndTheFrameOfTheWin(string level)
    {
        SolutionTable table;
        // This host serves only to load the table and is disposed before the attempts start.
        using (new HeadlessHost())
        {
            table = SolutionTable.Load(SolutionTable.DefaultPath);
        }

        // A level that has no stored row fails here.
        var input = table.Find(level)!.ToInput();
        // Replays with the seed kept in the table, not the default one, because the stored throw
        // belongs to that seed.
        var (first, again) = WithSave(() => (
            LevelAttempt.Play(level, input, table.Seed),
            LevelAttempt.Play(level, input, table.Seed)));

        // Checked before equality, since two identical losses would also be equal.
        Assert.True(first.Won, $"{level}: {input} does not win ({first})");
        Assert.Equal(first, again);
    }

    [Theory]
    [InlineData("""{ "levels": [ { "level": "1-easy", "hash": "ab", "angle": 90, "pull": 0.4 } ] }""", "levels[0] (1-easy): pull 0.4")]
    [InlineData("""{ "levels": [ { "hash": "ab", "angle": 90, "pull": 0.8 } ] }""", "levels[0] has no level name")]
    [InlineData("""{ "levels": [ 3 ] }""", "not a solutions table")]
    [InlineData("null", "the file holds null")]
    public void ABadTable_IsAnErrorNamingTheFileAndTheRow(string text, string expected)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("solutions-").FullName, SolutionTable.FileName);
        try
        {
            File.WriteAllText(path, text);
            var error = Assert.Throws<InvalidDataException>(() => SolutionTable.Load(path));
            // The message must open with the full path, so that the reader knows which file to
            // mend.
            Assert.StartsWith(path + ": ", error.Message, StringComparison.Ordinal);
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Deletes the whole temporary folder, also when an assertion has thrown.
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// The rows bracket the borders. Clears of 0.3 are easy with a first look of 0.5 but medium
    /// with 0.3; at a first look of 0.9, medium turns to hard between clears of 0.15 and 0.12.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, "easy")]
    [InlineData(0.34f, 0.2f, "easy")]
    [InlineData(0.3f, 0.3f, "medium")]
    [InlineData(0.9f, 0.15f, "medium")]
    [InlineData(0.9f, 0.12f, "hard")]
    [InlineData(0.1f, 0f, "hard")]
    public void TheDifficultyWord_FollowsTheNewPlayerShares(float firstLook, float clears, string expected)
    {
        Assert.Equal(expected, Difficulty.WordFor(firstLook, clears));
    }

    /// <summary>
    /// Runs play against a fresh save and returns its result. The delegate must finish its work
    /// before returning, because the save is gone by the time the caller has the value.
    /// </summary>
    private static T WithSave<T>(Func<T> play)
    {
        var folder = Directory.CreateTempSubdirectory("levelbot-").FullName;
        try
        {
            LevelAttempt.OpenSave(folder);
            return play();
        }
        finally
        {
            // Closed before the delete, so the store is not left open on a folder that no longer
            // exists.
            PlayerPrefs.Close();
            Directory.Delete(folder, true);
        }
    }
}
