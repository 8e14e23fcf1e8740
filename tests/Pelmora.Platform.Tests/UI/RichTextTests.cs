/*
 * Checks how tagged text is parsed into styled items, stripped to plain text, and laid out in
 * lines. Describe turns the parsed items into one short string, so each parsing case is a pair of
 * strings. The layout tests pass parsed items on to TextLayout with a monospace engine, whose
 * characters are half the font size wide, so widths can be worked out by hand.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Items written compactly: text as "text", a style flag as "[b]", a sprite as "{name}", a break as "|".</summary>
    private static string Describe(string input)
    {
        var parts = new List<string>();
        foreach (var item in RichText.Parse(input))
        {
            switch (item.Kind)
            {
                case RichTextKind.LineBreak: parts.Add("|"); break;
                case RichTextKind.Sprite: parts.Add("{" + item.Text + "}"); break;
                default:
                    var s = item.Style;
                    var tags = new List<string>();
                    if (s.Bold) tags.Add("b");
                    if (s.Italic) tags.Add("i");
                    if (s.Strikethrough) tags.Add("s");
                    if (s.Subscript) tags.Add("sub");
                    if (s.Size is { } size) tags.Add("size" + size);
                    // A colour carries its own alpha as the last byte, while an alpha tag is a
                    // separate value and leaves the colour unset.
                    if (s.Color is { } c) { var (r, g, b, a) = c.ToBytes(); tags.Add($"#{r:X2}{g:X2}{b:X2}{a:X2}"); }
                    // Rounded because the byte has been through a fraction: #60 is 96, and 96 /
                    // 255 * 255 could come out just below 96 and be cut to 5F.
                    if (s.Alpha is { } al) tags.Add($"a{(int)MathF.Round(al * 255):X2}");
                    parts.Add((tags.Count > 0 ? "[" + string.Join(",", tags) + "]" : "") + item.Text);
                    break;
            }
        }
        // Items keep their own spaces and the join adds one more, which is why some expected
        // strings hold two in a row.
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Tags that are unknown, malformed or have an unreadable value stay in the text as typed. An
    /// alpha tag has no closing form here and holds until the next one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("Joined : <b>0</b>", "Joined :  [b]0")]
    [InlineData("<b>bold</b >after", "[b]bold after")]
    [InlineData("<color=#FF0000>red</color>", "[#FF0000FF]red")]
    [InlineData("<color=#00FF0080>half</color>", "[#00FF0080]half")]
    [InlineData("<color=grey>g</color>", "[#808080FF]g")]
    [InlineData("<size=70>big</size>n", "[size70]big n")]
    [InlineData("a<br>b", "a | b")]
    [InlineData("H<sub>2</sub>O", "H [sub]2 O")]
    [InlineData("<alpha=#60>dim<alpha=#ff>full", "[a60]dim [aFF]full")]
    [InlineData("<s>₹100</s>", "[s]₹100")]
    [InlineData("pay <sprite name=\"coin_inbalance\"> now", "pay  {coin_inbalance}  now")]
    [InlineData("<sprite=\"Verified\" name=\"Verified\">", "{Verified}")]
    [InlineData("<sprite name=\"live game\">", "{live game}")]
    [InlineData("<b><i>x</i>y</b>", "[b,i]x [b]y")]
    [InlineData("1 < 2 and <unknown>", "1 < 2 and <unknown>")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("unclosed <b", "unclosed <b")]
    public void Tags_parse_into_styled_items(string input, string expected) => Assert.Equal(expected, Describe(input));

    /// <summary>
    /// A break tag turns into a newline, style tags vanish, and a # outside a tag is kept.
    /// </summary>
    [Fact]
    public void Stripping_tags_leaves_what_a_reader_sees() =>
        Assert.Equal("Game ID : #42\nnext", RichText.StripTags("Game ID : #<color=#FFFFFF>42</color><br>next"));

    [Fact]
    public void Inline_sprites_take_space_in_the_line()
    {
        var atlas = new TextSpriteAsset();
        // The sprite is 20 by 10, so scaled to a line of size 10 it is 20 wide, as much as four
        // characters.
        atlas.Add("Online", Sprite.FromTexture(new Texture2D(20, 10)));
        var layout = TextLayout.Build(RichText.Parse("ab<sprite name=\"Online\">c<sprite name=\"missing\">"),
            new TextLayout.Settings(Font.Default, 10, FontStyle.Normal, 1, float.PositiveInfinity, new MonospaceTextEngine(), atlas.Find));
        Assert.Equal(5 + 5 + 20 + 5, layout.Width, 3); // two characters, a 2:1 sprite at size 10, one character; unknown sprites take nothing
    }

    [Fact]
    public void A_Hindi_word_longer_than_the_line_breaks_between_letters_never_inside_a_conjunct()
    {
        // हि न्दी क्ष मा प्र श्न: six letters of 10 px at size 20; two fit in 25 px.
        var layout = TextLayout.Build(RichText.Parse("हिन्दीक्षमाप्रश्न"),
            new TextLayout.Settings(Font.Default, 20, FontStyle.Normal, 1, 25, new MonospaceTextEngine(), null));
        // A line may consist of several pieces, so they are joined before comparing.
        Assert.Equal(["हिन्दी", "क्षमा", "प्रश्न"], layout.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));
        Assert.All(layout.Lines, l => Assert.Equal(20, l.Width));
    }
}
