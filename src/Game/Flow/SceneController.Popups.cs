using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow.Popups;

namespace Game.Flow;

// Opening popups: every popup of a scene is made from its kind's template (the registry, handed to
// GameManager) on first use, kept in its slot (read through current_…), moved above the others and shown;
// later openings reuse the same instance.
public sealed partial class SceneController
{
    // One slot per popup kind of the registry (GameManager.popups), filled the first time it opens.
    private readonly Dictionary<Type, PopupBase> _popups = new();

    public PopupExample? current_popupExample => Current<PopupExample>();
    public Game.Roster.PopupAllCharacter? current_popupAllCharacter => Current<Game.Roster.PopupAllCharacter>();
    public Game.Roster.PopupNewCharacter? current_popupNewCharacter => Current<Game.Roster.PopupNewCharacter>();
    public Game.Meta.PopupLuckySpin? current_popupLuckySpin => Current<Game.Meta.PopupLuckySpin>();
    public Game.ArenaGrid.PopupEndLevel? current_popupEndLevel => Current<Game.ArenaGrid.PopupEndLevel>();
    public Game.Meta.PopupLuckyBox? current_popupLuckyBox => Current<Game.Meta.PopupLuckyBox>();
    public Game.ArenaGrid.PopupExtraCoin? current_popupExtraCoin => Current<Game.ArenaGrid.PopupExtraCoin>();
    public PopupSetting? current_popupSetting => Current<PopupSetting>();
    public PopupLose? current_popupLose => Current<PopupLose>();
    public PopupCheat? current_popupCheat => Current<PopupCheat>();
    public PopupNoInternet? current_popupNoInternet => Current<PopupNoInternet>();

    /// <summary>Writes the HUD's level label; the HUD sets this when it starts.</summary>
    public Action<string>? setLevelLabel;

    /// <summary>
    /// The gold counter's own canvas. Popups that the player may earn gold in keep the counter in their
    /// canvas order, the others draw it by its own order; the gold counter sets this when it starts.
    /// </summary>
    public Canvas? canvasGold;

    private bool _editingText;

    /// <summary>The scene's popup of <typeparamref name="T"/> once it has been made (it may be closed), else null.</summary>
    public T? Current<T>() where T : PopupBase => _popups.TryGetValue(typeof(T), out var p) ? (T)p : null;

    /// <summary>Opens the popup of <typeparamref name="T"/> as its registry line says; null (logged) when it cannot be made.</summary>
    public T? ShowPopup<T>() where T : PopupBase
    {
        var p = PreparePopup<T>();
        p?.Show();
        return p;
    }

    /// <summary>Opens the popup of <paramref name="kind"/>.</summary>
    public void ShowPopup(PopupKind kind) => PreparePopup(kind.component, kind)?.Show();

    public void ShowPopupExample() => ShowPopup<PopupExample>();

    public void ShowPopupAllCharacter() => ShowPopup<Game.Roster.PopupAllCharacter>();

    public void ShowPopupNewCharacter(SoldierType type, int id)
    {
        var p = PreparePopup<Game.Roster.PopupNewCharacter>();
        if (p == null) return;
        p.Init(type, id);
        p.Show();
    }

    public void ShowPopupLuckySpin() => ShowPopup<Game.Meta.PopupLuckySpin>();

    public void ShowPopupLuckyBox() => ShowPopup<Game.Meta.PopupLuckyBox>();

    /// <summary>Opens the end-of-level popup as a victory or a defeat; the gold counter stays above it to catch the coins.</summary>
    public void ShowPopupEndLevel(bool isVictory)
    {
        var p = PreparePopup<Game.ArenaGrid.PopupEndLevel>();
        if (p == null) return;
        p.isVictory = isVictory;
        p.Show();
    }

    public void ShowPopupExtraCoin() => ShowPopup<Game.ArenaGrid.PopupExtraCoin>();

    public void ShowPopupSetting() => ShowPopup<PopupSetting>();

    public void ShowPopupLose() => ShowPopup<PopupLose>();

    /// <summary>Opens the developer popup, only while cheats are on.</summary>
    public void ShowPopupCheat()
    {
        if (Templates is not { isCheat: true }) return;
        ShowPopup<PopupCheat>();
    }

    public void ShowPopupNoInternet() => ShowPopup<PopupNoInternet>();

    private static GameManager? Templates => GameManager.Exists ? GameManager.ins : null;

    private T? PreparePopup<T>() where T : PopupBase => PreparePopup(typeof(T), null) as T;

    /// <summary>
    /// Makes the popup from its kind's template under the popup canvas when its slot is empty or its object
    /// is gone, moves it above every other popup and sets the gold counter's order as the kind says. Null
    /// (logged) when there is nothing to make it from.
    /// </summary>
    private PopupBase? PreparePopup(Type type, PopupKind? kind)
    {
        kind ??= KindOf(type);
        _popups.TryGetValue(type, out var slot);
        if (!EngineObject.Alive(slot))
        {
            var template = kind?.template;
            if (template == null || canvasPopup == null)
            {
                Host.Log.Error($"Lỗi ShowPopup: no template or popup canvas for {type.Name}");
                return null;
            }
            var go = Host.Instantiate(template, canvasPopup.transform);
            slot = kind!.find(go);
            if (slot == null)
            {
                _popups.Remove(type);
                Host.Log.Error($"Lỗi ShowPopup: template {template.name} has no {type.Name}");
                Destroy(go);
                return null;
            }
            _popups[type] = slot;
            if (slot.rectTransform != null) slot.rectTransform.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        slot!.transform.SetAsLastSibling();
        if (kind?.goldOwnOrder is bool own) SetGoldOverrideSorting(own);
        return slot;
    }

    private static PopupKind? KindOf(Type type)
    {
        if (Templates is not { } gm) return null;
        foreach (var k in gm.popups)
            if (k.component == type) return k;
        return null;
    }

    private void SetGoldOverrideSorting(bool on)
    {
        if (canvasGold != null) canvasGold.overrideSorting = on;
    }

    /// <summary>
    /// The open popup drawn on top, or null. Popups still shrinking away are passed over; the lose popup
    /// stops the search, since it covers the game until its button reloads the scene.
    /// </summary>
    public PopupBase? TopPopup()
    {
        if (canvasPopup == null) return null;
        var t = canvasPopup.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var p = child.gameObject.GetComponent<PopupBase>();
            if (p is PopupLose) return null;
            if (p != null && p.isShowing) return p;
        }
        return null;
    }

    /// <summary>True while any popup is on screen (shown, shrinking away, or the lose popup).</summary>
    public bool IsAnyPopupOpen()
    {
        if (canvasPopup == null) return false;
        var t = canvasPopup.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<PopupBase>() != null) return true;
        }
        return false;
    }

    /// <summary>The back key: the popup on top handles it (most close). False when none is open or input is blocked.</summary>
    public bool BackOnTopPopup()
    {
        if (obj_BlockInput != null && obj_BlockInput.activeInHierarchy) return false;
        var p = TopPopup();
        if (p == null) return false;
        p.OnBack();
        return true;
    }

    protected override void Update()
    {
        // Escape that ends a text edit only ends the edit.
        if (Host.Input.GetKeyDown(Key.Escape) && !_editingText) BackOnTopPopup();
    }

    protected override void LateUpdate() => _editingText = Host.UI.focusedInputField != null;
}
