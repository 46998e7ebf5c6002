/*
 * Checks the rows of the remote settings page when the settings come from the cache. The cached
 * JSON is stored before the session starts, so that startup picks it up, and the page is created
 * afterwards.
 */
using Game.Tests.Session;
using Platform.Storage;
using QorvexGM;

namespace Game.Tests.Debugging;

public sealed class RemoteSettingsPageTests : IDisposable
{
    private readonly SessionScene _session = new();

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Rows_ShowTheCachedSettingsAsCache_AndUnsentKeysWithTheirDefaults()
    {
        PlayerPrefs.SetString(QorGmRemoteSettings.RemoteSettingsKey, "{\"interstitialCooldown\": 45, \"zzTestOnly\": \"on\"}");
        _session.Start();
        var page = new RemoteSettingsPage();

        Assert.Equal(RemoteSettingsSource.Cache, QorGmRemoteSettings.Source);
        Assert.Contains(("interstitialCooldown", "45", "cache"), page.Rows);
        Assert.Contains(("zzTestOnly", "on", "cache"), page.Rows);
        // The cached JSON lacks this key, so its row shows the built-in 120 marked "default".
        var unsent = Assert.Single(page.Rows, r => r.Key == "postponeInterstitialsOnFirstSession");
        Assert.Equal(("120", "default"), (unsent.Value, unsent.Source));
        // Rows are sorted by key in ordinal order, whatever their source.
        Assert.Equal(page.Rows.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Key), page.Rows.Select(r => r.Key));
    }
}
