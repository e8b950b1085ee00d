using System.Collections;
using Engine;

namespace Game.Flow.Popups;

/// <summary>
/// One popup a scene can open: its component, the template it is made from, whether the gold counter
/// draws by its own order above it (popups where no gold is earned) or in the popup canvas's order, and
/// the looks the developer aid (<c>--popup NAME</c>) opens it in. The game's popups are listed once, in
/// Game.Content.Popups.PopupRegistry; the scene keeps one slot per kind (<see cref="SceneController"/>).
/// </summary>
public sealed class PopupKind
{
    public readonly Type component;
    public readonly Template template;
    /// <summary>True: the gold counter draws by its own order; false: in the popups' order; null: left as it is.</summary>
    public readonly bool? goldOwnOrder;
    /// <summary>The popup component on an object made from the template.</summary>
    public readonly Func<GameObject, PopupBase?> find;
    private readonly List<PopupLook> _looks = new();

    private PopupKind(Type component, Template template, bool? goldOwnOrder, Func<GameObject, PopupBase?> find)
    {
        this.component = component;
        this.template = template;
        this.goldOwnOrder = goldOwnOrder;
        this.find = find;
    }

    public static PopupKind Of<T>(Template template, bool? goldOwnOrder) where T : PopupBase =>
        new(typeof(T), template, goldOwnOrder, go => go.GetComponent<T>());

    public IReadOnlyList<PopupLook> looks => _looks;

    /// <summary>
    /// Adds a look by <paramref name="name"/>, with a note for --help (empty for none) and how it is opened;
    /// without one, the popup is simply shown.
    /// </summary>
    public PopupKind Look(string name, string note = "", Func<SceneController, IEnumerator?>? open = null)
    {
        _looks.Add(new PopupLook(name, note, open ?? (sc => { sc.ShowPopup(this); return null; })));
        return this;
    }
}

/// <summary>A name the developer aid opens a popup by, its note for --help, and the routine that opens it.</summary>
public sealed record PopupLook(string name, string note, Func<SceneController, IEnumerator?> open);
