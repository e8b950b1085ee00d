using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's side of <see cref="AwayPause"/>: reads whether a key or button was pressed (and is still
/// held) while the game stands still, and draws the "Paused" veil over the frozen frame.
/// </summary>
internal sealed class PausedVeil
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly Font _font;
    private KeyboardKey _key;
    private GamepadButton _padButton;
    private readonly ButtonLatch[] _latches = { new(), new(), new() };

    /// <summary>
    /// The reader of the mouse buttons below the window, when there is one: a fast click lifts the veil too,
    /// and the clicks heard while the veil is up are taken here, so none of them reaches the game after.
    /// </summary>
    public XRawButtons? rawButtons;

    public PausedVeil(Font font) { _font = font; }

    /// <summary>
    /// Empties the window's queues of pressed keys and typed characters (what was typed at the veil is not
    /// the game's) and says whether a key or button went down this frame and whether one is still held.
    /// </summary>
    public (bool pressed, bool held) ReadInput()
    {
        bool pressed = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (k == KeyboardKey.F12) continue; // the window's screenshot key takes a picture of the veil, it does not lift it
            _key = k;
            pressed = true;
        }
        while (Raylib.GetCharPressed() != 0) { }
        bool held = Raylib.GetTouchPointCount() > 0;
        rawButtons?.Take(_latches);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool wasDown = _latches[i].down;
            bool down = _latches[i].Next(Raylib.IsMouseButtonDown(Buttons[i]));
            if (Raylib.IsMouseButtonPressed(Buttons[i]) || (down && !wasDown)) pressed = true;
            if (down || Raylib.IsMouseButtonDown(Buttons[i])) held = true;
        }
        if (held) pressed |= Raylib.GetTouchPointCount() > 0;
        if (_key != KeyboardKey.Null)
        {
            if (Raylib.IsKeyDown(_key)) held = true;
            else _key = KeyboardKey.Null;
        }
        // A gamepad's button lifts it too.
        var pad = (GamepadButton)Raylib.GetGamepadButtonPressed();
        if (pad != GamepadButton.Unknown) { _padButton = pad; pressed = true; }
        if (_padButton != GamepadButton.Unknown)
        {
            if (Raylib.IsGamepadButtonDown(0, _padButton)) held = true;
            else _padButton = GamepadButton.Unknown;
        }
        return (pressed, held);
    }

    /// <summary>Darkens the frame and writes the title and the hint across its middle.</summary>
    public void Draw(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 14, 30, 170));
        float unit = Math.Min(width, height * 9f / 16f);
        Centred(AwayPause.Title, unit * 0.13f, height * 0.3f, width, Color.White);
        Centred(AwayPause.Hint, unit * 0.05f, height * 0.3f + unit * 0.15f, width, new Color(225, 230, 245, 255));
    }

    private void Centred(string text, float size, float y, int width, Color colour)
    {
        var extent = Raylib.MeasureTextEx(_font, text, size, 0);
        var at = new Vector2((width - extent.X) / 2f, y - extent.Y / 2f);
        Raylib.DrawTextEx(_font, text, at + new Vector2(0, size * 0.05f), size, 0, new Color(0, 0, 0, 160));
        Raylib.DrawTextEx(_font, text, at, size, 0, colour);
    }
}
