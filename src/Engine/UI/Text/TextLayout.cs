// TextLayout: breaks styled runs into lines inside a rectangle and yields positioned glyph runs.
// Contract: lines break at spaces when wrapping; a word wider than the whole line is broken between characters
// so nothing is lost; '\n' always breaks. Spaces that end a wrapped line are dropped, spaces after '\n' kept.
// Each line is as tall as its tallest run; Truncate drops the lines that do not fit the rectangle's height.
// Key decision: the layout reuses its lists and refers to the source text by index, so relaying out a label
// allocates nothing once the lists have grown; labels only relayout when something they show changed.
using System.Numerics;

namespace Engine.UI;

public sealed class TextLayout
{
    readonly List<Token> tokens = new();
    readonly List<Piece> pieces = new();
    readonly List<Line> lines = new();
    readonly List<GlyphRun> glyphs = new();

    /// <summary>The positioned runs of the last build, line by line, left to right.</summary>
    public IReadOnlyList<GlyphRun> runs => glyphs;

    /// <summary>Lines shown (after truncation).</summary>
    public int lineCount { get; private set; }

    /// <summary>Width of the widest paragraph without wrapping.</summary>
    public float preferredWidth { get; private set; }

    /// <summary>Height of all lines at the width of the last build (before truncation).</summary>
    public float preferredHeight { get; private set; }

    /// <summary>Whether every line fitted the rectangle (no truncation, and no overflow past the width).</summary>
    public bool fits { get; private set; }

    public void Build(string source, IReadOnlyList<TextRun> styled, Engine.Mathematics.Rect rect, in TextLayoutSettings settings,
        float sizeScale = 1f)
    {
        tokens.Clear(); pieces.Clear(); lines.Clear(); glyphs.Clear();
        var metrics = settings.metrics;
        var spacing = settings.lineSpacing > 0f && float.IsFinite(settings.lineSpacing) ? settings.lineSpacing : 1f;
        var wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = MathF.Max(0f, rect.width);

        Tokenize(source, styled, metrics, sizeScale);
        BreakLines(source, styled, metrics, wrap, maxWidth, sizeScale);
        MeasureLines(styled, metrics, spacing, settings.baseFontSize, sizeScale);
        Place(source, styled, rect, settings, sizeScale);
    }

    void Tokenize(string source, IReadOnlyList<TextRun> styled, IFontMetrics metrics, float sizeScale)
    {
        float paragraph = 0f, widest = 0f;
        for (var r = 0; r < styled.Count; r++)
        {
            var run = styled[r];
            var end = Math.Min(run.start + run.length, source.Length);
            var i = Math.Max(0, run.start);
            while (i < end)
            {
                var kind = KindOf(source[i]);
                var j = i + 1;
                if (kind != TokenKind.Newline)
                    while (j < end && KindOf(source[j]) == kind) j++;
                var width = kind == TokenKind.Newline ? 0f : metrics.MeasureWidth(source.AsSpan(i, j - i), run.fontSize * sizeScale, run.style);
                tokens.Add(new Token(r, i, j - i, kind, width));
                if (kind == TokenKind.Newline) { widest = MathF.Max(widest, paragraph); paragraph = 0f; }
                else paragraph += width;
                i = j;
            }
        }
        preferredWidth = MathF.Max(widest, paragraph);
    }

    static TokenKind KindOf(char c) => c == '\n' ? TokenKind.Newline : c is ' ' or '\t' ? TokenKind.Space : TokenKind.Word;

    void BreakLines(string source, IReadOnlyList<TextRun> styled, IFontMetrics metrics, bool wrap, float maxWidth, float sizeScale)
    {
        var line = 0;
        var x = 0f;
        var lineHasContent = false;
        int pendingFirst = -1, pendingCount = 0;
        var pendingWidth = 0f;
        const float slack = 0.001f;
        var i = 0;
        while (i < tokens.Count)
        {
            var t = tokens[i];
            if (t.Kind == TokenKind.Newline)
            {
                PlacePending(ref x, pendingFirst, pendingCount, line);
                pendingFirst = -1; pendingCount = 0; pendingWidth = 0f;
                line++; x = 0f; lineHasContent = false;
                i++;
                continue;
            }
            if (t.Kind == TokenKind.Space)
            {
                if (pendingFirst < 0) pendingFirst = i;
                pendingCount++;
                pendingWidth += t.Width;
                i++;
                continue;
            }

            // A word may span several runs ("<b>He</b>llo"): its tokens are glued together.
            var j = i;
            var groupWidth = 0f;
            while (j < tokens.Count && tokens[j].Kind == TokenKind.Word) { groupWidth += tokens[j].Width; j++; }

            if (wrap && lineHasContent && x + pendingWidth + groupWidth > maxWidth + slack)
            {
                line++; x = 0f; lineHasContent = false; // the spaces before the break are dropped
            }
            else
            {
                PlacePending(ref x, pendingFirst, pendingCount, line);
                if (pendingCount > 0) lineHasContent = true;
            }
            pendingFirst = -1; pendingCount = 0; pendingWidth = 0f;

            if (wrap && x + groupWidth > maxWidth + slack)
            {
                // Too wide for a whole line: break between characters.
                for (var k = i; k < j; k++)
                {
                    var tk = tokens[k];
                    var run = styled[tk.Run];
                    var size = run.fontSize * sizeScale;
                    for (var c = tk.Start; c < tk.Start + tk.Length; c++)
                    {
                        var cw = metrics.MeasureWidth(source.AsSpan(c, 1), size, run.style);
                        if (lineHasContent && x + cw > maxWidth + slack) { line++; x = 0f; lineHasContent = false; }
                        AddPiece(tk.Run, c, 1, x, cw, line);
                        x += cw;
                        lineHasContent = true;
                    }
                }
            }
            else
            {
                for (var k = i; k < j; k++)
                {
                    var tk = tokens[k];
                    AddPiece(tk.Run, tk.Start, tk.Length, x, tk.Width, line);
                    x += tk.Width;
                }
                lineHasContent = true;
            }
            i = j;
        }
        PlacePending(ref x, pendingFirst, pendingCount, line);
        lineCount = line + 1;
    }

    void PlacePending(ref float x, int first, int count, int line)
    {
        for (var k = first; k >= 0 && k < first + count; k++)
        {
            var t = tokens[k];
            AddPiece(t.Run, t.Start, t.Length, x, t.Width, line);
            x += t.Width;
        }
    }

    // Neighbouring pieces of one run on one line become one piece (one draw call for the host).
    void AddPiece(int run, int start, int length, float x, float width, int line)
    {
        if (pieces.Count > 0)
        {
            var last = pieces[^1];
            if (last.Run == run && last.Line == line && last.Start + last.Length == start)
            {
                pieces[^1] = last with { Length = last.Length + length, Width = last.Width + width };
                return;
            }
        }
        pieces.Add(new Piece(run, start, length, x, width, line));
    }

    void MeasureLines(IReadOnlyList<TextRun> styled, IFontMetrics metrics, float spacing, float baseSize, float sizeScale)
    {
        var emptyHeight = metrics.GetLineHeight(baseSize * sizeScale) * spacing;
        for (var l = 0; l < lineCount; l++) lines.Add(new Line(0f, emptyHeight, false));
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var line = lines[piece.Line];
            var h = metrics.GetLineHeight(styled[piece.Run].fontSize * sizeScale) * spacing;
            var height = line.HasRuns ? MathF.Max(line.Height, h) : h;
            lines[piece.Line] = new Line(MathF.Max(line.Width, piece.X + piece.Width), height, true);
        }
        var total = 0f;
        for (var l = 0; l < lines.Count; l++) total += lines[l].Height;
        preferredHeight = total;
    }

    void Place(string source, IReadOnlyList<TextRun> styled, Engine.Mathematics.Rect rect, in TextLayoutSettings settings, float sizeScale)
    {
        // How many lines are shown.
        var shown = lines.Count;
        var height = preferredHeight;
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
        {
            var sum = 0f;
            shown = 0;
            while (shown < lines.Count && sum + lines[shown].Height <= rect.height + 0.001f) { sum += lines[shown].Height; shown++; }
            height = sum;
        }
        var widthFits = true;
        for (var l = 0; l < lines.Count; l++) if (lines[l].Width > rect.width + 0.001f) widthFits = false;
        fits = shown == lines.Count && preferredHeight <= rect.height + 0.001f && widthFits;
        lineCount = shown;

        var (hx, vy) = Fractions(settings.alignment);
        var top = rect.yMax - (rect.height - height) * vy;
        var lineTop = top;
        var p = 0;
        for (var l = 0; l < shown; l++)
        {
            var line = lines[l];
            var bottom = lineTop - line.Height;
            var offset = rect.xMin + (rect.width - line.Width) * hx;
            for (; p < pieces.Count && pieces[p].Line == l; p++)
            {
                var piece = pieces[p];
                var run = styled[piece.Run];
                glyphs.Add(new GlyphRun(source, piece.Start, piece.Length, new Vector2(offset + piece.X, bottom), piece.Width,
                    line.Height, run.fontSize * sizeScale, run.style, run.color, l));
            }
            lineTop = bottom;
        }
    }

    static (float hx, float vy) Fractions(TextAnchor a)
    {
        var column = (int)a % 3;
        var row = (int)a / 3;
        return (column * 0.5f, row * 0.5f);
    }

    enum TokenKind : byte { Word, Space, Newline }

    readonly record struct Token(int Run, int Start, int Length, TokenKind Kind, float Width);

    readonly record struct Piece(int Run, int Start, int Length, float X, float Width, int Line);

    readonly record struct Line(float Width, float Height, bool HasRuns);
}
