using System.Runtime.CompilerServices;

namespace Game.RenderTests;

/// <summary>The game writes service files into its data folder, so the tests' games get a folder of their own, never the user's.</summary>
internal static class DataFolderSetup
{
    [ModuleInitializer]
    internal static void UseTemporaryFolder() =>
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Directory.CreateTempSubdirectory("game-tests-data-").FullName);
}
