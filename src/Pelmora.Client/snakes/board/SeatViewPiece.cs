using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>The parts of one drawn seat card.</summary>
public sealed record SeatViewParts(
    RectTransform Root, GameObject Details, Text NameText, Image Avatar, Text ScoreText, Image Ring,
    Image[] SkipDots, GameObject[] SkipMarks, Vector2 DicePlace, RectTransform StartSlots);

/// <summary>The pictures every seat of a board shares; one set per scene.</summary>
public sealed record SeatViewLook(Sprite Ring, Sprite Avatar, Sprite Dot)
{
    public static SeatViewLook Create() => new(
        SnakeBoardArt.Ring(Color.White, 0.2f, "sl-turn-ring"),
        SnakeBoardArt.Disc(Color.FromBytes(205, 210, 225), "sl-avatar"),
        SnakeBoardArt.Disc(Color.White, "sl-skip-dot"));
}

/// <summary>
/// Draws a seat card of the given size: an avatar placeholder in its seat colour's ring (a filled arc
/// the turn clock empties), the name, the score, three skip dots with their "X" marks, a place for the dice on
/// the other side and a row for the pawns' start slots under the card (over it when slots-above). Mirrored puts the
/// avatar on the right.
/// </summary>
public static class SeatViewPiece
{
    public static readonly Color SkipGreen = Color.FromBytes(59, 180, 75);

    public static SeatViewParts Build(RectTransform parent, string name, Vector2 position, Vector2 size, Color seatColour, bool mirrored, bool slotsAbove, SeatViewLook look)
    {
        var card = Anchored(name, parent, Centre, position, size);
        card.GameObject.AddComponent<Image>(i => { i.Color = SnakeBoardArt.Card; i.RaycastTarget = false; });
        Picture("ColourBar", card, new Vector2(0, size.Y / 2f - 6), new Vector2(size.X, 12), null, seatColour);
        var side = mirrored ? 1f : -1f;
        var avatarX = side * (size.X / 2f - size.Y / 2f);
        var ringSize = size.Y * 0.9f;
        var ring = Picture("Timer", card, new Vector2(avatarX, 0), new Vector2(ringSize, ringSize), look.Ring, Color.Green);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 1;
        ring.GameObject.SetActive(false);
        var details = Anchored("PlayerDetails", card, Centre, Vector2.Zero, size);
        var avatar = Picture("Avatar", details, new Vector2(avatarX, 0), new Vector2(ringSize * 0.72f, ringSize * 0.72f), look.Avatar, Color.White);
        var textX = -side * size.Y * 0.1f;
        var nameText = Label("NameText", details, new Vector2(textX, size.Y * 0.24f), new Vector2(size.X * 0.5f, size.Y * 0.3f), "", size.Y * 0.19f, Color.White);
        var score = Label("ScoreText", details, new Vector2(textX, -size.Y * 0.02f), new Vector2(size.X * 0.5f, size.Y * 0.3f), "", size.Y * 0.19f, Color.FromBytes(255, 210, 60));
        var dots = new Image[3];
        var marks = new GameObject[3];
        for (var k = 0; k < 3; k++)
        {
            var at = new Vector2(textX + (k - 1) * size.Y * 0.24f, -size.Y * 0.3f);
            dots[k] = Picture("SkipDot" + k, details, at, new Vector2(size.Y * 0.2f, size.Y * 0.2f), look.Dot, SkipGreen);
            marks[k] = Label(k switch { 0 => "FirstTurnSkipped", 1 => "SecondTurnSkipped", _ => "ThirdTurnSkipped" }, details, at,
                new Vector2(size.Y * 0.22f, size.Y * 0.22f), "X", size.Y * 0.19f, Color.White).GameObject;
            marks[k].SetActive(false);
        }
        var slots = Anchored("StartingPoints", card, Centre, new Vector2(0, (slotsAbove ? 1 : -1) * size.Y * 0.78f), new Vector2(size.Y, size.Y * 0.5f));
        var dicePlace = new Vector2(-avatarX, 0);
        return new SeatViewParts(card, details.GameObject, nameText, avatar, score, ring, dots, marks, dicePlace, slots);
    }
}
