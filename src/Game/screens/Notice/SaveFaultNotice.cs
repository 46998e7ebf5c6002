using Platform.Storage;

namespace Game.Scripts.Views.Elements;

/// <summary>What the player is told when progress cannot be saved, and when it can again.</summary>
public static class SaveFaultNotice
{
    public const string SavedAgain = "Progress is saved again.";

    /// <summary>The lasting notice for <paramref name="fault"/>; <paramref name="detail"/> is the failure's own message, used when nothing better is known.</summary>
    public static string Text(SaveFault fault, string detail) => fault switch
    {
        SaveFault.DiskFull => "Progress cannot be saved: the disk is full. Free some space; the game keeps trying.",
        SaveFault.ReadOnly => "Progress cannot be saved: the save file is read-only. The game keeps trying.",
        SaveFault.FolderMissing => "Progress cannot be saved: the save folder is missing. The game keeps trying.",
        _ => "Progress cannot be saved (" + detail + "). The game keeps trying.",
    };

    /// <summary>Shows the notice for a change of <see cref="PlayerPrefs.Fault"/>: a lasting one while saving fails, a passing one when it works again.</summary>
    public static void Show(SaveFault fault)
    {
        if (fault == SaveFault.None)
        {
            NoticeBanner.Show(SavedAgain);
            return;
        }

        NoticeBanner.Show(Text(fault, PlayerPrefs.FaultMessage), lasting: true);
    }
}
