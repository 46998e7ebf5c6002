/*
 * Tests the conversion of Unix timestamps to dates and the device id that DeviceUtility keeps in
 * the data folder. The id test points the data folder at a temporary one and drops the cached id
 * whenever the next call has to go back to the file.
 */
using Platform.App;
using QorvexUtils;

namespace Sdk.Tests.Foundation;

/// <summary>
/// FromUnixTimestamp picks its unit by argument type: an int is seconds and a long is milliseconds.
/// So 1500 means 25 minutes as an int but 1.5 seconds as a long. Zero and negative values give the
/// minimum date, and a long too large for a date gives the maximum.
/// </summary>
public sealed class DeviceTests
{
    [Theory]
    [InlineData(0, "0001-01-01T00:00:00")]
    [InlineData(-5, "0001-01-01T00:00:00")]
    [InlineData(1, "1970-01-01T00:00:01")]
    [InlineData(1_700_000_000, "2023-11-14T22:13:20")]
    public void UnixSeconds(int seconds, string expected) =>
        Assert.Equal(expected, DateTimeExtensions.FromUnixTimestamp(seconds).ToString("s"));

    [Theory]
    [InlineData(0L, "0001-01-01T00:00:00.000")]
    [InlineData(-1L, "0001-01-01T00:00:00.000")]
    [InlineData(1_500L, "1970-01-01T00:00:01.500")]
    [InlineData(long.MaxValue, "9999-12-31T23:59:59.999")]
    public void UnixMilliseconds(long ms, string expected) =>
        Assert.Equal(expected, DateTimeExtensions.FromUnixTimestamp(ms).ToString("yyyy-MM-ddTHH:mm:ss.fff"));

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptInTheDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("device-id-");
        try
        {
            DataFolder.Override(folder.FullName);
            DeviceUtility.ForgetCachedId();
            var id = DeviceUtility.GetDeviceUniqueId();
            Assert.True(Guid.TryParse(id, out _));
            DeviceUtility.ForgetCachedId();
            // With the cache dropped, the same id can only come from the file written by the first
            // call.
            Assert.Equal(id, DeviceUtility.GetDeviceUniqueId());

            // Content that is not an id must be replaced by a new one, not returned.
            File.WriteAllText(Path.Combine(folder.FullName, "device-id"), "garbage");
            DeviceUtility.ForgetCachedId();
            Assert.NotEqual(id, DeviceUtility.GetDeviceUniqueId());
            Assert.False(string.IsNullOrEmpty(DeviceUtility.GetDeviceOs()));
            Assert.False(string.IsNullOrEmpty(DeviceUtility.GetDeviceModel()));
        }
        finally
        {
            // The override and the cache are static, so both are undone before the folder goes;
            // otherwise later tests would see this folder's id.
            DataFolder.Override(null);
            DeviceUtility.ForgetCachedId();
            folder.Delete(true);
        }
    }
}
