using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>A store in a fresh temporary folder, opened on creation, closed and deleted on disposal.</summary>
internal sealed class TempPrefs : IDisposable
{
    public TempPrefs(bool open = true)
    {
        Folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        FilePath = Path.Combine(Folder, PlayerPrefs.FileName);
        if (open)
        {
            PlayerPrefs.Open(FilePath);
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public void Reopen()
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(FilePath);
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        Directory.Delete(Folder, recursive: true);
    }
}
