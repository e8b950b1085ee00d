using Engine;
using Engine.UI;

namespace Platform.Local;

/// <summary>One made-up advertisement the simulator can show: a game's name, its line, its colours and its picture.</summary>
public sealed record AdCreative(string title, string tagline, string callToAction, Color color, Color accent, ImageShape art);
