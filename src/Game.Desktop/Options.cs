using System.Globalization;

namespace Game.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed class Options
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until closed.</summary>
    public int Frames { get; private set; }

    public string? DataFolder { get; private set; }

    public bool ShowHelp { get; private set; }

    public const string Usage =
        """
        Usage: BladePop [options]
          --headless          run the game loop without a window
          --frames N          stop after N frames (0: run until closed)
          --data DIR          keep the save game and logs in DIR
          --help              show this text
        """;

    /// <summary>Parses the arguments; an unknown option or a bad value throws with a message for the user.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    var text = Value(args, ref i);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 0, not '{text}'");
                    }

                    o.Frames = frames;
                    break;
                case "--data":
                    o.DataFolder = Path.GetFullPath(Value(args, ref i));
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        return o;
    }

    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length)
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        return args[++i];
    }
}
