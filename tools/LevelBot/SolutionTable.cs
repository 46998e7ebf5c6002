using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Content;

namespace Tools.LevelBot;

/// <summary>
/// content/Levels/solutions.json: one three-star input per level with the hash of the level file it was found on,
/// so a replay checks the level without searching again and a changed file is known to need a new search.
/// </summary>
public sealed class SolutionTable
{
    public const string FileName = "solutions.json";

    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public int Seed { get; set; } = Platform.App.HeadlessHost.DefaultSeed;

    public List<Entry> Levels { get; set; } = new();

    public static string DefaultPath => Path.Combine(Resources.Root, LevelFiles.Folder, FileName);

    /// <summary>Reads the table; an absent file is an empty table, an unreadable one an error naming the file.</summary>
    public static SolutionTable Load(string path)
    {
        if (!File.Exists(path))
        {
            return new SolutionTable();
        }

        SolutionTable? table;
        try
        {
            table = JsonSerializer.Deserialize<SolutionTable>(File.ReadAllText(path), _json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not a solutions table: {e.Message}", e);
        }

        if (table is null)
        {
            throw new InvalidDataException($"{path}: not a solutions table: the file holds null");
        }

        for (var i = 0; i < table.Levels.Count; i++)
        {
            var entry = table.Levels[i];
            if (string.IsNullOrEmpty(entry.Level) || string.IsNullOrEmpty(entry.Hash))
            {
                throw new InvalidDataException($"{path}: levels[{i}] has no level name or no hash");
            }

            if (entry.Pull is < 0.56f or > 1f || !float.IsFinite(entry.Angle))
            {
                throw new InvalidDataException($"{path}: levels[{i}] ({entry.Level}): pull {entry.Pull} is outside 0.56 to 1 or the angle is not a number");
            }
        }

        return table;
    }

    public Entry? Find(string level) => Levels.Find(e => e.Level == level);

    /// <summary>Stores <paramref name="input"/> as the level's solution, replacing an older one.</summary>
    public void Put(string level, string hash, LevelInput input)
    {
        Levels.RemoveAll(e => e.Level == level);
        var holds = new List<HoldEntry>();
        foreach (var hold in input.Holds)
        {
            holds.Add(new HoldEntry { Start = hold.Start, Frames = hold.Frames });
        }

        Levels.Add(new Entry { Level = level, Hash = hash, Angle = input.Angle, Pull = input.Pull, Holds = holds.Count > 0 ? holds : null });
    }

    /// <summary>Writes the table in design order (tutorial first), through a temporary file so a failed write keeps the old table.</summary>
    public void Save(string path)
    {
        var order = LevelFiles.All();
        Levels.Sort((a, b) =>
        {
            var x = order.IndexOf(a.Level);
            var y = order.IndexOf(b.Level);
            return x != y ? (x < 0 ? int.MaxValue : x).CompareTo(y < 0 ? int.MaxValue : y) : string.CompareOrdinal(a.Level, b.Level);
        });
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(this, _json) + "\n");
        File.Move(temporary, path, overwrite: true);
    }

    public sealed class Entry
    {
        public string Level { get; set; } = string.Empty;

        public string Hash { get; set; } = string.Empty;

        public float Angle { get; set; }

        public float Pull { get; set; }

        public List<HoldEntry>? Holds { get; set; }

        public LevelInput ToInput()
        {
            var holds = new List<Hold>();
            foreach (var hold in Holds ?? new List<HoldEntry>())
            {
                holds.Add(new Hold(hold.Start, hold.Frames));
            }

            return new LevelInput(Angle, Pull, holds);
        }
    }

    public sealed class HoldEntry
    {
        public int Start { get; set; }

        public int Frames { get; set; }
    }
}
