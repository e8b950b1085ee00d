namespace Engine;

/// <summary>
/// A recipe that builds an object tree: the host makes a fresh root object named <see cref="name"/>
/// and hands it to the builder, which adds components and children. Awake runs for the whole tree
/// once the builder returns, so builders may set fields after adding a component.
/// </summary>
public sealed class Template
{
    public readonly string name;
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build) { this.name = name; _build = build; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => name;
}
