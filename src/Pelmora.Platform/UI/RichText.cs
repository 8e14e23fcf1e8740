/*
 * Turns a tagged string into a flat list of styled pieces for layout. Parse walks the text once,
 * gathers literal characters in a buffer and hands each bracketed stretch to TryApplyTag, which
 * changes the running style state or adds a sprite or line break. A recognised tag first flushes
 * the buffer, so text before the tag keeps the style it was written under. TryParseSize may return
 * a negative size, meaning a fraction of the component's own size that the consumer must still
 * resolve. ParseInto and StripTags are thin layers over Parse.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.UI;

/// <summary>Style of a stretch of rich text; null members inherit the text component's settings.</summary>
public readonly record struct TextStyle(
    Color? Color = null,
    float? Size = null,
    bool Bold = false,
    bool Italic = false,
    bool Strikethrough = false,
    bool Underline = false,
    bool Subscript = false,
    bool Superscript = false,
    float? Alpha = null);

public enum RichTextKind { Text, Sprite, LineBreak }

/// <summary>A parsed piece: text in one style, an inline sprite by name, or a line break.</summary>
public readonly record struct RichTextItem(RichTextKind Kind, string Text, TextStyle Style);

/// <summary>
/// Parses the tags screens use: color (#RGB, #RRGGBB, #RRGGBBAA, names), size (N, N%, Npx), b, i, s, u,
/// sub, sup, alpha=#HH, br and inline sprites (&lt;sprite name="X"&gt;, &lt;sprite="X"&gt;). Closing tags may carry
/// blanks ("&lt;/b &gt;"). Anything that is not a known tag stays as literal text.
/// </summary>
public static partial class RichText
{
    /// <summary>
    /// Group 1 is the key, empty when nothing precedes the equals sign; the value lands in group 2
    /// (double quotes), 3 (single quotes) or 4 (bare).
    /// </summary>
    [GeneratedRegex("""([A-Za-z_-]*)\s*=\s*(?:"([^"]*)"|'([^']*)'|([^\s"'>]+))""")]
    private static partial Regex AttributePattern();

    public static List<RichTextItem> Parse(string? text) => Parse(text, true);

    /// <summary>Parses into a list kept by the caller; a text without a tag is one item and makes no garbage.</summary>
    internal static void ParseInto(string? text, bool richText, List<RichTextItem> items)
    {
        // Cleared before the null check, so a caller reusing its list is left with no items from
        // an earlier text.
        items.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Without a '<' no tag can exist, so this gives the same single item as the full parse but
        // skips its stacks, buffer and temporary list.
        if (!richText || !text.Contains('<', StringComparison.Ordinal))
        {
            items.Add(new RichTextItem(RichTextKind.Text, text, default));
            return;
        }
        items.AddRange(Parse(text, richText));
    }

    public static List<RichTextItem> Parse(string? text, bool richText)
    {
        var items = new List<RichTextItem>();
        if (string.IsNullOrEmpty(text)) return items;
        if (!richText)
        {
            items.Add(new RichTextItem(RichTextKind.Text, text, default));
            return items;
        }

        // Colours and sizes are stacks because a closing tag must bring back the enclosing value.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Depth counts rather than flags: in "<b><b>x</b>y</b>" the count goes 1, 2, 1, 0, so y is
        // still bold.
        int bold = 0, italic = 0, strike = 0, under = 0, sub = 0, sup = 0;
        // Alpha does not nest: a new tag replaces the value and a closing tag returns it to null.
        float? alpha = null;
        var buffer = new StringBuilder();

        TextStyle Current() => new(
            colors.Count > 0 ? colors.Peek() : null,
            sizes.Count > 0 ? sizes.Peek() : null,
            bold > 0, italic > 0, strike > 0, under > 0, sub > 0, sup > 0, alpha);

        // Must run before the style state changes, because it stamps the buffered text with the
        // style in force at that moment. An empty buffer adds no item.
        void Flush()
        {
            if (buffer.Length == 0) return;
            items.Add(new RichTextItem(RichTextKind.Text, buffer.ToString(), Current()));
            buffer.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch != '<')
            {
                buffer.Append(ch);
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            // A '<' with no '>' after it, or with another '<' coming first, is literal. In "a < b
            // <b>c" the first '<' is kept as text and the scan goes on one character later, so the
            // real tag is still found.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                buffer.Append(ch);
                i++;
                continue;
            }
            var inner = text.Substring(i + 1, close - i - 1).Trim();
            if (!TryApplyTag(inner))
            {
                // The refused tag is copied from the source, brackets and blanks included, not
                // from the trimmed inner text.
                buffer.Append(text, i, close - i + 1);
            }
            i = close + 1;
        }
        // Emits the text after the last tag; tags left open simply end with the string.
        Flush();
        return items;

        bool TryApplyTag(string inner)
        {
            if (inner.Length == 0) return false;
            if (inner[0] == '/')
            {
                var name = inner[1..].Trim().ToLowerInvariant();
                switch (name)
                {
                    // The floor at zero matters: a stray closing tag would otherwise take the
                    // count to -1 and cancel the next opening tag. The stray tag itself is still
                    // swallowed, not shown.
                    case "b": Flush(); bold = Math.Max(0, bold - 1); return true;
                    case "i": Flush(); italic = Math.Max(0, italic - 1); return true;
                    case "s": Flush(); strike = Math.Max(0, strike - 1); return true;
                    case "u": Flush(); under = Math.Max(0, under - 1); return true;
                    case "sub": Flush(); sub = Math.Max(0, sub - 1); return true;
                    case "sup": Flush(); sup = Math.Max(0, sup - 1); return true;
                    case "color": Flush(); if (colors.Count > 0) colors.Pop(); return true;
                    case "size": Flush(); if (sizes.Count > 0) sizes.Pop(); return true;
                    case "alpha": Flush(); alpha = null; return true;
                    default: return false;
                }
            }

            // The name stops at the first character that is neither a letter nor '#', so
            // "size=50%" splits into "size" and "=50%".
            var nameEnd = 0;
            while (nameEnd < inner.Length && (char.IsLetter(inner[nameEnd]) || inner[nameEnd] == '#')) nameEnd++;
            var tag = inner[..nameEnd].ToLowerInvariant();
            var rest = inner[nameEnd..].Trim();
            string? value = null;
            if (rest.StartsWith('='))
            {
                value = rest[1..].Trim();
                // A double-quoted value is cut just after its closing quote, a bare one at the
                // first blank. With no closing quote IndexOf gives -1, the sum is 0 and nothing is
                // cut.
                var space = value.StartsWith('"') ? value.IndexOf('"', 1) + 1 : value.IndexOfAny([' ', '\t']);
                if (space > 0 && space < value.Length) value = value[..space];
                value = value.Trim('"', '\'');
            }

            switch (tag)
            {
                // The simple style tags accept nothing after the name, so "<b x>" falls through to
                // the default case and stays literal.
                case "b" when rest.Length == 0: Flush(); bold++; return true;
                case "i" when rest.Length == 0: Flush(); italic++; return true;
                case "s" when rest.Length == 0: Flush(); strike++; return true;
                case "u" when rest.Length == 0: Flush(); under++; return true;
                case "sub" when rest.Length == 0: Flush(); sub++; return true;
                case "sup" when rest.Length == 0: Flush(); sup++; return true;
                case "br" when rest.Length == 0 || rest == "/":
                    Flush();
                    items.Add(new RichTextItem(RichTextKind.LineBreak, "\n", Current()));
                    return true;
                // Parsing happens in the guard, before Flush, so a bad colour reaches the default
                // case with buffer and style untouched.
                case "color" when value is not null && Color.TryParseHtml(value, out var c):
                    Flush(); colors.Push(c); return true;
                // The innermost open size is passed as the base for percentages: 50% inside size
                // 40 pushes 20.
                case "size" when value is not null && TryParseSize(value, sizes.Count > 0 ? sizes.Peek() : (float?)null, out var size):
                    Flush(); sizes.Push(size); return true;
                // Takes '#' and two hex digits only: "#80" is 128, giving 128 / 255, about 0.5.
                case "alpha" when value is not null && value.StartsWith('#') && value.Length == 3
                                  && byte.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a):
                    Flush(); alpha = a / 255f; return true;
                case "sprite":
                {
                    string? spriteName = null;
                    // A name attribute wins wherever it stands, since it overwrites; the short
                    // form only fills an empty slot. Both sprite="a" name="b" and the reverse
                    // order give b.
                    foreach (Match m in AttributePattern().Matches(inner))
                    {
                        var key = m.Groups[1].Value.ToLowerInvariant();
                        var v = m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Success ? m.Groups[3].Value : m.Groups[4].Value;
                        if (key == "name") spriteName = v;
                        else if (key is "sprite" or "" && spriteName is null) spriteName = v;
                    }
                    // Returning false before Flush leaves a sprite tag without a usable name in
                    // the text as written.
                    if (string.IsNullOrEmpty(spriteName)) return false;
                    Flush();
                    items.Add(new RichTextItem(RichTextKind.Sprite, spriteName, Current()));
                    return true;
                }
                default:
                    return false;
            }
        }
    }

    /// <summary>Sizes: "70" or "70px" (absolute), "50%" (of the surrounding size, marked negative until resolved).</summary>
    private static bool TryParseSize(string value, float? outer, out float size)
    {
        size = 0;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // The enclosing size may itself be a negative fraction: 50% inside 50% gives -0.5 * 50 /
        // 100 = -0.25, so the marker survives nesting.
        if (v.EndsWith('%'))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct <= 0) return false;
            // Relative to the enclosing size; without one, relative to the component's size (resolved at layout).
            size = outer.HasValue ? outer.Value * pct / 100f : -pct / 100f;
            return true;
        }
        // Zero and negative sizes are refused, which keeps the negative range free for unresolved
        // percentages.
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0;
    }

    /// <summary>The text without any tag (what a reader sees; sprites become nothing).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        // Parsing with rich text on means unknown tags survive here too, as they do on screen.
        foreach (var item in Parse(text))
        {
            if (item.Kind == RichTextKind.Text) sb.Append(item.Text);
            else if (item.Kind == RichTextKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }
}
