/*
 * Deletes the save folder under a running session, wins two levels, and then restores the folder
 * to see the progress written. During the fault PlayerPrefs must keep the values in memory and the
 * player must get one notice.
 */
using Game.Scripts.Data;
using Game.Scripts.Views.Elements;
using Platform.Storage;
using QorvexGM;

namespace Game.Tests.Session;

public sealed class SaveFailureTests
{
    [Fact]
    public void TwoWinsWhileTheSaveFolderIsGone_FinishTheGameOver_TellThePlayerOnce_AndAreWrittenOnceItIsBack()
    {
        using var session = new SessionScene();
        session.Seed(1);
        session.Start();
        var path = PlayerPrefs.FilePath!;
        var folder = Path.GetDirectoryName(path)!;
        const SaveFault expected = SaveFault.FolderMissing;
        Directory.Delete(folder, recursive: true);

        session.WinThroughDone();
        session.WinThroughDone();

        Assert.Equal(3, PlayerData.PlayerLevel);
        Assert.Equal("3-easy", session.LevelEntry);
        Assert.Equal(3, PlayerPrefs.GetInt(QorGmPlayerProgress.ProgressLevel));
        Assert.Equal(expected, PlayerPrefs.Fault);
        var notice = SaveFaultNotice.Text(expected, PlayerPrefs.FaultMessage);
        Assert.Equal(notice, NoticeBanner.Instance!.Shown);
        // Two wins each had progress to save, so a count of one proves that the fault is not
        // reported again.
        Assert.Equal(1, session.LogCount("Progress cannot be saved"));

        Directory.CreateDirectory(folder);
        // Waiting past the retry interval lets the save happen by itself, with no further win to
        // trigger it.
        session.Host.StepSeconds(PlayerPrefs.RetrySeconds + 1f);

        Assert.Equal(SaveFault.None, PlayerPrefs.Fault);
        Assert.Equal(SaveFaultNotice.SavedAgain, NoticeBanner.Instance.Shown);
        // Closing and reopening makes the values below come from the file, not from memory.
        PlayerPrefs.Close();
        PlayerPrefs.Open(path);
        Assert.Equal(3, PlayerPrefs.GetInt(StatKeys.PlayerLevel));
        Assert.Equal(3, PlayerPrefs.GetInt(QorGmPlayerProgress.ProgressLevel));
        Assert.Equal(1, PlayerPrefs.GetInt("gmFirstLevelCompleted"));
    }
}
