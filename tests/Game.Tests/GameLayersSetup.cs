using System.Runtime.CompilerServices;
using Game.Composition;

namespace Game.Tests;

/// <summary>Some tests read level files before touching any game type, so the game's layer table is defined before the first test.</summary>
internal static class GameLayersSetup
{
    [ModuleInitializer]
    internal static void Define() => GameLayers.Define();
}
