/*
 * Exercises the two serialization callbacks of SerializableDictionary, which copy its contents to
 * the parallel keys and values arrays and back. The tests call OnBeforeSerialize and
 * OnAfterDeserialize by hand in place of a serializer, and cover a full round trip, arrays that do
 * not pair up and repeated keys.
 */
using QorvexUtils;

namespace Sdk.Tests.Foundation.Collections;

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void StoringWritesBothArraysInEnumerationOrder_AndLoadingThemBackRestoresTheContents()
    {
        var stored = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        stored.OnBeforeSerialize();
        Assert.Equal(new[] { "a", "b", "c" }, stored.keys);
        Assert.Equal(new[] { 1, 2, 3 }, stored.values);

        // The "old" entry shows that loading replaces the contents and does not merge into them.
        var loaded = new SerializableDictionary<string, int> { ["old"] = 9, keys = stored.keys, values = stored.values };
        loaded.OnAfterDeserialize();

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, loaded);
        // Loading also releases both arrays, leaving the dictionary entries as the only copy.
        Assert.Null(loaded.keys);
        Assert.Null(loaded.values);
    }

    /// <summary>
    /// Two ways for the arrays not to pair: different lengths, or one of them missing.
    /// </summary>
    public static TheoryData<string[]?, int[]?> HalfStored() => new()
    {
        { new[] { "a", "b", "c" }, new[] { 1, 2 } },
        { new[] { "a" }, null },
        { null, new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(HalfStored))]
    public void ArraysThatDoNotPair_LeaveTheConstructedContents(string[]? keys, int[]? values)
    {
        var loaded = new SerializableDictionary<string, int> { ["kept"] = 7, keys = keys, values = values };
        loaded.OnAfterDeserialize();
        // Nothing is loaded partially: with three keys and two values, even the two complete pairs
        // are ignored.
        Assert.Equal(new Dictionary<string, int> { ["kept"] = 7 }, loaded);
    }

    [Fact]
    public void ARepeatedKey_KeepsItsLastValue()
    {
        var loaded = new SerializableDictionary<string, int> { keys = new[] { "a", "a" }, values = new[] { 1, 2 } };
        loaded.OnAfterDeserialize();
        Assert.Equal(2, loaded["a"]);
        Assert.Single(loaded);
    }
}
