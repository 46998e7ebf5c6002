using System.Text;
using Platform.Logging;

namespace Platform;

/// <summary>
/// Writes every event queued to <see cref="Input"/> to a recording file while it is open. A write that fails (a full
/// disk) stops the recording and is kept in <see cref="Failure"/>; the run itself goes on.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly string _path;
    private readonly StreamWriter _writer;
    private bool _finished;

    public InputRecorder(string path, int seed, int screenWidth, int screenHeight)
    {
        _path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _writer = new StreamWriter(_path, append: false, new UTF8Encoding(false));
        Write(InputRecording.Header);
        Write(InputRecording.SeedLine(seed));
        Write(InputRecording.ScreenLine(screenWidth, screenHeight));
        Input.EventQueued += OnQueued;
    }

    /// <summary>Why the file does not hold the whole run, or null while it does.</summary>
    public string? Failure { get; private set; }

    /// <summary>Stops recording and writes out what is buffered; afterwards <see cref="Failure"/> is final.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        Input.EventQueued -= OnQueued;
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public void Dispose() => Finish();

    private void OnQueued(InputEvent e) => Write(InputRecording.Format(e));

    private void Write(string line)
    {
        if (Failure is not null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void Fail(IOException e)
    {
        if (Failure is not null)
        {
            return;
        }

        Failure = e.Message;
        Log.Error($"the recording {_path} stopped: {e.Message}");
    }
}
