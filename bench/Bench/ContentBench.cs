/*
 * Writes a piece prefab and a generated level to a temporary content root, then measures loading
 * the level and copying it. The level names the piece by path, so loading it needs both files in
 * place. BuildLevel produces the JSON, and BenchPiece is the component whose fields that JSON
 * fills. The root is global state in Resources, so Run resets it before deleting the folder.
 */
using System.Numerics;
using System.Text;
using Platform;
using Platform.App;
using Platform.Content;

namespace Bench;

/// <summary>A level-sized prefab (30 walls, 60 nested pieces with overrides and references): cold load, and one copy.</summary>
public sealed class ContentBench : IBenchmark
{
    private const int Walls = 30;
    private const int Pieces = 60;

    public string Name => "content";

    public string Description => $"level prefab of {Walls} walls and {Pieces} nested pieces: load from disk, instantiate";

    public void Run(BenchReport report)
    {
        // The process id keeps two benchmarks running at once out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), $"content-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        try
        {
            // The piece refers to its own child "Top", so each nested copy has a reference to
            // resolve as well as plain values.
            File.WriteAllText(Path.Combine(root, "Prefabs", "Piece.json"), """
                { "name": "Piece", "layer": "Balloon",
                  "components": [{ "type": "BenchPiece", "fields": { "health": 1, "tint": "#FF0000", "top": { "ref": "Top" } } }],
                  "children": [{ "name": "Top", "transform": { "position": [0, 1, 0] } }] }
                """);
            var level = BuildLevel();
            File.WriteAllText(Path.Combine(root, "Levels", "Level_1-easy.json"), level);
            // Characters equal bytes here because the generated JSON is pure ASCII.
            report.Note($"file size {level.Length / 1024.0:0.0} KB");

            using var host = new HeadlessHost();
            // Measure adds a tenth as warm-up, so 5 untimed loads precede the 50 timed ones.
            var (load, _) = BenchReport.Measure(50, () =>
            {
                // Set again in every iteration, ahead of the load reported as cold, so its time is
                // part of the figure.
                Resources.SetRoot(root);
                Resources.Load<GameObject>("Levels/Level_1-easy");
            });
            report.Figure("cold load (parse and build the template)", load * 1e3, "ms");

            var template = Resources.Load<GameObject>("Levels/Level_1-easy")!;
            // Each copy is destroyed at once, so copies don't pile up in the scene and slow the
            // later iterations; the figure covers both steps.
            var (copy, bytes) = BenchReport.Measure(200, () => Object.DestroyImmediate(Object.Instantiate(template)));
            report.Figure("instantiate and destroy one copy", copy * 1e3, "ms");
            report.Figure("allocated per copy", bytes / 1024.0, "KB");
        }
        finally
        {
            // Goes before the delete, so Resources is not left pointing at a folder that no longer
            // exists.
            Resources.SetRoot(null);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Assembles the level as text in three loops: references to all pieces, then the walls, then
    /// the pieces themselves. Separators are written before every entry but the first, which keeps
    /// the JSON free of trailing commas.
    /// </summary>
    private static string BuildLevel()
    {
        var sb = new StringBuilder();
        sb.Append("""{ "name": "Level", "components": [{ "type": "BenchPiece", "fields": { "targets": [""");
        for (var i = 0; i < Pieces; i++)
        {
            // The path must match the names given further down: a child "Pieces" holding "Piece 0"
            // to "Piece 59".
            sb.Append(i > 0 ? ", " : string.Empty).Append($$"""{ "ref": "Pieces/Piece {{i}}" }""");
        }

        sb.Append("""] } }], "children": [{ "name": "Walls", "children": [""");
        for (var i = 0; i < Walls; i++)
        {
            // Walls stand one unit apart and turn 12 degrees each, so wall 29 is at x 29 with 348
            // degrees.
            sb.Append(i > 0 ? ", " : string.Empty)
                .Append($$"""{ "name": "Wall {{i}}", "layer": "Wall", "transform": { "position": [{{i}}, 0, 0], "rotation": [0, 0, {{i * 12}}], "scale": [1, 4, 1] } }""");
        }

        sb.Append("""] }, { "name": "Pieces", "children": [""");
        for (var i = 0; i < Pieces; i++)
        {
            // Pieces form rows of ten, and health cycles through 1, 2 and 3. Piece 37 sits at (7,
            // 3) with health 37 % 3 + 1 = 2, overriding the prefab's 1.
            sb.Append(i > 0 ? ", " : string.Empty)
                .Append($$"""{ "prefab": "Prefabs/Piece", "name": "Piece {{i}}", "transform": { "position": [{{i % 10}}, {{i / 10}}, 0] }, "overrides": [{ "type": "BenchPiece", "fields": { "health": {{i % 3 + 1}} } }] }""");
        }

        // Closes, in order, the pieces' array, the "Pieces" object, the root's children and the
        // root.
        sb.Append("] }] }");
        return sb.ToString();
    }

    /// <summary>A piece with the kinds of fields levels carry.</summary>
    public sealed class BenchPiece : Behaviour
    {
        /// <summary>
        /// The field names here are the keys used in the JSON, so renaming one means changing the
        /// text above too.
        /// </summary>
        public int health;
        public Color tint;
        /// <summary>
        /// Neither generated file sets this one, so it keeps its default.
        /// </summary>
        public Vector3 offset;
        public Transform? top;
        public List<BenchPiece> targets = new();
    }
}
