/*
 * Tracks which level steps are open and moves the stored level forward when one ends. Level
 * numbers become step names, and a start adds the name to an in-memory set that a stop must find
 * and remove, so each stop needs an earlier start on the same instance. The level itself lives in
 * PlayerPrefs, so instances share it.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QorvexUtils;

namespace QorvexGM;

/// <summary>
/// The player's level funnel: a step per level from its start to its end. Steps are timed and numbered here;
/// sending them to the backend comes with the backend client.
/// </summary>
public sealed class QorGmPlayerProgress
{
    public const string ProgressLevel = "gmProgressLevel";

    private readonly HashSet<string> _nonFinalizedProgress = new(StringComparer.Ordinal);

    public QorGmPlayerProgress(bool isPersistent)
    {
        IsPersistent = isPersistent;
    }

    public QorLog Log { get; } = new("QorGm", DebugLevels.Debug);

    public bool IsPersistent { get; }

    /// <summary>The next level number this reporter will start.</summary>
    public static int StoredLevel => PlayerPrefs.GetInt(ProgressLevel, 1);

    public void StartProgress() => StartProgress(StoredLevel);

    public void StartProgress(int level)
    {
        if (level <= 0)
        {
            Log.Error("Level can NOT be lower than 1!");
            return;
        }

        StartProgress(StepName(level));
    }

    public void StartProgress(string stepName)
    {
        if (!_nonFinalizedProgress.Add(stepName))
        {
            Log.Error("Same progress with key: " + stepName + "is ALREADY being tracked!");
            return;
        }

        Log.Debug("Progress Started: " + stepName);
    }

    /// <summary>
    /// Must run before the stored level moves, since it is read again here: after a start at 5, a
    /// stored level of 6 would look for L006 and fail.
    /// </summary>
    public void StopProgress(int status) => StopProgress(StoredLevel, status);

    public void StopProgress(int level, int status)
    {
        if (status is < 0 or > 2 || level <= 0)
        {
            Log.Error(level <= 0 ? "Level can NOT be lower than 1!" : "Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.");
            return;
        }

        StopProgress(StepName(level), status);
    }

    public void StopProgress(string stepName, int status)
    {
        // Removing first means a repeated stop ends here and cannot advance the level twice.
        if (!_nonFinalizedProgress.Remove(stepName))
        {
            Log.Error("Player progress with key " + stepName + " does NOT exist!", "StopProgress");
            return;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        // Status 0 closes the step only. The stored level grows by one from its own value, not
        // from the level in the name.
        if (status is 1 or 2 && stepName.Contains('L', StringComparison.Ordinal))
        {
            PlayerPrefs.SetInt(ProgressLevel, StoredLevel + 1);
        }
    }

    /// <summary>
    /// Pads to three digits without cutting longer numbers: 7 gives L007, 1234 gives L1234.
    /// </summary>
    private static string StepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);
}
