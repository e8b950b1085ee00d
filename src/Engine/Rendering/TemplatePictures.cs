namespace Engine;

/// <summary>
/// Pictures of templates for the UI (a soldier's portrait drawn from its own template), each drawn once
/// and kept for the host's lifetime. Without a <see cref="renderer"/> (headless) there are no pictures and
/// <see cref="Get"/> returns null, so images keep their placeholder shape.
/// </summary>
public sealed class TemplatePictures
{
    private readonly Log _log;
    private readonly Dictionary<(Template, TemplateView), RenderTexture?> _cache = new();

    internal TemplatePictures(Log log) { _log = log; }

    /// <summary>Draws the pictures; the window sets it, headless runs leave it empty.</summary>
    public ITemplateRenderer? renderer { get; set; }

    /// <summary>Pictures drawn so far (failed ones not counted).</summary>
    public int Count { get; private set; }

    /// <summary>
    /// The picture of <paramref name="template"/> seen as <paramref name="view"/> asks: drawn on the first
    /// request, the same object on every later one. Null without a renderer, and for a template the
    /// renderer failed on (logged once; that template is not tried again).
    /// </summary>
    public RenderTexture? Get(Template template, TemplateView view)
    {
        var r = renderer;
        if (r == null) return null;
        var key = (template, view);
        if (_cache.TryGetValue(key, out var known)) return known;
        RenderTexture? made = new RenderTexture(view.width, view.height);
        try
        {
            if (!r.Render(template, view, made)) made = null;
        }
        catch (Exception e)
        {
            _log.Error($"Picture of {template.name}: {e.Message}");
            made = null;
        }
        if (made == null) _log.Warning($"No picture of {template.name}; its placeholder is shown");
        else Count++;
        _cache[key] = made;
        return made;
    }
}
