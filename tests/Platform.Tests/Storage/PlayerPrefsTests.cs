/*
 * Pins down what PlayerPrefs promises: values come back exactly, an entry of another type or with
 * a malformed value yields the caller's default, and writes survive closing, reopening and
 * quitting. Tests work on a TempPrefs and often call Reopen, so that the second read depends on
 * the file. PrefKinds lets one test body run for several types, with a sample to store and a
 * sentinel to pass as the default, which shows when a getter found nothing usable. PlayerPrefs is
 * static and its calls name no store, so they go to whichever file is open.
 */
using Platform.App;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PlayerPrefsTests
{
    public static TheoryData<PrefKind, object> RoundTrips()
    {
        var data = new TheoryData<PrefKind, object>();
        foreach (var v in new[] { 0, 1, -1, int.MinValue, int.MaxValue })
        {
            data.Add(PrefKind.Int, v);
        }

        // The values need the type long, since they are boxed as objects and passed on with their
        // kind. The last one, 2147483648, is the first that no longer fits an int.
        foreach (var v in new[] { 0L, -1L, long.MinValue, long.MaxValue, (long)int.MaxValue + 1 })
        {
            data.Add(PrefKind.Long, v);
        }

        // Bit patterns: ±0, the smallest and largest subnormals, extremes, infinities,
        // quiet NaNs with payloads and either sign, and a signalling NaN.
        foreach (var bits in new[]
                 {
                     0x00000000, unchecked((int)0x80000000), 0x00000001, 0x007FFFFF, unchecked((int)0x80000001),
                     0x7F7FFFFF, unchecked((int)0xFF7FFFFF), 0x7F800000, unchecked((int)0xFF800000),
                     0x7FC00000, 0x7FC12345, unchecked((int)0xFFC00001), 0x7F800001, 0x3DCCCCCD,
                 })
        {
            // Made from bits because a literal cannot express a NaN payload. The last pattern,
            // 0x3DCCCCCD, is the ordinary value 0.1f.
            data.Add(PrefKind.Float, BitConverter.Int32BitsToSingle(bits));
        }

        data.Add(PrefKind.Bool, true);
        data.Add(PrefKind.Bool, false);
        // Texts that careless storage would alter: embedded NULs can cut a string short, quotes
        // can break SQL, an e with a separate accent can be normalised, and the last one is
        // 100,002 chars long.
        foreach (var v in new[]
                 {
                     "", "plain", "\0", "a\0b\0", "\U0001F388\U0001F600", "日本語のテキスト", "Ünïcödé e\u0301",
                     "line\r\nbreak\ttab", "'; DROP TABLE prefs; --", "{\"json\": [1, 2.5, \"x\"]}",
                     new string('x', 100_000) + "\U0001F388",
                 })
        {
            data.Add(PrefKind.String, v);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Value_ComesBackExactly_BeforeAndAfterReopen(PrefKind kind, object value)
    {
        using var prefs = new TempPrefs();
        // The key is as awkward as the values, with a NUL, a surrogate pair and quotes, because
        // keys must be kept just as exactly.
        const string key = "k\0ey \U0001F511 'quoted'";
        PrefKinds.Set(kind, key, value);
        PrefKinds.AssertSame(value, PrefKinds.Get(kind, key, PrefKinds.Sentinel(kind)));

        prefs.Reopen();
        Assert.True(PlayerPrefs.HasKey(key));
        PrefKinds.AssertSame(value, PrefKinds.Get(kind, key, PrefKinds.Sentinel(kind)));
    }

    /// <summary>
    /// Pairs are ordered, so reading an Int as Long and a Long as Int are separate cases. Equal
    /// kinds are left out, as they are no mismatch.
    /// </summary>
    public static TheoryData<PrefKind, PrefKind> Mismatches()
    {
        var data = new TheoryData<PrefKind, PrefKind>();
        foreach (var stored in PrefKinds.All)
        {
            foreach (var read in PrefKinds.All)
            {
                if (stored != read)
                {
                    data.Add(stored, read);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// No conversion takes place, not even a lossless one: a stored Int read as Long gives the Long
    /// default.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Getter_ReturnsItsDefaultAndLogsNothing_WhenTheEntryHasAnotherType(PrefKind stored, PrefKind read)
    {
        using var prefs = new TempPrefs();
        PrefKinds.Set(stored, "entry", PrefKinds.Sample(stored));
        // Opened after the entry is stored, so it catches only what the getter logs.
        using var log = new MemoryLogSink();

        PrefKinds.AssertSame(PrefKinds.Sentinel(read), PrefKinds.Get(read, "entry", PrefKinds.Sentinel(read)));

        Assert.Empty(log.Lines);
        Assert.True(PlayerPrefs.HasKey("entry"));
        // The failed read must leave the entry as it was, still readable by its own type.
        PrefKinds.AssertSame(PrefKinds.Sample(stored), PrefKinds.Get(stored, "entry", PrefKinds.Sentinel(stored)));
    }

    /// <summary>
    /// Each row gives the kind to read and the SQL for the type and value columns. Several numbers
    /// would look valid if cut to 32 bits: 1099511627776 is 2^40 and would become 0, as would
    /// 4294967296, while -2147483649 would wrap round to int.MaxValue.
    /// </summary>
    public static TheoryData<PrefKind, string> MalformedEntries() => new()
    {
        { PrefKind.Int, "1, 'twelve'" },
        { PrefKind.Int, "1, 3.5" },
        { PrefKind.Int, "1, 1099511627776" },
        { PrefKind.Int, "1, -2147483649" },
        { PrefKind.Float, "3, 4294967296" },
        { PrefKind.Float, "3, '0.75'" },
        { PrefKind.Bool, "4, 7" },
        { PrefKind.Bool, "4, -1" },
        { PrefKind.Bool, "4, 'true'" },
        { PrefKind.Long, "2, 'many'" },
        { PrefKind.Long, "2, 1e300" },
        { PrefKind.String, "5, 42" },
        { PrefKind.String, "9, 'an unknown type tag'" },
    };

    /// <summary>An entry edited outside the game is read as absent, never converted or cut to fit, and the other entries stay.</summary>
    [Theory]
    [MemberData(nameof(MalformedEntries))]
    public void AnEntryThatIsNotAValueOfItsType_ReadsAsAbsent_NeverWrapped(PrefKind kind, string typeAndValue)
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("other", 9);
        // Written by SQL because the typed setters offer no way to store a value that contradicts
        // its type tag.
        PlayerPrefs.ExecuteOnStore($"INSERT INTO prefs(key, type, value) VALUES ('entry', {typeAndValue});");
        prefs.Reopen();

        PrefKinds.AssertSame(PrefKinds.Sentinel(kind), PrefKinds.Get(kind, "entry", PrefKinds.Sentinel(kind)));
        Assert.False(PrefKinds.TryGet(kind, "entry"));
        // HasKey goes by the key alone, so the entry exists although no typed read accepts it.
        // Describe is the way to see what is there.
        Assert.True(PlayerPrefs.HasKey("entry"));
        Assert.Contains("entry holding", PlayerPrefs.Describe("entry"), StringComparison.Ordinal);
        Assert.Equal(9, PlayerPrefs.GetInt("other"));
    }

    /// <summary>
    /// The text names the kind from the type tag, then the storage type and value as they lie in
    /// the file. So tag 4 with value 7 is reported as a Bool holding an integer, although no getter
    /// would return it.
    /// </summary>
    [Fact]
    public void Describe_SaysWhatTheFileHolds()
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("level", 12);
        PlayerPrefs.ExecuteOnStore("INSERT INTO prefs(key, type, value) VALUES ('odd', 4, 7);");

        Assert.Equal("Int entry holding integer \"12\"", PlayerPrefs.Describe("level"));
        Assert.Equal("Bool entry holding integer \"7\"", PlayerPrefs.Describe("odd"));
        Assert.Equal("nothing", PlayerPrefs.Describe("absent"));
    }

    [Fact]
    public void Getters_ReturnTheirDefaults_WhenTheKeyIsAbsent()
    {
        using var prefs = new TempPrefs();
        Assert.False(PlayerPrefs.HasKey("absent"));
        Assert.Equal(0, PlayerPrefs.GetInt("absent"));
        Assert.Equal(0L, PlayerPrefs.GetLong("absent"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("absent"));
        Assert.False(PlayerPrefs.GetBool("absent"));
        Assert.Equal("", PlayerPrefs.GetString("absent"));
        // With an explicit default the getter has to return that very value and not the zero,
        // false or empty text checked above.
        foreach (var kind in PrefKinds.All)
        {
            PrefKinds.AssertSame(PrefKinds.Sentinel(kind), PrefKinds.Get(kind, "absent", PrefKinds.Sentinel(kind)));
        }
    }

    /// <summary>
    /// A key has one entry whatever its type, so the string takes the place of the number and
    /// GetInt falls back to the -1 passed in.
    /// </summary>
    [Fact]
    public void SetWithAnotherType_ReplacesTheEntry()
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("score", 12);
        PlayerPrefs.SetString("score", "twelve");

        Assert.Equal(-1, PlayerPrefs.GetInt("score", -1));
        Assert.Equal("twelve", PlayerPrefs.GetString("score"));
    }

    /// <summary>
    /// Three keys that differ only in case or a trailing space stay apart, and a fourth spelling
    /// that was never set finds none of them.
    /// </summary>
    [Fact]
    public void Keys_AreExactAndCaseSensitive()
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.SetInt("coins", 2);
        PlayerPrefs.SetInt("coins ", 3);

        Assert.Equal(1, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(2, PlayerPrefs.GetInt("coins"));
        Assert.Equal(3, PlayerPrefs.GetInt("coins "));
        Assert.False(PlayerPrefs.HasKey("COINS"));
    }

    [Fact]
    public void DeleteKey_RemovesOnlyThatEntry_AndLastsAfterReopen()
    {
        using var prefs = new TempPrefs();
        foreach (var kind in PrefKinds.All)
        {
            // The key is the kind's own name, which is how nameof(PrefKind.Float) below hits the
            // Float entry.
            PrefKinds.Set(kind, kind.ToString(), PrefKinds.Sample(kind));
        }

        PlayerPrefs.DeleteKey(nameof(PrefKind.Float));
        // Deleting a key that was never set must pass quietly and leave the others alone.
        PlayerPrefs.DeleteKey("never-set");
        prefs.Reopen();

        foreach (var kind in PrefKinds.All)
        {
            var key = kind.ToString();
            Assert.Equal(kind != PrefKind.Float, PlayerPrefs.HasKey(key));
            var expected = kind == PrefKind.Float ? PrefKinds.Sentinel(kind) : PrefKinds.Sample(kind);
            PrefKinds.AssertSame(expected, PrefKinds.Get(kind, key, PrefKinds.Sentinel(kind)));
        }
    }

    [Fact]
    public void DeleteAll_EmptiesTheStore_AndItStaysUsable()
    {
        using var prefs = new TempPrefs();
        for (var i = 0; i < 50; i++)
        {
            PlayerPrefs.SetInt("n" + i, i);
        }

        PlayerPrefs.DeleteAll();
        // Reopening before the check shows that the deletion reached the file too.
        prefs.Reopen();
        for (var i = 0; i < 50; i++)
        {
            Assert.False(PlayerPrefs.HasKey("n" + i));
        }

        // Uses a key that was just deleted, so a leftover of the old entry would show as a wrong
        // value or a failed write.
        PlayerPrefs.SetInt("n1", 99);
        prefs.Reopen();
        Assert.Equal(99, PlayerPrefs.GetInt("n1"));
    }

    [Fact]
    public void Close_LeavesOneSelfContainedFile()
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetString("name", "value");
        // Shows that the write-ahead log exists while the store is open; otherwise finding a
        // single file later would prove nothing.
        Assert.True(File.Exists(prefs.FilePath + "-wal"));

        PlayerPrefs.Close();

        Assert.Null(PlayerPrefs.FilePath);
        // The exact list rules out any side file, so the save can be copied as one file. Opening
        // it again shows that the value was folded in and not lost with the log.
        Assert.Equal(new[] { prefs.FilePath }, Directory.GetFiles(prefs.Folder));
        PlayerPrefs.Open(prefs.FilePath);
        Assert.Equal("value", PlayerPrefs.GetString("name"));
    }

    [Fact]
    public void Store_OpensInTheDataFolder_OnFirstUse()
    {
        using var prefs = new TempPrefs(open: false);
        // First use only opens the store if none is open, so it is closed before the folder is
        // redirected.
        PlayerPrefs.Close();
        DataFolder.Override(prefs.Folder);
        try
        {
            PlayerPrefs.SetInt("first", 1);
            Assert.Equal(prefs.FilePath, PlayerPrefs.FilePath);
            PlayerPrefs.Close();
            Assert.True(File.Exists(prefs.FilePath));

            // The store was closed just above, so this read has to open it again by itself, just
            // as the first write did.
            Assert.Equal(1, PlayerPrefs.GetInt("first"));
        }
        finally
        {
            // Both the open store and the redirected folder are static state that would carry over
            // into other tests, even after a failed assertion.
            PlayerPrefs.Close();
            DataFolder.Override(null);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_FoldsTheLogIntoTheFile_AndLaterWritesStillCount(bool freshEngineInBetween)
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("level", 3);
        // The log must hold something before the quit, or its zero length afterwards would say
        // nothing.
        Assert.True(new FileInfo(prefs.FilePath + "-wal").Length > 0);
        if (freshEngineInBetween)
        {
            // The store outlives engine runs; its save on quit must too.
            Runner.ResetEngine();
        }

        Application.NotifyQuit();

        // The log is emptied but still there, since Length throws for a missing file. The store
        // stays open for the late write that follows.
        Assert.Equal(0, new FileInfo(prefs.FilePath + "-wal").Length);
        // Behaviours write in their own quit callbacks, which run after the quitting event.
        PlayerPrefs.SetInt("level", 4);
        prefs.Reopen();
        Assert.Equal(4, PlayerPrefs.GetInt("level"));
    }

    /// <summary>
    /// DeleteAllThroughQuit clears the store at once and again at quit, so "coins", written in
    /// between, is gone as well. Reopening drops the pending request: without it "coins" must be
    /// missing afterwards, with it "coins" stays, while "level" is gone either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteAllThroughQuit_LeavesTheStoreEmpty_WhateverIsWrittenBeforeTheQuitEnds(bool reopenedFirst)
    {
        using var prefs = new TempPrefs();
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.DeleteAllThroughQuit();
        Assert.False(PlayerPrefs.HasKey("level"));
        PlayerPrefs.SetInt("coins", 9);
        if (reopenedFirst)
        {
            // A store opened again has not been asked to clear.
            prefs.Reopen();
        }

        Application.NotifyQuit();
        prefs.Reopen();

        Assert.False(PlayerPrefs.HasKey("level"));
        Assert.Equal(reopenedFirst, PlayerPrefs.HasKey("coins"));
    }

    /// <summary>
    /// Keys are refused for reading, writing and lookup alike. The last check shows that a refused
    /// null value leaves no entry behind under its key.
    /// </summary>
    [Fact]
    public void NullKeyOrValue_IsRefused()
    {
        using var prefs = new TempPrefs();
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.SetString("key", null!));
        Assert.False(PlayerPrefs.HasKey("key"));
    }

    [Fact]
    public void AnyString_LoneSurrogatesIncluded_ComesBackExactly_AndWellFormedTextStaysText()
    {
        // Built here: a test runner's data serialisation would already have replaced the lone surrogates.
        string[] texts = ["\uD83D", "a\uDE00b", "\uDE00\uD83D", "end\uD83D", "pair \uD83D\uDE00 ok", "plain"];
        using var prefs = new TempPrefs();
        for (var i = 0; i < texts.Length; i++)
        {
            // Stores ordinary text first, so that the real value overwrites an entry and, for a
            // lone surrogate, has to change its storage from text to blob.
            PlayerPrefs.SetString("name" + i, "before");
            PlayerPrefs.SetString("name" + i, texts[i]);
            Assert.Equal(texts[i], PlayerPrefs.GetString("name" + i));
        }

        prefs.Reopen();
        for (var i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], PlayerPrefs.GetString("name" + i));
        }

        // Well-formed text is kept as TEXT, as every save written so far has it; only the others are UTF-16 bytes.
        PlayerPrefs.Close();
        // A separate read-only connection looks at the raw column, since the getters return the
        // same string for both storage types. The store is closed first, so that the file holds
        // everything.
        using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={prefs.FilePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var kinds = reader.CreateCommand();
        // Sorting by key gives name0 to name5, the order of the array: the first four texts have a
        // lone surrogate and must be blobs, the paired one and "plain" are text.
        kinds.CommandText = "SELECT group_concat(typeof(value), ',') FROM (SELECT value FROM prefs ORDER BY key);";
        Assert.Equal("blob,blob,blob,blob,text,text", kinds.ExecuteScalar());
    }
}
