/*
 * Turns a match state into a playable board and then runs it turn by turn. SetAllPlayersIds resets
 * the lists through Initialize, turns the board and lets SetPlayersIDs bind players to seats and
 * seats to pawns; the colour and rotation steps come first because SetPlayersIDs shortens
 * AllPlayer. SetPlayerTurn picks CurrentPlayer, and the dice event then leads to
 * EnablePlayerPawnsNetwork, which finds the movable pawns from the roll. The ring is driven
 * separately: each FixedUpdate derives its fill from turnStartTime and SecondsPerTurn. Offline and
 * online play share the layout and the turn start but differ in listeners, clocks and pawn
 * placement.
 */
using System.Globalization;
using Pelmora.Client.Realtime;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>
/// The controller of the Ludo board scene: lays the seats out around the own player, starts each turn with
/// its clock ring and dice, lets the own player tap the pawns that may move, and animates the moves and
/// captures that the server pushes. Its routines are awaited on the main thread and never cancelled; the
/// per-second turn counter is a repeating invocation that every new turn restarts.
/// </summary>
public partial class LudoGameManager : Component
{
    public const int NoMoveRestartMs = 1000;
    public const int AutoMoveMs = 400;
    public const int MessageBoxMs = 2000;
    public const int TripleSixMs = 1000;
    public const int HomeCelebrationMs = 3000;
    /// <summary>
    /// Highest path index a pawn may reach online. From index 53 a roll of 3 gives 56 and is
    /// allowed, while a 4 gives 57 and leaves the pawn where it is.
    /// </summary>
    public const int PawnReachLimit = 56;

    /// <summary>
    /// The seats in play, in card order with the own player first. Initialize refills it from
    /// players, and SetPlayersIDs removes the seats nobody holds, so its count can drop below that
    /// of players during a match.
    /// </summary>
    public List<LudoPlayer> AllPlayer = [];
    /// <summary>
    /// The skip count that SetDataOnGameSync compares with the server's own-player count to decide
    /// whether the skip is shown as a new one.
    /// </summary>
    public int mySkips;
    public LudoPlayer? CurrentPlayer;
    public bool isGameRunning;
    /// <summary>
    /// Length of a turn in seconds and the divisor of the ring's fill; it has to agree with the
    /// server's turn for the ring to end on time.
    /// </summary>
    public int SecondsPerTurn = 10;
    public bool isTournament_v2;
    public int myLastScore;
    public readonly UIEvent DiceThrowEvent = new();
    public readonly UIEvent<int> DiceThrowEventOffline = new();
    public string savePath = "";
    public List<LudoPlayer> players = [];
    public GamesAssistant? gameData;
    public float sizeMedium = 0.75f;
    public float sizeLarge = 1.2f;
    /// <summary>
    /// Squares holding at least one movable pawn of the current roll, without duplicates. It is
    /// cleared and rebuilt on each online dice throw.
    /// </summary>
    public List<Transform> PathsToScale = [];
    public Pawn[] RPawn = [];
    public Pawn[] BPawn = [];
    public Pawn[] YPawn = [];
    public Pawn[] GPawn = [];
    /// <summary>
    /// Pawn sets indexed by the server's board position, not by card order, so the order in which
    /// Initialize adds them decides which pawns a player gets.
    /// </summary>
    public List<Pawn[]> AllPawns = [];
    public List<int> diceValues = [];
    /// <summary>
    /// Keeps the half-time warning to one play per turn; it is cleared while the ring is in its
    /// first fifth.
    /// </summary>
    public bool ClockTimerPlayed;
    public bool visiblityStatus;
    public bool SetPlayerTurnOffline;
    /// <summary>
    /// Index of the own player in the state's player list, or -1 when absent. It is not an index
    /// into AllPlayer, where the own player comes first.
    /// </summary>
    public int MyIndex;
    public int CurrentPlayerIndex;
    public float turntimeOffline;
    /// <summary>
    /// Moment the current turn began, on the Time.time clock. A sync moves it back after
    /// SetPlayerTurn has set it: with 10 seconds per turn and 4000 ms remaining, the turn counts as
    /// begun 6 seconds ago.
    /// </summary>
    public float turnStartTime;
    public Color GreenColorTimer = Color.FromBytes(0, 255, 0, 128);
    public Color RedColorTimer = Color.FromBytes(255, 0, 0, 128);

    public GameBoardGeometryWorld? GeometryWorld;
    public GameTurn? gameTurn;
    public GameObject? SoundOn;
    public GameObject? SoundOff;
    public Image? soundBackground;
    public Sprite? SoundEnabled;
    public Sprite? SoundDisabled;
    public Transform? HomeImage;
    public GameObject? TimeOutPanel;
    public GameObject? LastMoveTextObj;
    public GameObject? PrizePool;
    public Text? PrizePoolText;
    public GameObject? PrizePoolWindow;
    public GameObject? RoundObject;
    public GameObject? RoundText;
    public Text? RoundValue;
    public Text? RoundFullName;
    public List<Text> GameIds = [];
    public List<Text> applicationVersionText = [];
    public TournamentMatchStats? tournamentMatchStats;
    public Tournament_v2PrizePoolManager? tournament_v2PrizePoolManager;
    public GameObject? ExtraMove;
    public GameObject? MessageBox;
    public Text? MessageText;
    public UIScaler? uIScaler;
    public GameObject? tripleSixSkip;
    public List<GameObject> skipPanels = [];
    public List<GameObject> CornerLights = [];
    public List<GameObject> ScoreCircles = [];
    public Sprite?[] DiceValueImages = [];
    public Transform? boardBackground;
    public Transform? EmptyParent;
    public GameTimer? gameTimer;
    public GameTimer? gameTimerFree;
    public GameTimer? gameTimerCoin;
    public SocketCommunication? socketCommunicationInstance;
    public GameObject? Emoji_Icon;
    public GameObject? LeaveGamePanel;
    public GameObject? BackButton;
    public SortPathGroups? sortPath;
    public GameObject? HomeCelebration;
    public GameObject? homecelebrationTextureObject;
    public Sprite? loadingSpr;
    public Sprite? _defaultTexture;
    public GameObject? WinnerParticlesObject;
    public GameObject? WinnerParticleImage;
    public ResultDetails? _resultDetails;

    /// <summary>The local time the result's date is taken from; replaceable so a result can be replayed.</summary>
    public Func<DateTime> now = () => WallClock.LocalNow;

    /// <summary>Counts the turns started; the dice asks for one roll per turn.</summary>
    public int TurnNumber { get; private set; }

    /// <summary>What the last started turn was started from; the same turn of the same state is not started twice.</summary>
    private string lastTurnKey = "";

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    private PlayerData? OwnPlayer => socketCommunicationInstance?._mPlayer;

    private GameSyncData? State => socketCommunicationInstance?._gameSyncData;

    /// <summary>
    /// Both settings must match: offline mode with any game type other than classic still takes the
    /// online path everywhere in this class.
    /// </summary>
    public bool isOfflineMode => GameData.ludoGameMode == LudoGameMode.offline && GameData.ludoGameType == LudoGameType.classic;

    public float ElapsedTimeInTurn => Time.time - turnStartTime;

    /// <summary>
    /// Stops at zero, so an overdue turn shows a full ring instead of a fill above 1.
    /// </summary>
    public float RemainingSecondsInTurn => MathF.Max(0, turnStartTime + SecondsPerTurn - Time.time);

    /// <summary>
    /// Elapsed share of the turn, so the ring fills up: 6 of 10 seconds left gives 1 - 0.6 = 0.4. A
    /// turn length of zero or less gives 1 and avoids dividing by zero.
    /// </summary>
    public float RemainingSecondsInTurnForTimer => SecondsPerTurn <= 0 ? 1 : 1 - RemainingSecondsInTurn / SecondsPerTurn;

    // ---- creation

    protected override void Start()
    {
        if (isOfflineMode)
        {
            GenerateDiceValues();
            savePath = OfflineGameLog.DefaultPath;
            // AllPlayer is empty until Initialize has run, so the full seat list stands in for it
            // when Start comes first.
            foreach (var seat in AllPlayer.Count > 0 ? AllPlayer : players)
            {
                seat.ColourCircle?.SetActive(false);
                seat.ColorSquare?.SetActive(true);
                foreach (var pawn in seat.m_Pawns) pawn.Transform.Rotation = Quaternion.Identity;
            }
            socketCommunicationInstance?.gameComSocket?.CloseSocket();
            Utility.myLog("GAME SOCKET CLOSED for Offline Mode");
            socketCommunicationInstance?.DisconnectionPanel?.SetActive(false);
            HideMatchClocks();
            gameTurn?.GameObject.SetActive(false);
            Emoji_Icon?.SetActive(false);
            // The room can be left while it runs: "Leave" cancels it with the server.
            BackButton?.SetActive(State?.state != GameState.FINISHED);
        }
        else
        {
            Emoji_Icon?.SetActive(isTournament_v2);
            BackButton?.SetActive(true);
        }
        NativeFunction.EnablePortrait();
    }

    // ---- initialise

    public void SetAllPlayersIds(GameSyncResponseData responseData)
    {
        if (responseData.data is not { } state)
        {
            Utility.myLogWarning("Game initialise without a match state; the board stays as it is");
            return;
        }
        // Runs before Initialize so that the board, clocks and pawn flags hidden or set by the
        // last round are restored before the new state is applied.
        PutAwayLastResult();
        Initialize(state);
        var userId = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        Utility.myLog("UserID  : " + userId);
        var list = state.players ?? [];
        // Ids are compared without regard to case. Everything that indexes the list with MyIndex
        // relies on the check below, which stops the layout when the result is -1.
        MyIndex = list.FindIndex(p => string.Equals(p.userId, userId, StringComparison.OrdinalIgnoreCase));
        Utility.myLog("My Index :  " + MyIndex.ToString(CultureInfo.InvariantCulture));
        var own = OwnPlayer;
        if (own is null || MyIndex < 0)
        {
            Utility.myLogWarning("The own player is not in the match state; the board is not laid out");
            return;
        }
        // Any other colour keeps the corner lights and score circles the seats already have.
        if (own.color is ColorGroup.Green or ColorGroup.Yellow or ColorGroup.Blue) SetMyPlayerColor((int)own.color);
        RotateBoard(own.pos);
        FollowDrawingGroups(own.color);
        // A restart brings back the stored room: decided before this start stores anything.
        var resume = isOfflineMode && IsResumeOf(state);
        SetPlayersIDs(state, resume);
    }

    private void Initialize(GameSyncData state)
    {
        AllPawns.Clear();
        // The order is the contract with the server's pos values 0 to 3: SetPlayerData and
        // SetPlayersIDs read AllPawns[pos]. Changing it would hand players another colour's pawns.
        AllPawns.AddRange([RPawn, GPawn, YPawn, BPawn]);
        AllPlayer.Clear();
        // Seats removed by an earlier layout come back here, which lets the same board start again
        // with a different number of players.
        AllPlayer.AddRange(players);
        isTournament_v2 = state.isTournament;
        if (!PlayerPrefs.HasKey(SoundSettings.SoundKey)) PlayerPrefs.SetInt(SoundSettings.SoundKey, 1);
        SetSoundState();
        LastMoveTextObj?.SetActive(false);
        LoaderManager.Instance?.DisableLoader();
        if (isOfflineMode)
        {
            HideMatchClocks();
            if (PrizePoolText) PrizePoolText!.Value = FirstPrize.ToString(CultureInfo.InvariantCulture);
            // Removing before adding keeps a single subscription when the board is initialised
            // again; a second one would handle each throw twice.
            DiceThrowEventOffline.RemoveListener(EnablePlayerPawnsNetworkOffline);
            DiceThrowEventOffline.AddListener(EnablePlayerPawnsNetworkOffline);
        }
        else InitializeOnline(state);
        foreach (var t in applicationVersionText) t.Value = Application.Version;
        var room = JsonAny.ToText(state.roomId);
        // A numeric room id is rewritten in plain form, so "00123" shows as 123; any other text is
        // shown unchanged.
        var roomText = long.TryParse(room, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id.ToString(CultureInfo.InvariantCulture) : room;
        foreach (var t in GameIds) t.Value = "Game Id : #" + roomText;
    }

    /// <summary>An offline room has no match clock: none of the three is shown.</summary>
    private void HideMatchClocks()
    {
        foreach (var clock in new[] { socketCommunicationInstance?.gameTimer ?? gameTimer, gameTimerFree, gameTimerCoin })
            clock?.GameObject.SetActive(false);
    }

    private void InitializeOnline(GameSyncData state)
    {
        DiceThrowEvent.RemoveListener(EnablePlayerPawnsNetwork);
        DiceThrowEvent.AddListener(EnablePlayerPawnsNetwork);
        // The multi-round contest is tested before the league flag, so a state that carries both
        // gets the round display and not the league statistics.
        if (state.isMegaContest)
        {
            RoundObject?.SetActive(true);
            PrizePool?.SetActive(false);
            var t = GetRoundValue(state.round);
            // GetRoundValue returns either a number or a stage name. A number goes next to the
            // round label, while a name such as "Final" takes the full-name text and hides the
            // label.
            var numeric = int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
            RoundText?.SetActive(numeric);
            if (RoundValue) { RoundValue!.GameObject.SetActive(numeric); RoundValue.Value = numeric ? t : ""; }
            if (RoundFullName) RoundFullName!.Value = numeric ? "" : t;
        }
        else if (isTournament_v2)
        {
            gameTimer?.GameObject.SetActive(false);
            gameTurn?.GameObject.SetActive(false);
            tournamentMatchStats?.GameObject.SetActive(true);
        }
        else
        {
            if (state.contestType == ModeType.Coin) { gameTimerCoin?.GameObject.SetActive(true); gameTimerFree?.GameObject.SetActive(false); }
            else if (state.contestType == ModeType.Free) { gameTimerFree?.GameObject.SetActive(true); gameTimerCoin?.GameObject.SetActive(false); }
            if (PrizePoolText) PrizePoolText!.Value = state.wa.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Names the last three rounds and numbers the earlier ones. With 5 rounds, 1 and 2 stay
    /// numbers, 3 is "Quarter Final", 4 is "Semi Final" and 5 is "Final"; a round beyond the total
    /// gives an empty text.
    /// </summary>
    public string GetRoundValue(int round)
    {
        Utility.myLog("GetRoundValue");
        var n = GameData.CurrentlyJoinedTournament_v2?.NoOfRound ?? 0;
        if (round <= n - 3) return round.ToString(CultureInfo.InvariantCulture);
        if (n == round + 2) return "Quarter Final";
        if (n == round + 1) return "Semi Final";
        return round == n ? "Final" : "";
    }

    /// <summary>
    /// Shifts the corner lights and score circles round the seats to follow the own colour. With c
    /// = 2 and four seats, seats 0 to 3 take entries 1, 2, 3 and 0. It needs the full seat list,
    /// since the modulus is AllPlayer.Count.
    /// </summary>
    public void SetMyPlayerColor(int c)
    {
        for (var i = 0; i < AllPlayer.Count; i++)
        {
            var k = (c + i - 1) % AllPlayer.Count;
            if (k < CornerLights.Count) AllPlayer[i].CornerLight = CornerLights[k];
            if (k < ScoreCircles.Count) AllPlayer[i].ScoreCircle = ScoreCircles[k];
        }
    }

    private void RotateBoard(int pos)
    {
        if (boardBackground is null || pos is < 0 or > 3) return;
        // A quarter turn per position: pos 2 turns the board by 180 degrees. Position 0 is the
        // unturned board, so its path groups need no reordering.
        boardBackground.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pos * MathF.PI / 2f);
        if (pos != 0) sortPath?.SetIndexofChildren(pos);
    }

    /// <summary>
    /// The squares, and so the pawns standing on them, are drawn in the own colour's drawing groups: a later
    /// group over an earlier one, the pawns of the squares nearer the own corner on top. They stay inside the
    /// board, under its panels.
    /// </summary>
    private void FollowDrawingGroups(ColorGroup own)
    {
        if (GeometryWorld is null) return;
        var groups = GeometryWorld.BoardLayers.FirstOrDefault(l => l.PathColor == own).Transforms ?? [];
        var c = 0;
        foreach (var square in groups.SelectMany(g => g.Data)) square.SetSiblingIndex(c++);
    }

    /// <summary>
    /// Binds players to seats, clears the unused corners, places the pawns and starts the first
    /// turn. MyIndex must be a valid index into the state's players. Seats are removed only after
    /// the players are seated, because the seat arithmetic uses the full count.
    /// </summary>
    private void SetPlayersIDs(GameSyncData state, bool resume)
    {
        var list = state.players ?? [];
        var n = list.Count;
        if (GeometryWorld?.CanvasParent is { } frame && GeometryWorld.Transform is RectTransform world)
            world.SizeDelta = new Vector2(frame.Size.X, frame.Size.X);
        Utility.myLog("Set Player ID : " + n.ToString(CultureInfo.InvariantCulture));
        // Each player sits at the card of its own corner of the turned board: two players face each other,
        // and with three the empty seat is the corner nobody plays.
        var ownPos = list[MyIndex].pos;
        foreach (var player in list)
        {
            // Distance from the own corner, wrapped to stay positive: with ownPos 3 and pos 0, -3
            // % 4 is -3, then adding 4 gives seat 1. The own player lands on seat 0.
            var seat = ((player.pos - ownPos) % AllPlayer.Count + AllPlayer.Count) % AllPlayer.Count;
            if (player.pos is >= 0 and < 4 && seat < AllPlayer.Count) SetPlayerData(AllPlayer[seat], player);
        }
        // The pawns of a colour nobody plays leave the board with the seat that would have held them.
        for (var pos = 0; pos < AllPawns.Count; pos++)
        {
            // A position counts as played only with a usable id; a null or empty id, or "0000000",
            // is treated like a missing player.
            if (list.Any(p => p.pos == pos && !string.IsNullOrEmpty(p.userId) && p.userId != "0000000")) continue;
            foreach (var pawn in AllPawns[pos])
            {
                pawn.Transform.SetParent(EmptyParent, true);
                pawn.DeactivatePawn();
            }
        }
        // Walks a copy because the loop removes seats from AllPlayer. Afterwards the turn, score
        // and pawn code meets occupied seats only.
        foreach (var seat in AllPlayer.ToList())
        {
            if (!string.IsNullOrEmpty(seat.PlayerId) && seat.PlayerId != "0000000") continue;
            seat.DisablePlayer();
            foreach (var pawn in seat.m_Pawns)
            {
                pawn.Transform.SetParent(EmptyParent, true);
                pawn.DeactivatePawn();
            }
            seat.ScoreCircle?.SetActive(false);
            if (seat.ColorCircle) seat.ColorCircle!.GameObject.SetActive(false);
            if (seat.ScoreText) seat.ScoreText!.Value = "";
            AllPlayer.Remove(seat);
        }
        if (isOfflineMode) PlacePawnsOffline(state);
        else
            foreach (var seat in AllPlayer)
                foreach (var pawn in seat.m_Pawns) pawn.SetStartingPoint();
        foreach (var seat in AllPlayer)
        {
            if (seat.ScoreText)
            {
                seat.ScoreText!.GameObject.SetActive(!isOfflineMode);
                // The board was turned by RotateBoard, so the score texts, pawns and home image
                // are set back to identity afterwards to stand upright whatever the own corner is.
                seat.ScoreText.Transform.Rotation = Quaternion.Identity;
            }
            foreach (var pawn in seat.m_Pawns) pawn.Transform.Rotation = Quaternion.Identity;
        }
        if (HomeImage is not null) HomeImage.Rotation = Quaternion.Identity;
        Utility.myLog("Set Turn from SetPlayers ID");
        // Clears the key so that the first turn of this layout starts even if its state equals the
        // last one started.
        lastTurnKey = "";
        // Only the online turn starts here; offline, StartOfflineTurns takes over as the last
        // step, once scores and pawn sizes are set.
        if (!isOfflineMode) SetPlayerTurn(state.turnIndex);
        SetAllPlayerScore(state.players);
        uIScaler?.SetSize();
        gameTimer?.ResetTimerColor();
        gameTimerFree?.ResetTimerColor();
        gameTimerCoin?.ResetTimerColor();
        gameTurn?.ResetTurnColor();
        ScaleAllPawns();
        if (isOfflineMode) StartOfflineTurns(state, resume);
    }

    private void SetPlayerData(LudoPlayer seat, PlayerData player)
    {
        seat.PlayerId = player.userId ?? "";
        seat.PlayerName = player.name ?? "";
        seat.indexPos = player.pos;
        seat.colorGroup = player.color;
        seat.ShowPlayerName();
        seat.PlayerDetails?.SetActive(true);
        // Pawns follow the player's board position while the seat follows the distance from the
        // own corner, so seat 0 does not always hold the first pawn set.
        if (player.pos is >= 0 and < 4 && player.pos < AllPawns.Count) seat.m_Pawns = AllPawns[player.pos];
        for (var i = 0; i < seat.m_Pawns.Length; i++)
        {
            var pawn = seat.m_Pawns[i];
            // This back reference is what IndexOnPath uses to choose the colour's path and what
            // ShareSquare uses to tell own pawns from others, so it must be set before any throw.
            pawn.m_Player = seat;
            pawn.UserId = seat.PlayerId;
            pawn.PawnIndex = i;
            pawn.ActivatePawn();
            if (isTournament_v2 && pawn.ScoreCircleValue && player.pawnScore is { } scores && i < scores.Count)
                pawn.ScoreCircleValue!.Value = scores[i].ToString(CultureInfo.InvariantCulture);
            // A league board shows the own pawns' scores; the others' are shown on request.
            pawn.ScoreCircle?.GameObject.SetActive(isTournament_v2 && player.userId == OwnPlayer?.userId);
        }
        seat.GameObject.SetActive(true);
        if (seat.Avatar)
        {
            if (string.IsNullOrWhiteSpace(player.imgUrl)) seat.Avatar!.Sprite = _defaultTexture;
            else Pelmora.Platform.UI.ImageLoader.Current.Load(player.imgUrl, seat.Avatar!, new Pelmora.Platform.UI.ImageLoadOptions { Loading = loadingSpr, Error = _defaultTexture });
        }
    }

    // ---- turns

    public void SetPlayerTurn(int index)
    {
        var state = State;
        if (state?.state == GameState.FINISHED) return;
        // Built from the turn index and the parts of the state that change with play. A repeated
        // push of the same state yields the same key and must not restart the clock or allow a
        // second roll.
        var key = TurnKey(index, state);
        // The offline referee starts each turn once; the same state may well come round again there.
        if (key == lastTurnKey && !isOfflineMode)
        {
            // A turn that ends without a move is restarted by the board and by the turn change alike.
            Utility.myLog("Turn " + index.ToString(CultureInfo.InvariantCulture) + " of this state already started");
            // This return skips the end of the method, so the syncing flag is cleared here as
            // well.
            GameComSocketLudo.isGameSyncing = false;
            return;
        }
        lastTurnKey = key;
        TurnNumber++;
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        var own = OwnPlayer;
        for (var k = 0; k < AllPlayer.Count; k++)
        {
            var seat = AllPlayer[k];
            // Each seat is reset before the one on turn is switched on, which also clears the seat
            // of the previous turn.
            seat.DisableEverything();
            var onTurn = seat.indexPos == index;
            if (onTurn)
            {
                CurrentPlayerIndex = k;
                seat.EnableTimer();
                CurrentPlayer = seat;
                if (isOfflineMode || seat.indexPos == own?.pos) SoundManager.instance?.PlaySound(ClipsName.MyTurn);
                seat.SetTurn();
                seat.ScoreCircle?.SetActive(!isOfflineMode);
                seat.CornerLight?.SetActive(!isOfflineMode);
                turnStartTime = Time.time;
            }
            if (seat.m_Dice)
            {
                seat.m_Dice!.GameObject.SetActive(onTurn);
                // Online only the own player's dice can be pressed, and only on the own turn;
                // offline the dice of whichever seat is on turn can be.
                if (seat.m_Dice.m_Button) seat.m_Dice.m_Button!.Interactable = onTurn && (isOfflineMode || index == own?.pos);
            }
        }
        SetPlayerTurnOffline = true;
        ResetTurnTime();
        GameComSocketLudo.isGameSyncing = false;
    }

    /// <summary>
    /// Joins index, moves left, phase, rolled values and pawn positions, so a change in any of them
    /// makes a new turn. Without a state the key is the index alone, and the same index twice in a
    /// row then starts once.
    /// </summary>
    private static string TurnKey(int index, GameSyncData? state) => state is null
        ? index.ToString(CultureInfo.InvariantCulture)
        : string.Join("|", index, state.gameTurnRemaining, (int)state.phase, string.Join(",", state.rolledValues ?? []),
            string.Join(";", (state.players ?? []).Select(p => string.Join(",", p.pawnStack ?? []))));

    public void ResetTurnTime()
    {
        // The counter of the previous turn has to stop first, or two invocations would each take a
        // second off.
        CancelInvoke();
        // The state gives the turn time in milliseconds; the counter runs in seconds, one per
        // invocation.
        turntimeOffline = (State?.turnTime ?? 0) / 1000;
        InvokeRepeating(nameof(TurnTimeOffline), 1f, 1f);
    }

    public void TurnTimeOffline()
    {
        if (turntimeOffline > 0) turntimeOffline -= 1;
    }

    protected override void FixedUpdate() => setTimerOfPlayer();

    public void setTimerOfPlayer()
    {
        // The ring may be missing or already destroyed while fixed updates still arrive, hence
        // both tests.
        if (CurrentPlayer?.Timer is not { } ring || !EngineObject.IsAlive(ring)) return;
        var fill = RemainingSecondsInTurnForTimer;
        ring.FillAmount = fill;
        if (fill is > 0 and < 0.2f)
        {
            ClockTimerPlayed = false;
            if (!isTournament_v2) ring.Color = GreenColorTimer;
        }
        // A narrow window just past half time: with 10 seconds it lies between 5.0 and 5.2
        // seconds. Several updates can fall inside it, and the flag lets only the first change the
        // colour and play the sound.
        if (fill is > 0.5f and < 0.52f && !ClockTimerPlayed)
        {
            if (!isTournament_v2) ring.Color = RedColorTimer;
            ClockTimerPlayed = true;
            if (isOfflineMode || CurrentPlayer.indexPos == OwnPlayer?.pos) SoundManager.instance?.PlaySound(ClipsName.Timer);
        }
    }

    // ---- movable pawns

    private bool IsOwnSeat(LudoPlayer seat) =>
        string.Equals(seat.PlayerId, PlayerPrefs.GetString(StringConstants.Pp_UserID), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Finds the pawn's square by its parent transform in the seat colour's path, so a pawn must be
    /// parented to the square it stands on. A pawn in its base, or one without a seat, parent or
    /// geometry, gives -1.
    /// </summary>
    private int IndexOnPath(Pawn pawn) =>
        pawn.m_Player is { } seat && pawn.Transform.Parent is { } square && GeometryWorld is { } g
            ? (g.GetPath(seat.colorGroup).Transforms ?? []).IndexOf(square)
            : -1;

    /// <summary>
    /// Answers an online throw for the seat on turn. It counts movable pawns for any player but
    /// enables taps only on the own seat, then takes one of three ways: none restarts the turn, one
    /// moves by itself, several wait for a tap.
    /// </summary>
    public async void EnablePlayerPawnsNetwork()
    {
        if (CurrentPlayer is not { } seat) return;
        PathsToScale.Clear();
        var first = 0;
        var count = 0;
        var roll = seat.m_Dice?.RollOutValue ?? 0;
        var own = IsOwnSeat(seat);
        for (var j = 0; j < seat.m_Pawns.Length; j++)
        {
            var pawn = seat.m_Pawns[j];
            if (pawn.IsFinished || pawn.IsLocked) continue;
            var p = IndexOnPath(pawn);
            // A base pawn has index -1, so it always passes the reach test and CanLeave decides
            // about it.
            if (p + roll > PawnReachLimit || !CanLeave(pawn, p, roll)) continue;
            // Holds the last movable pawn found; it is read only when the count is 1, where last
            // and first are the same.
            first = j;
            if (own) pawn.EnablePawn();
            count++;
            if (pawn.Transform.Parent is { } square && !PathsToScale.Contains(square)) PathsToScale.Add(square);
        }
        if (count == 0)
        {
            var state = State;
            await Delay.Ms(this, NoMoveRestartMs);
            // The state is read again after the wait because a push may have changed the turn
            // meanwhile. If that turn has already started, SetPlayerTurn recognises its key and
            // does nothing online.
            if (state is not null) SetPlayerTurn(State?.turnIndex ?? state.turnIndex);
            return;
        }
        if (count == 1)
        {
            await Delay.Ms(this, AutoMoveMs);
            var pawn = seat.m_Pawns[first];
            pawn.MovePawn();
            pawn.DisablePawn();
            return;
        }
        foreach (var square in PathsToScale) ShareSquare(square, seat);
    }

    /// <summary>A pawn in its base (on no square of the walk) leaves only on a six.</summary>
    private static bool CanLeave(Pawn pawn, int index, int roll) => index >= 0 || roll == 6 || pawn.CurrentPosition() != -1;

    /// <summary>One tap on a shared square moves one pawn: the last own pawn keeps its size and stays tappable.</summary>
    private void ShareSquare(Transform square, LudoPlayer seat)
    {
        var pawns = square.GetComponentsInChildren<Pawn>();
        if (pawns.Length <= 1) return;
        var mine = pawns.Where(p => p.m_Player == seat).ToList();
        // Scales from the pawn's base size and not its present scale, so repeated throws do not
        // shrink it further.
        foreach (var p in pawns.Where(p => p.m_Player != seat)) p.Transform.LocalScale = p.pawnSize * sizeMedium;
        for (var i = 0; i < mine.Count - 1; i++)
        {
            mine[i].Transform.LocalScale = mine[i].pawnSize * sizeMedium;
            mine[i].DisablePawn();
        }
    }

    /// <summary>
    /// Counts the movable pawns without enabling any. Offline it measures with OfflineIndex and
    /// respects the base lock; online it uses the path index, where below 57 is the same limit as
    /// PawnReachLimit, and the six rule of CanLeave.
    /// </summary>
    public int CheckMoveablePawns()
    {
        if (CurrentPlayer is not { } seat) return 0;
        var roll = seat.m_Dice?.RollOutValue ?? 0;
        if (isOfflineMode) return seat.m_Pawns.Count(p => !p.IsFinished && !p.IsLocked && OfflineIndex(p) + roll <= OfflineHomeIndex);
        return seat.m_Pawns.Count(p => !p.IsFinished && IndexOnPath(p) + roll < 57 && CanLeave(p, IndexOnPath(p), roll));
    }
}
