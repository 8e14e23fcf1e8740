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
    public List<TextLine> Lines { get; } = [];
    public float Width { get; private set; }
    public float Height { get; private set; }

    public sealed record Settings(Font Font, float Size, FontStyle Style, float LineSpacing, float WrapWidth, ITextEngine Engine, Func<string, Sprite?>? SpriteLookup);

    public static TextLayout Build(IReadOnlyList<RichTextItem> items, Settings s)
    {
        var layout = new TextLayout();
        var line = new TextLine();
        var x = 0f;
        var wrap = s.WrapWidth > 0 && !float.IsInfinity(s.WrapWidth);

        void FinishLine()
        {
            // Trailing blanks do not count towards the width.
            while (line.Pieces.Count > 0 && line.Pieces[^1].Sprite is null && string.IsNullOrWhiteSpace(line.Pieces[^1].Text))
                line.Pieces.RemoveAt(line.Pieces.Count - 1);
            if (line.Pieces.Count > 0 && line.Pieces[^1].Sprite is null)
            {
                var last = line.Pieces[^1];
                var trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length != last.Text.Length)
                    line.Pieces[^1] = last with { Text = trimmed, Width = Measure(trimmed, last.Style, last.Size) };
            }
            line.Width = line.Pieces.Count == 0 ? 0 : line.Pieces[^1].X + line.Pieces[^1].Width;
            var h = s.Engine.LineHeight(s.Font, s.Size);
            foreach (var p in line.Pieces) h = MathF.Max(h, p.LineHeight);
            line.Height = h * s.LineSpacing;
            layout.Lines.Add(line);
            line = new TextLine();
            x = 0;
        }

        float Measure(string text, TextStyle style, float size) => s.Engine.MeasureWidth(s.Font, text, size, StyleOf(style, s.Style));

        void Add(string text, TextStyle style, float size)
        {
            var w = Measure(text, style, size);
            var lh = s.Engine.LineHeight(s.Font, size);
            if (line.Pieces.Count > 0)
            {
                var last = line.Pieces[^1];
                if (last.Sprite is null && last.Style == style && last.Size == size)
                {
                    var merged = last.Text + text;
                    line.Pieces[^1] = last with { Text = merged, Width = Measure(merged, style, size) };
                    x = last.X + line.Pieces[^1].Width;
                    return;
                }
            }
            line.Pieces.Add(new TextPiece(text, x, w, size, style, null, lh));
            x += w;
        }

        foreach (var item in items)
        {
            var size = ResolveSize(item.Style, s.Size);
            switch (item.Kind)
            {
                case RichTextKind.LineBreak:
                    FinishLine();
                    continue;
                case RichTextKind.Sprite:
                {
                    var sprite = s.SpriteLookup?.Invoke(item.Text);
                    if (sprite is null) continue;
                    var w = size * sprite.Rect.Width / sprite.Rect.Height;
                    if (wrap && x + w > s.WrapWidth && line.Pieces.Count > 0) FinishLine();
                    line.Pieces.Add(new TextPiece(item.Text, x, w, size, item.Style, sprite, s.Engine.LineHeight(s.Font, size)));
                    x += w;
                    continue;
                }
            }

            foreach (var token in Tokens(item.Text))
            {
                if (token == "\n") { FinishLine(); continue; }
                var isBlank = token[0] == ' ';
                if (isBlank && x == 0 && layout.Lines.Count > 0 && wrap && line.Pieces.Count == 0) continue; // no blank at a wrapped line's start
                var w = Measure(token, item.Style, size);
                if (wrap && !isBlank && x + w > s.WrapWidth + 0.01f)
                {
                    if (line.Pieces.Count > 0) FinishLine();
                    if (w > s.WrapWidth)
                    {
                        // A word longer than the line breaks between clusters (never inside a letter's marks or a conjunct).
                        var start = 0;
                        var previous = 0;
                        var bounds = TextClusters.Starts(token);
                        bounds.Add(token.Length);
                        foreach (var n in bounds.Skip(1))
                        {
                            if (Measure(token[start..n], item.Style, size) > s.WrapWidth && previous > start)
                            {
                                Add(token[start..previous], item.Style, size);
                                FinishLine();
                                start = previous;
                            }
                            previous = n;
                        }
                        Add(token[start..], item.Style, size);
                        continue;
                    }
                }
                Add(token, item.Style, size);
            }
        }
        if (line.Pieces.Count > 0 || layout.Lines.Count == 0 || items.Count > 0 && items[^1].Kind == RichTextKind.LineBreak) FinishLine();

        var top = 0f;
        foreach (var l in layout.Lines)
        {
            l.Top = top;
            top += l.Height;
            layout.Width = MathF.Max(layout.Width, l.Width);
        }
        layout.Height = top;
        return layout;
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

    /// <summary>Words, runs of blanks and line breaks.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            var end = i == text.Length;
            var c = end ? '\0' : text[i];
            if (end || c == '\n' || (i > start && (c == ' ') != (text[i - 1] == ' ')))
            {
                if (i > start) yield return text[start..i].Replace('\r', ' ');
                start = i;
                if (!end && c == '\n') { yield return "\n"; start = i + 1; }
            }
        }
    }
}
