using Engine;

namespace Game.ArenaGrid;

/// <summary>A marker on the arena object of a level template; it carries no data and does nothing.</summary>
public sealed class ArenaController : Component
{
}
