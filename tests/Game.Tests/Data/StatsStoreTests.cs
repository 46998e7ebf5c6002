/*
 * Tests the stats layer, PlayerStats, on top of the key-value store, PlayerPrefs, with a real file
 * underneath. A test builds a table of stats, passes it to Initialize, changes values through Set
 * or through the held object, and calls SaveDirtyStats to move them into the store. Where
 * persistence matters, Restart drops the static state and a second Initialize with a fresh table
 * must bring the values back from the file. Initialize therefore has to follow both the
 * SaveFolder's creation and any Restart.
 */
using System.Text.Json;
using Platform.Logging;
using Platform.Storage;
using VoskStats;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Data;

public sealed class StatsStoreTests : IDisposable
{
    private static readonly DateTime Moment = new(2025, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this initializer gives
    /// every case an empty folder and an open store before its body runs.
    /// </summary>
    private readonly SaveFolder _save = new();

    public void Dispose() => _save.Dispose();

    [Fact]
    public void EveryScalarKind_RoundTripsThroughTheStore_WithItsEntryType()
    {
        PlayerStats.Initialize(Table());
        PlayerStats.Set("long", 5_000_000_000L);
        PlayerStats.Set("float", 2.75f);
        PlayerStats.Set("text", "héllo, \"world\"");
        PlayerStats.Set("date", Moment);
        // Set changes the stat in memory; this call carries it into PlayerPrefs, where the raw
        // entries are checked. The date is held there as a long of ticks, not as text.
        PlayerStats.SaveDirtyStats();

        Assert.Equal(5_000_000_000L, PlayerPrefs.GetLong("long"));
        Assert.Equal(2.75f, PlayerPrefs.GetFloat("float"));
        Assert.Equal("héllo, \"world\"", PlayerPrefs.GetString("text"));
        Assert.Equal(Moment.Ticks, PlayerPrefs.GetLong("date"));

        _save.Restart();
        // The new table knows nothing of the values set above, so what Get returns now can come
        // only from the file. The bounds are not stored: -10 comes from the table again.
        PlayerStats.Initialize(Table());
        Assert.Equal(5_000_000_000L, PlayerStats.Get<long>("long"));
        Assert.Equal(2.75f, PlayerStats.Get<float>("float"));
        Assert.Equal("héllo, \"world\"", PlayerStats.Get<string>("text"));
        Assert.Equal(Moment.Ticks, PlayerStats.Get<DateTime>("date").Ticks);
        Assert.Equal(-10f, PlayerStats.GetMin<float>("float"));
        Assert.Equal(DateTime.MaxValue.Ticks, PlayerStats.GetMax<DateTime>("date").Ticks);
    }

    [Fact]
    public void TextWithALoneSurrogate_AsTheJsonReaderMayGiveIt_RoundTripsThroughTheStatsStore()
    {
        const string text = "ninja\uD83D";
        PlayerStats.Initialize(Table());
        PlayerStats.Set("text", text);
        PlayerStats.SaveDirtyStats();
        Assert.Equal(text, PlayerPrefs.GetString("text"));

        _save.Restart();
        // The read before the restart could be answered from memory; this one has to come through
        // the file, first from the store and then through the stat.
        Assert.Equal(text, PlayerPrefs.GetString("text"));
        PlayerStats.Initialize(Table());
        Assert.Equal(text, PlayerStats.Get<string>("text"));
        PlayerPrefs.SetString("direct", text);
        Assert.Equal(text, PlayerPrefs.GetString("direct"));
    }

    [Fact]
    public void ADateStoredInTheBinaryForm_IsReadAsThatDate()
    {
        // ToBinary packs the DateTimeKind into the top two bits, so for a UTC date the number is
        // the ticks plus 2^62. The stat has to tell this form from the plain ticks it writes
        // itself.
        PlayerPrefs.SetLong("date", Moment.ToBinary());
        PlayerStats.Initialize(Table());
        Assert.Equal(Moment, PlayerStats.Get<DateTime>("date").ToUniversalTime());
    }

    [Theory]
    [InlineData("long", 7_000_000_000L, 6_000_000_000L)]
    [InlineData("long", -41L, -40L)]
    [InlineData("float", 11.5f, 10f)]
    [InlineData("float", -11.5f, -10f)]
    public void NumericWrites_AreClampedIntoTheBounds(string key, object written, object stored)
    {
        PlayerStats.Initialize(Table());
        // The boxed type picks the generic argument of Set and Get. Unboxing needs the exact type,
        // so a new row must carry the L or f suffix: a plain 11 would reach the float branch and
        // throw.
        if (written is long l)
        {
            PlayerStats.Set(key, l);
            Assert.Equal(stored, PlayerStats.Get<long>(key));
        }
        else
        {
            PlayerStats.Set(key, (float)written);
            Assert.Equal(stored, PlayerStats.Get<float>(key));
        }
    }

    [Fact]
    public void AnUnknownKeyOrAWrongType_IsLoggedAndPassedOn()
    {
        PlayerStats.Initialize(Table());
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("missing"));
        Assert.True(_save.Log.Contains(LogSeverity.Error, "missing does NOT exist in DefaultPlayerStats."));
        // The literal 3 makes this a Set of int on a long stat. Types must match exactly, with no
        // widening, and the log uses the same text as for a missing key.
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set("long", 3));
        Assert.True(_save.Log.Contains(LogSeverity.Error, "long does NOT exist in DefaultPlayerStats."));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<ObservableDict<int, int>>("list"));
        Assert.False(PlayerStats.HasStat("missing"));
        Assert.True(PlayerStats.HasStat("list"));
    }

    [Fact]
    public void AStatOfAnUnsupportedType_FailsInitialization()
    {
        var table = new OrderedDictionary<string, BaseStat> { ["odd"] = new DoubleStat() };
        var error = Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(table));
        // The comparison is exact, down to the space at the end of the message.
        Assert.Equal("Wrong Type Double in default player data dictionary ", error.Message);
    }

    [Fact]
    public void AFailedWrite_IsLoggedAndKeepsTheStatDirty_SoTheNextPassWritesIt()
    {
        var flaky = new FlakyStat { Broken = true };
        var table = new OrderedDictionary<string, BaseStat> { ["good"] = new IntStat(0, 10), ["flaky"] = flaky };

        // Initialize already writes the starting values of stats that have no entry, so the first
        // failure happens here. It is logged instead of thrown, and "good", which stands earlier
        // in the table, is still stored.
        PlayerStats.Initialize(table);
        Assert.True(_save.Log.Contains(LogSeverity.Warning, "flaky can not be represented as string with current language info. Culture: "));
        Assert.False(PlayerPrefs.HasKey("flaky"));
        Assert.True(PlayerPrefs.HasKey("good"));
        Assert.True(flaky.IsDirty);

        PlayerStats.SaveDirtyStats();
        Assert.True(flaky.IsDirty);

        flaky.Broken = false;
        PlayerStats.SaveDirtyStats();
        Assert.False(flaky.IsDirty);
        // The 7 is what FlakyStat.Get returns once it is no longer broken; the dirty flag alone
        // made this pass try the stat again.
        Assert.Equal(7, PlayerPrefs.GetInt("flaky"));
    }

    [Fact]
    public void SettingACollectionFromText_KeepsItsObject_AndAcceptsOnlyText()
    {
        PlayerStats.Initialize(Table());
        var list = PlayerStats.Get<ObservableList<int>>("list");

        // Set returns true when the text changes the collection and false when the same text comes
        // again, as the repeated call below shows. The list is refilled in place, so code that
        // already holds it sees 8 and 1.
        Assert.True(PlayerStats.Set("list", "{\"_list\":[8,1]}"));
        Assert.Same(list, PlayerStats.Get<ObservableList<int>>("list"));
        Assert.Equal(new[] { 8, 1 }, list);
        // Keys and values are parallel arrays matched by position: key 5 goes with value 2, which
        // reads back as StarInfo.Two.
        Assert.True(PlayerStats.Set("stars", "{\"_keys\":[5],\"_values\":[2]}"));
        Assert.Equal(StarInfo.Two, PlayerStats.Get<ObservableDict<int, StarInfo>>("stars")[5]);
        Assert.False(PlayerStats.Set("list", "{\"_list\":[8,1]}"));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set("list", 3));

        PlayerStats.SaveDirtyStats();
        Assert.Equal("{\"_list\":[8,1]}", PlayerPrefs.GetString("list"));
    }

    [Fact]
    public void OnlyTheListConstructor_AcceptsABareJsonArray()
    {
        var fromArray = new ListStat<int>("[1,2]");
        Assert.Equal(new[] { 1, 2 }, fromArray.Get<ObservableList<int>>());
        // Current gives the wrapped form even though the constructor was handed a bare array, so
        // what gets saved has one shape.
        Assert.Equal("{\"_list\":[1,2]}", fromArray.Current);
        Assert.Equal(new[] { 5 }, new ListStat<int>("{\"_list\" : [5]}").Get<ObservableList<int>>());

        // Reconstruct takes the wrapped form only, and a refused text must leave the earlier
        // content, 1 and 2, untouched.
        Assert.ThrowsAny<JsonException>(() => fromArray.Reconstruct("[3]"));
        Assert.Equal(new[] { 1, 2 }, fromArray.Get<ObservableList<int>>());

        Assert.ThrowsAny<JsonException>(() => new DictStat<int, StarInfo>("[1,2]"));
    }

    [Fact]
    public void ARecordStat_PersistsItsModel_AndFollowsItsChanges()
    {
        var table = new OrderedDictionary<string, BaseStat> { ["record"] = new ObjectStat<Record>(string.Empty) };
        PlayerStats.Initialize(table);
        Assert.Equal("{\"Name\":\"\",\"Score\":0}", PlayerPrefs.GetString("record"));

        var record = PlayerStats.Get<Record>("record");
        // Rename raises PropertyChanged, and through that event the stat learns that it is dirty.
        // Assigning Name directly raises nothing.
        record.Rename("ada");
        Assert.True(table["record"].IsDirty);
        PlayerStats.SaveDirtyStats();

        _save.Restart();
        PlayerStats.Initialize(new OrderedDictionary<string, BaseStat> { ["record"] = new ObjectStat<Record>(string.Empty) });
        Assert.Equal("ada", PlayerStats.Get<Record>("record").Name);
    }

    /// <summary>
    /// Builds new stat objects on each call, so no value survives from one Initialize to the next
    /// inside the table. The upper long bound lies beyond the int range, which would expose a
    /// narrowing to int.
    /// </summary>
    private static OrderedDictionary<string, BaseStat> Table() => new()
    {
        ["long"] = new LongStat(-40, 6_000_000_000),
        ["float"] = new FloatStat(-10f, 10f, 1f),
        ["text"] = new StringStat("plain"),
        ["date"] = new DateStat(),
        ["list"] = new ListStat<int>(string.Empty),
        ["stars"] = new DictStat<int, StarInfo>(string.Empty),
    };

    /// <summary>A stat whose value cannot be produced while broken, as a failing write would look to the store.</summary>
    private sealed class FlakyStat : BaseStat
    {
        public bool Broken { get; set; }

        /// <summary>
        /// The cast through object unboxes an int, so it succeeds for T = int, the type GetStatType
        /// reports.
        /// </summary>
        public override T Get<T>() => Broken ? throw new FormatException("value unavailable") : (T)(object)7;

        public override Type GetStatType() => typeof(int);
    }

    private sealed class DoubleStat : BaseStat
    {
        public override T Get<T>() => (T)(object)0d;

        public override Type GetStatType() => typeof(double);
    }

    public sealed class Record : IObservableModel
    {
        public event Action? PropertyChanged;

        public string Name { get; set; } = string.Empty;

        /// <summary>
        /// A field, not a property, yet the expected JSON contains it, so the stat's serializer has
        /// to include fields.
        /// </summary>
        public int Score;

        public void Rename(string name)
        {
            Name = name;
            PropertyChanged?.Invoke();
        }
    }
}
