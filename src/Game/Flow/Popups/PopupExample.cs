using Engine;

namespace Game.Flow.Popups;

/// <summary>A popup to copy from when making a new one; nothing in the game opens it.</summary>
public sealed class PopupExample : PopupBase
{
    public GameObject? obj_txtcontent;

    public override void Show() => base.Show();

    public void PressMe() => obj_txtcontent?.SetActive(!obj_txtcontent.activeSelf);
}
