/*
 * Checks the observable list and dictionary on two sides: when they raise Changed, and how they
 * turn into JSON and back through StatJson. The mutation tests count events from a handler added
 * after the collection is filled. The JSON tests compare exact text, since that text is the stored
 * form of the collections.
 */
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Data;

public sealed class ObservableCollectionTests
{
    /// <summary>
    /// Each row is applied to a fresh list holding 3 and 7. Remove takes a value and RemoveAt an
    /// index, so Remove(3) leaves 7 while RemoveAt(1) leaves 3.
    /// </summary>
    public static TheoryData<string, Action<ObservableList<int>>, int[]> ListMutations => new()
    {
        { "add", l => l.Add(9), new[] { 3, 7, 9 } },
        { "insert", l => l.Insert(0, 1), new[] { 1, 3, 7 } },
        { "remove", l => l.Remove(3), new[] { 7 } },
        { "remove at", l => l.RemoveAt(1), new[] { 3 } },
        { "clear", l => l.Clear(), Array.Empty<int>() },
        { "indexer", l => l[0] = 4, new[] { 4, 7 } },
    };

    [Theory]
    [MemberData(nameof(ListMutations))]
    public void EveryListMutation_RaisesChangedOnce_AfterTheChange(string name, Action<ObservableList<int>> mutate, int[] expected)
    {
        var list = new ObservableList<int> { 3, 7 };
        var seen = new List<int[]>();
        // The handler copies the list while the event is being raised, so an event sent before the
        // change would record the old items and fail.
        list.Changed += () => seen.Add(list.ToArray());

        mutate(list);

        Assert.True(seen.Count == 1, name);
        Assert.Equal(expected, seen[0]);
    }

    [Fact]
    public void EveryDictMutation_RaisesChanged_AndRemovingNothingDoesNot()
    {
        var dict = new ObservableDict<int, StarInfo>();
        var changes = 0;
        dict.Changed += () => changes++;

        // Five of these six calls count: both adds, the indexer write, the removal of 2 and the
        // clear. Removing the absent key 7 returns false and raises nothing.
        dict.Add(1, StarInfo.One);
        dict[1] = StarInfo.Two;
        dict.Add(new KeyValuePair<int, StarInfo>(2, StarInfo.Three));
        Assert.False(dict.Remove(7));
        Assert.True(dict.Remove(2));
        dict.Clear();

        Assert.Equal(5, changes);
    }

    [Fact]
    public void TheCopyConstructor_CopiesItemsInOrderIntoANewList()
    {
        var source = new ObservableList<int> { 5, 1, 5 };
        var copy = new ObservableList<int>(source);
        // Adding to the source afterwards shows that the copy has storage of its own; the repeated
        // 5 shows that duplicates survive.
        source.Add(2);
        Assert.Equal(new[] { 5, 1, 5 }, copy);
    }

    /// <summary>
    /// Dictionaries are stored as two parallel arrays, enums as their numbers (Three as 3), and
    /// characters such as &lt; and é are written unescaped.
    /// </summary>
    public static TheoryData<object, string> JsonForms => new()
    {
        { new ObservableList<int>(), "{\"_list\":[]}" },
        { new ObservableList<int> { 3, 7 }, "{\"_list\":[3,7]}" },
        { new ObservableDict<int, StarInfo>(), "{\"_keys\":[],\"_values\":[]}" },
        { new ObservableDict<int, StarInfo> { [1] = StarInfo.Three, [2] = StarInfo.One }, "{\"_keys\":[1,2],\"_values\":[3,1]}" },
        { new ObservableList<string> { "a<b", "é" }, "{\"_list\":[\"a<b\",\"é\"]}" },
    };

    [Theory]
    [MemberData(nameof(JsonForms))]
    public void Collections_SerialiseAsTheirFields_CompactWithEnumsAsIntegers(object collection, string json)
    {
        Assert.Equal(json, StatJson.Serialize(collection));
        // The parameter is typed as object, so the runtime type is passed to pick the right
        // collection. Comparing the text again checks the round trip without needing equality on
        // the collections.
        var back = System.Text.Json.JsonSerializer.Deserialize(json, collection.GetType(), StatJson.Options);
        Assert.Equal(json, StatJson.Serialize(back));
    }

    /// <summary>
    /// The keys decide the length: a key without a value gets the enum's default, None, and a
    /// surplus value is dropped. Without keys the result is empty, and unknown properties are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"_keys\":[1,2],\"_values\":[3]}", "1:Three 2:None")]
    [InlineData("{\"_keys\":[1],\"_values\":[3,2]}", "1:Three")]
    [InlineData("{\"_values\":[3]}", "")]
    [InlineData("{ \"_keys\" : [ 4 ] , \"_values\" : [ 1 ] , \"extra\" : {} }", "4:One")]
    public void ADictionaryIsRebuiltPairwise_DefaultingMissingValues(string json, string expected)
    {
        var dict = StatJson.Deserialize<ObservableDict<int, StarInfo>>(json)!;
        Assert.Equal(expected, string.Join(" ", dict.Select(p => $"{p.Key}:{p.Value}")));
    }
}
