using Platform.App;
using Platform.Logging;
using Platform.Storage;
using QorvexUtils;

namespace Game.Tests.Data;

/// <summary>
/// A save game in a fresh temporary folder with a fresh engine. <see cref="Restart"/> ends the "process" as the game
/// does (quit, store closed, every static of the store and the player data dropped) and starts a new one on the same file.
/// </summary>
internal sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Folder = Directory.CreateTempSubdirectory("save-").FullName;
        FilePath = Path.Combine(Folder, PlayerPrefs.FileName);
        QorLog.IsDebugModeOn = true;
        Log = new MemoryLogSink();
        Host = new HeadlessHost();
        PlayerPrefs.Open(FilePath);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public MemoryLogSink Log { get; }

    public HeadlessHost Host { get; private set; }

    public void Restart()
    {
        PlayerPrefs.Close();
        Host.Dispose();
        Host = new HeadlessHost();
        PlayerPrefs.Open(FilePath);
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        Host.Dispose();
        Log.Dispose();
        QorLog.IsDebugModeOn = false;
        Directory.Delete(Folder, recursive: true);
    }
}
