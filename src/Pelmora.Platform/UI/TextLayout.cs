using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.UI;

/// <summary>A placed piece of a line: text in one style or an inline sprite, at X from the line start.</summary>
public readonly record struct TextPiece(string Text, float X, float Width, float Size, TextStyle Style, Sprite? Sprite, float LineHeight);

public sealed class TextLine
{
    public List<TextPiece> Pieces { get; } = [];
    public float Width { get; internal set; }
    public float Height { get; internal set; }

    /// <summary>Distance of the line's top below the block's top.</summary>
    public float Top { get; internal set; }
}

/// <summary>Lines of a text laid out for a width (greedy word wrap, explicit breaks, inline sprites).</summary>
public sealed class TextLayout
{
    // A piece while its line is being built: a stretch of one source string (made a string once the line is
    // done, the source itself when the piece spans all of it), or an inline sprite.
    private readonly record struct Span(string Source, int Start, int Length, float X, float Width, float Size, TextStyle Style, Sprite? Sprite, float LineHeight)
    {
        public ReadOnlySpan<char> Chars => Source.AsSpan(Start, Length);
        public string Text => Start == 0 && Length == Source.Length ? Source : Source.Substring(Start, Length);
    }

    private readonly List<TextLine> spareLines = [];
    private readonly List<Span> open = [];

    public List<TextLine> Lines { get; } = [];
    public float Width { get; private set; }
    public float Height { get; private set; }

    public sealed record Settings(Font Font, float Size, FontStyle Style, float LineSpacing, float WrapWidth, ITextEngine Engine, Func<string, Sprite?>? SpriteLookup);

    public static TextLayout Build(IReadOnlyList<RichTextItem> items, Settings s)
    {
        var layout = new TextLayout();
        layout.Fill(items, s.Font, s.Size, s.Style, s.LineSpacing, s.WrapWidth, s.Engine, s.SpriteLookup);
        return layout;
    }

    /// <summary>Lays the items out again into this layout, reusing its lines (a text that changes makes no new ones).</summary>
    internal void Fill(IReadOnlyList<RichTextItem> items, Font font, float baseSize, FontStyle baseStyle, float lineSpacing, float wrapWidth, ITextEngine engine, Func<string, Sprite?>? spriteLookup)
    {
        foreach (var l in Lines)
        {
            l.Pieces.Clear();
            spareLines.Add(l);
        }
        Lines.Clear();
        open.Clear();
        Width = Height = 0;
        var x = 0f;
        var wrap = wrapWidth > 0 && !float.IsInfinity(wrapWidth);

        void FinishLine()
        {
            // Trailing blanks do not count towards the width.
            while (open.Count > 0 && open[^1].Sprite is null && open[^1].Chars.IsWhiteSpace())
                open.RemoveAt(open.Count - 1);
            if (open.Count > 0 && open[^1].Sprite is null)
            {
                var last = open[^1];
                var trimmed = last.Chars.TrimEnd(' ');
                if (trimmed.Length != last.Length)
                    open[^1] = last with { Length = trimmed.Length, Width = Measure(trimmed, last.Style, last.Size) };
            }
            var line = TakeLine();
            foreach (var p in open) line.Pieces.Add(new TextPiece(p.Sprite is null ? p.Text : p.Source, p.X, p.Width, p.Size, p.Style, p.Sprite, p.LineHeight));
            line.Width = open.Count == 0 ? 0 : open[^1].X + open[^1].Width;
            var h = engine.LineHeight(font, baseSize);
            foreach (var p in open) h = MathF.Max(h, p.LineHeight);
            line.Height = h * lineSpacing;
            Lines.Add(line);
            open.Clear();
            x = 0;
        }

        float Measure(ReadOnlySpan<char> text, TextStyle style, float size) => engine.MeasureWidth(font, text, size, StyleOf(style, baseStyle));

        void Add(string source, int start, int length, TextStyle style, float size)
        {
            if (open.Count > 0)
            {
                var last = open[^1];
                if (last.Sprite is null && last.Style == style && last.Size == size)
                {
                    // The same style goes on in one piece: the next stretch of the same source, or (across sources) joined.
                    var merged = ReferenceEquals(last.Source, source) && last.Start + last.Length == start
                        ? last with { Length = last.Length + length }
                        : last with { Source = string.Concat(last.Chars, source.AsSpan(start, length)), Start = 0, Length = last.Length + length };
                    open[^1] = merged with { Width = Measure(merged.Chars, style, size) };
                    x = last.X + open[^1].Width;
                    return;
                }
            }
            var w = Measure(source.AsSpan(start, length), style, size);
            open.Add(new Span(source, start, length, x, w, size, style, null, engine.LineHeight(font, size)));
            x += w;
        }

        for (var k = 0; k < items.Count; k++) // by index: an interface's enumerator would be garbage
        {
            var item = items[k];
            var size = ResolveSize(item.Style, baseSize);
            switch (item.Kind)
            {
                case RichTextKind.LineBreak:
                    FinishLine();
                    continue;
                case RichTextKind.Sprite:
                {
                    var sprite = spriteLookup?.Invoke(item.Text);
                    if (sprite is null) continue;
                    var w = size * sprite.Rect.Width / sprite.Rect.Height;
                    if (wrap && x + w > wrapWidth && open.Count > 0) FinishLine();
                    open.Add(new Span(item.Text, 0, item.Text.Length, x, w, size, item.Style, sprite, engine.LineHeight(font, size)));
                    x += w;
                    continue;
                }
            }

            // Words, runs of blanks and line breaks; a carriage return reads as a blank inside its word.
            var source = item.Text;
            var text = source.Contains('\r', StringComparison.Ordinal) ? source.Replace('\r', ' ') : source;
            var tokenStart = 0;
            for (var i = 0; i <= source.Length; i++)
            {
                var end = i == source.Length;
                var c = end ? '\0' : source[i];
                if (!(end || c == '\n' || (i > tokenStart && (c == ' ') != (source[i - 1] == ' ')))) continue;
                if (i > tokenStart) Token(tokenStart, i - tokenStart);
                tokenStart = i;
                if (!end && c == '\n')
                {
                    FinishLine();
                    tokenStart = i + 1;
                }
            }

            void Token(int start, int length)
            {
                var token = text.AsSpan(start, length);
                var isBlank = text[start] == ' ';
                if (isBlank && x == 0 && Lines.Count > 0 && wrap && open.Count == 0) return; // no blank at a wrapped line's start
                var w = Measure(token, item.Style, size);
                if (wrap && !isBlank && x + w > wrapWidth + 0.01f)
                {
                    if (open.Count > 0) FinishLine();
                    if (w > wrapWidth)
                    {
                        // A word longer than the line breaks between clusters (never inside a letter's marks or a conjunct).
                        var from = 0;
                        var previous = 0;
                        for (var n = TextClusters.Length(token); n > 0; n = n < token.Length ? n + TextClusters.Length(token[n..]) : 0)
                        {
                            if (Measure(token[from..n], item.Style, size) > wrapWidth && previous > from)
                            {
                                Add(text, start + from, previous - from, item.Style, size);
                                FinishLine();
                                from = previous;
                            }
                            previous = n;
                        }
                        Add(text, start + from, length - from, item.Style, size);
                        return;
                    }
                }
                Add(text, start, length, item.Style, size);
            }
        }
        if (open.Count > 0 || Lines.Count == 0 || items.Count > 0 && items[^1].Kind == RichTextKind.LineBreak) FinishLine();

        var top = 0f;
        foreach (var l in Lines)
        {
            l.Top = top;
            top += l.Height;
            Width = MathF.Max(Width, l.Width);
        }
        Height = top;
    }

    private TextLine TakeLine()
    {
        if (spareLines.Count == 0) return new TextLine();
        var line = spareLines[^1];
        spareLines.RemoveAt(spareLines.Count - 1);
        return line;
    }

    internal static float ResolveSize(TextStyle style, float baseSize)
    {
        var size = style.Size is { } v ? (v < 0 ? -v * baseSize : v) : baseSize;
        if (style.Subscript || style.Superscript) size *= 0.6f;
        return size;
    }

    internal static FontStyle StyleOf(TextStyle style, FontStyle baseStyle)
    {
        var f = baseStyle;
        if (style.Bold) f |= FontStyle.Bold;
        if (style.Italic) f |= FontStyle.Italic;
        if (style.Strikethrough) f |= FontStyle.Strikethrough;
        if (style.Underline) f |= FontStyle.Underline;
        return f;
    }
}
