using System.Globalization;

namespace Game.Content.Levels;

/// <summary>
/// The faults found in one data file, grouped by kind: the first <see cref="ShownPerKind"/> of each kind
/// are written out and the rest only counted, so a file with thousands of broken objects still makes a
/// report a designer can read (and a log that does not flood).
/// </summary>
public sealed class FaultReport
{
    public const int ShownPerKind = 3;

    private readonly List<string> _shown = new();
    private readonly Dictionary<string, int> _perKind = new();
    private readonly List<string> _kinds = new();

    /// <summary>Every fault counted, shown or not.</summary>
    public int Count { get; private set; }

    /// <summary>Counts one fault of <paramref name="kind"/> and adds its text while the kind is still being shown.</summary>
    public void Add(string kind, string text)
    {
        if (Report(kind)) _shown.Add(text);
    }

    /// <summary>
    /// Counts one fault of <paramref name="kind"/>; true when its text should still be written with
    /// <see cref="Show"/>. For checks that would spend more on wording a fault than on finding it.
    /// </summary>
    public bool Report(string kind)
    {
        Count++;
        _perKind.TryGetValue(kind, out int n);
        if (n == 0) _kinds.Add(kind);
        _perKind[kind] = n + 1;
        return n < ShownPerKind;
    }

    /// <summary>Adds the text of a fault that <see cref="Report"/> asked to show.</summary>
    public void Show(string text) => _shown.Add(text);

    /// <summary>Adds the shown faults as "<paramref name="fileName"/>: fault" lines, then one line per kind with the number left out.</summary>
    public void CopyTo(string fileName, List<string> errors)
    {
        foreach (var text in _shown) errors.Add(fileName + ": " + text);
        foreach (var kind in _kinds)
        {
            int hidden = _perKind[kind] - ShownPerKind;
            if (hidden > 0)
                errors.Add(fileName + ": " + string.Create(CultureInfo.InvariantCulture, $"{hidden} more faults of this kind not listed: {kind}"));
        }
    }
}
