/*
 * Seats the players of a pushed match state, then shows the running turn, its clock and the
 * scores. An initialise enters at SetAllPlayersIds, which rebuilds the pawn sets, fills the seats
 * and shows the first turn. SetPlayerTurn changes CurrentPlayer, TurnNumber and turnStartTime
 * together, and FixedUpdate redraws the ring from them. A turn change that had to wait for the
 * screen goes through PassTurn, which may drop it. The match state is read live from the socket,
 * so code that has awaited may find a later one.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>
/// The board and turn controller of a Snake and Ladder match: which seat shows which player, whose turn it
/// is and how long it has left, missed turns, scores, and the board's small controls. The server decides
/// every rule; the manager shows what it pushed. Moves, captures, the pawn layout and resynchronisation are
/// in the other half of this class.
/// </summary>
public partial class GameManagerSL_New : Component
{
    /// <summary>
    /// How long EnablePlayerPawnsNetwork waits before it passes the turn when the roll moves no
    /// pawn.
    /// </summary>
    public const int NoMovableMs = 1000;
    public const int TripleSixMs = 1000;
    public const int MessageBoxMs = 2000;
    public const float ScoreCountSeconds = 0.7f;
    public const int ScoreJumpAtOnce = 6;

    public static GameManagerSL_New? Instance => SingleInstance<GameManagerSL_New>.Instance;

    /// <summary>The match is a league match; set by every initialise and full state, read by the leave path.</summary>
    public static bool isTournament { get => S.isTournament; set => S.isTournament = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool isTournament;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public BoardSL_New? GameBoard;
    public PawnSL_New[] RPawn = [];
    public PawnSL_New[] GPawn = [];
    public PawnSL_New[] YPawn = [];
    public PawnSL_New[] BPawn = [];
    public List<PawnSL_New[]> AllPawns = [];
    /// <summary>
    /// Index 0 is the own player's seat after filling. SetPlayersIDs removes seats without a player
    /// for good, so a later initialise can fill only those that remain.
    /// </summary>
    public List<SLPlayer_New> AllPlayer = [];
    public SLPlayer_New? CurrentPlayer;
    /// <summary>
    /// An index into AllPlayer, not a server position; the server's position of a seat is its
    /// indexPos.
    /// </summary>
    public int CurrentPlayerIndex;
    /// <summary>
    /// The own player's server position (pos), not an index into AllPlayer.
    /// </summary>
    public int MyIndex;

    /// <summary>Counts the turns set, so that a dice asks for one roll per turn.</summary>
    public int TurnNumber { get; private set; }

    /// <summary>The server's turn, apart from the one shown: pushes name their seats by it, late turn changes check it.</summary>
    public readonly ServerTurn Turns = new();

    public int SecondsPerTurn = 10;
    /// <summary>
    /// In seconds of Time.time. SetDataOnGameSync sets it back by the time already used: with 10
    /// seconds per turn and 4000 ms remaining, it lies 6 seconds before now.
    /// </summary>
    public float turnStartTime;
    /// <summary>
    /// This flag and the next let SetTimerOfPlayer change colour once per half instead of on every
    /// tick. SetPlayerTurn clears this one, and the green step clears the other.
    /// </summary>
    public bool isTimerColorUpdated;
    public bool ClockTimerPlayed;
    public Color colorGreen = Color.FromBytes(57, 255, 68);
    public Color colorRed = Color.FromBytes(217, 21, 55);
    /// <summary>
    /// SetDataOnGameSync compares the pushed skip count of the own seat with this, and passes show
    /// as true only when the pushed one is higher.
    /// </summary>
    public int mySkips;
    public readonly UIEvent DiceThrowEvent = new();
    public Sprite[] DiceRollImages = [];
    public Sprite[] DiceValueImages = [];
    public Sprite? InitialDiceImage;

    public GameObject? FreeModeTimer;
    public GameObject? CoinModeTimer;
    public GameObject? TimeOutPanel;
    public GameObject? tripleSixSkipObject;
    public GameObject? LeaveGamePanel;
    public GameObject? WinnerScreen;
    public GameObject? ExtraMove;
    public GameObject? HomeCelebration;
    public TriggerAnimator? homeCelebrationAnimator;
    public GameObject? PawnKillEffectObject;
    public GameObject? VignetteEffect;
    public GameObject? MessageBox;
    public Text? MessageText;
    public List<Text> GameIds = [];
    public List<Text> applicationVersions = [];
    public Text? PrizePoolText;
    public TournamentMatchStats? tournamentMatchStats;
    public Tournament_v2PrizePoolManager? tournament_v2PrizePoolManager;
    public GameObject? SoundOn;
    public GameObject? SoundOff;
    public Image? soundBackground;
    public Sprite? SoundEnabled;
    public Sprite? SoundDisabled;

    /// <summary>
    /// The league score that the next rise is measured from. It changes when a score is written at
    /// once or when its count has run to the end.
    /// </summary>
    public int currentScore;
    /// <summary>
    /// Small marks pawns on a shared square that are not offered for a tap, medium is for two to
    /// four pawns sharing a square, and large is for a pawn alone or the one offered.
    /// </summary>
    public Vector3 SizeSmall = new(0.2f);
    public Vector3 SizeMedium = new(0.25f);
    public Vector3 SizeLarge = new(0.3f);
    /// <summary>
    /// Squares holding a pawn that the current roll can move. EnablePlayerPawnsNetwork fills the
    /// list, and ScaleAllPawns empties it after laying the squares out.
    /// </summary>
    public List<Transform> PathsToScale = [];
    public List<PawnSL_New> PawnsToScale = [];
    /// <summary>
    /// Concerns the opponents' score badges only; Fill shows the own ones whatever this says.
    /// </summary>
    public bool visiblityStatus;
    public int PowerCardIndex;
    /// <summary>
    /// EnableByPowerCard reads this as a whole number of squares to move; text that is no number
    /// offers no pawn.
    /// </summary>
    public string PowerCardName = "";
    public bool isPowerCardSelected;

    /// <summary>Board units in one unit of the pawn sizes, stacking offsets and jump heights (a pawn at size 1 is this wide). Scene data.</summary>
    public float WorldUnit = 1f;

    public SocketCommunicationSL_New? socket;

    private bool diceListenerAdded;

    private SocketCommunicationSL_New? Socket => socket ??= SocketCommunicationSL_New.Instance;
    private GameSyncData? State => Socket?._gameSyncData;
    private PlayerData? OwnPlayer => Socket?._mPlayer;

    protected override void Awake() => SingleInstance<GameManagerSL_New>.Claim(this, persistent: false);

    /// <summary>
    /// The ring is worked out from the clock each time, not counted down, so a changed
    /// turnStartTime shows at the next tick.
    /// </summary>
    protected override void FixedUpdate() => SetTimerOfPlayer();

    // ---- initialise and seats

    public void SetAllPlayersIds(GameSyncResponseData record)
    {
        if (record.data is not { } state)
        {
            Utility.myLogWarning("An initialise without a match state; the board stays");
            return;
        }
        // Must come first: Fill takes its pawns from AllPawns, which is rebuilt here. MyIndex must
        // also be set before SetPlayersIDs, which uses it to put the own player in seat 0.
        Initialize(state);
        var stored = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        Utility.myLog("UserID  : " + stored);
        // A stored id that is not among the players gives position 0.
        MyIndex = state.players?.FirstOrDefault(p => string.Equals(p.userId, stored, StringComparison.OrdinalIgnoreCase))?.pos ?? 0;
        Utility.myLog("My Index :  " + MyIndex);
        SetPlayersIDs(record);
    }

    private void Initialize(GameSyncData state)
    {
        isTournament = state.isTournament;
        // Sound starts switched on when no choice is stored; an existing choice is kept.
        if (!PlayerPrefs.HasKey(SoundSettings.SoundKey)) PlayerPrefs.SetInt(SoundSettings.SoundKey, 1);
        LoaderManager.Instance?.DisableLoader();
        // One listener for the life of the board, however often a running match is initialised again.
        if (!diceListenerAdded)
        {
            DiceThrowEvent.AddListener(EnablePlayerPawnsNetwork);
            diceListenerAdded = true;
        }
        SetGameIdAndApplicationVersion(JsonAny.ToText(state.roomId));
        SetSoundState();
        if (PrizePoolText) PrizePoolText!.Value = state.wa.ToString(CultureInfo.InvariantCulture);
        // Emptied first so that a second initialise does not append the sets again. The order is
        // fixed, because Fill picks a set by its index here: 0 is RPawn and 3 is BPawn.
        AllPawns.Clear();
        AllPawns.AddRange([RPawn, GPawn, YPawn, BPawn]);
    }

    public void SetPlayersIDs(GameSyncResponseData record)
    {
        var state = record.data;
        var players = state?.players ?? [];
        var n = players.Count;
        Utility.myLog("Set Player ID : " + n);
        if (n == 2)
        {
            // With two players the pawn set follows the place in the list, not pos. For positions
            // 0 and 2 with MyIndex 2, own is 1: the own player gets set 1 in seat 0, the other
            // gets set 0 in seat 1, and both keep their pos as indexPos.
            var own = players.FindIndex(p => p.pos == MyIndex);
            // FindIndex gives -1 when nobody has MyIndex; the first player then takes seat 0.
            if (own < 0) own = 0;
            Fill(0, players[own], own);
            Fill(1, players[1 - own], 1 - own);
        }
        else
        {
            // The own player takes seat 0 and the others follow in seat order, for any count but two.
            var start = Math.Max(0, players.FindIndex(p => p.pos == MyIndex));
            // Four players in seat order with MyIndex 2 give start 2, so the seats show positions
            // 2, 3, 0 and 1, each with the pawn set of its own position. With no players the loop
            // does not run, so the remainder by n is never taken.
            for (var i = 0; i < n && i < AllPlayer.Count; i++)
            {
                var player = players[(i + start) % n];
                Fill(i, player, player.pos);
            }
        }
        // Walks a copy, because the loop removes seats from AllPlayer itself.
        foreach (var seat in AllPlayer.ToList())
        {
            if (!string.IsNullOrEmpty(seat.PlayerId) && seat.PlayerId != "0000000") continue;
            seat.DisablePlayer();
            foreach (var pawn in seat.m_Pawns)
            {
                // A detached pawn is no longer among the children that ScalePathChildern counts
                // when it lays out a square.
                pawn.Transform.SetParent(null);
                pawn.DeactivatePawn();
            }
            AllPlayer.Remove(seat);
        }
        for (var i = 0; i < AllPlayer.Count; i++)
            foreach (var pawn in AllPlayer[i].m_Pawns)
            {
                pawn.SetStartingPoint();
                Utility.myLog("AllPlayer   " + i + "   " + pawn.Name);
            }
        Utility.myLog("Set Turn from SetPlayers ID");
        if (state is not null)
        {
            Turns.Seated(state.turnIndex);
            SetPlayerTurn(state.turnIndex);
        }
        SetAllPlayerScore(players);
        ScaleAllPawns();
    }

    /// <summary>Seat <paramref name="seatIndex"/> shows <paramref name="player"/> with pawn set <paramref name="setIndex"/>.</summary>
    private void Fill(int seatIndex, PlayerData player, int setIndex)
    {
        if (seatIndex >= AllPlayer.Count) return;
        // Checked before the seat is touched, so a refused seat keeps its PlayerId; if that is
        // empty, SetPlayersIDs then removes the seat.
        if (setIndex < 0 || setIndex >= AllPawns.Count)
        {
            Utility.myLogWarning("No pawn set for seat position " + setIndex + "; the seat stays empty");
            return;
        }
        var seat = AllPlayer[seatIndex];
        // A player without an id leaves this empty, and SetPlayersIDs will then remove the seat as
        // unused.
        seat.PlayerId = player.userId ?? "";
        seat.PlayerName = player.name ?? "";
        seat.indexPos = player.pos;
        seat.colorGroup = player.color;
        seat.ShowPlayerName();
        seat.PlayerDetails?.SetActive(true);
        seat.Transform.Parent?.GameObject.SetActive(true);
        seat.GameObject.SetActive(true);
        var set = AllPawns[setIndex];
        // The seat holds the same array as AllPawns, not a copy.
        seat.m_Pawns = set;
        // Every seat's badges carry their pawns' squares (not only past two players); the own ones always show.
        var own = string.Equals(seat.PlayerId, OwnPlayer?.userId, StringComparison.OrdinalIgnoreCase);
        for (var j = 0; j < set.Length; j++)
        {
            set[j].UserId = seat.PlayerId;
            // Also the pawn's index in the player's pawnStack, where StartWalk looks up its
            // destination.
            set[j].PawnIndex = j;
            set[j].m_Player = seat;
            set[j].ActivatePawn();
            set[j].ShowScore(player.pawnStack is { } stack && j < stack.Count ? stack[j] : 0);
            set[j].ScoreCircle?.GameObject.SetActive(own || visiblityStatus);
        }
    }

    // ---- turn and clock

    public void SetPlayerTurn(int index)
    {
        // Leaves before isGameSyncing is released below; SetDataOnGameSync releases it itself for
        // a finished match.
        if (State?.state == GameState.FINISHED) return;
        ServerLudo.SoundManager.instance?.StopPlayingSound(ServerLudo.ClipsName.Timer);
        Utility.myLog("SetPlayerTurn - " + index);
        var found = false;
        for (var i = 0; i < AllPlayer.Count; i++)
        {
            var seat = AllPlayer[i];
            seat.DisableEverything();
            // The loop runs on after a match, since the seats behind it still need
            // DisableEverything.
            if (seat.indexPos != index) continue;
            found = true;
            CurrentPlayer = seat;
            CurrentPlayerIndex = i;
            seat.EnableTimer();
            if (seat.indexPos == OwnPlayer?.pos) ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.MyTurn);
            seat.SetTurn();
            turnStartTime = Time.time;
        }
        // ThrowDice compares this number with the turn it last asked in, so a further turn of the
        // same seat allows a new roll. An unknown position leaves the number as it was, and a roll
        // already asked for stays asked.
        if (found) TurnNumber++;
        else Utility.myLogWarning("No seat has position " + index + "; the turn stays with " + (CurrentPlayer?.PlayerName ?? "nobody"));
        isTimerColorUpdated = false;
        // Released even when no seat matched, so that pushes held during a resynchronisation do
        // not wait for a turn that was not shown.
        GameComSocketSL_New.isGameSyncing = false;
    }

    /// <summary>
    /// A turn change that the board shows once something has finished on screen (a walk, the pause before a
    /// passed turn): shown only when no later push has shown a turn meanwhile.
    /// </summary>
    public void PassTurn(int index, int step)
    {
        // The step belongs to the push that caused the turn change, not to the moment it is shown;
        // callers take it before they wait.
        if (!Turns.MayShow(step))
        {
            Utility.myLog("Turn to " + index + " not shown: a later push has set the turn");
            return;
        }
        Turns.Shown(step);
        SetPlayerTurn(index);
    }

    /// <summary>The seat of server position <paramref name="pos"/>, if the board has one.</summary>
    public SLPlayer_New? SeatAt(int pos) => AllPlayer.FirstOrDefault(s => s.indexPos == pos);

    /// <summary>
    /// False while there is no current seat or the own player has no id.
    /// </summary>
    public bool IsMyTurn() =>
        CurrentPlayer is { } seat && OwnPlayer?.userId is { } own && string.Equals(seat.PlayerId, own, StringComparison.OrdinalIgnoreCase);

    public float ElapsedTimeInTurn() => Time.time - turnStartTime;

    /// <summary>The elapsed share of the turn, 0 to 1; a turn of no length counts as over.</summary>
    public float RemainingSecondsInTurnForTimer
    {
        get
        {
            if (SecondsPerTurn <= 0) return 1f;
            // Clamped so that an overdue turn stays at 1. Despite the property's name the result
            // grows: 4 seconds into a 10-second turn, remaining is 6 and the result is 0.4.
            var remaining = MathF.Max(0, turnStartTime + SecondsPerTurn - Time.time);
            return 1f - remaining / SecondsPerTurn;
        }
    }

    public void SetTimerOfPlayer()
    {
        if (CurrentPlayer?.Timer is not { } ring || !EngineObject.IsAlive(ring) || State?.state == GameState.FINISHED) return;
        // Turned round again into the share left, so the ring empties: 4 seconds into a 10-second
        // turn it is 0.6 and green, after 6 seconds 0.4 and red. At exactly 0.5 neither step runs.
        var fill = 1f - RemainingSecondsInTurnForTimer;
        ring.FillAmount = fill;
        if (fill > 0.5f && !isTimerColorUpdated)
        {
            ClockTimerPlayed = false;
            isTimerColorUpdated = true;
            ring.Color = colorGreen;
        }
        if (fill < 0.5f && !ClockTimerPlayed)
        {
            ring.Color = colorRed;
            ClockTimerPlayed = true;
            // The clock sounds only in the own turn; SetPlayerTurn stops it when the next turn is
            // shown.
            if (CurrentPlayer.indexPos == OwnPlayer?.pos) ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.Timer);
        }
    }

    // ---- skips and scores

    public void SetSkipTurn(int pos, int count, bool show)
    {
        Utility.myLog("SetSkipTurn        --- playerIndex - " + pos + " skipIndex -   " + count);
        // A count of zero or less is not passed on to the seat.
        if (count <= 0) return;
        AllPlayer.FirstOrDefault(s => s.indexPos == pos)?.SetSkipTurns(count, show);
    }

    public async void ShowTripleSixSkip(string? userId)
    {
        if (tripleSixSkipObject is not { } notice || !string.Equals(userId, OwnPlayer?.userId, StringComparison.OrdinalIgnoreCase)) return;
        notice.SetActive(true);
        await Delay.Ms(this, TripleSixMs);
        // The notice may have been destroyed with its scene during the wait.
        if (EngineObject.IsAlive(notice)) notice.SetActive(false);
    }

    public void SetAllPlayerScore(List<PlayerData>? players)
    {
        Utility.myLog("SetAllPlayerScore");
        if (players is null) return;
        if (isTournament)
        {
            // A league match shows the own score only, in the match stats and not on the seats.
            if (players.FirstOrDefault(p => p.pos == OwnPlayer?.pos) is not { } own || tournamentMatchStats?.ScoreValue is not { } shown) return;
            var target = own.score;
            var rise = target - currentScore;
            // Ends a count still running on this label, which would otherwise go on writing over
            // the new value.
            shown.DoKill();
            // From 10, a score of 16 is written at once while 17 counts up over ScoreCountSeconds.
            // A fall, such as 10 to 8, is outside the range too and counts down.
            if (rise is >= 0 and <= ScoreJumpAtOnce)
            {
                shown.Value = target.ToString(CultureInfo.InvariantCulture);
                currentScore = target;
                return;
            }
            // The label is set as the target so that DoKill on it finds this count. Until the
            // count completes, currentScore keeps the old value, and a push arriving meanwhile is
            // measured from that.
            Tweens.To(v => shown.Value = v.ToString(CultureInfo.InvariantCulture), currentScore, target, ScoreCountSeconds)
                .SetEase(Ease.InOutSine).SetTarget(shown).OnComplete(() => currentScore = target);
            return;
        }
        foreach (var seat in AllPlayer)
        {
            if (players.FirstOrDefault(p => p.pos == seat.indexPos) is not { } p || !seat.scoreText) continue;
            // A player who has left shows 0, whatever score the push still carries.
            var score = p.state is PlayerState.EXIT or PlayerState.AUTOEXIT ? 0 : p.score;
            seat.scoreText!.Value = "<b>" + score.ToString(CultureInfo.InvariantCulture) + "</b>";
        }
    }

    // ---- labels, switches and panels

    public void SetGameIdAndApplicationVersion(string? roomId)
    {
        foreach (var t in GameIds) t.Value = "Game Id : #" + roomId;
        foreach (var t in applicationVersions) t.Value = Application.Version;
    }

    public void SetSoundState() => SoundSettings.ShowSwitch(SoundOn, SoundOff, soundBackground, SoundEnabled, SoundDisabled);

    public void ToggleSound()
    {
        SoundSettings.Toggle();
        SetSoundState();
    }

    public void ShowPrizePool()
    {
        // Only a league match has a prize breakup to fill in; otherwise nothing happens.
        if (isTournament) tournament_v2PrizePoolManager?.SetTournamentPrizeBreakup(GamesAssistant.Asset.TournamentPrizeBreakup);
    }

    public async void ShowMessageBox(string message)
    {
        if (MessageBox is not { } box) return;
        box.SetActive(true);
        if (MessageText) MessageText!.Value = message;
        await Delay.Ms(this, MessageBoxMs);
        if (EngineObject.IsAlive(box)) box.SetActive(false);
    }

    public void OpenLeaveGamePanel() => LeaveGamePanel?.SetActive(true);

    public void OnNoButtonClicked() => LeaveGamePanel?.SetActive(false);

    public void EnableTimeOutPanel() => TimeOutPanel?.SetActive(true);

    public void TogglePawnScore()
    {
        visiblityStatus = !visiblityStatus;
        ShowOpponentScores(visiblityStatus);
    }

    /// <summary>
    /// ThrowDice calls this when it asks for a roll, so the opponents' badges close as play goes
    /// on. The flag is cleared as well, so the next toggle shows them again.
    /// </summary>
    public void HidePawnScore()
    {
        if (!visiblityStatus) return;
        ShowOpponentScores(false);
        visiblityStatus = false;
    }

    private void ShowOpponentScores(bool shown)
    {
        // Opponents are told apart by id, ignoring case, so the own badges are left alone.
        foreach (var seat in AllPlayer.Where(s => !string.Equals(s.PlayerId, OwnPlayer?.userId, StringComparison.OrdinalIgnoreCase)))
            foreach (var pawn in seat.m_Pawns)
                pawn.ScoreCircle?.GameObject.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        // Drops the link to EnablePlayerPawnsNetwork, so a dice still finishing its roll offers no
        // pawns on a destroyed board.
        DiceThrowEvent.RemoveAllListeners();
        Tweens.Kill(this);
    }
}
