using Engine;

namespace Game.Core;

/// <summary>Holds the animator hash of every animation parameter name.</summary>
public sealed class Enums : Singleton<Enums>
{
    public Dictionary<AniParam, int> dic_AniParams = new();

    protected override void Awake()
    {
        base.Awake();
        foreach (var p in Enum.GetValues<AniParam>())
            dic_AniParams[p] = Animator.StringToHash(p.ToString());
    }
}
