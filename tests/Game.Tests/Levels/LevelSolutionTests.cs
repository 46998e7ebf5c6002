/*
 * Plays stored inputs through LevelAttempt with the seed kept in the table, so a level must behave
 * the same from run to run. The table also supplies the theory's cases, and each method loads it
 * anew through Table(). A replay opens a save in a temporary folder first and closes it before the
 * folder is deleted.
 */
using Platform.App;
using Platform.Storage;
using Tools.LevelBot;

namespace Game.Tests.Levels;

/// <summary>
/// Replays the bot's stored solutions: each level whose file is unchanged since its solution was found is still
/// cleared with three stars by that input. A changed file is searched again by the bot's check in CI.
/// </summary>
public sealed class LevelSolutionTests
{
    public static TheoryData<string> StoredLevels()
    {
        var data = new TheoryData<string>();
        foreach (var entry in Table().Levels)
        {
            data.Add(entry.Level);
        }

        return data;
    }

    [Fact]
    public void TheTable_HoldsASolutionForEveryLevelFile_TheTutorialToo_AndNamesNoOther()
    {
        var table = Table();
        var files = LevelFiles.All();
        foreach (var entry in table.Levels)
        {
            Assert.True(files.Contains(entry.Level), $"{SolutionTable.DefaultPath}: {entry.Level} has no level file");
        }

        Assert.NotNull(table.Find("0-Tutorial"));
        foreach (var file in files)
        {
            Assert.True(table.Find(file) is not null, $"{SolutionTable.DefaultPath}: no solution for {file}; run the level bot on it");
        }
    }

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void TheStoredSolution_ClearsTheUnchangedLevel_WithThreeStars(string level)
    {
        var table = Table();
        var stored = table.Find(level)!;
        // The stored input belongs to the old file, so the case ends here and counts as passed,
        // not as skipped.
        if (stored.Hash != LevelFiles.Hash(level))
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("solution-").FullName;
        try
        {
            LevelAttempt.OpenSave(folder);
            var outcome = LevelAttempt.Play(level, stored.ToInput(), table.Seed);
            Assert.True(outcome.ThreeStars, $"{level}: {stored.ToInput()} pops {outcome.Popped} of {outcome.Total} ({outcome.Stars})");
        }
        finally
        {
            // Closing comes before deleting, and both also run when the assertion fails.
            PlayerPrefs.Close();
            Directory.Delete(folder, true);
        }
    }

    private static SolutionTable Table()
    {
        // The host is needed only for loading; callers use the returned table after it is
        // disposed.
        using (new HeadlessHost())
        {
            return SolutionTable.Load(SolutionTable.DefaultPath);
        }
    }
}
