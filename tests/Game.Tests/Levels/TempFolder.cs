namespace Game.Tests.Levels;

/// <summary>A fresh temporary folder for level fixtures, deleted with its content on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "cm-levels-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public void Write(string name, string text) => File.WriteAllText(Path.Combine(path, name), text);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}
