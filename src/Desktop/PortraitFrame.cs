using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Full screen for a portrait game. F11 or Alt+Enter switches the window to a borderless window over the
/// whole monitor and back. On a screen wider than the game's phone shape, the game is drawn into a picture
/// of that shape, shown sharp in the middle, with the sides filled by the same picture enlarged and darkened;
/// the pointer is moved into the picture's frame, so the game sees the screen it draws.
/// </summary>
internal sealed class PortraitFrame : IDisposable
{
    /// <summary>The game's width against its height (a 1080 × 1920 phone).</summary>
    public const float Aspect = 9f / 16f;

    private RenderTexture2D _picture;
    private bool _drawing;
    private int _left;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/> when the frame goes into the picture.</summary>
    public bool DrawsIntoPicture => _drawing;

    /// <summary>True while the window covers the monitor.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True when F11, or Enter with an Alt key held, went down this frame.</summary>
    public static bool ToggleAsked() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>
    /// The screen the game gets on a window of <paramref name="width"/> × <paramref name="height"/>: in full
    /// screen the phone shape as tall as the screen when the screen is wider than that, else the whole window.
    /// </summary>
    public static (int width, int height) GameSize(int width, int height, bool fullscreen)
    {
        if (!fullscreen || height <= 0) return (width, height);
        int portrait = (int)MathF.Round(height * Aspect);
        return portrait < width ? (Math.Max(1, portrait), height) : (width, height);
    }

    /// <summary>
    /// Starts a frame: when the game's screen is narrower than the window, drawing goes into the picture and
    /// the pointer is read from the picture's frame. Call inside BeginDrawing.
    /// </summary>
    public void Begin(int gameWidth, int gameHeight, int windowWidth)
    {
        _drawing = gameWidth < windowWidth;
        if (!_drawing)
        {
            if (_left != 0) { Raylib.SetMouseOffset(0, 0); _left = 0; }
            return;
        }
        if (_picture.Id == 0 || _picture.Texture.Width != gameWidth || _picture.Texture.Height != gameHeight)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(gameWidth, gameHeight);
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        }
        int left = (windowWidth - gameWidth) / 2;
        if (left != _left) { Raylib.SetMouseOffset(-left, 0); _left = left; }
        Raylib.BeginTextureMode(_picture);
    }

    /// <summary>Ends the frame begun by <see cref="Begin"/>: puts the picture on the screen, the sides filled.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!_drawing) return;
        Raylib.EndTextureMode();
        var tex = _picture.Texture;
        // A render texture is stored bottom row first: its source rectangle is read upside down.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib.ClearBackground(Color.Black);
        // Behind: the picture as wide as the screen, darkened, so the sides continue the game's colours.
        float cover = (float)windowWidth / tex.Width;
        float tall = tex.Height * cover;
        Raylib.DrawTexturePro(tex, source, new Rectangle(0, (windowHeight - tall) / 2f, windowWidth, tall), Vector2.Zero, 0, new Color(80, 88, 110, 255));
        int left = (windowWidth - tex.Width) / 2;
        // A soft shadow along both edges of the game.
        int soft = Math.Max(4, windowHeight / 60);
        var clear = new Color(0, 0, 0, 0);
        var dark = new Color(0, 0, 0, 150);
        Raylib.DrawRectangleGradientH(left - soft, 0, soft, windowHeight, clear, dark);
        Raylib.DrawRectangleGradientH(left + tex.Width, 0, soft, windowHeight, dark, clear);
        Raylib.DrawTexturePro(tex, source, new Rectangle(left, 0, tex.Width, tex.Height), Vector2.Zero, 0, Color.White);
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }
}
