using System.Runtime.CompilerServices;
using Game.Content;
using Platform.Local;

namespace Game.Tests;

/// <summary>
/// The game under test talks to the local clients, as the desktop hands them in, unless a test brings its
/// own (<see cref="GameOptions.services"/>).
/// </summary>
internal static class LocalClients
{
#pragma warning disable CA2255 // set once for the test assembly, before any test makes a game
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use() =>
        GameOptions.DefaultClients = LocalPlatform.Create;
}
