/*
 * Checks the identity and launch data that QorGmConfig keeps in PlayerPrefs: first session, device
 * id, launch day, advertising id and flags. Each test builds a config on the preferences held by
 * TestSave, which is disposed afterwards. Several tests write a preference behind the config's
 * back and read a property again, which works because those properties look at the preferences on
 * each read.
 */
using System.Globalization;
using Platform.Storage;
using QorvexGM;

namespace Sdk.Tests.Gm;

public sealed class QorGmConfigTests : IDisposable
{
    private readonly TestSave _save = new();

    public void Dispose() => _save.Dispose();

    /// <summary>
    /// The first constructor call writes the marks that the second one finds, so building a config
    /// is itself what ends the first session.
    /// </summary>
    [Fact]
    public void TheFirstStart_StoresTheDeviceAndTheLaunchDay_AndTheNextStartIsNotTheFirst()
    {
        var first = new QorGmConfig(1, "key");

        Assert.True(first.IsFirstSession);
        Assert.Equal(0, first.UserAge);
        Assert.True(PlayerPrefs.HasKey(QorGmConfig.IsFirstTimeKey));
        Assert.Equal(QorGmConfig.FormatDate(DateTime.UtcNow), PlayerPrefs.GetString(QorGmConfig.InitialLaunchTimeKey));
        Assert.Equal(first.DeviceId, PlayerPrefs.GetString(QorGmConfig.DeviceIdKey));
        Assert.True(Guid.TryParse(first.DeviceId, out _));

        var second = new QorGmConfig(1, "key");
        Assert.False(second.IsFirstSession);
        Assert.Equal(first.DeviceId, second.DeviceId);
        // The second constructor argument must not turn up as the name of a preference.
        Assert.False(PlayerPrefs.HasKey("key"));
    }

    [Theory]
    [InlineData(2024, 3, 5, "05 March 2024")]
    [InlineData(2026, 12, 24, "24 December 2026")]
    public void Dates_AreStoredAsTheEnGbLongDate(int year, int month, int day, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        Assert.Equal(expected, QorGmConfig.FormatDate(new DateTime(year, month, day, 23, 0, 0, DateTimeKind.Utc)));
        // Formatting in a fixed culture must not leave that culture set on the calling thread.
        Assert.Equal(culture, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The stored text holds a day without a time, so the age runs from that day's midnight: a
    /// launch 40 days ago gives 40 at whatever hour the test runs.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void TheUserAge_CountsWholeDaysFromMidnightOfTheStoredLaunchDay(int daysAgo)
    {
        var config = new QorGmConfig(1, "key");
        PlayerPrefs.SetString(QorGmConfig.InitialLaunchTimeKey, QorGmConfig.FormatDate(DateTime.UtcNow.AddDays(-daysAgo)));

        Assert.Equal(daysAgo, config.UserAge);
    }

    /// <summary>
    /// Text that can't be parsed counts as the present moment, which gives age 0 and no exception.
    /// </summary>
    [Fact]
    public void AnUnreadableStoredDate_ReadsAsNow()
    {
        var config = new QorGmConfig(1, "key");
        PlayerPrefs.SetString(QorGmConfig.InitialLaunchTimeKey, "the fifth of March");
        Assert.Equal(0, config.UserAge);
    }

    /// <summary>
    /// An all-zero id still counts as an answer, so the received flag is set while the id stays
    /// empty and the event silent. A real id passed in later is stored and announced once.
    /// </summary>
    [Fact]
    public void TheDesktopsAdvertisingId_IsTheZeroId_SoNoneIsStoredOrAnnounced()
    {
        var announced = 0;
        QorGmConfig.AdvertisingIdReceived += () => announced++;

        var config = new QorGmConfig(1, "key");

        Assert.True(config.IsAdvertisingIdReceived);
        Assert.Equal(string.Empty, config.AdvertisingId);
        Assert.Equal(0, announced);

        config.OnAdvertisingIdReceived("6f1c2f0e-0000-4000-8000-000000000001", true, null);
        Assert.Equal("6f1c2f0e-0000-4000-8000-000000000001", config.AdvertisingId);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void StoredFlagsAndTexts_ReadAsTheirKeysSay()
    {
        var config = new QorGmConfig(1, "key");
        Assert.Equal("Organic", config.GetNonEmptyRefSource());
        Assert.Null(config.PushToken);
        Assert.False(config.IsAttributionUpdated);

        config.RefSource = "ads";
        config.IsAttributionUpdated = true;
        // Only a stored 1 is known to read as true; a 2 must read as false.
        PlayerPrefs.SetInt(QorGmConfig.IsPushTokenSentKey, 2);

        Assert.Equal("ads", config.GetNonEmptyRefSource());
        Assert.Equal(1, PlayerPrefs.GetInt(QorGmConfig.IsAttributionUpdatedKey));
        Assert.False(config.IsPushTokenSent);
        Assert.Equal(1.0f, config.ClientVersion);
        Assert.Equal(3, config.Environment);
    }
}
