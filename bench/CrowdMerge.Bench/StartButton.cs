using Engine;
using Engine.UI;
using Game.Flow;

namespace CrowdMerge.Bench;

/// <summary>Starts the run as a player does: a press on the start panel's start button, through the pointer.</summary>
public static class StartButton
{
    /// <summary>Presses and releases the button, a frame each; throws when it cannot be pressed or the run did not start.</summary>
    public static void Press(EngineHost host, ManualInput input)
    {
        var button = SceneController.ins.formMain?.obj_btnStart ?? throw new InvalidOperationException("the main scene has no start button");
        var at = button.GetComponent<RectTransform>()!.screenPosition;
        // The scene's fade from black takes the first touches.
        if (!host.RunUntil(() => host.UI.Raycast(at)?.gameObject == button, 2f))
            throw new InvalidOperationException("the start button cannot be pressed");
        input.Press(at);
        host.Tick();
        input.Release();
        host.Tick();
        if (!SceneController.ins.isStartGame) throw new InvalidOperationException("the start button did not start the run");
    }
}
