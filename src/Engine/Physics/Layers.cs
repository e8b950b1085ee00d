namespace Engine;

/// <summary>
/// The names of a world's 32 physics layers. Layers 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
/// 4 "Water" and 5 "UI" are named from the start; a game names its own layers at start-up with
/// <see cref="Add"/> or <see cref="Set"/>.
/// </summary>
public sealed class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>The first layer that <see cref="Add"/> hands out.</summary>
    public const int FirstUserLayer = 8;

    private readonly string[] _names = new string[Count];

    public Layers()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    /// <summary>The layer named <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; empty when it has none or is outside 0–31.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>
    /// Names a free layer <paramref name="name"/> and returns it: the first unnamed layer from
    /// <see cref="FirstUserLayer"/> up, then the unnamed ones below it. A name that is already taken
    /// returns its layer. Throws when all 32 layers are named.
    /// </summary>
    public int Add(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name", nameof(name));
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = FirstUserLayer; i < Count; i++)
            if (_names[i].Length == 0) { _names[i] = name; return i; }
        for (int i = 0; i < FirstUserLayer; i++)
            if (_names[i].Length == 0) { _names[i] = name; return i; }
        throw new InvalidOperationException($"No free layer for \"{name}\"");
    }

    /// <summary>Names <paramref name="layer"/> (an empty name clears it). Throws when another layer already has the name.</summary>
    public void Set(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31");
        name ??= "";
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer {existing} is already named \"{name}\"", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers. Throws on a name no layer has, so a typing slip shows at once.</summary>
    public LayerMask GetMask(params string[] names)
    {
        int bits = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No layer is named \"{n}\"", nameof(names));
            bits |= 1 << l;
        }
        return new LayerMask(bits);
    }
}
