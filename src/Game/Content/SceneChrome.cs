/*
 * Puts an input blocker (90) and a black cover (100) above a scene's other canvases, and stores
 * both in the SceneController, which the caller must have created first.
 */
using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content;

/// <summary>The layers every scene has on top: the input blocker and the black fade cover.</summary>
public static class SceneChrome
{
    public static void AddBlockerAndFade(EngineHost host, SceneController sc)
    {
        var blockCanvas = Canvas(host, "CanvasBlock", 90);
        sc.canvasBlock = blockCanvas;
        sc.cgBlock = blockCanvas.gameObject.AddComponent<CanvasGroup>();
        var blocker = Layer(blockCanvas.transform, "BlockInput");
        Image(blocker, Engine.Color.clear, raycast: true);
        // A clear image with raycast on would still catch input, so the blocker starts inactive
        // and has to be switched on when needed.
        blocker.gameObject.SetActive(false);
        sc.obj_BlockInput = blocker.gameObject;

        var fadeCanvas = Canvas(host, "CanvasFade", 100);
        var black = Layer(fadeCanvas.transform, "Black");
        sc.img_Black = Image(black, Engine.Color.black, raycast: true);
    }
}
