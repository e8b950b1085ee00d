namespace Engine;

/// <summary>
/// Draws a template off-screen into a <see cref="RenderTexture"/>. The window's renderer provides one;
/// <see cref="TemplatePictures"/> calls it at most once per template and view.
/// </summary>
public interface ITemplateRenderer
{
    /// <summary>
    /// Builds a copy of <paramref name="template"/> away from every scene, draws it as
    /// <paramref name="view"/> asks into <paramref name="target"/> (filling its native handle and making
    /// it ready) and throws the copy away. False when it could not draw.
    /// </summary>
    bool Render(Template template, TemplateView view, RenderTexture target);
}
