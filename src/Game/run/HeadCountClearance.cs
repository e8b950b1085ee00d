using System.Numerics;
using Engine;
using Game.Flow;

namespace Game.Run;

/// <summary>
/// Keeps the crowd's head count clear of the gates' numbers on the screen. Each frame of the run, after
/// the camera follower has put the count over the crowd, the count's screen box is measured against every
/// gate label in view; where they overlap it slides down towards the crowd or to one side, whichever is
/// the shorter way out, and comes back to its own place once the way is clear.
/// </summary>
public sealed class HeadCountClearance : Behaviour
{
    /// <summary>The count's own place above the crowd, in its holder.</summary>
    public Vector3 home = new(0f, 1.2f, 0f);
    /// <summary>Width of a digit as a part of the line height, and the margin kept around each text.</summary>
    public float glyphWidth = 0.62f, margin = 0.25f;

    private TextMesh? _count;
    private readonly List<TextMesh> _labels = new();
    private int _labelsOfLevel = -1;

    protected override void Awake() => _count = gameObject.GetComponent<TextMesh>();

    protected override void LateUpdate()
    {
        var cam = Host.MainCamera;
        if (_count == null || cam == null || !LevelManager.Exists) return;
        if (LevelManager.ins.levelState != Game.Core.LevelState.RunMode)
        {
            transform.localPosition = home;
            return;
        }
        if (_labelsOfLevel != Host.Scenes.loadCount) FindLabels();

        transform.localPosition = home;
        var at = transform.position;
        var p = cam.WorldToScreenPoint(at);
        if (p.Z <= 0.1f) return;
        // Pixels a world unit at the count's depth, along the camera's right and up.
        float perUnit = MathF.Abs(cam.WorldToScreenPoint(at + cam.transform.up).Y - p.Y);
        var box = Box(new Vector2(p.X, p.Y), _count, perUnit);
        float dropped = 0f, side = 0f;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (!Alive(label) || !label.gameObject.activeInHierarchy || label.text.Length == 0) continue;
            var q = cam.WorldToScreenPoint(label.transform.position);
            if (q.Z <= 0.1f) continue;
            float labelUnit = MathF.Abs(cam.WorldToScreenPoint(label.transform.position + cam.transform.up).Y - q.Y);
            var other = Box(new Vector2(q.X, q.Y), label, labelUnit);
            var moved = box.Offset(side, dropped);
            if (!moved.Overlaps(other)) continue;
            // Down the screen until below the label, or sideways until beside it.
            float down = other.yMax - moved.y;
            float right = other.xMax - moved.x, left = moved.xMax - other.x;
            float sideways = MathF.Min(right, left);
            if (down <= sideways) dropped += down;
            else side += right < left ? right : -left;
        }
        if (dropped == 0f && side == 0f) return;
        transform.position = at + cam.transform.right * (side / MathF.Max(perUnit, 1e-3f)) - cam.transform.up * (dropped / MathF.Max(perUnit, 1e-3f));
    }

    /// <summary>The screen box (pixels, y down) of a text centred at <paramref name="centre"/>.</summary>
    public ScreenBox Box(Vector2 centre, TextMesh text, float perUnit)
    {
        float h = text.characterSize * perUnit * (1f + margin);
        float w = MathF.Max(1, text.text.Length) * glyphWidth * text.characterSize * perUnit + margin * text.characterSize * perUnit;
        return new ScreenBox(centre.X - w / 2f, centre.Y - h / 2f, w, h);
    }

    private void FindLabels()
    {
        _labelsOfLevel = Host.Scenes.loadCount;
        _labels.Clear();
        foreach (var gate in Host.FindObjectsOfType<MultiGate>(includeInactive: true))
            if (gate.txt_TextMulti != null) _labels.Add(gate.txt_TextMulti);
    }
}

/// <summary>A rectangle on the screen in pixels, y downwards.</summary>
public readonly record struct ScreenBox(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Overlaps(ScreenBox o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;
    public ScreenBox Offset(float dx, float dy) => new(x + dx, y + dy, width, height);
}
