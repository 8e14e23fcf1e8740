using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Inline sprites of rich text by name (one shared set; a text can carry its own).</summary>
public sealed class TextSpriteAsset
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static TextSpriteAsset Default { get; set; } = new();

    public TextSpriteAsset() => Lookup = Find;

    /// <summary><see cref="Find"/> as one delegate made once (text layout asks for it on every layout).</summary>
    internal Func<string, Sprite?> Lookup { get; }

    public void Add(string name, Sprite sprite) => sprites[name] = sprite;
    public Sprite? Find(string name) => sprites.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<string> Names => sprites.Keys;
}

/// <summary>Colours of a text's four corners, blended over the text block.</summary>
public readonly record struct VertexGradient(Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)
{
    public Color At(float u, float v) => Color.Lerp(Color.Lerp(BottomLeft, BottomRight, u), Color.Lerp(TopLeft, TopRight, u), v);
}

/// <summary>A text label: font, size, colour, alignment, wrapping, overflow, line spacing and rich text.</summary>
public class Text : Graphic
{
    private string text = "";
    private Font font = Font.Default;
    private float fontSize = 36f;
    private FontStyle fontStyle;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private float lineSpacing = 1f;
    private bool richText = true;
    private TextSpriteAsset? spriteAsset;
    // Two layouts kept and refilled in place: at the wrap width (drawn, preferred height) and unbounded
    // (preferred width), so asking for both in one frame lays out neither again, and a new text makes no garbage.
    private List<RichTextItem>? items;
    private TextLayout? wrapped, unbounded;
    private LayoutKey wrappedKey, unboundedKey;
    private (string text, bool rich) parsedKey;

    private readonly record struct LayoutKey(string Text, float Width, float Size, FontStyle Style, float Spacing, bool Rich, Font Font, ITextEngine Engine, TextSpriteAsset Atlas);

    public string Value
    {
        get => text;
        set
        {
            // Its preferred size may change: the layout around it is redone.
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            LayoutMarks.Mark(this);
        }
    }

    public Font Font { get => font; set => LayoutMarks.Set(this, ref font, value); }
    public float FontSize { get => fontSize; set => LayoutMarks.Set(this, ref fontSize, value); }
    public FontStyle FontStyle { get => fontStyle; set => LayoutMarks.Set(this, ref fontStyle, value); }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => LayoutMarks.Set(this, ref horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float LineSpacing { get => lineSpacing; set => LayoutMarks.Set(this, ref lineSpacing, value); }
    public bool RichText { get => richText; set => LayoutMarks.Set(this, ref richText, value); }
    public TextSpriteAsset? SpriteAsset { get => spriteAsset; set => LayoutMarks.Set(this, ref spriteAsset, value); }

    /// <summary>When set, each stretch of text takes the gradient's colour at its place in the block (times the text colour).</summary>
    public VertexGradient? ColorGradient { get; set; }

    /// <summary>Word wrapping on or off (the same as <see cref="HorizontalOverflow"/>).</summary>
    public bool EnableWordWrapping
    {
        get => HorizontalOverflow == HorizontalWrapMode.Wrap;
        set => HorizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    /// <summary>Width of the longest line with no wrapping.</summary>
    public override float PreferredWidth => Layout(float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public override float PreferredHeight => Layout(WrapWidth).Height;

    /// <summary>The lines as drawn at the current width.</summary>
    public TextLayout CurrentLayout => Layout(WrapWidth);

    private float WrapWidth => HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;

    private ITextEngine Engine => GameObject.Engine.GetService<ITextEngine>(static _ => new MonospaceTextEngine());

    internal TextLayout Layout(float wrapWidth)
    {
        var engine = Engine;
        var atlas = SpriteAsset ?? TextSpriteAsset.Default;
        var key = new LayoutKey(text, wrapWidth, FontSize, FontStyle, LineSpacing, RichText, Font, engine, atlas);
        var isUnbounded = float.IsPositiveInfinity(wrapWidth);
        ref var layout = ref isUnbounded ? ref unbounded : ref wrapped;
        ref var layoutKey = ref isUnbounded ? ref unboundedKey : ref wrappedKey;
        if (layout is not null && layoutKey == key) return layout;
        if (items is null || parsedKey != (text, RichText))
        {
            Pelmora.Platform.UI.RichText.ParseInto(text, RichText, items ??= []);
            parsedKey = (text, RichText);
        }
        layout ??= new TextLayout();
        layout.Fill(items, Font, FontSize, FontStyle, LineSpacing, wrapWidth, engine, atlas.Lookup);
        layoutKey = key;
        return layout;
    }

    /// <summary>A copy lays out its own text: the layouts refilled in place are never shared with the template.</summary>
    protected internal override Scenes.Component CloneShallow()
    {
        var copy = (Text)base.CloneShallow();
        copy.items = null;
        copy.wrapped = copy.unbounded = null;
        copy.wrappedKey = copy.unboundedKey = default;
        copy.parsedKey = default;
        return copy;
    }

    protected internal override void Populate(UIDrawContext context)
    {
        if (text.Length == 0) return;
        var baseColor = EffectiveColor(context);
        if (baseColor.A <= 0) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        var layout = Layout(WrapWidth);
        var m = rt.LocalToWorldMatrix;
        var (_, sy, angle) = UIDrawContext.Decompose(m);
        sy *= context.WorldScale;

        var vertical = (int)Alignment / 3; // 0 upper, 1 middle, 2 lower
        var horizontal = (int)Alignment % 3;
        var blockTop = vertical switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + layout.Height / 2f,
            _ => rect.YMin + layout.Height,
        };

        foreach (var line in layout.Lines)
        {
            var lineTop = blockTop - line.Top;
            if (VerticalOverflow == VerticalWrapMode.Truncate && lineTop - line.Height < rect.YMin - 0.5f) break;
            var lineX = horizontal switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width / 2f,
                _ => rect.XMax - line.Width,
            };
            foreach (var piece in line.Pieces)
            {
                // Pieces sit on the line's bottom; subscripts drop a little below it.
                var pieceTop = lineTop - (line.Height - piece.LineHeight);
                if (piece.Style.Subscript) pieceTop -= piece.Size * 0.25f;
                if (piece.Style.Superscript) pieceTop += piece.Size * 0.5f;
                var local = new Vector3(lineX + piece.X, pieceTop, 0);
                var screen = context.ToScreen(Vector3.Transform(local, m));
                var color = PieceColor(piece.Style, baseColor);
                if (ColorGradient is { } gradient && layout.Width > 0 && layout.Height > 0)
                {
                    var blockLeft = horizontal == 0 ? rect.XMin : horizontal == 1 ? rect.Center.X - layout.Width / 2f : rect.XMax - layout.Width;
                    var u = (lineX + piece.X + piece.Width / 2f - blockLeft) / layout.Width;
                    var v = 1f - (line.Top + line.Height / 2f) / layout.Height;
                    color *= gradient.At(Math.Clamp(u, 0f, 1f), Math.Clamp(v, 0f, 1f));
                }
                if (piece.Sprite is { } sprite)
                {
                    var spriteRect = new Rect(lineX + piece.X, pieceTop - piece.LineHeight / 2f - piece.Size / 2f, piece.Width, piece.Size);
                    var tint = Color.White with { A = color.A };
                    context.DrawQuad(rt, spriteRect, sprite.Texture, sprite.TextureRectTopDown, tint);
                    continue;
                }
                var style = TextLayout.StyleOf(piece.Style, FontStyle);
                context.Renderer.DrawText(new TextRun(Font, piece.Text, screen, piece.Size * sy, color, style, -angle));
                if ((style & FontStyle.Strikethrough) != 0)
                    DrawRule(context, m, lineX + piece.X, pieceTop - piece.LineHeight * 0.5f, piece.Width, piece.Size, color);
                if ((style & FontStyle.Underline) != 0)
                    DrawRule(context, m, lineX + piece.X, pieceTop - piece.LineHeight * 0.9f, piece.Width, piece.Size, color);
            }
        }
    }

    private static void DrawRule(UIDrawContext context, Matrix4x4 m, float x, float y, float width, float size, Color color)
    {
        var a = context.ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
        var b = context.ToScreen(Vector3.Transform(new Vector3(x + width, y, 0), m));
        context.Renderer.DrawLine(a, b, MathF.Max(1f, size / 14f), color);
    }

    private static Color PieceColor(TextStyle style, Color baseColor)
    {
        var c = baseColor;
        if (style.Color is { } tag) c = new Color(tag.R, tag.G, tag.B, baseColor.A * tag.A);
        if (style.Alpha is { } a) c = c with { A = c.A * a };
        return c;
    }
}
