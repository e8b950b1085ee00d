namespace Engine;

/// <summary>A named parameter of an <see cref="AnimatorController"/>, with its kind and starting value.</summary>
public sealed class AnimatorParameter
{
    public string name { get; }
    /// <summary><see cref="Animator.StringToHash"/> of <see cref="name"/>.</summary>
    public int nameHash { get; }
    public AnimatorParameterType type { get; }
    public float defaultFloat { get; init; }
    public int defaultInt { get; init; }
    public bool defaultBool { get; init; }

    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name", nameof(name));
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
    }

    public override string ToString() => $"{name} ({type})";
}
