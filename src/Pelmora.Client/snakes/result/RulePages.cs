using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;

namespace NewSnakeAndLadder;

/// <summary>
/// The two rule pages of a Snake and Ladder board, the same on every board: a heading, the page's text,
/// "Next" on the first page and "Back" on the second, and "Close" on both. The board's rules controller
/// gives the three actions and keeps the two pages.
/// </summary>
public static class RulePages
{
    /// <summary>The current boards' rules (a board of 100 squares, no cards).</summary>
    public static readonly string[] CurrentBoard =
    [
        "Race your pawns from the start to square 100. Roll on your turn and tap a highlighted pawn to walk it by the dice. A ladder's foot lifts you to its top; a snake's head sends you down to its tail.",
        "Landing on an opponent's pawn sends it back to the start. A six, a capture or a pawn home gives you another roll. Miss three turns and you leave the match. When the time runs out, the highest score wins.",
    ];

    private static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
    private static readonly Color Paper = Color.FromBytes(250, 246, 236);
    private static readonly Color Ink = Color.FromBytes(30, 30, 40);
    private static readonly Color ButtonColor = Color.FromBytes(60, 110, 170);
    private static readonly Color CloseColor = Color.FromBytes(170, 40, 60);

    /// <summary>Builds the two hidden pages under <paramref name="root"/> with <paramref name="texts"/>; returns them in order.</summary>
    public static (GameObject first, GameObject second) Build(RectTransform root, IReadOnlyList<string> texts, Action openFirst, Action openSecond, Action close)
    {
        var built = new GameObject[2];
        for (var p = 0; p < 2; p++)
        {
            var (panel, card) = Dialog("Rules" + (p + 1), root, new Vector2(900, 700), Dim, Paper);
            Label("Heading", card, new Vector2(0, 290), new Vector2(860, 60), "Rules " + (p + 1) + " of 2", 40, Ink);
            Label("Text", card, new Vector2(0, 40), new Vector2(820, 420), p < texts.Count ? texts[p] : "", 34, Ink);
            var turn = p == 0 ? openSecond : openFirst;
            TextButton(p == 0 ? "NextButton" : "BackButton", card, Centre, new Vector2(-180, -280), new Vector2(280, 90), ButtonColor, p == 0 ? "Next" : "Back", 36)
                .OnClick.AddListener(() => turn());
            TextButton("CloseButton", card, Centre, new Vector2(180, -280), new Vector2(280, 90), CloseColor, "Close", 36).OnClick.AddListener(() => close());
            built[p] = panel;
        }
        return (built[0], built[1]);
    }
}
