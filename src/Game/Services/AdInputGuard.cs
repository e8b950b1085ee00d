using Engine;
using Game.Flow;
using Game.Run;

namespace Game.Services;

/// <summary>
/// Holds the game's own input while a full-screen advertisement is up: no steering, no arena drag and no
/// back key reach the scene under the card. What was held before the card is given back after it.
/// </summary>
public sealed class AdInputGuard : Behaviour
{
    private SceneController? _scene;
    private Controller? _controller;
    private bool _wasBlockControl, _wasBlockMerge, _raisedBlocker, _holding;

    public bool isHolding => _holding;

    public void Hold(bool on)
    {
        if (on == _holding) return;
        _holding = on;
        if (on)
        {
            _scene = SceneController.Exists ? SceneController.ins : null;
            if (_scene != null)
            {
                _wasBlockControl = _scene.isBlockControl;
                _scene.isBlockControl = true;
                _raisedBlocker = !_scene.isBlockInput;
                if (_raisedBlocker) _scene.BlockInput(true);
            }
            _controller = Controller.Exists ? Controller.ins : null;
            if (_controller != null)
            {
                _wasBlockMerge = _controller.isBlockMergeControl;
                _controller.isBlockMergeControl = true;
            }
            return;
        }
        // A scene that changed under the card has its own fresh input state: nothing to give back there.
        if (Alive(_scene))
        {
            _scene!.isBlockControl = _wasBlockControl;
            if (_raisedBlocker) _scene.BlockInput(false);
        }
        if (Alive(_controller)) _controller!.isBlockMergeControl = _wasBlockMerge;
        _scene = null;
        _controller = null;
    }
}
