/*
 * Finds the benchmarks by reflection, sorts them by name and runs the chosen ones one after
 * another into a single report, unless the first argument asks for the bare window instead.
 */
using System.Reflection;
using Bench;
using Platform.Logging;

// A plain harness: every IBenchmark in this assembly, or the ones named on the command line.
if (args.Length > 0 && args[0] == "--bare-window")
{
    return BareWindow.Run(args[1..]);
}

Log.ConsoleEnabled = false;
var all = new List<IBenchmark>();
foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
{
    if (typeof(IBenchmark).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
    {
        all.Add((IBenchmark)Activator.CreateInstance(type)!);
    }
}

all.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
if (args.Length == 1 && args[0] is "--list" or "-l")
{
    foreach (var b in all)
    {
        Console.WriteLine($"{b.Name,-16} {b.Description}");
    }

    return 0;
}

// Names must match exactly, case included. They run in sorted order, not argument order, and an
// unknown name is passed over as long as another one matches.
var chosen = args.Length == 0 ? all : all.FindAll(b => Array.IndexOf(args, b.Name) >= 0);
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named {string.Join(", ", args)}; --list shows them");
    return 2;
}

var report = new BenchReport();
foreach (var b in chosen)
{
    Console.WriteLine($"{b.Name}: {b.Description}");
    b.Run(report);
}

return 0;
