using Game.Flow;

namespace Game.Content.Popups;

/// <summary>Hands the game's popups (<see cref="PopupRegistry"/>) to <see cref="GameManager"/>, which keeps them for every scene.</summary>
public static class PopupTemplates
{
    public static void Assign(GameManager gm) => gm.popups = PopupRegistry.All.ToArray();
}
