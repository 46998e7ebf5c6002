using System.Text;

namespace Platform;

/// <summary>Writes every event queued to <see cref="Input"/> to a recording file while it is open.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter _writer;

    public InputRecorder(string path, int seed, int screenWidth, int screenHeight)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        _writer.WriteLine(InputRecording.Header);
        _writer.WriteLine(InputRecording.SeedLine(seed));
        _writer.WriteLine(InputRecording.ScreenLine(screenWidth, screenHeight));
        Input.EventQueued += OnQueued;
    }

    public void Dispose()
    {
        Input.EventQueued -= OnQueued;
        _writer.Dispose();
    }

    private void OnQueued(InputEvent e) => _writer.WriteLine(InputRecording.Format(e));
}
