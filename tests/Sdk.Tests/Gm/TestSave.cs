using Platform.App;
using Platform.Logging;
using Platform.Storage;
using QorvexUtils;

namespace Sdk.Tests.Gm;

/// <summary>A headless engine with the save game and data folder in a fresh temporary folder, and the log recorded.</summary>
internal sealed class TestSave : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gm-save-").FullName;

    public TestSave()
    {
        QorLog.IsDebugModeOn = true;
        Log = new MemoryLogSink();
        DataFolder.Override(_folder);
        DeviceUtility.ForgetCachedId();
        Host = new HeadlessHost();
        PlayerPrefs.Open(Path.Combine(_folder, PlayerPrefs.FileName));
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public void Dispose()
    {
        PlayerPrefs.Close();
        Host.Dispose();
        Log.Dispose();
        QorLog.IsDebugModeOn = false;
        DataFolder.Override(null);
        DeviceUtility.ForgetCachedId();
        Directory.Delete(_folder, recursive: true);
    }
}
