/*
 * Creates the whole Ludo board scene in code and returns its LudoGameManager. Build makes the
 * camera, canvas, manager, socket bridge and API object and links them, then passes manager and
 * bridge through the builders, which fill their fields as they create objects. The order matters:
 * BuildSeats takes corner lights and score circles that BuildBoard added to the manager, and
 * panels come after the board so that they lie over it. Grid cells come from LudoBoardLayout, and
 * At turns them into canvas offsets. Button handlers run later, on fields set during the build.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;
using static SceneParts;

namespace ServerLudo;

/// <summary>
/// The Ludo board scenes built in code: the cross-shaped board with its four yards, home columns and home,
/// safe squares starred; the squares named for the path helpers; sixteen pawns; four seat cards with their
/// rings, dice and skip markers; the match clock, moves left and prize; the leave, sound and notice panels.
/// </summary>
public static class LudoBoardScene
{
    /// <summary>
    /// In canvas units, not pixels: at the reference width of 1080 it leaves 40 on each side.
    /// </summary>
    public const float BoardSize = 1000f;
    /// <summary>
    /// 1000 / 15, about 66.67 units. Tiles, squares, pawns and yards are sized as multiples of it,
    /// so a change of BoardSize or of the cell count carries through to them.
    /// </summary>
    public const float Cell = BoardSize / LudoBoardLayout.Cells;

    private static readonly Color Backdrop = Color.FromBytes(24, 32, 64);
    private static readonly Color Track = Color.FromBytes(248, 248, 244);
    /// <summary>
    /// Seen only where the tiles leave the Edge picture uncovered: the 3 unit gaps between squares
    /// and the 8 unit border around the board.
    /// </summary>
    private static readonly Color Grid = Color.FromBytes(70, 70, 80);
    private static readonly Color Card = Color.FromBytes(40, 52, 96);
    private static readonly Color ButtonColor = Color.FromBytes(70, 90, 160);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
    private static readonly Color Paper = Color.FromBytes(250, 246, 236);
    private static readonly Color Ink = Color.FromBytes(30, 30, 40);

    /// <summary>Screen place of seat i's card: own seat bottom left, then clockwise.</summary>
    private static readonly Vector2[] SeatPlaces = [new(-270, -640), new(-270, 640), new(270, 640), new(270, -640)];

    /// <summary>
    /// Both scene names lead to the same Build, so a change to the board shows in either scene.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(StringConstants.LudoPelmora_LudoBoard, () => Build());
        SceneManager.Register(StringConstants.LudoLeague_LudoBoard, () => Build());
    }

    /// <summary>Builds the scene's objects and returns the board controller.</summary>
    public static LudoGameManager Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = Backdrop);
        var canvasGo = UIObjects.Create("LudoBoardCanvas");
        canvasGo.AddComponent<Canvas>();
        // Offsets and sizes in this class are written for 1080 by 1920. A match of 0.5 weighs
        // width and height equally when the real screen has another shape.
        canvasGo.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        var root = canvasGo.RectTransform();
        var scene = Rect("GameScene", root, Vector2.Zero, Vector2.Zero);
        scene.Stretch();
        // Fills the area behind the board and takes no pointer hits, since it is only background.
        scene.GameObject.AddComponent<Image>(i => { i.Color = Backdrop; i.RaycastTarget = false; });

        EnsureSounds();
        var managerGo = UIObjects.Create("LudoGameManager", root);
        var bridgeGo = UIObjects.Create("SocketCommunication", root);
        var manager = managerGo.AddComponent<LudoGameManager>();
        var bridge = bridgeGo.AddComponent<SocketCommunication>();
        // Manager, bridge and API object hold references to one another; they are linked before
        // the builders run, because those pass manager and bridge on to pawns, dice and button
        // handlers.
        manager.socketCommunicationInstance = bridge;
        bridge.ludoGameManagerInstance = manager;
        bridge.GameScene = scene.GameObject;
        var api = UIObjects.Create("ApiManager_ServerLudo", root).AddComponent<ApiManager_ServerLudo>();
        api.ludoGameManager = manager;
        api.socketCommunication = bridge;
        manager.ApiManagerInstance = api;

        // Must come before BuildSeats, which indexes the CornerLights and ScoreCircles lists
        // filled here and would fail on empty ones.
        BuildBoard(scene, manager, bridge);
        BuildSeats(scene, manager, bridge);
        BuildBars(scene, manager, bridge);
        // The number of children so far is the index the first panel will get. With GameScene and
        // the manager, bridge and API objects it is 4, so a chat button moved to index 4 pushes
        // the panels up and is drawn beneath them. Building a panel before this line would leave
        // that panel under the buttons.
        var underPanels = root.ChildCount;
        BuildPanels(root, manager, bridge);
        LudoChatLook.Build(root, manager, bridge);
        // The board's own buttons sit under every dim layer built after the board (panels, dialogs).
        foreach (var button in LudoChatLook.BoardButtons) root.Find(button)?.SetSiblingIndex(underPanels);
        LeaguePanelsLook.Build(root, manager, bridge);
        return manager;
    }

    /// <summary>The boards' sounds (Ludo and Snake and Ladder) as short tones, on the persistent sound service (the first copy of it wins).</summary>
    internal static void EnsureSounds()
    {
        // Keeps a sound service that already exists, with its clips, so building the scene again
        // does not create a second one.
        if (SoundManager.instance is not null) return;
        (ClipsName name, float seconds, float hz)[] tones =
        [
            (ClipsName.PawnMove, 0.05f, 880f), (ClipsName.DiceRoll, 0.25f, 320f), (ClipsName.MyTurn, 0.15f, 660f),
            (ClipsName.Timer, 0.3f, 1000f), (ClipsName.TurnSkip, 0.3f, 220f), (ClipsName.PawnReturn, 0.2f, 180f),
            (ClipsName.PawnSuccess, 0.4f, 990f), (ClipsName.PawnSafeZone, 0.1f, 740f),
            (ClipsName.SnakeBite, 0.35f, 140f), (ClipsName.ClimbLadder, 0.4f, 520f), (ClipsName.ResultPage, 0.5f, 600f),
        ];
        // Each tuple becomes one stored clip under its ClipsName, which also names the tone. A new
        // sound needs only a new tuple in the list above.
        new GameObject("SoundManager").AddComponent<SoundManager>(m => m.AllClips =
            [.. tones.Select(t => new StoredClips { m_ClipName = t.name, m_AudioClip = AudioClip.Tone(t.seconds, t.hz, name: t.name.ToString()) })]);
    }

    // ---- the board

    private static void BuildBoard(RectTransform scene, LudoGameManager manager, SocketCommunication bridge)
    {
        // The frame is what the bridge knows as the board and what the geometry uses as
        // CanvasParent; the background with everything drawn on it is its child.
        var frame = Rect("BoardFrame", scene, new Vector2(0, 0), new Vector2(BoardSize, BoardSize));
        bridge.board = frame;
        var board = Rect("BoardBackground", frame, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        manager.boardBackground = board;
        // 16 units larger than the board, so 8 show on each side. It is created first and
        // therefore lies behind the tiles.
        Picture("Edge", board, Vector2.Zero, new Vector2(BoardSize + 16, BoardSize + 16), null, Grid);
        // Three layers of equal size, drawn in the order they are created: tiles at the bottom,
        // corner lights over them, and on top the squares, which hold the pawns.
        var tiles = Rect("Tiles", board, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var lights = Rect("CornerLights", board, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var squares = Rect("Squares", board, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var star = LudoBoardArt.Star(LudoBoardArt.StarInk, "ludo-star");
        var geometry = board.GameObject.AddComponent<GameBoardGeometryWorld>(g => g.CanvasParent = frame);
        manager.GeometryWorld = geometry;
        var sort = board.GameObject.AddComponent<SortPathGroups>();
        manager.sortPath = sort;
        // One group per colour. Each ends up with 23 transforms: 13 ring squares, 5 home column
        // squares, the home and 4 base squares.
        var groups = Enumerable.Range(0, 4).Select(_ => new AllRectTransformGroup()).ToArray();
        // Records the grid cell of each logical square, 92 in all (52 ring, 20 home column, 4
        // home, 16 base). The drawing order at the end is worked out from this, so a square left
        // out here would be missing from BoardLayers.
        var cells = new Dictionary<Transform, Vector2>();
        var homeTriangle = LudoBoardArt.Triangle("ludo-home-quarter");

        for (var pos = 0; pos < 4; pos++)
        {
            var colour = LudoBoardArt.OfSeat(pos);
            var yard = LudoBoardLayout.YardCentre(pos);
            // A yard covers 6 by 6 cells around its centre: red's centre (2.5, 2.5) takes in cells
            // 0 to 5 both ways. The lighter inner square goes on top of it.
            Picture("Yard" + pos, tiles, At(yard), new Vector2(Cell * 6 - 4, Cell * 6 - 4), null, colour);
            Picture("YardInner" + pos, tiles, At(yard), new Vector2(Cell * 4.2f, Cell * 4.2f), null, Track);
            var light = Picture("CornerLight" + pos, lights, At(yard), new Vector2(Cell * 6, Cell * 6), LudoBoardArt.Ring(Color.White, 0.12f, "ludo-light"), Color.White);
            light.GameObject.SetActive(false);
            // Added in seat order, so index i belongs to corner i, counted clockwise from the
            // bottom left. BuildSeats relies on that, for the score circles as well.
            manager.CornerLights.Add(light.GameObject);
            var circle = Picture("ScoreCircle" + pos, lights, At(yard) + new Vector2(0, Cell * 2.6f), new Vector2(Cell * 0.7f, Cell * 0.7f), LudoBoardArt.Disc(Color.White, "ludo-score-circle"), LudoBoardArt.Light(colour));
            circle.GameObject.SetActive(false);
            manager.ScoreCircles.Add(circle.GameObject);
            // The home triangle of the centre, drawn as the colour's quarter of it.
            // A triangle, apex at the centre: four rectangles would cover each other's colours.
            var home = Picture("HomeQuarter" + pos, tiles, At(LudoBoardLayout.Turn(new Vector2(7, 6.25f), pos)), new Vector2(Cell * 3f, Cell * 1.5f), homeTriangle, colour);
            // The square sprite has to stretch to 3 by 1.5 cells; keeping its aspect would stop it
            // from filling the quarter.
            home.PreserveAspect = false;
            // Turn moves the picture clockwise about the centre, and the negative angle rotates it
            // clockwise by the same quarter turns, so the apex keeps pointing at the centre. For
            // pos 1 the picture moves to (6.25, 7) and turns by -90 degrees.
            home.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -pos * MathF.PI / 2f);
        }
        // Created after the four quarters so that the disc covers the point where they meet.
        manager.HomeImage = Picture("HomeImage", tiles, At(new Vector2(7, 7)), new Vector2(Cell * 1.1f, Cell * 1.1f), LudoBoardArt.Disc(Color.White, "ludo-home"), Track).Transform;

        // The ring: one object per square, named for every colour whose walk crosses it.
        var ring = new RectTransform[LudoBoardLayout.RingSquares];
        // The whole ring is made before any walk, because a colour's walk runs over squares that
        // lie in the other colours' quarters.
        for (var r = 0; r < LudoBoardLayout.RingSquares; r++)
        {
            var cell = LudoBoardLayout.RingCell(r);
            var start = r % LudoBoardLayout.SeatOffset == 0 ? r / LudoBoardLayout.SeatOffset : -1;
            // Only a colour's start square takes that colour: r = 26 gives start 2, yellow. The
            // other ring squares use the track colour, and the safe ones among them (8, 21, 34 and
            // 47) get a star.
            Picture("Tile" + r, tiles, At(cell), new Vector2(Cell - 3, Cell - 3), null, start >= 0 ? LudoBoardArt.OfSeat(start) : Track);
            if (LudoBoardLayout.IsSafe(r) && start < 0) Picture("Star" + r, tiles, At(cell), new Vector2(Cell * 0.7f, Cell * 0.7f), star, Color.White);
            // Works out the position of square r as each colour counts it; for positions 1 to 51
            // this undoes RingOf. Square 0 is 1 for red, 40 for green, 27 for yellow and 14 for
            // blue. Adding 52 before the second remainder is needed because C# keeps the minus
            // sign: (0 - 13) % 52 is -13, which becomes 39 and then position 40.
            var names = string.Join(" ", Enumerable.Range(0, 4).Select(pos => GameBoardGeometryWorld.PositionName((ColorGroup)(pos + 1), ((r - pos * LudoBoardLayout.SeatOffset) % 52 + 52) % 52 + 1)));
            ring[r] = Square("Square " + names + (LudoBoardLayout.IsSafe(r) ? " Safe" : ""), squares, cell, geometry);
            cells[ring[r]] = cell;
            // Thirteen squares to a group, starting at each colour's start: 0 to 12 go to red, 13
            // to 25 to green, and so on.
            groups[r / LudoBoardLayout.SeatOffset].GroupOfPath.Add(ring[r]);
        }

        var pawnSets = new Pawn[4][];
        for (var pos = 0; pos < 4; pos++)
        {
            var color = (ColorGroup)(pos + 1);
            var colour = LudoBoardArt.OfSeat(pos);
            // Collects the colour's squares in walking order: 51 on the ring, 5 in the home
            // column, then the home, 57 in all. Entry 0 is position 1.
            var walk = new List<Transform>();
            // RingOf wraps round the end of the ring: blue's position 14 is (39 + 13) % 52 = 0,
            // red's start square.
            for (var p = 1; p <= LudoBoardLayout.LastRingStep; p++) walk.Add(ring[LudoBoardLayout.RingOf(pos, p)]);
            for (var p = LudoBoardLayout.LastRingStep + 1; p <= LudoBoardLayout.LastStep; p++)
            {
                var cell = LudoBoardLayout.HomeColumnCell(pos, p);
                Picture("HomeColumnTile" + pos + "_" + p, tiles, At(cell), new Vector2(Cell - 3, Cell - 3), null, colour);
                var sq = Square("Square " + GameBoardGeometryWorld.PositionName(color, p), squares, cell, geometry);
                cells[sq] = cell;
                walk.Add(sq);
                groups[pos].GroupOfPath.Add(sq);
            }
            var homeSquare = Square("Home Finished " + GameBoardGeometryWorld.ColorTag(color), squares, LudoBoardLayout.HomeCell(pos), geometry);
            cells[homeSquare] = LudoBoardLayout.HomeCell(pos);
            walk.Add(homeSquare);
            groups[pos].GroupOfPath.Add(homeSquare);
            // Adds one path per pass, so Paths ends in the order red, green, yellow, blue. The
            // list is handed over only after the home square has been added.
            geometry.Paths = [.. geometry.Paths, new GamePaths { PathColor = color, Transforms = walk }];

            var pawnSprite = LudoBoardArt.Pawn(colour, "ludo-pawn-" + pos);
            // White alone vanished on the light track: a dark outer band keeps the ring seen there.
            var highlight = LudoBoardArt.TwoToneRing(Color.White, Color.FromBytes(25, 25, 35), 0.26f, "ludo-pawn-highlight");
            var set = new Pawn[4];
            for (var i = 0; i < 4; i++)
            {
                // The four spots form a 2 by 2 block in the yard. For red, pawn 0 is at (1.5,
                // 3.5), 1 at (3.5, 3.5), 2 at (1.5, 1.5) and 3 at (3.5, 1.5); other seats get the
                // same block turned about the board's centre.
                var cell = LudoBoardLayout.BaseCell(pos, i);
                Picture("BaseSpot" + pos + "_" + i, tiles, At(cell), new Vector2(Cell * 1.1f, Cell * 1.1f), LudoBoardArt.Disc(Color.White, "ludo-base"), LudoBoardArt.Light(colour));
                var baseSquare = Square("Base " + GameBoardGeometryWorld.ColorTag(color) + i, squares, cell, geometry);
                cells[baseSquare] = cell;
                groups[pos].GroupOfPath.Add(baseSquare);
                set[i] = MakePawn(baseSquare, pos, i, pawnSprite, highlight, walk, manager, bridge);
            }
            pawnSets[pos] = set;
        }
        // The indexes follow the seat order of OfSeat: red, green, yellow, blue. ColorGroup values
        // are one higher than these.
        manager.RPawn = pawnSets[0];
        manager.GPawn = pawnSets[1];
        manager.YPawn = pawnSets[2];
        manager.BPawn = pawnSets[3];
        sort.AllGroups = [.. groups];
        // Built last, when cells holds each square. Every colour gets its own layering of the
        // whole board, farthest from its corner first. For red, square (6, 2) is 8 steps away and
        // (6, 1) is 7, so (6, 1) falls in a later group.
        geometry.BoardLayers = [.. Enumerable.Range(0, 4).Select(pos => new BoardSortingLayer
        {
            PathColor = (ColorGroup)(pos + 1),
            Transforms = [.. LudoBoardLayout.DrawingGroups(cells, pos).Select(g => new sortlayers { Data = g })],
        })];
        // Placed far outside the canvas, so whatever is put under it is out of view.
        manager.EmptyParent = Rect("EmptyParent", scene, new Vector2(5000, 5000), Vector2.One);
    }

    /// <summary>
    /// The middle cell (7, 7) maps to offset zero, so the parent must be centred on the board.
    /// Red's start (6, 1) gives about (-66.7, -400). Fractions are allowed, and yard centres and
    /// base spots use them.
    /// </summary>
    private static Vector2 At(Vector2 cell) => (cell - new Vector2(7, 7)) * Cell;

    /// <summary>
    /// Makes a square that is not seen but can be clicked and hold pawns. The visible tile is a
    /// separate picture, so recolouring a tile does not touch this one. Each square also joins
    /// geometry.AllPaths in the order of creation: the ring first, then each colour's column, home
    /// and bases.
    /// </summary>
    private static RectTransform Square(string name, RectTransform parent, Vector2 cell, GameBoardGeometryWorld geometry)
    {
        var rt = Rect(name, parent, At(cell), new Vector2(Cell, Cell));
        // Draws nothing, and leaves RaycastTarget at its default where the purely visual images
        // switch it off, because the click handler sits on this object.
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        rt.GameObject.AddComponent<PathClickHandler>();
        geometry.AllPaths.Add(rt);
        return rt;
    }

    /// <summary>
    /// Creates a pawn as a child of its base square and gives it its full path. The walk must be
    /// complete when this is called, because its entries are copied into the pawn's own path.
    /// </summary>
    private static Pawn MakePawn(RectTransform baseSquare, int pos, int index, Sprite sprite, Sprite highlight, List<Transform> walk, LudoGameManager manager, SocketCommunication bridge)
    {
        var rt = Rect("Pawn" + GameBoardGeometryWorld.ColorTag((ColorGroup)(pos + 1)) + index, baseSquare, Vector2.Zero, new Vector2(Cell * 0.72f, Cell * 0.72f));
        // The ring's inner edge is at 0.95 / 2 * 0.74, about 0.35 cell, against the pawn's radius
        // of 0.36, so it surrounds the pawn and hardly covers it.
        var ring = Picture("Highlight", rt, Vector2.Zero, new Vector2(Cell * 0.95f, Cell * 0.95f), highlight, Color.White);
        ring.GameObject.SetActive(false);
        var body = rt.GameObject.AddComponent<Image>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        var score = Label("ScoreCircleValue", rt, new Vector2(0, Cell * 0.5f), new Vector2(Cell, Cell * 0.4f), "", 20, Color.White);
        score.GameObject.SetActive(false);
        // Brings the drawn size to 0.72 * 1.2 = 0.864 of a cell, about 57.6 units, so a pawn still
        // fits its square. Highlight and score label are children and grow with it.
        rt.LocalScale = new Vector3(1.2f);
        return rt.GameObject.AddComponent<Pawn>(p =>
        {
            p.PawnIndex = index;
            p.Highlight = ring.GameObject;
            p.pawnCollider = body;
            p.ludogameManager = manager;
            p.socketCommunicationInstance = bridge;
            // With the base square in front, the index equals the position number: 0 is the base,
            // 1 the colour's start, 52 to 56 the home column and 57 the home.
            p.m_Path = [baseSquare, .. walk];
            p.ScoreCircleValue = score;
            // Both score fields point at the same label: one for its text, the other for its
            // transform.
            p.ScoreCircle = score.Transform;
        });
    }

    // ---- seats

    private static void BuildSeats(RectTransform scene, LudoGameManager manager, SocketCommunication bridge)
    {
        // Index 0 is the face with one pip, so a rolled value v is at v - 1. The manager and the
        // four dice share this array, as the dice share the rolling frames.
        var faces = Enumerable.Range(1, 6).Select(v => LudoBoardArt.DiceFace(v)).ToArray();
        var rolling = LudoBoardArt.RollFrames();
        manager.DiceValueImages = faces;
        var avatar = LudoBoardArt.Disc(Color.FromBytes(205, 210, 225), "ludo-avatar");
        manager.loadingSpr = avatar;
        manager._defaultTexture = avatar;
        var ringSprite = LudoBoardArt.Ring(Color.White, 0.22f, "ludo-turn-ring");
        var dot = LudoBoardArt.Disc(Color.White, "ludo-skip-dot");
        for (var i = 0; i < 4; i++)
        {
            var place = SeatPlaces[i];
            // Cards on the right are mirrored: the avatar stays at the outer side of the screen
            // and the dice towards the middle.
            var right = place.X > 0;
            var card = Rect("Player" + (i + 1), scene, place, new Vector2(500, 190));
            card.GameObject.AddComponent<Image>(im => { im.Color = Card; im.RaycastTarget = false; });
            var avatarX = right ? 165f : -165f;
            var diceX = right ? -170f : 170f;
            // With a thickness of 0.22 the opening is 176 * 0.78, about 137 wide, so the timer
            // runs around the 130 wide avatar without touching it.
            var ring = Picture("Timer", card, new Vector2(avatarX, 0), new Vector2(176, 176), ringSprite, LudoBoardArt.Light(Color.Green));
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = 2;
            // Starts empty and hidden; the seat receives the ring as its Timer.
            ring.FillAmount = 0;
            ring.GameObject.SetActive(false);
            // As large as the card and centred on it, so children use card offsets. Avatar, name,
            // score and skip marks can be hidden together, while the dice, LEFT label, skip notice
            // and network dot belong to the card and stay.
            var details = Rect("PlayerDetails", card, Vector2.Zero, new Vector2(500, 190));
            var picture = Picture("Avatar", details, new Vector2(avatarX, 0), new Vector2(130, 130), avatar, Color.White);
            var name = Label("ShowName", details, new Vector2(0, 50), new Vector2(220, 50), "", 30, Color.White);
            var scoreText = Label("ScoreText", details, new Vector2(0, -8), new Vector2(220, 70), "", 28, Color.White);
            // ToArray runs the lazy Select here and once. The dots at x -44, 0 and 44 therefore
            // exist before the marks that must lie on top of them, and reading the result again
            // does not create more.
            var dots = Enumerable.Range(0, 3).Select(k => Picture("SkipDot" + k, details, new Vector2(-44 + k * 44, -68), new Vector2(34, 34), dot, LudoBoardArt.Light(Color.Green))).ToArray();
            var markers = Enumerable.Range(0, 3).Select(k =>
            {
                // A mark sits on its dot, which turns red once the turn is missed: the ink is the one that reads on that red.
                var m = Label("TurnSkipped" + (k + 1), details, new Vector2(-44 + k * 44, -68), new Vector2(34, 34), "X", 28, LabelInk.On(Color.Red));
                m.GameObject.SetActive(false);
                return m.GameObject;
            }).ToArray();
            // On the dice's side (a player who left gets no turn), clear of the name and the score.
            var left = Label("LeftGameStatus", card, new Vector2(diceX, 0), new Vector2(140, 60), "LEFT", 44, Color.FromBytes(255, 90, 90));
            left.GameObject.SetActive(false);
            // Spans y 97 to 153 against the card's upper edge at 95, so the notice sits just above
            // the card and hides none of it.
            var skipPanel = Panel("SkipedTurnsPanel", card, new Vector2(0, 125), new Vector2(300, 56), Color.FromBytes(200, 50, 50));
            Label("Text", skipPanel, Vector2.Zero, new Vector2(300, 56), "Turn skipped", 28, Color.White);
            skipPanel.GameObject.SetActive(false);
            var network = Picture("NetworkStatus", card, new Vector2(avatarX + 55, 55), new Vector2(30, 30), dot, Color.FromBytes(255, 170, 0));
            network.GameObject.SetActive(false);

            // The dice, its glow and its "Roll" label fit the card's height without covering each other.
            var diceRt = Rect("Dice", card, new Vector2(diceX, 8), new Vector2(100, 100));
            // The ring's opening is 126 * 0.8 = 100.8 wide, just enough to leave the 100 wide dice
            // clear.
            var diceHighlight = Picture("Highlight", diceRt, Vector2.Zero, new Vector2(126, 126), LudoBoardArt.Ring(LudoBoardArt.DiceGlow, 0.2f, "ludo-dice-glow"), Color.White);
            var indicator = Picture("TurnIndicator", diceRt, new Vector2(0, 74), new Vector2(24, 24), dot, LudoBoardArt.DiceGlow);
            var diceImage = diceRt.GameObject.AddComponent<Image>(im => im.Sprite = faces[0]);
            // Starts without accepting clicks; the button goes to the dice as m_Button so that it
            // can be switched from there.
            var button = diceRt.GameObject.AddComponent<Button>(b => b.Interactable = false);
            // The label's lower edge is at 8 - 84 - 19 = -95, exactly that of the card, so moving
            // the dice down or enlarging the text would push it out.
            Label("Label", diceRt, new Vector2(0, -84), new Vector2(140, 38), "Roll", 28, Color.White);
            diceHighlight.GameObject.SetActive(false);
            indicator.GameObject.SetActive(false);
            var dice = diceRt.GameObject.AddComponent<Dice>(d =>
            {
                d.DiceRollImage = rolling;
                d.DiceValueImage = faces;
                d.ludoGameManagerInstance = manager;
                d.socketCommunicationInstance = bridge;
                d.m_Dice = diceImage;
                d.m_Button = button;
                d.TurnIndicator = indicator.GameObject;
                d.Highlight = diceHighlight.GameObject;
                d.InitalImage = faces[0];
            });
            // Added after the Dice component exists, since the click calls ThrowDice on that very
            // seat's dice.
            button.OnClick.AddListener(dice.ThrowDice);
            diceRt.GameObject.SetActive(false);

            var seat = card.GameObject.AddComponent<LudoPlayer>(s =>
            {
                s.ScoreText = scoreText;
                s.Timer = ring;
                s.PlayerDetails = details.GameObject;
                s.LeftGameStatus = left.GameObject;
                s.m_Dice = dice;
                s.Avatar = picture;
                s.ShowName = name;
                s.NetworkStatus = network;
                s.SkipedTurnsPanel = skipPanel.GameObject;
                // The marks go into three separate fields in order from left to right, while the
                // dots beneath them stay one array in the same order.
                s.FirstTurnSkipped = markers[0];
                s.SecondTurnSkipped = markers[1];
                s.ThirdTurnSkipped = markers[2];
                s.SkipTurnArray = dots;
            });
            // The scene's own assignment, kept by a red own player: seat i lights corner i.
            seat.CornerLight = manager.CornerLights[i];
            seat.ScoreCircle = manager.ScoreCircles[i];
            // Seats and skip notices are added in the same pass, so one index finds both for a
            // seat.
            manager.players.Add(seat);
            manager.skipPanels.Add(skipPanel.GameObject);
        }
    }

    // ---- bars

    private static void BuildBars(RectTransform scene, LudoGameManager manager, SocketCommunication bridge)
    {
        // The handlers are methods of the manager, so they see its fields as they are at the
        // click; LeaveGamePanel is set only later, in BuildPanels.
        var leave = TextButton("LeaveButton", scene, Centre, new Vector2(-400, 880), new Vector2(220, 90), Color.FromBytes(170, 40, 60), "Leave", 40);
        leave.OnClick.AddListener(manager.OpenLeaveGamePanel);
        manager.BackButton = leave.GameObject;
        var sound = TextButton("SoundButton", scene, Centre, new Vector2(400, 880), new Vector2(220, 90), ButtonColor, "Sound", 40);
        sound.OnClick.AddListener(manager.ToggleSound);
        manager.soundBackground = sound.GetComponent<Image>();
        var on = Label("SoundOn", sound.RectTransform(), new Vector2(0, -63), new Vector2(220, 36), "On", 28, Color.White);
        var off = Label("SoundOff", sound.RectTransform(), new Vector2(0, -63), new Vector2(220, 36), "Off", 28, Color.White);
        manager.SoundOn = on.GameObject;
        manager.SoundOff = off.GameObject;
        // One of the two from the start, not both on top of each other until the game's state arrives.
        SoundSettings.ShowSwitch(on.GameObject, off.GameObject, null, null, null);

        // Makes a clock whose label and timer share one object, so hiding that object hides the
        // time.
        GameTimer Clock(string name)
        {
            var text = Label(name, scene, new Vector2(0, 890), new Vector2(300, 80), "00:00", 60, Color.White);
            return text.GameObject.AddComponent<GameTimer>(t => t.TimerText = text);
        }
        var free = Clock("GameTimerFree");
        var coin = Clock("GameTimerCoin");
        // Both clocks take the same place, so one has to be hidden; the coin clock is the one left
        // showing.
        free.GameObject.SetActive(false);
        // This timer gets no label of its own and no TimerText here, unlike the two clocks.
        var total = UIObjects.Create("GameTimer", scene).AddComponent<GameTimer>();
        // Manager and bridge get the same timer instances, so a change made through one is seen
        // through the other.
        manager.gameTimerFree = bridge.gameTimerFree = free;
        manager.gameTimerCoin = bridge.gameTimerCoin = coin;
        manager.gameTimer = bridge.gameTimer = total;

        var movesBlock = Rect("MovesLeftBlock", scene, new Vector2(-200, 770), new Vector2(260, 90));
        Label("MovesLeftCaption", movesBlock, new Vector2(0, 20), new Vector2(260, 40), "Moves left", 28, Color.White);
        var moves = Label("MovesLeft", movesBlock, new Vector2(0, -20), new Vector2(260, 50), "", 40, GameTurn.Green);
        // The component sits on the block that holds caption and number, so the two can be hidden
        // as one through it.
        manager.gameTurn = movesBlock.GameObject.AddComponent<GameTurn>(g => g.turn = moves);
        var prize = Rect("PrizePool", scene, new Vector2(200, 770), new Vector2(260, 90));
        Label("PrizeCaption", prize, new Vector2(0, 20), new Vector2(260, 40), "Prize", 28, Color.White);
        manager.PrizePool = prize.GameObject;
        manager.PrizePoolText = Label("PrizePoolText", prize, new Vector2(0, -20), new Vector2(260, 50), "", 40, Color.FromBytes(255, 210, 60));
        // A multi-round contest shows its round in the prize's place: "Round" and its number, or the round's name.
        var round = Rect("RoundObject", scene, new Vector2(200, 770), new Vector2(260, 90));
        manager.RoundObject = round.GameObject;
        manager.RoundText = Label("RoundText", round, new Vector2(0, 20), new Vector2(260, 40), "Round", 28, Color.White).GameObject;
        manager.RoundValue = Label("RoundValue", round, new Vector2(0, -20), new Vector2(260, 50), "", 40, Color.FromBytes(255, 210, 60));
        manager.RoundFullName = Label("RoundFullName", round, Vector2.Zero, new Vector2(260, 60), "", 36, Color.FromBytes(255, 210, 60));
        // Hidden from the start because it lies exactly over the prize block. Inside it,
        // RoundFullName also overlaps the caption and the number, as the alternative to them.
        round.GameObject.SetActive(false);
        manager.GameIds.Add(Label("GameId", scene, new Vector2(0, -860), new Vector2(700, 50), "", 30, Color.White));
        manager.applicationVersionText.Add(Label("Version", scene, new Vector2(0, -910), new Vector2(700, 44), "", 28, Color.FromBytes(170, 180, 210)));
        // A league match's stats take the row of the moves left and the prize.
        var stats = Panel("TournamentMatchStats", scene, new Vector2(0, 770), new Vector2(760, 100), Backdrop);
        Label("MovesLeftCaption", stats, new Vector2(-280, 20), new Vector2(200, 40), "Moves left", 28, Color.White);
        Label("ScoreCaption", stats, new Vector2(-90, 20), new Vector2(160, 40), "Score", 28, Color.White);
        // The two labels are created while the component is being set up, so it has both from the
        // beginning.
        manager.tournamentMatchStats = stats.GameObject.AddComponent<TournamentMatchStats>(t =>
        {
            t.MovesLeft = Label("MovesLeft", stats, new Vector2(-280, -20), new Vector2(200, 50), "", 40, GameTurn.Green);
            t.ScoreValue = Label("ScoreValue", stats, new Vector2(-90, -20), new Vector2(160, 50), "0", 40, Color.FromBytes(255, 210, 60));
        });
        TextButton("PrizesButton", stats, Centre, new Vector2(85, 0), new Vector2(130, 70), ButtonColor, "Prizes", 30).OnClick.AddListener(manager.ShowPrizePool);
        // The others' pawn scores, shown and hidden again on request.
        TextButton("PawnScoreButton", stats, Centre, new Vector2(270, 0), new Vector2(200, 70), ButtonColor, "Pawn scores", 28).OnClick.AddListener(manager.ShowPawnScore);
        // While hidden it leaves the moves and prize blocks visible. It is 760 by 100, painted in
        // the backdrop colour and created after them, so once shown it covers that row.
        stats.GameObject.SetActive(false);
        // Covers y 460 to 500, and the final move text takes 500 to 540, so both can be shown at
        // once. The upper seat cards begin at 545.
        var extra = Label("ExtraMove", scene, new Vector2(0, 480), new Vector2(400, 40), "Extra move", 30, Color.FromBytes(120, 230, 140));
        extra.GameObject.SetActive(false);
        manager.ExtraMove = extra.GameObject;
        var last = Label("LastMoveText", scene, new Vector2(0, 520), new Vector2(600, 40), "Final move", 30, Color.FromBytes(255, 210, 60));
        last.GameObject.SetActive(false);
        manager.LastMoveTextObj = last.GameObject;
    }

    // ---- panels

    private static void BuildPanels(RectTransform root, LudoGameManager manager, SocketCommunication bridge)
    {
        // The manager keeps this text because the message is filled in later; the two notices
        // after it get their fixed wording here.
        manager.MessageBox = Notice("MessageBox", root, new Vector2(0, 0), out var message);
        manager.MessageText = message;
        manager.tripleSixSkip = Notice("TripleSixSkip", root, new Vector2(0, 0), out var six);
        six.Value = "Three sixes in a row: turn skipped";
        manager.HomeCelebration = Notice("HomeCelebration", root, new Vector2(0, 120), out var home);
        home.Value = "Home!";
        // Two manager fields refer to this one object, so hiding it through either affects both.
        manager.homecelebrationTextureObject = manager.HomeCelebration;

        var pool = LeagueBoardPanels.PrizePool(root);
        manager.tournament_v2PrizePoolManager = pool;
        manager.PrizePoolWindow = pool.GameObject;
        // Closing only hides the window, so the same object can be shown again.
        TextButton("CloseButton", pool.RectTransform(), Centre, new Vector2(0, -390), new Vector2(260, 90), ButtonColor, "Close", 36).OnClick.AddListener(() => pool.GameObject.SetActive(false));

        var (timeOut, timeOutCard) = Dialog("TimeOutPanel", root, new Vector2(860, 420));
        Label("Text", timeOutCard, new Vector2(0, 60), new Vector2(800, 200), "Time out: you missed too many turns and left the match", 40, Ink);
        // The socket is looked up at the click and not now; if there is none by then, the click
        // does nothing.
        TextButton("HomeButton", timeOutCard, Centre, new Vector2(0, -130), new Vector2(300, 100), ButtonColor, "Home", 40).OnClick.AddListener(() => bridge.gameComSocket?.ReloadScene());
        manager.TimeOutPanel = timeOut;

        var (leave, leaveCard) = Dialog("LeaveGamePanel", root, new Vector2(820, 400));
        Label("Text", leaveCard, new Vector2(0, 70), new Vector2(760, 160), "Leave the match?", 48, Ink);
        // The panel is hidden before the exit starts. The lambda reads LeaveGamePanel when
        // clicked, which is why it can be written before the field is set below.
        TextButton("YesButton", leaveCard, Centre, new Vector2(-170, -110), new Vector2(280, 100), Color.FromBytes(170, 40, 60), "Yes", 40).OnClick.AddListener(() =>
        {
            manager.LeaveGamePanel?.SetActive(false);
            bridge.ExitGame();
        });
        TextButton("NoButton", leaveCard, Centre, new Vector2(170, -110), new Vector2(280, 100), ButtonColor, "No", 40).OnClick.AddListener(manager.OnNoButtonClicked);
        manager.LeaveGamePanel = leave;

        var (disconnected, disconnectedCard) = Dialog("DisconnectionPanel", root, new Vector2(700, 320));
        Label("Text", disconnectedCard, new Vector2(0, 50), new Vector2(660, 160), "Connection lost. Reconnecting...", 40, Ink);
        // The button calls the bridge directly, and the bridge also gets the panel, so connection
        // handling does not go through the manager.
        TextButton("ReconnectButton", disconnectedCard, Centre, new Vector2(0, -90), new Vector2(300, 90), ButtonColor, "Reconnect", 38).OnClick.AddListener(bridge.DisconnecAppAndReconnect);
        bridge.DisconnectionPanel = disconnected;

        manager._resultDetails = ResultDetails.Build(root, manager.OpenSpinWheelOffer);
        // Needs the result page from the line before, since the burst of stars is attached to its
        // transform.
        manager.WinnerParticlesObject = ResultDetails.Burst((RectTransform)manager._resultDetails.Transform, LudoBoardArt.Star(Color.FromBytes(255, 210, 60), "ludo-win-star"));
    }

    /// <summary>
    /// Makes a dark message strip that starts hidden. The object is returned for showing and
    /// hiding, and the text comes out separately so that a caller can set a fixed wording or keep
    /// it for later messages.
    /// </summary>
    private static GameObject Notice(string name, RectTransform root, Vector2 position, out Text text)
    {
        var panel = Panel(name, root, position, new Vector2(820, 150), new Color(0f, 0f, 0f, 0.78f));
        text = Label("MessageText", panel, Vector2.Zero, new Vector2(800, 140), "", 38, Color.White);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Adds this scene's dim and paper colours to the shared dialog builder. Callers place their
    /// content on the card and keep the panel to show or hide the whole dialog.
    /// </summary>
    private static (GameObject panel, RectTransform card) Dialog(string name, RectTransform root, Vector2 size) =>
        SceneParts.Dialog(name, root, size, Dim, Paper);

    /// <summary>
    /// Anchors to the middle of the parent, so a position of zero means centred; a caller that
    /// wants the full area calls Stretch afterwards.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 position, Vector2 size) =>
        Anchored(name, parent, Centre, position, size);
}
