using System.Numerics;

namespace Desktop;

/// <summary>
/// Everything that decides how the static scenery and the sky of a frame look: the host and its bake, the
/// camera's pose and lens, the size of the screen and the sky's colours. Two frames with equal views draw
/// the same scenery pixel for pixel.
/// </summary>
internal readonly record struct SceneryView(
    object host, int bakeVersion, Vector3 position, Vector3 forward, Vector3 up,
    float fieldOfView, float near, float far, int width, int height, Vector4 skyTop, Vector4 skyBottom);

/// <summary>
/// When to draw the still scenery from a picture kept of it instead of drawing it again. A view that has
/// not changed since the last frame is still; the first still frame draws the scenery into the picture,
/// and later frames reuse the picture for as long as the view stays the one it was drawn for. A view that
/// moves is drawn straight to the screen as before, so a moving camera costs nothing extra.
/// </summary>
internal sealed class SceneryLayer
{
    private SceneryView? _last;
    private SceneryView? _kept;

    /// <summary>What a frame does with its scenery.</summary>
    public enum Use
    {
        /// <summary>Draw it straight to the screen: the view moved since the last frame.</summary>
        Draw,
        /// <summary>Draw it into the picture, then show the picture: the view is still and the picture is of another one.</summary>
        Keep,
        /// <summary>Show the picture: it is of this very view.</summary>
        Reuse,
    }

    /// <summary>Decides for a frame of <paramref name="view"/>; call once a frame.</summary>
    public Use Next(in SceneryView view)
    {
        bool still = _last is { } last && last == view;
        _last = view;
        if (_kept is { } kept && kept == view) return Use.Reuse;
        if (!still) return Use.Draw;
        _kept = view;
        return Use.Keep;
    }

    /// <summary>Forgets the picture, as when it could not be made or was lost with its size.</summary>
    public void Forget() => _kept = null;
}
