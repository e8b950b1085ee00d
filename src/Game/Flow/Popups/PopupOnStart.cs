using Engine;

namespace Game.Flow.Popups;

/// <summary>
/// Developer aid: opens one popup by name once the scene has faded in, so a screen can be looked at
/// (or captured) without playing to it.
/// </summary>
public sealed class PopupOnStart : Behaviour
{
    public string popup = "";
    public float delay = 0.6f;

    protected override void Start() => StartRoutine(Open());

    private System.Collections.IEnumerator Open()
    {
        yield return new WaitForSeconds(delay);
        if (!SceneController.Exists) yield break;
        var sc = SceneController.ins;
        // The names are the looks of the popups GameManager was handed (the registry's).
        if (GameManager.Exists)
            foreach (var kind in GameManager.ins.popups)
                foreach (var look in kind.looks)
                    if (look.name == popup)
                    {
                        var routine = look.open(sc);
                        if (routine != null) yield return routine;
                        yield break;
                    }
        Host.Log.Warning($"No popup named '{popup}'");
    }
}
