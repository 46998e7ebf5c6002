namespace Platform.Storage;

/// <summary>Why the preferences cannot be written at the moment, as far as the failure tells.</summary>
public enum SaveFault
{
    /// <summary>Every write has reached the file.</summary>
    None,

    /// <summary>The device has no room left.</summary>
    DiskFull,

    /// <summary>The file or its device cannot be written.</summary>
    ReadOnly,

    /// <summary>The data folder, or the file within it, is gone.</summary>
    FolderMissing,

    /// <summary>Anything else (another program holding the file, a device error); the log has the message.</summary>
    Other,
}
