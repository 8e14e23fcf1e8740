using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>The parts of one drawn pawn: its disc, the ring shown while it may be tapped, a glow, a trail and its score badge.</summary>
public sealed record PawnDiscParts(RectTransform Root, Image Body, GameObject Highlight, GameObject Glow, GameObject Trail, RectTransform ScoreCircle, Text ScoreValue);

/// <summary>The pictures every pawn of a board shares; one set per scene.</summary>
public sealed record PawnDiscLook(Sprite Highlight, Sprite Glow, Sprite Soft, Sprite Badge)
{
    public static PawnDiscLook Create() => new(
        SnakeBoardArt.Ring(Color.White, 0.2f, "sl-pawn-highlight"),
        SnakeBoardArt.Disc(Color.White, "sl-pawn-glow"),
        SnakeBoardArt.Disc(Color.White, "sl-pawn-trail"),
        SnakeBoardArt.Disc(Color.White, "sl-score-badge"));
}

/// <summary>
/// Draws a pawn as a coloured disc (its body picture, say <see cref="SnakeBoardArt.PawnDisc"/>) with a white
/// ring for "may be moved", a golden glow, a faded trail behind it and a score badge at its upper right; all hidden
/// but the disc, which takes the taps.
/// </summary>
public static class PawnDiscPiece
{
    public static PawnDiscParts Build(RectTransform parent, string name, Sprite body, Color colour, float diameter, PawnDiscLook look)
    {
        var root = Anchored(name, parent, Centre, Vector2.Zero, new Vector2(diameter, diameter));
        var trail = Picture("Trail", root, new Vector2(0, -diameter * 0.35f), new Vector2(diameter * 0.8f, diameter * 0.8f), look.Soft, colour.WithAlpha(0.35f));
        var glow = Picture("LadderHighlight", root, Vector2.Zero, new Vector2(diameter * 1.5f, diameter * 1.5f), look.Glow, new Color(1f, 0.85f, 0.2f, 0.55f));
        var highlight = Picture("Highlight", root, Vector2.Zero, new Vector2(diameter * 1.3f, diameter * 1.3f), look.Highlight, Color.White);
        var image = root.GameObject.AddComponent<Image>(i => i.Sprite = body);
        var badge = Picture("ScoreCircle", root, new Vector2(diameter * 0.42f, diameter * 0.42f), new Vector2(diameter * 0.55f, diameter * 0.55f), look.Badge, SnakeBoardArt.Ink);
        var value = Label("ScoreCircleValue", badge.RectTransform(), Vector2.Zero, new Vector2(diameter * 0.55f, diameter * 0.55f), "0", diameter * 0.3f, Color.White);
        trail.GameObject.SetActive(false);
        glow.GameObject.SetActive(false);
        highlight.GameObject.SetActive(false);
        badge.GameObject.SetActive(false);
        return new PawnDiscParts(root, image, highlight.GameObject, glow.GameObject, trail.GameObject, badge.RectTransform(), value);
    }
}
