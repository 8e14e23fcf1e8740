/*
 * Builds the whole board screen from code and wires it together. Build creates the canvas, the
 * GameManagerSL and the SocketCommunicationSL, then passes these two through the board, seat, bar
 * and panel builders, which fill their fields with the parts they make. The board must come before
 * the panels, because the panel builder goes back over the squares to give them the choose-pawn
 * panel. Later siblings are drawn above earlier ones, so the order of creation is also the order
 * of layers. Parts that wait for play, such as dice, cards and dialogs, start hidden.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using NewSnakeAndLadder;
using ServerLudo;
using static SceneParts;
using Clip = ServerLudo.ClipsName;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace SnakeAndLadder;

/// <summary>
/// The scene "SnakeAndLadder" built in code: an 8 × 8 board of squares "01" to "64" with its snakes,
/// ladders and card squares drawn, two pawn sets with their home slots and choose-pawn copies, three seat
/// panels with rings, turn markers, dice, skip markers and card boxes, and the leave, time-out,
/// disconnection, card, choose-pawn, rules and result panels.
/// </summary>
public static class SnakeAndLadderScene
{
    public const float BoardSize = 960f;
    /// <summary>
    /// 960 / 8 gives 120 units a square; tiles, labels and square centres are all derived from it.
    /// </summary>
    public const float Cell = BoardSize / 8f;
    /// <summary>
    /// Small because pawns are scaled up: 12 units at the usual scale of 6 make a disc of 72 on a
    /// square of 120.
    /// </summary>
    public const float PawnRect = 12f;
    public const int PawnsPerSet = 2;
    private const float PawnNumberSize = 8f;

    /// <summary>The card values the board has pictures and boxes for.</summary>
    public static readonly int[] CardValues = [-3, -2, -1, 1, 2, 3];

    /// <summary>
    /// The stand-in platform's board, drawn only: mouth → tail and foot → top. The board's logic never reads
    /// these; it follows the server's lists and walks.
    /// </summary>
    public static readonly (int from, int to)[] SnakesDrawn = [(17, 7), (33, 12), (47, 26), (54, 34), (62, 19)];
    public static readonly (int from, int to)[] LaddersDrawn = [(4, 14), (9, 31), (20, 38), (28, 50), (40, 59)];
    /// <summary>
    /// The scenario's PowerCardPath names these same squares, and its snake and ladder lists match
    /// the first numbers of the pairs above, so picture and data agree there. Change them together.
    /// </summary>
    public static readonly int[] CardSquaresDrawn = [6, 22, 36, 45, 57];

    /// <summary>The test dice field is shown (developer runs with --dev).</summary>
    public static bool ShowTestDice { get => S.ShowTestDice; set => S.ShowTestDice = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool ShowTestDice;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>
    /// The size of the squares' numbers and marks and of the seats' small texts: 15 px in the 540-wide window, so
    /// still 14 px on a seat shrunk off its turn.
    /// </summary>
    private const float MarkSize = 30;

    private static readonly Color Backdrop = Color.FromBytes(22, 44, 40);
    private static readonly Color Light = Color.FromBytes(244, 236, 210);
    private static readonly Color Dark = Color.FromBytes(214, 198, 160);
    private static readonly Color CardSquare = Color.FromBytes(255, 214, 90);
    private static readonly Color SeatCard = Color.FromBytes(34, 66, 60);
    /// <summary>
    /// The internal colours are also read by SnakeAndLadderScenario as the colours it expects on
    /// screen, so a change here carries over to those checks.
    /// </summary>
    internal static readonly Color ButtonColor = Color.FromBytes(60, 110, 170);
    private static readonly Color LeaveColor = Color.FromBytes(170, 40, 60);
    internal static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
    internal static readonly Color Paper = Color.FromBytes(250, 246, 236);
    private static readonly Color Ink = Color.FromBytes(30, 30, 40);
    internal static readonly Color SnakeColor = Color.FromBytes(60, 170, 60);
    private static readonly Color LadderColor = Color.FromBytes(140, 90, 40);
    internal static readonly Color Gold = Color.FromBytes(255, 200, 50);
    internal static readonly Color HiddenCard = Color.FromBytes(90, 90, 120);
    internal static readonly Color SeatDim = new(0f, 0f, 0f, 0.35f);
    internal static readonly Color ResultRow = Color.FromBytes(230, 226, 214);

    public static void Register()
    {
        SceneManager.Register(StringConstants.SnakeAndLadder, () => Build());
    }

    /// <summary>The test dice field in developer runs.</summary>
    public static void RegisterDevScenes() => ShowTestDice = true;

    /// <summary>Where square <paramref name="number"/> lies: row by row from the bottom, every other row walked backwards.</summary>
    public static Vector2 SquareCentre(int number)
    {
        // Takes 1 to 64 without checking. Square 1 is row 0, column 0 and gives (-420, -420); 65
        // would give a ninth row above the board.
        var row = (number - 1) / 8;
        var column = (number - 1) % 8;
        // Odd rows run right to left: 9 has row 1 and column 0, which becomes 7, so it lies at
        // (420, -300), straight above square 8. Square 64 ends at the top left, (-420, 420).
        if (row % 2 == 1) column = 7 - column;
        return new Vector2((column - 3.5f) * Cell, (row - 3.5f) * Cell);
    }

    public static GameManagerSL Build()
    {
        var (_, root) = PortraitCanvas.CameraAndCanvas(Backdrop);
        var scene = Rect("GameScene", root, Vector2.Zero, Vector2.Zero);
        scene.Stretch();
        scene.GameObject.AddComponent<Image>(i => { i.Color = Backdrop; i.RaycastTarget = false; });

        EnsureSounds();
        var manager = UIObjects.Create("GameManagerSL", root).AddComponent<GameManagerSL>();
        var bridge = UIObjects.Create("SocketCommunicationSL", root).AddComponent<SocketCommunicationSL>();
        // Manager and bridge learn of each other before any part is built, as the parts below are
        // given both.
        manager.socketCommunication = bridge;
        bridge.gameManagerSLInstance = manager;
        bridge.GameScene = scene.GameObject;

        BuildBoard(scene, manager, bridge);
        BuildSeats(scene, manager, bridge);
        BuildBars(scene, root, manager, bridge);
        // Last, because it needs manager.GameBoard from BuildBoard and because its panels must be
        // drawn over the scene.
        BuildPanels(root, manager, bridge);
        return manager;
    }

    /// <summary>The board's sounds as short tones, on the persistent sound service (the first copy of it wins).</summary>
    private static void EnsureSounds()
    {
        var tones = new (Clip name, float seconds, float hz)[]
        {
            (Clip.PawnMove, 0.05f, 880f), (Clip.DiceRoll, 0.25f, 320f), (Clip.MyTurn, 0.15f, 660f), (Clip.Timer, 0.3f, 1000f),
            (Clip.TurnSkip, 0.3f, 220f), (Clip.PawnSuccess, 0.4f, 990f), (Clip.SnakeBite, 0.2f, 160f), (Clip.BoyYeling, 0.3f, 520f),
            (Clip.ClimbLadder, 0.3f, 700f), (Clip.GotPowerCard, 0.3f, 1200f), (Clip.PlacePowerCard, 0.1f, 600f), (Clip.ResultPage, 0.4f, 440f),
        };
        var sounds = ServerLudo.SoundManager.instance ?? new GameObject("SoundManager").AddComponent<ServerLudo.SoundManager>();
        foreach (var (name, seconds, hz) in tones)
        {
            // A clip name that is already stored is left alone, so building the scene again adds
            // no duplicates and a clip put there earlier keeps its sound.
            if (sounds.AllClips.Any(c => c.m_ClipName == name)) continue;
            sounds.AllClips.Add(new ServerLudo.StoredClips { m_ClipName = name, m_AudioClip = Pelmora.Platform.Audio.AudioClip.Tone(seconds, hz, name: name.ToString()) });
        }
        // Called once the list is complete, so the new tones are there when the lookup table is
        // filled.
        sounds.AddClipsToDictionary();
    }

    // ---- the board

    private static void BuildBoard(RectTransform scene, GameManagerSL manager, SocketCommunicationSL bridge)
    {
        var frame = Rect("Board", scene, new Vector2(0, 20), new Vector2(BoardSize, BoardSize));
        // The four layers follow in drawing order: edge, tiles, snakes and ladders, squares. Pawns
        // are parented to squares, so they stand above the drawn snakes. The edge is 16 units
        // larger than the board and so shows 8 on each side.
        Picture("Edge", frame, Vector2.Zero, new Vector2(BoardSize + 16, BoardSize + 16), null, Color.FromBytes(60, 40, 20));
        var tiles = Rect("Tiles", frame, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var art = Rect("SnakesAndLadders", frame, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var squares = Rect("Squares", frame, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var board = frame.GameObject.AddComponent<BoardSL>();
        manager.GameBoard = board;
        for (var n = 1; n <= BoardSL.Squares; n++)
        {
            var at = SquareCentre(n);
            var colour = CardSquaresDrawn.Contains(n) ? CardSquare : ((n - 1) / 8 + (n - 1) % 8) % 2 == 0 ? Light : Dark;
            var tile = Picture("Tile" + n, tiles, at, new Vector2(Cell - 2, Cell - 2), null, colour);
            Label("Number", tile.RectTransform(), new Vector2(-Cell * 0.27f, Cell * 0.33f), new Vector2(Cell * 0.44f, Cell * 0.3f), n.ToString(CultureInfo.InvariantCulture), MarkSize, Ink);
            var square = Rect(BoardSL.SquareName(n), squares, at, new Vector2(Cell, Cell));
            square.GameObject.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
            // A square starts deaf to taps, with its image no raycast target and its handler off.
            // Until the manager's SquaresTakePresses holds, PawnSL.EnablePawn lets the pawns take
            // the taps themselves.
            square.GameObject.AddComponent<PathClickHandlerSL>(h => { h.manager = manager; h.bridge = bridge; h.Enabled = false; });
            // Squares are added in number order, so square n is at index n - 1. Both lists hold
            // the same objects, which leaves any square free to be a card square.
            board.BoardPath.Add(square);
            board.PowerCardPath.Add(square);
        }
        foreach (var (foot, top) in LaddersDrawn)
        {
            var a = SquareCentre(foot);
            var b = SquareCentre(top);
            // A vector of length 14 at right angles to the ladder, so the rails lie 28 apart.
            // Ladder 4 to 14 runs by (-120, 120), which gives about (-9.9, -9.9). Foot and top
            // must differ, as a zero length cannot be normalised.
            var across = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * 14f;
            Line("LadderRail" + foot + "a", art, a + across, b + across, 8, LadderColor);
            Line("LadderRail" + foot + "b", art, a - across, b - across, 8, LadderColor);
            // Five rungs at one sixth to five sixths of the way, so none falls on the ends.
            for (var k = 1; k < 6; k++) Line("Rung" + foot + "_" + k, art, Vector2.Lerp(a, b, k / 6f) + across, Vector2.Lerp(a, b, k / 6f) - across, 5, LadderColor);
        }
        var head = LudoBoardArt.Disc(Color.White, "snakes-head");
        foreach (var (mouth, tail) in SnakesDrawn)
        {
            // Starts at the mouth and is named after it; the scenario finds the body of the snake
            // on 62 as "Snake62".
            Line("Snake" + mouth, art, SquareCentre(mouth), SquareCentre(tail), 16, SnakeColor);
            Picture("SnakeHead" + mouth, art, SquareCentre(mouth), new Vector2(36, 36), head, Color.FromBytes(200, 40, 40));
        }
        // The mark sits in the lower part of the tile and the number in the upper, so the two do
        // not meet: the mark reaches up to -0.18 of a cell and the number down to +0.18.
        foreach (var n in CardSquaresDrawn) Label("CardSquareMark" + n, tiles, SquareCentre(n) + new Vector2(Cell * 0.18f, -Cell * 0.33f), new Vector2(Cell * 0.62f, Cell * 0.3f), "Card", MarkSize, Ink);

        // The marker the server's card squares get: a small labelled card.
        var marker = Panel("PowerCardMarker", scene, new Vector2(5000, 5000), new Vector2(26, 34), Gold);
        // No raycast target, so a marker lying on a square cannot catch the tap meant for a pawn
        // or the square.
        marker.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Label("Label", marker, Vector2.Zero, new Vector2(26, 34), "P", 20, Ink);
        marker.GameObject.SetActive(false);
        manager.powerCards = marker.GameObject;

        // Home slots by server position, beside the board's top edge.
        var homes = Rect("Homes", scene, new Vector2(0, 540), new Vector2(1000, 90));
        Label("HomeCaption", homes, Vector2.Zero, new Vector2(200, 60), "Home (64)", 28, Color.White);
        var slot = LudoBoardArt.Ring(Color.White, 0.12f, "snakes-home-slot");
        // Red slots go left at -200 and -290, green ones right at 200 and 290. They must start
        // without children: PawnSL.SetStartingPoint takes the first slot with none as the free
        // one.
        Transform[] Slots(int pos) => [.. Enumerable.Range(0, PawnsPerSet).Select(i =>
        {
            var x = (pos == 0 ? -1 : 1) * (200 + i * 90);
            return (Transform)Picture("Home" + (pos == 0 ? "Red" : "Green") + i, homes, new Vector2(x, 0), new Vector2(80, 80), slot, LudoBoardArt.OfSeat(pos)).RectTransform();
        })];
        manager.RPawnHome = Slots(0);
        manager.GPawnHome = Slots(1);

        // Pawns wait here, far outside the picture, until PawnSL.Settle moves them under a square
        // or home slot.
        var store = Rect("PawnStore", scene, new Vector2(5000, 5000), Vector2.One);
        manager.RPawn = MakePawns(store, 0, false, manager, bridge);
        manager.GPawn = MakePawns(store, 1, false, manager, bridge);
    }

    private static void Line(string name, RectTransform parent, Vector2 from, Vector2 to, float width, Color color)
    {
        // A line is a flat picture as long as the distance, centred between the ends and turned to
        // their angle. Atan2 copes with upright lines: snake 62 to 19 runs by (0, -600), which
        // gives length 600 and an angle of -90 degrees.
        var d = to - from;
        var line = Picture(name, parent, (from + to) / 2f, new Vector2(d.Length(), width), null, color);
        line.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    /// <summary>A pawn set (or its choose-pawn copies) of one server position, drawn as the current board's pawn discs.</summary>
    private static PawnSL[] MakePawns(RectTransform parent, int pos, bool copies, GameManagerSL manager, SocketCommunicationSL bridge)
    {
        var colour = LudoBoardArt.OfSeat(pos);
        // The sprite's name carries the position, so the two colours do not share one name.
        var body = SnakeBoardArt.PawnDisc(colour, "snakes-first-pawn-" + pos);
        var look = PawnDiscLook.Create();
        return [.. Enumerable.Range(0, PawnsPerSet).Select(i =>
        {
            var parts = PawnDiscPiece.Build(parent, (copies ? "Choose" : "Pawn") + (pos == 0 ? "Red" : "Green") + i, body, colour, PawnRect, look);
            // The body doubles as the pawn's collider, so it stays deaf to taps until EnablePawn
            // turns it on.
            parts.Body.RaycastTarget = false;
            // Dark: white washes out on the discs' light faces. Sized to stay readable at the smallest a pawn gets
            // (four on one square, scale 3.6 of the pawn's rect).
            Label("Number", parts.Root, Vector2.Zero, new Vector2(PawnRect, PawnRect), (i + 1).ToString(CultureInfo.InvariantCulture), PawnNumberSize, LabelInk.Dark);
            // Equals the pawnSize that PawnSL.SetStartingPoint restores; the choose-pawn copies
            // are given a larger scale afterwards.
            parts.Root.LocalScale = new Vector3(6);
            return parts.Root.GameObject.AddComponent<PawnSL>(p =>
            {
                // Counted from 0, while the label shows i + 1. It is the index into the player's
                // pawnStack and the number sent with a move, so pawn "2" is sent as 1.
                p.PawnIndex = i;
                p.pawnCollider = parts.Body;
                p.Highlight = parts.Highlight;
                p.manager = manager;
                p.bridge = bridge;
                // Tells a copy from a real pawn: a copy never sends a move of its own, but can
                // still have the selected card played on it.
                p.isChooseCopy = copies;
            });
        })];
    }

    // ---- seats

    private static void BuildSeats(RectTransform scene, GameManagerSL manager, SocketCommunicationSL bridge)
    {
        var faces = SnakeBoardArt.DiceFaces();
        var rolling = SnakeBoardArt.RollingFrames();
        manager.DiceValueImages = faces;
        var ringSprite = LudoBoardArt.Ring(Color.White, 0.22f, "snakes-turn-ring");
        var avatar = LudoBoardArt.Disc(Color.FromBytes(205, 210, 225), "snakes-avatar");
        var dot = LudoBoardArt.Disc(Color.White, "snakes-skip-dot");
        (float y, bool own)[] places = [(-650, true), (-860, false), (700, false)];
        for (var i = 0; i < places.Length; i++)
        {
            var (y, own) = places[i];
            // The second seat is lower, 170 instead of 220, because it lies just under the first:
            // its top edge is at -775 and the first seat's bottom edge at -760, whereas a height
            // of 220 would make them overlap by 10.
            var card = Rect("Player" + (i + 1), scene, new Vector2(0, y), new Vector2(1040, i == 1 ? 170 : 220));
            card.GameObject.AddComponent<Image>(im => { im.Color = SeatCard; im.RaycastTarget = false; });
            var details = Rect("PlayerDetails", card, Vector2.Zero, new Vector2(1040, 200));
            // Made before the avatar and wider than it, 150 against 110, so the ring shows 20
            // units around the face. It starts empty and hidden; SLPlayer.EnableTimer shows it.
            var ring = Picture("Timer", details, new Vector2(-440, 0), new Vector2(150, 150), ringSprite, GameManagerSL.RingGreen);
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = 2;
            ring.FillAmount = 0;
            ring.GameObject.SetActive(false);
            Picture("Avatar", details, new Vector2(-440, 0), new Vector2(110, 110), avatar, Color.White);
            var initial = Label("Initial", details, new Vector2(-440, 0), new Vector2(110, 110), "", 54, Ink);
            var name = Label("ShowName", details, new Vector2(-250, 40), new Vector2(240, 50), "", 32, Color.White);
            var myTurn = Label("MyTurn", details, new Vector2(-250, -10), new Vector2(240, 40), "Playing", MarkSize, Gold);
            myTurn.GameObject.SetActive(false);
            var dots = Enumerable.Range(0, 3).Select(k => Picture("SkipDot" + k, details, new Vector2(-290 + k * 40, -60), new Vector2(26, 26), dot, SLPlayer.Green)).ToArray();
            var markers = Enumerable.Range(0, 3).Select(k =>
            {
                // Each cross shares its place with a dot, at -290, -250 and -210, so SetSkipTurns
                // shows a white cross on a dot it has turned red.
                var m = Label("TurnSkipped" + (k + 1), details, new Vector2(-290 + k * 40, -60), new Vector2(30, 30), "X", 22, Color.White);
                m.GameObject.SetActive(false);
                return m.GameObject;
            }).ToArray();

            // The current board's dice piece; this board greys its face instead of dimming it.
            var diceParts = DicePiece.Build(details, "Dice", new Vector2(-60, 10), 110, faces[0]);
            diceParts.DisabledOverlay.SetActive(false);
            var (diceRt, diceImage, button) = (diceParts.Root, diceParts.Face, diceParts.Button);
            var dice = diceRt.GameObject.AddComponent<DiceSL>(d =>
            {
                d.DiceRollImage = rolling;
                d.DiceValueImage = faces;
                d.manager = manager;
                d.bridge = bridge;
                d.m_Dice = diceImage;
                d.m_Button = button;
                d.InitalImage = faces[0];
            });
            // The button is wired only here, once the DiceSL that receives the throw exists.
            button.OnClick.AddListener(dice.ThrowDice);
            diceRt.GameObject.SetActive(false);

            var seat = card.GameObject.AddComponent<SLPlayer>(s =>
            {
                s.ShowName = name;
                s.ShowNameFirstLetter = initial;
                s.Timer = ring;
                s.PlayerDetails = details.GameObject;
                s.TurnScaleObj = card;
                s.MyTurnObj = myTurn.GameObject;
                s.m_Dice = dice;
                s.SkipTurnArray = dots;
                s.FirstTurnSkipped = markers[0];
                s.SecondTurnSkipped = markers[1];
                s.ThirdTurnSkipped = markers[2];
                s.manager = manager;
            });
            BuildCardBoxes(details, seat, own);
            // Made after the details and cards so that it lies over them and darkens the whole
            // seat. It is no raycast target, so taps still reach what is underneath.
            var dim = Panel("DisableTurnObj", card, Vector2.Zero, new Vector2(1040, i == 1 ? 170 : 220), SeatDim);
            dim.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            dim.GameObject.SetActive(false);
            seat.DisableTurnObj = dim.GameObject;
            manager.AllSeats.Add(seat);
        }
        // A new collection of the same seats: reordering or dropping entries in AllPlayer leaves
        // AllSeats, which keeps the order of building, as it was.
        manager.AllPlayer = [.. manager.AllSeats];
    }

    /// <summary>The own seat's cards face up, one toggle per value; another seat's face down, by count.</summary>
    private static void BuildCardBoxes(RectTransform details, SLPlayer seat, bool own)
    {
        // Its six boxes span 466 units: centred here they end inside the seat's panel.
        var row = Rect("PowerCards", details, new Vector2(270, 0), new Vector2(480, 150));
        Label("Caption", row, new Vector2(0, 62), new Vector2(480, 36), own ? "Your cards (tap one, then a pawn)" : "Cards", MarkSize, Color.White);
        // The boxes alone under one parent: a box's place among its siblings is its place in the stack.
        var boxes = Rect("Boxes", row, new Vector2(0, -15), new Vector2(480, 90));
        // Switching off has to be allowed, or the group would hold on to its last card: a second
        // tap could not drop it and DeslectPowerCards could not clear it.
        if (own) seat.toggleGroup = boxes.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        for (var k = 0; k < CardValues.Length; k++)
        {
            var value = CardValues[k];
            var place = new Vector2(-200 + k * 80, 0);
            // Six places from -200 to 200 in steps of 80, added from left to right, so that a
            // place's index can serve as the card's index in the stack.
            seat.CardPlaces.Add(place);
            // An own box is named by its value, such as "-1", and SelectPowerCard finds the card's
            // stack index through that name. Other seats get neutral names and a "?", so their
            // cards do not give away a value.
            var box = Panel(own ? value.ToString(CultureInfo.InvariantCulture) : "Hidden" + k, boxes, place, new Vector2(66, 90), own ? Gold : HiddenCard);
            Label("Value", box, Vector2.Zero, new Vector2(66, 90), own ? CardText(value) : "?", 30, LabelInk.On(own ? Gold : HiddenCard));
            if (own)
            {
                // The ring is 12 units larger than the box each way, so it frames the card by 6 on
                // every side.
                var selected = Picture("Selected", box, Vector2.Zero, new Vector2(78, 102), LudoBoardArt.Ring(Color.White, 0.1f, "snakes-card-selected"), Color.White);
                var toggle = box.GameObject.AddComponent<Toggle>(t => { t.Graphic = selected; t.Interactable = false; });
                toggle.Group = seat.toggleGroup;
                // Hidden by hand to match a toggle that starts switched off.
                selected.Enabled = false;
                var card = box.GameObject.Transform;
                // The new value is ignored because SelectPowerCard reads IsOn itself. The variable
                // card belongs to this turn of the loop, so each listener keeps its own box.
                toggle.OnValueChanged.AddListener(_ => seat.SelectPowerCard(card));
            }
            box.GameObject.SetActive(false);
            seat.PowerCardsBox.Add(box.GameObject);
        }
    }

    /// <summary>
    /// Only positive values need a sign added: 2 gives "+2", while -1 already prints as "-1".
    /// </summary>
    public static string CardText(int value) => (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    // ---- bars

    private static void BuildBars(RectTransform scene, RectTransform root, GameManagerSL manager, SocketCommunicationSL bridge)
    {
        TextButton("LeaveButton", scene, Centre, new Vector2(-400, 890), new Vector2(220, 80), LeaveColor, "Leave", 36).OnClick.AddListener(manager.OpenLeaveGamePanel);
        manager.GameIds.Add(Label("GameId", scene, new Vector2(0, 890), new Vector2(500, 50), "", 30, Color.White));
        var rules = BuildRules(root);
        TextButton("RulesButton", scene, Centre, new Vector2(400, 890), new Vector2(220, 80), ButtonColor, "Rules", 36).OnClick.AddListener(rules.openRulePage1);
        // Ends the method in ordinary runs, so a bar part meant for everyone has to be added above
        // this line.
        if (!ShowTestDice) return;
        // Right of the green home slots (they end 330 units from the centre).
        var field = Panel("TestDice", scene, new Vector2(455, 540), new Vector2(130, 70), Color.White);
        var text = Label("Text", field, Vector2.Zero, new Vector2(120, 60), "", 30, Ink);
        Label("Caption", field, new Vector2(0, 52), new Vector2(170, 36), "Test dice", 28, Color.White);
        field.GameObject.AddComponent<InputField>(f => f.TextComponent = text).OnEndEdit.AddListener(bridge.OnEndEditNumber);
    }

    /// <summary>This board's rules on the shared rule pages.</summary>
    public static readonly string[] RuleTexts =
    [
        "Race both pawns from square 1 to square 64. Roll on your turn and tap a highlighted pawn to walk it. A ladder's foot lifts you to its top; a snake's mouth sends you down to its tail.",
        "Ending a walk on a Card square gives you a power card. On your turn, before rolling, tap a card and then any highlighted pawn (yours or your opponent's) to move it by the card's value. Tapping the dice cancels the card.",
    ];

    private static RulesControllerSL BuildRules(RectTransform root)
    {
        // The controller is made before its pages because their buttons call its methods, and the
        // finished pages are then stored back in it.
        var rules = UIObjects.Create("RulesControllerSL", root).AddComponent<RulesControllerSL>();
        (rules.Rules1, rules.Rules2) = RulePages.Build(root, RuleTexts, rules.openRulePage1, rules.openRulePage2, rules.CloseBothPage);
        return rules;
    }

    // ---- panels

    private static void BuildPanels(RectTransform root, GameManagerSL manager, SocketCommunicationSL bridge)
    {
        // Choose pawn: the dimmed panel closes the choice; the pop-up holds the copies of both sets. The pop-up lies
        // inside the panel, so that the two are one layer over the board, which takes no tap while it shows.
        var choose = Panel("ChoosePawnPanel", root, Vector2.Zero, Vector2.Zero, Dim);
        choose.Stretch();
        var popup = Panel("ChoosePawnPopup", choose, new Vector2(0, 0), new Vector2(700, 300), Paper);
        Label("Text", popup, new Vector2(0, 110), new Vector2(680, 50), "Which pawn?", 36, Ink);
        var copies = Rect("Copies", popup, new Vector2(0, -20), new Vector2(600, 150));
        var chooser = choose.GameObject.AddComponent<ChoosePawnSL>(c => { c.panelchoose = choose.GameObject; c.choosePawnPopup = popup.GameObject; });
        popup.GameObject.AddComponent<ChoosePawnPopup>(c => { c.panelchoosepopup = popup.GameObject; c.choosePawnSL = chooser; });
        // Two copies for each colour, with the same indexes as the board's pawns, so a copy can
        // stand for the pawn it shows.
        manager.RPawnChoose = MakePawns(copies, 0, true, manager, bridge);
        manager.GPawnChoose = MakePawns(copies, 1, true, manager, bridge);
        foreach (var copy in manager.RPawnChoose.Concat(manager.GPawnChoose))
        {
            // Replaces the scale of 6 from MakePawns: 12 units at 8 give 96, which fits the 150
            // high row. Copies stay hidden until a choice is offered.
            copy.Transform.LocalScale = new Vector3(8);
            copy.GameObject.SetActive(false);
        }
        choose.GameObject.SetActive(false);
        popup.GameObject.SetActive(false);
        manager.ChoosepawnPanel = choose.GameObject;
        manager.choosePawnPopup = popup.GameObject;
        // The squares were built before this panel existed, so their handlers receive it only now.
        foreach (var square in manager.GameBoard!.BoardPath)
        {
            var handler = square.GetComponent<PathClickHandlerSL>()!;
            handler.choosePanel = choose.GameObject;
            handler.choosePopup = popup.GameObject;
        }

        manager.HomeCelebration = Notice("HomeCelebration", root, new Vector2(0, 160), "Home!");
        manager.homecelebrationTextureObject = Picture("HomeStar", manager.HomeCelebration.RectTransform(), new Vector2(-330, 0), new Vector2(110, 110), LudoBoardArt.Star(Gold, "snakes-home-star"), Color.White).GameObject;
        manager.OpponentpowerCardPanel = Notice("OpponentPowerCard", root, new Vector2(0, 360), "Your opponent got a power card");

        var mine = Panel("MyPowerCardPanel", root, Vector2.Zero, Vector2.Zero, Dim);
        mine.Stretch();
        Label("Text", mine, new Vector2(0, 300), new Vector2(900, 60), "You got a power card!", 44, Color.White);
        mine.GameObject.SetActive(false);
        manager.MypowerCardPanel = mine.GameObject;
        foreach (var value in CardValues)
        {
            // Named by value and parented to the root after the dim panel, so the picture lies in
            // front of it. It starts at scale zero, so activating it alone shows nothing; it also
            // has to be scaled up.
            var picture = Panel(value.ToString(CultureInfo.InvariantCulture), root, Vector2.Zero, new Vector2(260, 360), Gold);
            Label("Value", picture, Vector2.Zero, new Vector2(260, 200), CardText(value), 110, Ink);
            Label("Caption", picture, new Vector2(0, -130), new Vector2(260, 60), "Power card", 30, Ink);
            picture.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            picture.LocalScale = Vector3.Zero;
            picture.GameObject.SetActive(false);
            manager.Powers.Add(picture.GameObject);
        }

        var (timeOut, timeOutCard) = Dialog("TimeOutPanel", root, new Vector2(860, 420), Dim, Paper);
        Label("Text", timeOutCard, new Vector2(0, 60), new Vector2(800, 200), "Time out: you missed too many turns and left the match", 40, Ink);
        TextButton("HomeButton", timeOutCard, Centre, new Vector2(0, -130), new Vector2(300, 100), ButtonColor, "Home", 40).OnClick.AddListener(bridge.ReloadScene);
        manager.TimeOutPanel = timeOut;

        var (leave, leaveCard) = Dialog("LeaveGamePanel", root, new Vector2(820, 400), Dim, Paper);
        Label("Text", leaveCard, new Vector2(0, 70), new Vector2(760, 160), "Leave the match?", 48, Ink);
        // The panel is hidden before the exit is requested. The field is read at the tap, so it
        // does not matter that it is assigned further down.
        TextButton("YesButton", leaveCard, Centre, new Vector2(-170, -110), new Vector2(280, 100), LeaveColor, "Yes", 40).OnClick.AddListener(() =>
        {
            manager.LeaveGamePanel?.SetActive(false);
            bridge.ExitGame();
        });
        TextButton("NoButton", leaveCard, Centre, new Vector2(170, -110), new Vector2(280, 100), ButtonColor, "No", 40).OnClick.AddListener(manager.OnNoButtonClicked);
        manager.LeaveGamePanel = leave;

        // Has no button, so the player cannot dismiss it; it is handed to the bridge to show and
        // hide.
        var (disconnected, disconnectedCard) = Dialog("DisconnectionPanel", root, new Vector2(700, 240), Dim, Paper);
        Label("Text", disconnectedCard, Vector2.Zero, new Vector2(660, 200), "Connection lost. Reconnecting...", 40, Ink);
        bridge.DisconnectionPanel = disconnected;

        BuildResult(root, manager, bridge);
    }

    private static void BuildResult(RectTransform root, GameManagerSL manager, SocketCommunicationSL bridge)
    {
        var (screen, card) = Dialog("WinnerScreen", root, new Vector2(960, 1200), new Color(0f, 0f, 0f, 0.8f), Paper);
        manager.WonLog = LudoBoardArt.Star(Gold, "snakes-won");
        manager.LossLogo = LudoBoardArt.Disc(Color.FromBytes(150, 150, 160), "snakes-lost");
        var badge = Picture("Win_Loss", card, new Vector2(0, 450), new Vector2(180, 180), manager.LossLogo, Color.White);
        var instruction = Label("InstructionText", card, new Vector2(0, 320), new Vector2(900, 70), "", 48, Ink);
        var gameId = Label("GameId", card, new Vector2(0, 250), new Vector2(900, 50), "", 30, Ink);
        var page = screen.AddComponent<FinalPageDetailSL>(f => { f.Win_Loss = badge; f.InstructionText = instruction; f.GameId = gameId; });
        var trophy = LudoBoardArt.Star(Gold, "snakes-trophy");
        // Rows stand 130 apart at 140, 10, -120 and -250 and join the page's list from top to
        // bottom. The last one ends at -305, clear of the Home button, whose top edge is at -445.
        for (var k = 0; k < 4; k++)
        {
            var row = Panel("PlayerStat" + (k + 1), card, new Vector2(0, 140 - k * 130), new Vector2(900, 110), ResultRow);
            var rank = Label("Rank", row, new Vector2(-370, 0), new Vector2(120, 80), "", 40, Ink);
            var name = Label("Name", row, new Vector2(-90, 0), new Vector2(420, 80), "", 34, Ink);
            var score = Label("Score", row, new Vector2(190, 0), new Vector2(160, 80), "", 32, Ink);
            var prize = Label("Prize", row, new Vector2(360, 0), new Vector2(160, 80), "", 34, Color.FromBytes(12, 104, 42));
            // Shares its place with the prize, so only one of them may show: PlayerStatSL.SetData
            // swaps in the trophy for a winner whose prize is 0.
            var cup = Picture("Trophy", row, new Vector2(360, 0), new Vector2(70, 70), trophy, Color.White);
            cup.GameObject.SetActive(false);
            page.PlayerDetails.Add(row.GameObject.AddComponent<PlayerStatSL>(s =>
            {
                s.m_PlayerRank = rank;
                s.m_PlayerName = name;
                // Stays empty for players who finish; SetData writes only a reason for leaving
                // here, such as "Exit".
                s.m_PlayerScore = score;
                s.m_PlayerPrize = prize;
                s.m_PlayerTrophy = cup.GameObject;
            }));
        }
        TextButton("HomeButton", card, Centre, new Vector2(0, -500), new Vector2(340, 110), ButtonColor, "Home", 44).OnClick.AddListener(bridge.ReloadScene);
        manager.WinnerScreen = screen;
        manager.finalPageDetails = page;
    }

    private static GameObject Notice(string name, RectTransform root, Vector2 position, string text)
    {
        var panel = Panel(name, root, position, new Vector2(820, 150), new Color(0f, 0f, 0f, 0.78f));
        // A notice lets taps through, so the board beneath it stays playable while the message
        // shows.
        panel.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Label("MessageText", panel, Vector2.Zero, new Vector2(800, 140), text, 38, Color.White);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Anchors at the parent's centre, so positions passed here are offsets from the middle, with
    /// up and right positive.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 position, Vector2 size) =>
        Anchored(name, parent, Centre, position, size);
}
