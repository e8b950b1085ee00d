namespace Engine;

public sealed partial class EngineHost
{
    private TemplatePictures? _pictures;

    /// <summary>Off-screen pictures of templates for the UI; see <see cref="TemplatePictures"/>.</summary>
    public TemplatePictures Pictures => _pictures ??= new TemplatePictures(Log);
}
