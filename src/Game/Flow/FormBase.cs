using Engine;

namespace Game.Flow;

/// <summary>A full-screen layer of a scene; it shows itself when it is created.</summary>
public class FormBase : Behaviour
{
    protected override void Awake() => Show();

    public virtual void Show() { }

    public virtual void Close() { }
}
