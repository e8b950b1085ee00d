using System.Runtime.CompilerServices;
using Desktop;
using Game.Content;
using Render;

namespace Desktop.Tests;

/// <summary>The games these tests make in-process talk to the desktop's local clients, as the program's do.</summary>
internal static class LocalClients
{
#pragma warning disable CA2255 // set once for the test assembly, before any test makes a game
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use() => GameOptions.DefaultClients = DesktopGame.LocalClients;
}
