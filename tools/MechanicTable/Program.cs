/*
 * Builds the level table as JSON text and either writes it to the content folder or compares it
 * with the file there. Main reads the options, starts a headless host and calls Build, which lets
 * the game's own components produce the lists and then serialises them. Both modes use the same
 * text, so a check passes exactly when writing would change nothing. The exit code is 0 for
 * success, 1 for a content error or an outdated table and 2 for wrong usage.
 */
using System.Text;
using System.Text.Json;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using Platform.App;
using Platform.Content;

namespace Tools.MechanicTableBuilder;

/// <summary>
/// Regenerates the level table the main scene keeps (the configured level list and each design's mechanics)
/// from the level files. With --check it only compares, and fails when the committed table is out of date.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = false;
        string? content = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: MechanicTableBuilder [--check] [--content DIR]");
                    return 2;
            }
        }

        // Lives until Main returns, since Build creates game objects and components that need the
        // engine.
        using var host = new HeadlessHost();
        // The root has to be replaced before the table path is formed and before Build runs, so
        // that both use the same content folder.
        if (content is not null)
        {
            Resources.SetRoot(content);
        }

        var tablePath = Path.Combine(Resources.Root, MechanicTable.ResourcePath + ".json");
        string text;
        try
        {
            // The whole text is built before the file is touched, so a content error leaves the
            // existing table as it was.
            text = Build();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("MechanicTableBuilder: " + e.Message);
            return 1;
        }

        if (check)
        {
            // A missing file is treated as empty text, which never equals the result of Build, so
            // it counts as out of date.
            var committed = File.Exists(tablePath) ? File.ReadAllText(tablePath) : string.Empty;
            // Compares character by character; a difference in spacing or line endings alone also
            // fails the check.
            if (committed != text)
            {
                Console.Error.WriteLine($"MechanicTableBuilder: {tablePath} is out of date; run the builder and commit the result.");
                return 1;
            }

            Console.WriteLine("MechanicTableBuilder: the table is current.");
            return 0;
        }

        File.WriteAllText(tablePath, text);
        Console.WriteLine("MechanicTableBuilder: wrote " + tablePath);
        return 0;
    }

    /// <summary>Runs the scene's own authoring operations and writes their result as the table file.</summary>
    public static string Build()
    {
        // Both components sit on the same object, and the two lists are read only after
        // UpdateLevelList has run.
        var holder = new GameObject("Authoring");
        var mechanics = holder.AddComponent<LevelMechanicManager>();
        var inGame = holder.AddComponent<InGameController>();
        inGame.UpdateLevelList();

        using var stream = new MemoryStream();
        // The inner using ends the writer first, which flushes its buffer; otherwise the stream
        // could lack the end of the text when it is read below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("type", typeof(MechanicTable).FullName);
            json.WriteStartObject("fields");
            // The field names come from nameof, so they follow a rename of the members in
            // MechanicTable and Mechanic.
            json.WriteStartArray(nameof(MechanicTable.LevelList));
            foreach (var entry in inGame.Levels)
            {
                json.WriteStringValue(entry);
            }

            json.WriteEndArray();
            json.WriteStartArray(nameof(MechanicTable.LevelMechanics));
            foreach (var mechanic in mechanics.LevelMechanicsList)
            {
                json.WriteStartObject();
                json.WriteString(nameof(Mechanic.LevelName), mechanic.LevelName);
                // Enum values are written by name, so the text does not depend on their numbers or
                // order.
                json.WriteString(nameof(Mechanic.Difficulty), mechanic.Difficulty.ToString());
                json.WriteStartArray(nameof(Mechanic.MechanicTypeList));
                foreach (var type in mechanic.MechanicTypeList)
                {
                    json.WriteStringValue(type.ToString());
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
        }

        // The indented writer uses the line ending of the platform. Turning it into a single line
        // feed gives the same text everywhere, which the exact comparison in Main relies on.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }
}
