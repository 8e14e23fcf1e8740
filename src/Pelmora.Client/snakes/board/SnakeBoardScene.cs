/*
 * Creates the objects of a Snake and Ladder board in code and joins their components by setting
 * fields and adding click listeners. Register leaves two factories with the SceneManager, one for
 * contest and one for league, and both end in Build, which the showcase scenario also calls
 * directly. Build first makes the camera, the canvas, the manager and the socket bridge, then
 * passes the last two through the helpers for board, seats, pawns, bars and panels. The helpers
 * talk through the manager's fields, so their order matters: the seats need its dice faces, and
 * the pawns need the seats in AllPlayer. Objects made later under one parent are meant to be drawn
 * over earlier ones, so the order of creation is also the order of layers.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace NewSnakeAndLadder;

/// <summary>
/// The two Snake and Ladder board scenes built in code: "NewSnakeAndLadder" (contest, with both match clocks
/// and the prize pool) and "League_NewSnakeAndLadder" (league, with the stats view and the prize panel). The
/// board of <see cref="SnakeBoardDefinition.Standard"/> with its numbered squares, snakes and ladders; four
/// seat cards with rings, skip marks and dice; eight pawn discs; the bars and the panels.
/// </summary>
public static class SnakeBoardScene
{
    /// <summary>
    /// Lengths are in canvas units at the 1080 by 1920 reference size, so the board leaves 60 units
    /// free on its left and right.
    /// </summary>
    public const float BoardSize = 960f;
    public const float BoardY = -20f;
    /// <summary>
    /// One square's side: 960 / 10 = 96. The 10 is written out here, so it has to agree with
    /// Columns and Rows of the standard definition, or SquareAt would place squares past the frame
    /// or short of it.
    /// </summary>
    public const float Cell = BoardSize / 10f;

    /// <summary>A pawn at size 1 is two squares wide; at the large size (0.3) it covers most of one square.</summary>
    public const float PawnUnit = Cell * 2f;

    private static readonly Color Backdrop = Color.FromBytes(22, 40, 56);
    private static readonly Color TileA = Color.FromBytes(250, 240, 205);
    private static readonly Color TileB = Color.FromBytes(200, 225, 240);
    private static readonly Color Edge = Color.FromBytes(60, 60, 70);
    /// <summary>
    /// This ink and MovesInk are internal because the showcase scenario compares the colours on
    /// screen with them.
    /// </summary>
    internal static readonly Color Gold = Color.FromBytes(255, 210, 60);
    internal static readonly Color MovesInk = Color.FromBytes(120, 230, 140);

    /// <summary>Seat cards: own seat bottom left, then clockwise.</summary>
    private static readonly Vector2[] SeatPlaces = [new(-270, -660), new(-270, 640), new(270, 640), new(270, -660)];

    /// <summary>
    /// Nothing is built here. The lambdas keep developerBuild and run Build when the scene manager
    /// calls them, so the flag given at registration holds for later loads.
    /// </summary>
    public static void Register(bool developerBuild)
    {
        SceneManager.Register(StringConstants.NewSnakeAndLadder, () => Build(false, developerBuild));
        SceneManager.Register(StringConstants.League_NewSnakeAndLadder, () => Build(true, developerBuild));
    }

    /// <summary>Builds a board scene's objects and returns its manager.</summary>
    public static GameManagerSL_New Build(bool league, bool developerBuild = false)
    {
        // The showcase scenario reads this camera's background colour through Camera.main for its
        // first probe point.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = Backdrop);
        var canvasGo = UIObjects.Create("SnakeBoardCanvas");
        canvasGo.AddComponent<Canvas>();
        // Positions below are measured from the centre of this 1080 by 1920 area, with y upwards:
        // x runs from -540 to 540 and y from -960 to 960. A match of 0.5 weighs width and height
        // equally when the screen has another shape.
        canvasGo.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        var root = canvasGo.RectTransform();
        // Board, seats and bars go under this object, which the bridge holds as GameScene. The
        // panels go under the canvas root instead, so they do not depend on GameScene being shown.
        var scene = Anchored("GameScene", root, Centre, Vector2.Zero, Vector2.Zero);
        scene.Stretch();
        scene.GameObject.AddComponent<Image>(i => { i.Color = Backdrop; i.RaycastTarget = false; });

        ServerLudo.LudoBoardScene.EnsureSounds();
        // The manager gets the same unit that BuildPawns sizes the pawn discs with; the two have
        // to stay equal.
        var manager = UIObjects.Create("GameManagerSL_New", root).AddComponent<GameManagerSL_New>(m => m.WorldUnit = PawnUnit);
        var bridge = UIObjects.Create("SocketCommunicationSL_New", root).AddComponent<SocketCommunicationSL_New>();
        // Manager and bridge point at each other. Both links are set before the helpers run, since
        // these hand the pair on to squares, dice and pawns.
        manager.socket = bridge;
        bridge.manager = manager;
        bridge.GameScene = scene.GameObject;
        // The faces must be set before BuildSeats, which puts the face at index 0 (the value 1) on
        // the four dice.
        manager.DiceValueImages = SnakeBoardArt.DiceFaces();
        manager.DiceRollImages = SnakeBoardArt.RollingFrames();
        manager.InitialDiceImage = manager.DiceValueImages[0];

        // The next calls depend on each other: BuildSeats fills AllPlayer and the start slots, and
        // BuildPawns then hangs the pawns on those slots.
        BuildBoard(scene, manager, bridge, SnakeBoardDefinition.Standard);
        BuildSeats(scene, manager, bridge);
        // Walking pawns are drawn over the board and the seats.
        var moving = Anchored("MovingPawns", scene, Centre, Vector2.Zero, Vector2.Zero);
        moving.Stretch();
        BuildPawns(manager, bridge, moving);
        BuildBars(scene, root, manager, bridge, league, developerBuild);
        BuildPanels(root, manager, bridge);
        return manager;
    }

    // ---- the board

    private static Vector2 SquareAt(SnakeBoardDefinition def, int square)
    {
        // Shifts the cell so that the grid's middle is at zero. Square 1 is cell (0, 0) and lands
        // at (-432, -432). Square 17 is cell (3, 1), as its row runs right to left, and lands at
        // ((3 - 4.5) * 96, (1 - 4.5) * 96) = (-144, -336).
        var (column, row) = def.CellOf(square);
        return new Vector2((column - (def.Columns - 1) / 2f) * Cell, (row - (def.Rows - 1) / 2f) * Cell);
    }

    /// <summary>
    /// Draws the board in layers, fills BoardPath and hooks the snakes' animators to their head
    /// squares. The layers are made before anything is put in them, so ladders and snakes lie over
    /// the tiles whatever the order they are filled in.
    /// </summary>
    private static BoardSL_New BuildBoard(RectTransform scene, GameManagerSL_New manager, SocketCommunicationSL_New bridge, SnakeBoardDefinition def)
    {
        var frame = Anchored("Board", scene, Centre, new Vector2(0, BoardY), new Vector2(BoardSize, BoardSize));
        // The backing is 14 units larger than the board, which leaves a rim of 7 on each side. It
        // also shows through the gaps between the tiles.
        Picture("Edge", frame, Vector2.Zero, new Vector2(BoardSize + 14, BoardSize + 14), null, Edge);
        var tiles = Anchored("Tiles", frame, Centre, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        // The numbers go over all the tiles at once (each stays within its own tile): the tiles draw in one run
        // and the numbers in another, instead of switching between shapes and glyphs a hundred times a frame.
        var numbers = Anchored("Numbers", frame, Centre, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var ladders = Anchored("Ladders", frame, Centre, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var snakes = Anchored("Snakes", frame, Centre, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        // The top layer holds transparent squares that carry the click handlers, so the drawn
        // ladders and snakes do not lie over them.
        var squares = Anchored("Squares", frame, Centre, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var component = frame.GameObject.AddComponent<BoardSL_New>();
        manager.GameBoard = component;
        // Squares are added in rising order, so square n sits at BoardPath[n - 1]. The snake loop
        // below and the showcase scenario (index 16 for square 17) count on that.
        for (var n = 1; n <= def.Squares; n++)
        {
            var at = SquareAt(def, n);
            var (column, row) = def.CellOf(n);
            // Tiles are 2 units smaller than a cell, which leaves a thin line between them. The
            // colour follows the parity of column plus row, so it also alternates where the path
            // turns: 10 is cell (9, 0) and gets TileB, 11 is cell (9, 1) and gets TileA.
            Picture("Tile" + n, tiles, at, new Vector2(Cell - 2, Cell - 2), null, (column + row) % 2 == 0 ? TileA : TileB);
            // The number's box sits in the tile's upper left: x from about -46 to 8 and y from
            // about 12 to 45 around the centre, inside the tile's 47 either way. Larger factors
            // would break the rule above that numbers stay within their tiles.
            Label("Number" + n, numbers, at + new Vector2(-Cell * 0.2f, Cell * 0.3f), new Vector2(Cell * 0.56f, Cell * 0.34f), SnakeBoardDefinition.SquareName(n), Cell * 0.3f, SnakeBoardArt.Ink);
            var square = Anchored(SnakeBoardDefinition.SquareName(n), squares, Centre, at, new Vector2(Cell, Cell));
            square.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
            // Only the square a snake or ladder starts from is marked. With the snake from 17 to
            // 7, square 17 gets isSnake and square 7 stays unmarked.
            square.GameObject.AddComponent<PathClickHandlerSL_New>(h =>
            {
                h.isSnake = def.IsSnakeHead(n);
                h.isLadder = def.IsLadderFoot(n);
                h.socket = bridge;
            });
            component.BoardPath.Add(square);
            if (n == def.Squares) Label("Home", numbers, at + new Vector2(0, -Cell * 0.12f), new Vector2(Cell, Cell * 0.4f), "HOME", Cell * 0.3f, SnakeBoardArt.Ink);
        }
        foreach (var ladder in def.Ladders) DrawLadder(ladders, SquareAt(def, ladder.Foot), SquareAt(def, ladder.Top));
        // One white disc serves as body, head and eyes of the snakes; the colour comes from the
        // image that shows it.
        var body = SnakeBoardArt.Disc(Color.White, "sl-snake-body");
        var index = 0;
        foreach (var snake in def.Snakes)
        {
            var head = DrawSnake(snakes, SquareAt(def, snake.Head), SquareAt(def, snake.Tail), body);
            var square = component.BoardPath[snake.Head - 1];
            // The clip names repeat after five, so the eight standard snakes get numbers 1, 2, 3,
            // 4, 5, 1, 2, 3. The length of 1.0 matches the duration of the punch below; change
            // them together.
            var animator = head.GameObject.AddComponent<TriggerAnimator>(a => a.Clips = [("Snake" + (index % 5 + 1) + "_Gulp", 1.0f)]);
            animator.OnTrigger["Bite"] = () => head.Transform.DoPunchScale(new Vector3(0.6f, 0.6f, 0), 1.0f, 4, 0.5f);
            // A punch stopped halfway would leave the head at an odd size, so the reset ends the
            // tween and puts the scale back to one.
            animator.OnReset = () => { head.Transform.DoKill(); head.Transform.LocalScale = Vector3.One; };
            // The animator lives on the drawn head, but it is reached through the handler of the
            // head's square, so code that knows only the square can start the bite.
            square.GetComponent<PathClickHandlerSL_New>()!.SnakeAnimator = animator;
            index++;
        }
        return component;
    }

    /// <summary>
    /// Draws the ladder lying flat in a holder as long as the distance between the two squares,
    /// then turns the holder. From 4 to 14 the step is (288, 96), so the length is about 304 and
    /// the angle about 18 degrees.
    /// </summary>
    private static void DrawLadder(RectTransform layer, Vector2 foot, Vector2 top)
    {
        var along = top - foot;
        var length = along.Length();
        var holder = Anchored("Ladder", layer, Centre, (foot + top) / 2f, new Vector2(length, Cell * 0.42f));
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        Picture("RailA", holder, new Vector2(0, Cell * 0.17f), new Vector2(length, 8), null, SnakeBoardArt.LadderColor);
        Picture("RailB", holder, new Vector2(0, -Cell * 0.17f), new Vector2(length, 8), null, SnakeBoardArt.LadderColor);
        // This counts the spaces between rungs, about 38 units each; the loop includes both ends
        // and draws one rung more. A length of 304 gives 7 spaces and 8 rungs. The minimum of 2
        // also keeps the division in the loop away from zero.
        var rungs = Math.Max(2, (int)(length / (Cell * 0.4f)));
        for (var i = 0; i <= rungs; i++)
            Picture("Rung" + i, holder, new Vector2(-length / 2f + length * i / rungs, 0), new Vector2(7, Cell * 0.36f), null, SnakeBoardArt.LadderColor);
    }

    /// <summary>A snake as a chain of discs swaying from head to tail; returns its head.</summary>
    private static Image DrawSnake(RectTransform layer, Vector2 head, Vector2 tail, Sprite body)
    {
        var along = tail - head;
        var length = along.Length();
        // A unit vector at right angles to the snake, used for its sway. Head and tail must be on
        // different squares, since a zero vector has no direction to normalise.
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X));
        // One disc for about 21 units of length, and at least 8. The snake from 17 to 7 is about
        // 304 long and gets 14.
        var count = Math.Max(8, (int)(length / (Cell * 0.22f)));
        // Runs from the tail up, so discs nearer the head cover those behind them. It stops at 1
        // because position 0 belongs to the head, which is drawn last and on top.
        for (var i = count; i >= 1; i--)
        {
            var t = i / (float)count;
            // One full sine wave: the body swings 0.3 of a cell (28.8 units) to one side at a
            // quarter of the way, crosses the line in the middle, swings to the other side and
            // ends on the centre of the tail's square.
            var at = head + along * t + side * MathF.Sin(t * MathF.PI * 2f) * Cell * 0.3f;
            // The discs shrink from nearly 0.36 of a cell behind the head to 0.16, about 15 units,
            // at the tail.
            var size = Cell * (0.36f - 0.2f * t);
            Picture("Body" + i, layer, at, new Vector2(size, size), body, i % 2 == 0 ? SnakeBoardArt.SnakeColor : Color.Lerp(SnakeBoardArt.SnakeColor, Color.Black, 0.25f));
        }
        var headImage = Picture("SnakeHead", layer, head, new Vector2(Cell * 0.5f, Cell * 0.5f), body, SnakeBoardArt.SnakeHeadColor);
        // The eyes are children of the head, so they grow and shrink with it during the bite.
        Picture("EyeL", headImage.RectTransform(), new Vector2(-Cell * 0.1f, Cell * 0.08f), new Vector2(Cell * 0.1f, Cell * 0.1f), body, Color.White);
        Picture("EyeR", headImage.RectTransform(), new Vector2(Cell * 0.1f, Cell * 0.08f), new Vector2(Cell * 0.1f, Cell * 0.1f), body, Color.White);
        return headImage;
    }

    // ---- seats and pawns

    private static void BuildSeats(RectTransform scene, GameManagerSL_New manager, SocketCommunicationSL_New bridge)
    {
        var look = SeatViewLook.Create();
        // A single burst object, kept inactive, which the four seats share as their _heartPrefab.
        var heart = Picture("SkipBurst", scene, Vector2.Zero, new Vector2(70, 70), SnakeBoardArt.Disc(Color.White, "sl-skip-burst"), Color.FromBytes(255, 80, 80, 200));
        heart.GameObject.AddComponent<BurstEffect>(b => b.DestroyWhenDone = true);
        heart.GameObject.SetActive(false);
        // The index sets place and colour alike: seat i takes colour group i + 1, so the cards go
        // red, green, yellow, blue clockwise from the bottom left.
        for (var i = 0; i < SeatPlaces.Length; i++)
        {
            var place = SeatPlaces[i];
            // The two flags tell the card whether it stands in the right half and in the lower
            // half of the screen. The first seat, at (-270, -660), passes false and true.
            var parts = SeatViewPiece.Build(scene, "Player" + (i + 1), place, new Vector2(500, 150), SnakeBoardArt.OfColour(i + 1), place.X > 0, place.Y < 0, look);
            var dice = DicePiece.Build(parts.Root, "Dice", parts.DicePlace, 96, manager.DiceValueImages[0]);
            var diceComponent = dice.Root.GameObject.AddComponent<DiceSL_New>(d =>
            {
                d.DiceValueImage = dice.Face;
                d.diceButton = dice.Button;
                d.DisableImageObj = dice.DisabledOverlay;
                d.manager = manager;
                d.socket = bridge;
            });
            dice.Button.OnClick.AddListener(diceComponent.ThrowDice);
            var slots = new Transform[SnakeBoardDefinition.Standard.PawnsPerPlayer];
            for (var k = 0; k < slots.Length; k++)
            {
                // Spreads the slots evenly around the middle, 70 apart: two pawns stand at -35 and
                // 35, and marks 64 wide leave a gap of 6.
                var x = (k - (slots.Length - 1) / 2f) * 70f;
                Picture("SlotMark" + k, parts.StartSlots, new Vector2(x, 0), new Vector2(64, 64), look.Dot, SnakeBoardArt.Light(SnakeBoardArt.OfColour(i + 1)).WithAlpha(0.5f));
                // The slot is an object of its own beside the painted mark. The pawn is hung on
                // the slot, so the mark stays a plain picture.
                slots[k] = Anchored("Start" + k, parts.StartSlots, Centre, new Vector2(x, 0), new Vector2(64, 64));
            }
            var seat = parts.Root.GameObject.AddComponent<SLPlayer_New>(s =>
            {
                s.NameText = parts.NameText;
                s.scoreText = parts.ScoreText;
                s.Timer = parts.Ring;
                s.PlayerDetails = parts.Details;
                s.m_Dice = diceComponent;
                s.StartingPoint = slots;
                s.SkipTurnArray = parts.SkipDots;
                // The seat takes the first three skip marks by index, so the card must supply at
                // least three.
                s.FirstTurnSkipped = parts.SkipMarks[0];
                s.SecondTurnSkipped = parts.SkipMarks[1];
                s.ThirdTurnSkipped = parts.SkipMarks[2];
                s._heartPrefab = heart.GameObject;
            });
            // Added in seat order, because BuildPawns finds the seat of a colour by its index
            // here.
            manager.AllPlayer.Add(seat);
        }
    }

    private static void BuildPawns(GameManagerSL_New manager, SocketCommunicationSL_New bridge, RectTransform moving)
    {
        var look = PawnDiscLook.Create();
        // The 4 has to match the number of seat places and the four pawn arrays of the manager
        // filled at the end.
        var sets = new PawnSL_New[4][];
        for (var pos = 0; pos < 4; pos++)
        {
            var colour = SnakeBoardArt.OfColour(pos + 1);
            var body = SnakeBoardArt.PawnDisc(colour, "sl-pawn-" + pos);
            var seat = manager.AllPlayer[pos];
            var set = new PawnSL_New[SnakeBoardDefinition.Standard.PawnsPerPlayer];
            for (var j = 0; j < set.Length; j++)
            {
                // The name is made of colour group and index, such as PawnGreen0 for the first
                // pawn of the second seat. The showcase scenario looks pawns up by these names.
                var parts = PawnDiscPiece.Build((RectTransform)seat.StartingPoint[j], "Pawn" + (ColorGroup)(pos + 1) + j, body, colour, PawnUnit, look);
                set[j] = parts.Root.GameObject.AddComponent<PawnSL_New>(p =>
                {
                    p.pawnImage = parts.Body;
                    // The body image is both the picture and the pawn's collider, so there is no
                    // separate hit area to keep in step with it.
                    p.pawnCollider = parts.Body;
                    p.Highlight = parts.Highlight;
                    p.LadderHighlight = parts.Glow;
                    p.Trail = parts.Trail;
                    p.ScoreCircle = parts.ScoreCircle;
                    p.ScoreCircleValue = parts.ScoreValue;
                    p.PawnIndex = j;
                    p.m_Player = seat;
                    p.manager = manager;
                    p.socket = bridge;
                    p.MovingLayer = moving;
                    // The three sizes are read from the manager while building, so they must
                    // already hold their final values there.
                    p.SizeSmall = manager.SizeSmall;
                    p.SizeMedium = manager.SizeMedium;
                    p.SizeLarge = manager.SizeLarge;
                    // On the start slots a pawn stands at the board's large size.
                    p.startingScale = manager.SizeLarge;
                });
                parts.Root.LocalScale = manager.SizeLarge;
            }
            sets[pos] = set;
            seat.m_Pawns = set;
        }
        // The manager's colour arrays are the very arrays the seats hold as m_Pawns, so replacing
        // an element in one is seen in the other.
        manager.RPawn = sets[0];
        manager.GPawn = sets[1];
        manager.YPawn = sets[2];
        manager.BPawn = sets[3];
    }

    // ---- bars

    private static void BuildBars(RectTransform scene, RectTransform root, GameManagerSL_New manager, SocketCommunicationSL_New bridge, bool league, bool developerBuild)
    {
        // The four top buttons stand at x -405, -135, 135 and 405. At 220 wide they leave 50 units
        // between them, so a wider button needs new places.
        TextButton("LeaveButton", scene, Centre, new Vector2(-405, 890), new Vector2(220, 80), Color.FromBytes(170, 40, 60), "Leave", 36).OnClick.AddListener(manager.OpenLeaveGamePanel);
        var sound = TextButton("SoundButton", scene, Centre, new Vector2(405, 890), new Vector2(220, 80), SnakeBoardArt.ButtonColor, "Sound", 36);
        sound.OnClick.AddListener(manager.ToggleSound);
        manager.soundBackground = sound.GetComponent<Image>();
        manager.SoundOn = Label("SoundOn", sound.RectTransform(), new Vector2(0, -58), new Vector2(220, 34), "On", 28, Color.White).GameObject;
        manager.SoundOff = Label("SoundOff", sound.RectTransform(), new Vector2(0, -58), new Vector2(220, 34), "Off", 28, Color.FromBytes(255, 150, 150)).GameObject;
        // One of the two from the first frame, not both drawn over each other until the first switch.
        SoundSettings.ShowSwitch(manager.SoundOn, manager.SoundOff, null, null, null);
        TextButton("ScoresButton", scene, Centre, new Vector2(-135, 890), new Vector2(220, 80), SnakeBoardArt.ButtonColor, "Scores", 36).OnClick.AddListener(manager.TogglePawnScore);
        // The controller is made before its pages because RulePages.Build takes its methods as
        // arguments; the pages it returns are then stored on the controller.
        var rules = UIObjects.Create("RulesControllerSL_New", root).AddComponent<RulesControllerSL_New>();
        (rules.Rules1, rules.Rules2) = RulePages.Build(root, RulePages.CurrentBoard, rules.openRulePage1, rules.openRulePage2, rules.CloseBothPage);
        TextButton("RulesButton", scene, Centre, new Vector2(135, 890), new Vector2(220, 80), SnakeBoardArt.ButtonColor, "Rules", 36).OnClick.AddListener(rules.openRulePage1);

        // The two modes fill different fields. A contest board gets clocks and prize text but no
        // match stats or ExtraMove from here, and a league board the reverse, so code that uses
        // these fields must know the mode or check for null.
        if (!league)
        {
            GameTimer Clock(string name, GameObject holder)
            {
                Label("Caption", holder.RectTransform(), new Vector2(0, 22), new Vector2(300, 34), "Match time", 28, Color.White);
                var text = Label("TimerText", holder.RectTransform(), new Vector2(0, -14), new Vector2(300, 50), "00:00", 44, Color.White);
                return holder.AddComponent<GameTimer>(t => t.TimerText = text);
            }
            // Both clocks share one place, so only one may be active at a time. The board starts
            // with the coin clock showing and the free one hidden.
            var free = Anchored("FreeModeTimer", scene, Centre, new Vector2(-220, 790), new Vector2(300, 90)).GameObject;
            var coin = Anchored("CoinModeTimer", scene, Centre, new Vector2(-220, 790), new Vector2(300, 90)).GameObject;
            bridge.gameTimerFreeMode = Clock("GameTimerFree", free);
            bridge.gameTimerCoinMode = Clock("GameTimerCoin", coin);
            free.SetActive(false);
            manager.FreeModeTimer = free;
            manager.CoinModeTimer = coin;
            var prize = Anchored("PrizePool", scene, Centre, new Vector2(220, 790), new Vector2(300, 90));
            Label("PrizeCaption", prize, new Vector2(0, 22), new Vector2(300, 34), "Prize pool", 28, Color.White);
            manager.PrizePoolText = Label("PrizePoolText", prize, new Vector2(0, -14), new Vector2(300, 50), "", 44, Gold);
        }
        else
        {
            var stats = Panel("TournamentMatchStats", scene, new Vector2(0, 790), new Vector2(760, 90), Backdrop);
            Label("MovesLeftCaption", stats, new Vector2(-230, 22), new Vector2(280, 34), "Moves left", 28, Color.White);
            Label("ScoreCaption", stats, new Vector2(230, 22), new Vector2(280, 34), "Score", 28, Color.White);
            manager.tournamentMatchStats = stats.GameObject.AddComponent<TournamentMatchStats>(t =>
            {
                t.MovesLeft = Label("MovesLeft", stats, new Vector2(-230, -14), new Vector2(280, 50), "", 44, MovesInk);
                t.ScoreValue = Label("ScoreValue", stats, new Vector2(230, -14), new Vector2(280, 50), "0", 44, Gold);
            });
            TextButton("PrizesButton", stats, Centre, Vector2.Zero, new Vector2(150, 70), SnakeBoardArt.ButtonColor, "Prizes", 30).OnClick.AddListener(manager.ShowPrizePool);
            var extra = Label("ExtraMove", scene, new Vector2(0, 500), new Vector2(400, 36), "Extra move", 30, MovesInk);
            extra.GameObject.SetActive(false);
            manager.ExtraMove = extra.GameObject;
        }
        manager.GameIds.Add(Label("GameId", scene, new Vector2(0, -850), new Vector2(700, 44), "", 30, Color.White));
        manager.applicationVersions.Add(Label("Version", scene, new Vector2(0, -900), new Vector2(700, 36), "", 28, Color.FromBytes(170, 180, 210)));
        if (developerBuild) TestDiceField(scene, bridge);
    }

    /// <summary>The developers' dice field: the value typed rides on the next rolls.</summary>
    private static void TestDiceField(RectTransform scene, SocketCommunicationSL_New bridge)
    {
        var rt = Anchored("TestDice", scene, Centre, new Vector2(400, -850), new Vector2(200, 60));
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.White);
        var text = Label("Text", rt, Vector2.Zero, new Vector2(190, 56), "", 30, SnakeBoardArt.Ink);
        var hint = Label("Placeholder", rt, Vector2.Zero, new Vector2(190, 56), "Dice 1-6", 28, Color.FromBytes(100, 100, 100));
        // The field takes one character of a whole number, and the bridge receives the text when
        // editing ends, not at each key.
        var field = rt.GameObject.AddComponent<InputField>(f => { f.TextComponent = text; f.Placeholder = hint; f.ContentType = ContentType.IntegerNumber; f.CharacterLimit = 1; });
        field.OnEndEdit.AddListener(bridge.OnEndEditNumber);
    }

    // ---- panels

    private static void BuildPanels(RectTransform root, GameManagerSL_New manager, SocketCommunicationSL_New bridge)
    {
        var vignette = Panel("VignetteEffect", root, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        vignette.Stretch();
        // The effect covers the whole screen, so it must not take pointer hits, or the board below
        // could not be played while it shows.
        vignette.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        vignette.GameObject.AddComponent<VignetteEffect>();
        vignette.GameObject.SetActive(false);
        manager.VignetteEffect = vignette.GameObject;

        var kill = Picture("PawnKillEffect", root, Vector2.Zero, new Vector2(120, 120), SnakeBoardArt.Ring(Color.FromBytes(255, 120, 40), 0.35f, "sl-kill-burst"), Color.White);
        kill.GameObject.AddComponent<BurstEffect>();
        kill.GameObject.SetActive(false);
        manager.PawnKillEffectObject = kill.GameObject;

        // The three notices are 140 high and stand 160 apart, so they can show together without
        // overlapping. Only this one hands its label to the manager; the other two keep fixed
        // texts.
        manager.MessageBox = Notice("MessageBox", root, Vector2.Zero, "", out var message);
        manager.MessageText = message;
        manager.tripleSixSkipObject = Notice("TripleSixSkip", root, new Vector2(0, 160), "Third six in a row: turn skipped", out _);
        var home = Notice("HomeCelebration", root, new Vector2(0, 320), "Pawn home!", out _);
        manager.HomeCelebration = home;
        // The animator sits on its own object, not on the notice, because the notice is switched
        // off between celebrations while the wait below runs on the animator.
        var celebration = UIObjects.Create("HomeCelebrationAnimator", root).AddComponent<TriggerAnimator>(a => a.Clips = [("Celebration", 1.2f)]);
        celebration.OnTrigger["Home"] = async () =>
        {
            home.SetActive(true);
            // Ends a pop still running from an earlier trigger before the scale is set, so two
            // tweens do not pull at the same notice.
            home.Transform.DoKill();
            home.Transform.LocalScale = new Vector3(0.6f);
            home.Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
            // The wait comes from the clip registered above, 1.2 * 1000 = 1200 ms counted from the
            // trigger. The names must match, since a missing length would throw here.
            await Delay.Ms(celebration, (int)(celebration.ClipLength("Celebration")!.Value * 1000));
            // The scene may have been torn down during the wait, so the notice is checked before
            // it is touched.
            if (EngineObject.IsAlive(home)) home.SetActive(false);
        };
        manager.homeCelebrationAnimator = celebration;

        // The prize panel is built for both modes, though only the league bar has a button that
        // opens it. It is hidden once its Close button is in place.
        var pool = LeagueBoardPanels.PrizePool(root);
        manager.tournament_v2PrizePoolManager = pool;
        TextButton("CloseButton", pool.RectTransform(), Centre, new Vector2(0, -390), new Vector2(260, 90), SnakeBoardArt.ButtonColor, "Close", 36).OnClick.AddListener(() => pool.GameObject.SetActive(false));
        pool.GameObject.SetActive(false);

        var (timeOut, timeOutCard) = Dialog("TimeOutPanel", root, new Vector2(860, 420), SnakeBoardArt.Dim, SnakeBoardArt.Paper);
        Label("Text", timeOutCard, new Vector2(0, 60), new Vector2(800, 200), "Time out: you missed too many turns and left the match", 40, SnakeBoardArt.Ink);
        TextButton("LobbyButton", timeOutCard, Centre, new Vector2(0, -130), new Vector2(300, 100), SnakeBoardArt.ButtonColor, "Lobby", 40).OnClick.AddListener(bridge.ReloadScene);
        manager.TimeOutPanel = timeOut;

        var (leave, leaveCard) = Dialog("LeaveGamePanel", root, new Vector2(820, 400), SnakeBoardArt.Dim, SnakeBoardArt.Paper);
        Label("Text", leaveCard, new Vector2(0, 70), new Vector2(760, 160), "Leave the match?", 48, SnakeBoardArt.Ink);
        // The answers go to different owners: Yes leaves through the bridge, No returns to the
        // manager, whose Leave button opens this panel.
        TextButton("YesButton", leaveCard, Centre, new Vector2(-170, -110), new Vector2(280, 100), Color.FromBytes(170, 40, 60), "Yes", 40).OnClick.AddListener(bridge.ExitGame);
        TextButton("NoButton", leaveCard, Centre, new Vector2(170, -110), new Vector2(280, 100), SnakeBoardArt.ButtonColor, "No", 40).OnClick.AddListener(manager.OnNoButtonClicked);
        manager.LeaveGamePanel = leave;

        // This dialog has no button, so the player cannot close it; it is handed to the bridge and
        // not to the manager.
        var (disconnected, disconnectedCard) = Dialog("DisconnectionPanel", root, new Vector2(700, 240), SnakeBoardArt.Dim, SnakeBoardArt.Paper);
        Label("Text", disconnectedCard, Vector2.Zero, new Vector2(660, 200), "Connection lost. Reconnecting...", 40, SnakeBoardArt.Ink);
        bridge.DisconnectionPanel = disconnected;

        var (over, overCard) = Dialog("WinnerScreen", root, new Vector2(760, 400), SnakeBoardArt.Dim, SnakeBoardArt.Paper);
        manager.GameOverText = Label("Text", overCard, new Vector2(0, 70), new Vector2(700, 160), "Match over", 52, SnakeBoardArt.Ink);
        TextButton("LobbyButton", overCard, Centre, new Vector2(0, -110), new Vector2(300, 100), SnakeBoardArt.ButtonColor, "Lobby", 40).OnClick.AddListener(bridge.ReloadScene);
        manager.WinnerScreen = over;
        // Comes last because the result screens are given the finished match-over and leave
        // panels.
        manager.ResultScreens = GameOverSL.Build(root, over, leave);
    }

    /// <summary>
    /// Builds a message bar that starts hidden and lets clicks through to the board. The label is
    /// handed out for callers that change the text later.
    /// </summary>
    private static GameObject Notice(string name, RectTransform root, Vector2 position, string text, out Text label)
    {
        var panel = Panel(name, root, position, new Vector2(820, 140), new Color(0f, 0f, 0f, 0.78f));
        panel.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        label = Label("MessageText", panel, Vector2.Zero, new Vector2(800, 130), text, 36, Color.White);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
