/*
 * Turns a string into positioned, coloured runs of text for a UI node and reports the size that
 * text needs. Label has RichText split its value into plain characters with a style index for
 * each, then break them into lines and runs for a given width. Layout sizes, the Lines and
 * preferredSize properties and drawing go through LayoutFor, so they agree on the breaks at the
 * same width. Parse and LayoutFor compare their inputs on each call, so setting a field needs no
 * explicit invalidation. A wrapped height depends on the rectangle's width, so the horizontal
 * layout has to come first.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// Text in the node's rectangle: colour, size, alignment and word wrapping. With <see cref="richText"/> on,
/// the tags &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name) ... &lt;/color&gt; and &lt;b&gt; ... &lt;/b&gt;
/// style parts of the text, and the entities &amp;lt; &amp;gt; &amp;amp; stand for those characters; any other
/// tag shows as written. Text that comes from players goes through <see cref="Escape"/> (or a label with rich
/// text off), so it can never style itself.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    string value = "";

    public string text
    {
        get => value;
        // Null becomes empty here, so the parser and OnDraw can read the length without a null
        // test.
        set => this.value = value ?? "";
    }

    public Font? font;

    /// <summary>The font of labels that set none (null: the host's built-in font); it belongs to the engine loop.</summary>
    public static Font? defaultFont
    {
        get => defaults.Value.font;
        set => defaults.Value.font = value;
    }

    sealed class Defaults
    {
        public Font? font;
    }

    static readonly LoopLocal<Defaults> defaults = new(() => new Defaults());

    /// <summary>The font this label draws with.</summary>
    public Font? activeFont => font ?? defaultFont;

    public float fontSize = 24f;

    /// <summary>
    /// A new field that alters the text's size or look has to be added here too, or a change to it
    /// leaves the fingerprint as it was.
    /// </summary>
    internal override void AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(value);
        print.Add(activeFont);
        // Added beside the font's identity, so that a new Version on the same font object still
        // changes the fingerprint.
        print.Add(activeFont?.Version ?? 0);
        print.Add(fontSize);
        print.Add((int)alignment);
        print.Add(wrap);
        print.Add(richText);
        print.Add(lineSpacing);
        print.Add((int)fontStyle);
        print.Add(TextMetrics.Measurer);
    }
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool richText = true;
    public float lineSpacing = 1f;
    public FontStyle fontStyle;

    /// <summary>Makes a player's text safe to show in a rich-text label.</summary>
    public static string Escape(string? s) =>
        string.IsNullOrEmpty(s) ? "" : s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>The characters shown, without tags.</summary>
    public string displayedText => Parse().plain;

    /// <summary>The lines the text breaks into at the rectangle's current width.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lay = LayoutFor(wrap ? rectTransform.Size.X : float.PositiveInfinity);
            var p = Parse();
            // Line ends leave out trailing spaces, and the spaces or line feed at a break belong
            // to no line, so joining these strings does not give back displayedText.
            return lay.lines.Select(l => p.plain[l.start..l.end]).ToArray();
        }
    }

    /// <summary>Width of the longest line without wrapping, and the height of all lines, in canvas units.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var lay = LayoutFor(float.PositiveInfinity);
            // Empty text still breaks into one empty line, so its height is one LineHeight, not 0.
            return new Vector2(lay.width, lay.lines.Count * LineHeight);
        }
    }

    /// <summary>
    /// Distance from the top of one line to the next: size 24 with spacing 1.5 gives 36.
    /// </summary>
    float LineHeight => fontSize * lineSpacing;

    /// <summary>
    /// The minimum is 0, so the text itself sets no lower limit on how far the label may shrink.
    /// For axis 1 the text is broken at rect.Size.X, so the width must be set before that call.
    /// </summary>
    public void GetLayoutSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = 0;
        if (axis == 0) preferred = LayoutFor(float.PositiveInfinity).width;
        else preferred = LayoutFor(wrap ? rect.Size.X : float.PositiveInfinity).lines.Count * LineHeight;
    }

    protected internal override void OnDraw(IRenderContext ctx, in UIDrawArgs args)
    {
        if (value.Length == 0) return;
        var r = args.Rect;
        var lay = LayoutFor(wrap ? r.width : float.PositiveInfinity);
        var p = Parse();
        float lh = LineHeight;
        float total = lay.lines.Count * lh;
        // Relies on the order of TextAnchor, three columns to a row: MiddleRight is 5, giving h =
        // 2 (right) and v = 1 (middle).
        int h = (int)alignment % 3, v = (int)alignment / 3;
        // A block taller than the rectangle makes the remainder negative, so centred text sticks
        // out equally above and below.
        float y = v switch { 0 => r.y, 1 => r.y + (r.height - total) / 2, _ => r.yMax - total };
        // Lines sit in the middle of their line height.
        y += (lh - fontSize) / 2;
        bool bold = fontStyle == FontStyle.Bold;
        foreach (var line in lay.lines)
        {
            float x = h switch { 0 => r.x, 1 => r.x + (r.width - line.width) / 2, _ => r.xMax - line.width };
            foreach (var run in line.runs)
            {
                var style = p.styles[run.style];
                // A colour tag replaces the label's colour but its alpha is multiplied by the
                // label's, so fading the label fades tagged parts as well: 0.5 in both gives 0.25.
                var c = DrawColor(style.color is { } sc ? sc with { a = sc.a * color.a } : color, args);
                string s = p.plain[run.start..run.end];
                var at = new Vector2(x + run.x, y);
                UIRenderer.Text(ctx, args.Matrix, activeFont, s, at, fontSize, c);
                // Bold is the same text drawn again slightly to the right, by 1 unit up to size 24
                // and 2 units at size 48. Measuring ignores it, so bold text breaks where normal
                // text does.
                if (bold || style.bold)
                    UIRenderer.Text(ctx, args.Matrix, activeFont, s, at + new Vector2(MathF.Max(1f, fontSize / 24f), 0), fontSize, c);
            }
            y += lh;
        }
    }

    // Parsing and line breaking, cached until the inputs change.

    internal readonly record struct Style(Color? color, bool bold);
    /// <summary>
    /// styleOf holds one entry for each character of plain, an index into styles. The two must stay
    /// equally long, as Break looks up styles by character position.
    /// </summary>
    internal sealed record Parsed(string plain, int[] styleOf, List<Style> styles);
    /// <summary>
    /// A stretch of one style within a line: start is inclusive and end exclusive, both positions
    /// in plain, and x counts from the line's left edge.
    /// </summary>
    internal readonly record struct Run(int start, int end, int style, float x);
    internal sealed record Line(int start, int end, float width, List<Run> runs);
    internal sealed record TextLayout(List<Line> lines, float width);

    Parsed? parsed;
    string? parsedText;
    bool parsedRich;

    (TextLayout lay, float width, float size, Font? font, int fontVersion, ITextMeasurer measurer, Parsed parsed)? cacheA, cacheB;

    Parsed Parse()
    {
        // The text is compared by reference, which costs nothing for long strings; an equal but
        // separate string is parsed again. Each parse makes a new Parsed object, and that in turn
        // makes the cached layouts miss.
        if (parsed is not null && ReferenceEquals(parsedText, value) && parsedRich == richText) return parsed;
        parsedText = value;
        parsedRich = richText;
        parsed = richText ? RichText.Parse(value) : RichText.Plain(value);
        return parsed;
    }

    /// <summary>
    /// Returns the lines for a width, from one of two cached results if the inputs match. Two slots
    /// let the unwrapped measurement and the wrapped one live side by side; with one, a label asked
    /// for both in turn would break its text each time.
    /// </summary>
    TextLayout LayoutFor(float maxWidth)
    {
        var p = Parse();
        var m = TextMetrics.Measurer;
        var font = activeFont;
        int fv = font?.Version ?? 0;
        if (Hit(cacheA)) return cacheA!.Value.lay;
        if (Hit(cacheB)) return cacheB!.Value.lay;
        var lay = RichText.Break(p, font, fontSize, maxWidth);
        // The newest result goes into A and pushes the former A into B; what was in B is dropped.
        // A hit in B does not swap the two.
        cacheB = cacheA;
        cacheA = (lay, maxWidth, fontSize, font, fv, m, p);
        return lay;

        // Line spacing, alignment and bold are not compared, since they do not move the breaks.
        // Equals is used for the width because, unlike ==, it also matches NaN with NaN.
        bool Hit((TextLayout lay, float width, float size, Font? font, int fontVersion, ITextMeasurer measurer, Parsed parsed)? c) =>
            c is { } e && e.width.Equals(maxWidth) && e.size == fontSize && e.font == font && e.fontVersion == fv &&
            ReferenceEquals(e.measurer, m) && ReferenceEquals(e.parsed, p);
    }
}

/// <summary>The small rich-text language of labels, and their line breaking.</summary>
internal static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
    };

    /// <summary>
    /// Text without markup: the new array is all zeros, so each character points at style 0, the
    /// unstyled one.
    /// </summary>
    public static Label.Parsed Plain(string s)
    {
        var styles = new List<Label.Style> { new(null, false) };
        return new Label.Parsed(s, new int[s.Length], styles);
    }

    /// <summary>
    /// Walks the text once, dropping known tags and decoding entities. Decoded characters are not
    /// read again, so "&amp;amp;lt;" shows as "&amp;lt;" and cannot turn into a tag.
    /// </summary>
    public static Label.Parsed Parse(string s)
    {
        var sb = new StringBuilder(s.Length);
        var styleOf = new List<int>(s.Length);
        var styles = new List<Label.Style> { new(null, false) };
        // Colours are a stack and bold a counter, kept apart, so tags may overlap: in
        // "<b><color=red>x</b>y</color>" the y is red but not bold. A closing tag with nothing
        // open is dropped without effect.
        var colors = new Stack<Color>();
        int boldDepth = 0;
        int current = 0;

        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '<')
            {
                // With no '>' ahead, or an unknown tag, just the '<' is written out and scanning
                // goes on behind it. In "a < b <b>c" the first try reads " b <b" as a tag and
                // fails, yet the real <b> is still found later.
                int close = s.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = s[(i + 1)..close];
                    bool known = true;
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) boldDepth++;
                    else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; }
                    else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..].Trim('"', '\''), out var c)) colors.Push(c);
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) colors.Pop(); }
                    else known = false;
                    if (known)
                    {
                        current = StyleIndex(styles, new Label.Style(colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));
                        i = close;
                        continue;
                    }
                }
            }
            else if (ch == '&')
            {
                string? ent = null;
                char rep = '\0';
                if (Match(s, i, "&lt;")) { ent = "&lt;"; rep = '<'; }
                else if (Match(s, i, "&gt;")) { ent = "&gt;"; rep = '>'; }
                else if (Match(s, i, "&amp;")) { ent = "&amp;"; rep = '&'; }
                if (ent is not null)
                {
                    sb.Append(rep);
                    styleOf.Add(current);
                    // The loop's own i++ steps over the last character: "&lt;" at 0 moves i to 3
                    // here and then to 4.
                    i += ent.Length - 1;
                    continue;
                }
            }
            sb.Append(ch);
            styleOf.Add(current);
        }
        return new Label.Parsed(sb.ToString(), styleOf.ToArray(), styles);
    }

    /// <summary>
    /// Case-sensitive. Near the end of the text the compared part is shorter than the entity, so
    /// the result is false, not an exception.
    /// </summary>
    static bool Match(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;

    /// <summary>
    /// Reuses the index of an equal style, so that going back to an earlier style gives the same
    /// number and Break can compare numbers to find runs.
    /// </summary>
    static int StyleIndex(List<Label.Style> styles, Label.Style st)
    {
        int k = styles.IndexOf(st);
        if (k >= 0) return k;
        styles.Add(st);
        return styles.Count - 1;
    }

    static bool TryColor(string spec, out Color c)
    {
        if (spec.StartsWith('#')) return Color.TryParseHtml(spec, out c);
        return Named.TryGetValue(spec, out c);
    }

    static float W(Font? font, string s, int a, int b, float size) =>
        b <= a ? 0 : TextMetrics.Measure(font, s[a..b], size).X;

    /// <summary>Breaks the text into lines no wider than the given width (infinite: only at line feeds).</summary>
    public static Label.TextLayout Break(Label.Parsed p, Font? font, float size, float maxWidth)
    {
        var s = p.plain;
        var lines = new List<(int a, int b)>();
        int para = 0;
        while (true)
        {
            int nl = s.IndexOf('\n', para);
            int end = nl < 0 ? s.Length : nl;
            BreakParagraph(s, para, end, font, size, maxWidth, lines);
            // Tested after the paragraph is added, so text ending in a line feed gets a last empty
            // line, and empty text gets one line.
            if (nl < 0) break;
            para = nl + 1;
        }

        var result = new List<Label.Line>(lines.Count);
        float widest = 0;
        foreach (var (a, b0) in lines)
        {
            int b = b0;
            while (b > a && s[b - 1] == ' ') b--;
            float width = W(font, s, a, b, size);
            widest = MathF.Max(widest, width);
            var runs = new List<Label.Run>();
            int rs = a;
            // Runs up to and including b so that the last run is closed; the test of i < b comes
            // first, as styleOf may have no entry at b. An empty line gets no runs.
            for (int i = a + 1; i <= b; i++)
            {
                if (i < b && p.styleOf[i] == p.styleOf[rs]) continue;
                if (i > rs)
                {
                    // Taking the run's own width from the width up to its end puts its right edge
                    // where the unsplit text would have it, even if the measured parts do not add
                    // up exactly.
                    float x = rs == a ? 0 : W(font, s, a, i, size) - W(font, s, rs, i, size);
                    runs.Add(new Label.Run(rs, i, p.styleOf[rs], x));
                }
                rs = i;
            }
            result.Add(new Label.Line(a, b, width, runs));
        }
        return new Label.TextLayout(result, widest);
    }

    /// <summary>
    /// Greedy breaking of one paragraph at spaces. At 10 units a character and a width of 50, "abc
    /// def" needs 70, so it becomes "abc" and "def", and the space between them is dropped.
    /// </summary>
    static void BreakParagraph(string s, int start, int end, Font? font, float size, float maxWidth, List<(int, int)> lines)
    {
        if (float.IsPositiveInfinity(maxWidth) || maxWidth <= 0 && float.IsInfinity(maxWidth))
        {
            lines.Add((start, end));
            return;
        }
        // The open line runs from lineStart to lineEnd, the end of the last word accepted; equal
        // values mean that it holds no word yet.
        int lineStart = start, lineEnd = start;
        int i = start;
        while (i < end)
        {
            // Next word and the spaces after it.
            int ws = i;
            while (ws < end && s[ws] == ' ') ws++;
            int we = ws;
            while (we < end && s[we] != ' ') we++;
            if (we == ws)
            {
                // Only spaces are left. They join the open line even if they overrun the width,
                // and Break trims them before measuring.
                lineEnd = end;
                break;
            }
            if (lineEnd > lineStart && W(font, s, lineStart, we, size) > maxWidth)
            {
                lines.Add((lineStart, lineEnd));
                lineStart = ws;
            }
            // A word wider than the line on its own is broken between characters.
            while (W(font, s, lineStart, we, size) > maxWidth && we - lineStart > 1)
            {
                // At least one character goes on each line, so the loop ends even at a width of 0.
                // At 10 units a character and a width of 35, an eight-letter word gives 3, 3 and
                // an open line of 2, which the next word may join.
                int cut = lineStart + 1;
                while (cut < we && W(font, s, lineStart, cut + 1, size) <= maxWidth) cut++;
                lines.Add((lineStart, cut));
                lineStart = cut;
            }
            lineEnd = we;
            i = we;
        }
        lines.Add((lineStart, Math.Max(lineEnd, lineStart)));
    }
}
