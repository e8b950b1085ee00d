using System.Runtime.CompilerServices;
using Engine;
using Game.Data;

namespace Game.Content.LevelBuild;

/// <summary>The level templates of the catalogue: one per level file, made the first time it is played.</summary>
public static class LevelTemplates
{
    private static readonly ConditionalWeakTable<LevelFile, Template> Cache = new();

    public static Template Of(LevelFile file) =>
        Cache.GetValue(file, static f => new Template("Level_" + f.level.ToString(System.Globalization.CultureInfo.InvariantCulture), root => LevelBuilder.Build(root, f)));
}
