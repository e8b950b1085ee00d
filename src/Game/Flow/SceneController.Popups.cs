using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow.Popups;

namespace Game.Flow;

// Opening popups: every popup of a scene is made from its GameManager template on first use, kept in
// its current_ slot, moved above the others and shown; later openings reuse the same instance.
public sealed partial class SceneController
{
    public PopupExample? current_popupExample;
    public Game.Roster.PopupAllCharacter? current_popupAllCharacter;
    public Game.Roster.PopupNewCharacter? current_popupNewCharacter;
    public Game.Meta.PopupLuckySpin? current_popupLuckySpin;
    public Game.ArenaGrid.PopupEndLevel? current_popupEndLevel;
    public Game.Meta.PopupLuckyBox? current_popupLuckyBox;
    public Game.ArenaGrid.PopupExtraCoin? current_popupExtraCoin;
    public PopupSetting? current_popupSetting;
    public PopupLose? current_popupLose;
    public PopupCheat? current_popupCheat;
    public PopupNoInternet? current_popupNoInternet;

    /// <summary>Writes the HUD's level label; the HUD sets this when it starts.</summary>
    public Action<string>? setLevelLabel;

    /// <summary>
    /// The gold counter's own canvas. Popups that the player may earn gold in keep the counter in their
    /// canvas order, the others draw it by its own order; the gold counter sets this when it starts.
    /// </summary>
    public Canvas? canvasGold;

    private bool _editingText;

    public void ShowPopupExample()
    {
        var p = PreparePopup(ref current_popupExample, Templates?.popupExample);
        p?.Show();
    }

    public void ShowPopupAllCharacter()
    {
        var p = PreparePopup(ref current_popupAllCharacter, Templates?.popupAllCharacter);
        if (p == null) return;
        SetGoldOverrideSorting(true);
        p.Show();
    }

    public void ShowPopupNewCharacter(SoldierType type, int id)
    {
        var p = PreparePopup(ref current_popupNewCharacter, Templates?.popupNewCharacter);
        if (p == null) return;
        p.Init(type, id);
        SetGoldOverrideSorting(true);
        p.Show();
    }

    public void ShowPopupLuckySpin()
    {
        var p = PreparePopup(ref current_popupLuckySpin, Templates?.popupLuckySpin);
        if (p == null) return;
        SetGoldOverrideSorting(false);
        p.Show();
    }

    public void ShowPopupLuckyBox()
    {
        var p = PreparePopup(ref current_popupLuckyBox, Templates?.popupLuckyBox);
        if (p == null) return;
        SetGoldOverrideSorting(false);
        p.Show();
    }

    /// <summary>Opens the end-of-level popup as a victory or a defeat; the gold counter stays above it to catch the coins.</summary>
    public void ShowPopupEndLevel(bool isVictory)
    {
        var p = PreparePopup(ref current_popupEndLevel, Templates?.popupEndLevel);
        if (p == null) return;
        p.isVictory = isVictory;
        SetGoldOverrideSorting(false);
        p.Show();
    }

    public void ShowPopupExtraCoin()
    {
        var p = PreparePopup(ref current_popupExtraCoin, Templates?.popupExtraCoin);
        if (p == null) return;
        SetGoldOverrideSorting(false);
        p.Show();
    }

    public void ShowPopupSetting()
    {
        var p = PreparePopup(ref current_popupSetting, Templates?.popupSetting);
        if (p == null) return;
        SetGoldOverrideSorting(true);
        p.Show();
    }

    public void ShowPopupLose()
    {
        var p = PreparePopup(ref current_popupLose, Templates?.popupLose);
        if (p == null) return;
        SetGoldOverrideSorting(true);
        p.Show();
    }

    /// <summary>Opens the developer popup, only while cheats are on.</summary>
    public void ShowPopupCheat()
    {
        if (Templates is not { isCheat: true }) return;
        var p = PreparePopup(ref current_popupCheat, Templates.popupCheat);
        if (p == null) return;
        SetGoldOverrideSorting(true);
        p.Show();
    }

    public void ShowPopupNoInternet()
    {
        var p = PreparePopup(ref current_popupNoInternet, Templates?.popupNoInternet);
        if (p == null) return;
        SetGoldOverrideSorting(true);
        p.Show();
    }

    private static GameManager? Templates => GameManager.Exists ? GameManager.ins : null;

    /// <summary>
    /// Makes the popup from <paramref name="template"/> under the popup canvas when the slot is empty or its
    /// object is gone, then moves it above every other popup. Null (logged) when there is nothing to make it from.
    /// </summary>
    private T? PreparePopup<T>(ref T? slot, Template? template) where T : PopupBase
    {
        if (!EngineObject.Alive(slot))
        {
            if (template == null || canvasPopup == null)
            {
                Host.Log.Error($"Lỗi ShowPopup: no template or popup canvas for {typeof(T).Name}");
                return null;
            }
            var go = Host.Instantiate(template, canvasPopup.transform);
            slot = go.GetComponent<T>();
            if (slot == null)
            {
                Host.Log.Error($"Lỗi ShowPopup: template {template.name} has no {typeof(T).Name}");
                Destroy(go);
                return null;
            }
            if (slot.rectTransform != null) slot.rectTransform.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        slot!.transform.SetAsLastSibling();
        return slot;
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
