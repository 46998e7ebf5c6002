using Platform.CrashWriter;
using Platform.Logging;
using Platform.Storage;

// Writes entry i for i = first, first + 1, ... into the store at args[0], printing each i once its write has
// returned (is committed), until killed. A closed stdout (the parent gone) ends it.
if (args.Length != 2 || !int.TryParse(args[1], out var first))
{
    Console.Error.WriteLine("usage: Platform.CrashWriter DATABASE FIRST_INDEX");
    return 2;
}

Log.ConsoleEnabled = false;
PlayerPrefs.Open(args[0]);
for (var i = first; i < first + 1_000_000; i++)
{
    Entries.Write(i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}

return 0;
