/*
 * Turns a label's settings and a box size into placed, styled runs of characters and a caret
 * position. Build drives the work: Parse strips the tags into _chars with a style index per
 * character in _styleOf, BreakLines cuts those characters into _lines at a given size, and
 * PlaceRuns aligns the lines and fills _runs. The steps must run in that order, because each reads
 * buffers the one before it filled. Best fit repeats only the line breaking, since the parsed
 * characters do not depend on size. The buffers are reused, so spans taken from a layout hold only
 * until the next Build.
 */
namespace Engine.UI;

/// <summary>
/// The lines of a <see cref="Text"/> broken and placed in its rectangle: plain characters (rich-text
/// tags removed) and styled runs ready to draw. A text keeps one layout and rebuilds it only when its
/// text, size, rectangle, style or measurer change, so drawing a steady screen allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// A value type on purpose: assigning it copies it, so a style saved on the stack does not
    /// change when the current one does.
    /// </summary>
    private struct Style
    {
        public Color color;
        public bool hasColor;
        public bool bold;
        /// <summary>Size from a size tag in the text's units, or negative for the text's own size.</summary>
        public float size;
    }

    /// <summary>
    /// Ends are exclusive and leave out the newline. rawEnd and rawWidth include trailing spaces,
    /// end and width do not: alignment uses the trimmed width, the caret the raw one.
    /// </summary>
    private struct Line
    {
        public int start, end, rawEnd;
        public float width, rawWidth, maxSize;
    }

    /// <summary>Line advance as a multiple of the font size when line spacing is 1.</summary>
    public const float LineAdvance = 1.2f;

    private char[] _chars = new char[64];
    /// <summary>
    /// Runs parallel to _chars: the entry at i is the index in _styles of character i.
    /// </summary>
    private int[] _styleOf = new int[64];
    private int _charCount;
    /// <summary>
    /// Entry 0 is the unstyled default that Parse adds first; TryTag falls back to it.
    /// </summary>
    private readonly List<Style> _styles = new();
    /// <summary>
    /// Styles to go back to, one pushed by each accepted opening tag.
    /// </summary>
    private readonly List<Style> _styleStack = new();
    private TextRun[] _runs = new TextRun[8];
    private int _runCount;
    private Line[] _lines = new Line[4];
    private int _lineCount;

    /// <summary>The characters shown, without rich-text tags.</summary>
    public ReadOnlySpan<char> chars => _chars.AsSpan(0, _charCount);
    /// <summary>The runs to draw, line by line.</summary>
    public ReadOnlySpan<TextRun> runs => _runs.AsSpan(0, _runCount);
    public int lineCount => _lineCount;
    /// <summary>The font size used, after best fit.</summary>
    public float fontSize { get; private set; }
    /// <summary>Width of the widest line and height of all lines, in reference units.</summary>
    public float width { get; private set; }
    public float height { get; private set; }
    /// <summary>Where a caret after the last character goes (top-left origin, y downwards) and its height.</summary>
    public float caretX { get; private set; }
    public float caretY { get; private set; }
    public float caretHeight { get; private set; }
    /// <summary>How many times this layout was rebuilt; a steady text stops counting.</summary>
    public int buildCount { get; private set; }

    /// <summary>Returns the plain characters of line <paramref name="index"/>, trailing spaces removed.</summary>
    public ReadOnlySpan<char> GetLine(int index)
    {
        // The index must be below lineCount; array entries past that are spare or left from
        // earlier builds.
        var l = _lines[index];
        return _chars.AsSpan(l.start, l.end - l.start);
    }

    /// <summary>Breaks and places <paramref name="settings"/>'s text in a <paramref name="boxWidth"/> × <paramref name="boxHeight"/> rectangle.</summary>
    internal void Build(Text settings, float boxWidth, float boxHeight, ITextMeasurer m)
    {
        buildCount++;
        Parse(settings.text ?? "", settings.richText);
        float baseSize = MathF.Max(0f, settings.fontSize);
        // Without a positive width there is nothing to break against, so only newlines end lines.
        bool wrap = settings.wrap && boxWidth > 0;
        float spacing = settings.lineSpacing;
        float size = baseSize;
        if (settings.bestFit)
        {
            // Limits are forced to at least 1 and into order, so the search below tries at least
            // one size.
            int lo = Math.Max(1, settings.minSize), hi = Math.Max(lo, settings.maxSize);
            int best = lo;
            // Binary search, relying on text that fits at one size also fitting at smaller ones.
            // With 10 to 60 it tries 35 first, then 48 if that fits or 22 if not. When no size
            // fits, best stays at the lower limit and the text overflows.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                BreakLines(mid, baseSize, wrap, boxWidth, spacing, m, out float w, out float h);
                if (w <= boxWidth + 0.01f && h <= boxHeight + 0.01f) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        fontSize = size;
        // Needed after best fit too: _lines holds the last size tried, which may not be the one
        // chosen.
        BreakLines(size, baseSize, wrap, boxWidth, spacing, m, out float bw, out float bh);
        width = bw;
        // Must be set before PlaceRuns, which reads it for vertical alignment.
        height = bh;
        PlaceRuns(size, baseSize, spacing, settings.alignment, boxWidth, boxHeight, m);
    }

    // ---- rich text ----

    private void Parse(string text, bool rich)
    {
        _styles.Clear();
        _styleStack.Clear();
        var cur = new Style { size = -1f };
        _styles.Add(cur);
        int curIndex = 0;
        // Tags and carriage returns only shorten the text, so its full length is room enough and
        // the loop needs no bounds check.
        Grow(ref _chars, text.Length);
        Grow(ref _styleOf, text.Length);
        _charCount = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // When the tag is refused, the '<' is stored like any other character and scanning
            // resumes just after it, so a valid tag further on is still found.
            if (rich && c == '<' && TryTag(text, i, ref cur, out int after))
            {
                curIndex = StyleIndex(cur);
                i = after;
                continue;
            }
            // Dropped so that "\r\n" counts as one line break.
            if (c == '\r') { i++; continue; }
            _chars[_charCount] = c;
            _styleOf[_charCount] = curIndex;
            _charCount++;
            i++;
        }
    }

    /// <summary>
    /// Reuses the index of an equal style. Runs are split where the index changes, so in
    /// "a&lt;b&gt;&lt;/b&gt;c" both letters get index 0 and form one run.
    /// </summary>
    private int StyleIndex(Style s)
    {
        for (int i = 0; i < _styles.Count; i++)
        {
            var o = _styles[i];
            if (o.hasColor == s.hasColor && o.color == s.color && o.bold == s.bold && o.size == s.size) return i;
        }
        _styles.Add(s);
        return _styles.Count - 1;
    }

    /// <summary>Reads a tag at <paramref name="at"/>; unknown or malformed tags are shown as typed.</summary>
    private bool TryTag(string text, int at, ref Style cur, out int after)
    {
        after = at;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        after = close + 1;
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            // The name only has to be a known one; it is not matched to the opening tag. Whichever
            // style was opened last is the one closed.
            if (!(name.SequenceEqual("color") || name.SequenceEqual("size") || name.SequenceEqual("b") || name.SequenceEqual("i"))) return false;
            if (_styleStack.Count > 0) { cur = _styleStack[^1]; _styleStack.RemoveAt(_styleStack.Count - 1); }
            else cur = _styles[0];
            return true;
        }
        // Starts from the current style, so nested tags add up: a bold tag inside a colour tag
        // keeps the colour. The "i" tag changes nothing but is still pushed, which keeps its end
        // tag from closing an outer style.
        var next = cur;
        if (tag.SequenceEqual("b")) next.bold = true;
        else if (tag.SequenceEqual("i")) { }
        else if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            if (!TryParseColor(value, out var col)) return false;
            next.color = col;
            next.hasColor = true;
        }
        else if (tag.StartsWith("size="))
        {
            // Zero and negative sizes are refused, as a negative size means "no size tag". The
            // invariant culture makes "1.5" read the same on every system.
            if (!float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float sz) || sz <= 0) return false;
            next.size = sz;
        }
        else return false;
        _styleStack.Add(cur);
        cur = next;
        return true;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays and makes the value
    /// fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a common colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.Length > 0 && v[0] == '#')
        {
            var h = v[1..];
            if (h.Length == 3)
            {
                if (!Hex(h[0], out int r) || !Hex(h[1], out int g) || !Hex(h[2], out int b)) return false;
                // Multiplying by 17 repeats the digit: F gives 15 * 17 = 255 and 8 gives 136, the
                // same as 88 in hex.
                color = Color.Rgb(r * 17, g * 17, b * 17);
                return true;
            }
            if (h.Length != 6 && h.Length != 8) return false;
            Span<int> p = stackalloc int[4];
            // Opaque unless a fourth pair of digits overwrites it.
            p[3] = 255;
            for (int k = 0; k < h.Length / 2; k++)
            {
                if (!Hex(h[2 * k], out int hi) || !Hex(h[2 * k + 1], out int lo)) return false;
                p[k] = hi * 16 + lo;
            }
            color = Color.Rgb(p[0], p[1], p[2], p[3]);
            return true;
        }
        // Names match in lower case only, whereas hex digits may be in either case.
        switch (v)
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.Rgb(255, 60, 60); return true;
            case "green": color = Color.Rgb(60, 200, 80); return true;
            case "blue": color = Color.Rgb(60, 120, 255); return true;
            case "yellow": color = Color.Rgb(255, 220, 40); return true;
            case "orange": color = Color.Rgb(255, 150, 30); return true;
            case "cyan": color = Color.Rgb(40, 220, 240); return true;
            case "magenta": color = Color.Rgb(240, 60, 220); return true;
            case "purple": color = Color.Rgb(160, 80, 230); return true;
            case "grey":
            case "gray": color = Color.gray; return true;
            case "lime": color = Color.Rgb(150, 255, 60); return true;
            default: return false;
        }
    }

    private static bool Hex(char c, out int v)
    {
        v = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
        return v >= 0;
    }

    // ---- lines ----

    private float SizeOf(int style, float size, float baseSize)
    {
        float s = _styles[style].size;
        if (s < 0) return size;
        // Tagged sizes scale along with best fit: a tag of 24 in a 48 text fitted at 36 gives 24 *
        // 36 / 48 = 18. A base size of 0 would divide by zero, so the tag's size is then used as
        // it is.
        return baseSize > 0 ? s * size / baseSize : s;
    }

    /// <summary>Width of characters [a, b) split into runs of one style.</summary>
    private float Measure(int a, int b, float size, float baseSize, ITextMeasurer m)
    {
        // Each run is measured apart because its style may have its own size; the widths are then
        // added.
        float w = 0;
        int i = a;
        while (i < b)
        {
            int st = _styleOf[i];
            int j = i + 1;
            while (j < b && _styleOf[j] == st) j++;
            w += m.MeasureWidth(_chars.AsSpan(i, j - i), SizeOf(st, size, baseSize));
            i = j;
        }
        return w;
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    /// <summary>
    /// Finds the end of the unit that starts at i: a newline, a stretch of spaces, one wide
    /// character or a word. The result is greater than i, which keeps BreakLines moving forward.
    /// </summary>
    private int TokenEnd(int i)
    {
        char c = _chars[i];
        if (c == '\n') return i + 1;
        if (IsSpace(c))
        {
            int j = i + 1;
            while (j < _charCount && IsSpace(_chars[j])) j++;
            return j;
        }
        if (MonospaceTextMeasurer.IsWide(c)) return i + 1;
        int k = i + 1;
        while (k < _charCount)
        {
            char d = _chars[k];
            if (d == '\n' || IsSpace(d) || MonospaceTextMeasurer.IsWide(d)) break;
            k++;
        }
        return k;
    }

    /// <summary>
    /// Fills _lines greedily, token by token. With characters 10 wide and a box of 30, "aa bb"
    /// reaches 30 after the space; "bb" would make 50, so it starts a second line.
    /// </summary>
    private void BreakLines(float size, float baseSize, bool wrap, float boxWidth, float spacing, ITextMeasurer m, out float maxWidth, out float totalHeight)
    {
        _lineCount = 0;
        int lineStart = 0;
        float lineWidth = 0;
        // True once the line holds more than spaces. A word that does not fit moves down only
        // then, so no line is ended with just spaces before it.
        bool hasContent = false;
        int pos = 0;
        while (pos < _charCount)
        {
            char c = _chars[pos];
            if (c == '\n')
            {
                EndLine(lineStart, pos, size, baseSize, m);
                pos++;
                lineStart = pos; lineWidth = 0; hasContent = false;
                continue;
            }
            int end = TokenEnd(pos);
            bool spaces = IsSpace(c);
            float tw = Measure(pos, end, size, baseSize, m);
            if (wrap && !spaces && hasContent && lineWidth + tw > boxWidth + 0.01f)
            {
                // Spaces before the word stay at the end of the line it leaves, where they are trimmed.
                EndLine(lineStart, pos, size, baseSize, m);
                lineStart = pos; lineWidth = 0; hasContent = false;
            }
            if (wrap && !spaces && !hasContent && tw > boxWidth + 0.01f && end - pos > 1)
            {
                // A word longer than the line: cut it between characters.
                int cut = pos + 1;
                while (cut < end && Measure(pos, cut + 1, size, baseSize, m) <= boxWidth + 0.01f) cut++;
                // The cut starts one character in, so even a box narrower than one character makes
                // progress. With characters 10 wide and a box of 30, "abcdefg" becomes "abc",
                // "def" and "g".
                if (cut < end)
                {
                    EndLine(lineStart, cut, size, baseSize, m);
                    pos = cut;
                    lineStart = pos; lineWidth = 0; hasContent = false;
                    continue;
                }
            }
            lineWidth += tw;
            if (!spaces) hasContent = true;
            pos = end;
        }
        // Empty text still gets one line, and a trailing newline opens an empty last one, so the
        // caret has a place. The line count is tested before the last character is read, since
        // that read would fail on empty text.
        if (lineStart < _charCount || _lineCount == 0 || _chars[_charCount - 1] == '\n')
            EndLine(lineStart, _charCount, size, baseSize, m);

        maxWidth = 0;
        totalHeight = 0;
        for (int i = 0; i < _lineCount; i++)
        {
            maxWidth = MathF.Max(maxWidth, _lines[i].width);
            // The last line adds only its own size, not the gap below it: two lines of 48 at
            // spacing 1 take 57.6 + 48 = 105.6.
            totalHeight += i < _lineCount - 1 ? _lines[i].maxSize * LineAdvance * spacing : _lines[i].maxSize;
        }
    }

    private void EndLine(int start, int rawEnd, float size, float baseSize, ITextMeasurer m)
    {
        int end = rawEnd;
        while (end > start && IsSpace(_chars[end - 1])) end--;
        float maxSize = 0;
        for (int i = start; i < rawEnd; i++) maxSize = MathF.Max(maxSize, SizeOf(_styleOf[i], size, baseSize));
        // An empty line has no characters to take a size from, so it gets the text's own size.
        if (maxSize <= 0) maxSize = size;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line
        {
            start = start, end = end, rawEnd = rawEnd, maxSize = maxSize,
            width = Measure(start, end, size, baseSize, m),
            rawWidth = Measure(start, rawEnd, size, baseSize, m),
        };
    }

    private void PlaceRuns(float size, float baseSize, float spacing, TextAlignment align, float boxWidth, float boxHeight, ITextMeasurer m)
    {
        _runCount = 0;
        int a = (int)align;
        // Relies on the order of TextAlignment, three columns to a row: MiddleRight is 5, giving
        // column 2 and row 1.
        int h = a % 3, v = a / 3;
        // Negative when the text is taller than the box: centred text then overflows equally above
        // and below, and lower-aligned text only above.
        float top = v == 0 ? 0 : v == 1 ? (boxHeight - height) * 0.5f : boxHeight - height;
        float y = top;
        for (int li = 0; li < _lineCount; li++)
        {
            var line = _lines[li];
            float x0 = h == 0 ? 0 : h == 1 ? (boxWidth - line.width) * 0.5f : boxWidth - line.width;
            float x = x0;
            int i = line.start;
            while (i < line.end)
            {
                int st = _styleOf[i];
                int j = i + 1;
                while (j < line.end && _styleOf[j] == st) j++;
                float rs = SizeOf(st, size, baseSize);
                float rw = m.MeasureWidth(_chars.AsSpan(i, j - i), rs);
                var style = _styles[st];
                if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
                // The 0.8 offset lowers smaller runs so that the point 0.8 of the size below each
                // run's top lines up. In a 48 line a 24 run moves down 19.2, and 19.2 + 0.8 * 24 =
                // 38.4 = 0.8 * 48.
                _runs[_runCount++] = new TextRun
                {
                    start = i, length = j - i, x = x, y = y + (line.maxSize - rs) * 0.8f, size = rs, width = rw,
                    color = style.color, hasColor = style.hasColor, bold = style.bold,
                };
                x += rw;
                i = j;
            }
            if (li == _lineCount - 1)
            {
                // Uses the raw width so that trailing spaces, though not drawn, still move the
                // caret.
                caretX = x0 + line.rawWidth;
                caretY = y;
                caretHeight = line.maxSize;
            }
            y += line.maxSize * LineAdvance * spacing;
        }
        if (_lineCount == 0)
        {
            caretX = h == 0 ? 0 : h == 1 ? boxWidth * 0.5f : boxWidth;
            caretY = v == 0 ? 0 : v == 1 ? (boxHeight - size) * 0.5f : boxHeight - size;
            caretHeight = size;
        }
    }

    /// <summary>
    /// Doubles until the need is met, 64 to 128 for 100, and drops the old contents; call it only
    /// before refilling the array.
    /// </summary>
    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        int n = array.Length;
        while (n < needed) n *= 2;
        array = new T[n];
    }
}
