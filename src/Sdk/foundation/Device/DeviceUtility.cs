using System.Runtime.InteropServices;
using Platform.App;
using Platform.Logging;

namespace QorvexUtils;

/// <summary>Who this machine is, for the backend: operating system, model and a per-installation id.</summary>
public static class DeviceUtility
{
    private const string IdFileName = "device-id";
    private static string? _uniqueId;

    public static string GetDeviceOs() => RuntimeInformation.OSDescription;

    /// <summary>The machine's product name where the firmware tells it, else the kind of machine.</summary>
    public static string GetDeviceModel()
    {
        try
        {
            const string productName = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(productName))
            {
                var text = File.ReadAllText(productName).Trim();
                if (text.Length > 0)
                {
                    return text;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable here: fall back to the architecture.
        }

        return "Desktop " + RuntimeInformation.OSArchitecture;
    }

    /// <summary>
    /// A random identifier made once per installation and kept in the data folder, so it survives
    /// restarts but names no hardware. If it cannot be stored, this run keeps a fresh one.
    /// </summary>
    public static string GetDeviceUniqueId()
    {
        if (_uniqueId is not null)
        {
            return _uniqueId;
        }

        var path = Path.Combine(DataFolder.Path, IdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored))
            {
                return _uniqueId = stored.ToString("D");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id unreadable at {path}: {e.Message}");
        }

        var id = Guid.NewGuid().ToString("D");
        try
        {
            // Write aside then rename, so a crash never leaves half an id behind.
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id could not be kept at {path}: {e.Message}");
        }

        return _uniqueId = id;
    }

    /// <summary>Forgets the cached id (a test moved the data folder).</summary>
    internal static void ForgetCachedId() => _uniqueId = null;
}
