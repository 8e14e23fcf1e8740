/*
 * Seats the server's players on the scene's panels and keeps turn, clock, pawns and result screen
 * in step with the server's states. SetAllPlayersIds comes first: it fills AllPlayer from
 * AllSeats, binds the pawn sets to the seats and shows the first turn. SetPlayerTurn then picks
 * CurrentPlayer and turnStartTime, from which FixedUpdate draws the timer ring. Turn changes that
 * had to wait on screen go through PassTurn, which asks Turns whether they may still be shown.
 * SetDataOnGameSync rebuilds the whole view from one full state, and SetGameOverData ends the
 * match and closes the socket.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Clip = ServerLudo.ClipsName;
using Text = Pelmora.Platform.UI.Text;

namespace SnakeAndLadder;

/// <summary>
/// The first Snake and Ladder board: seats the players, runs the turn ring, reacts to roll and move pushes,
/// re-places every pawn from each server state, shows skipped turns and fills the result screen. The
/// server decides every rule; the board only follows its lists, walks and positions.
/// </summary>
public partial class GameManagerSL : Component
{
    /// <summary>The last square; a pawn there is home. Fixed for this board.</summary>
    public const int LastSquare = BoardSL.Squares;
    public const int NoMovablePawnMs = 1000;
    public const int CelebrationMs = 3000;
    public const float TurnMarkerSeconds = 0.5f;
    /// <summary>
    /// A seat with this user id counts as empty, just like one with an empty id, and is dropped
    /// when seating ends.
    /// </summary>
    public const string EmptySeatId = "0000000";

    public static readonly Color RingGreen = Color.FromBytes(0, 255, 0, 120);
    public static readonly Color RingRed = Color.FromBytes(255, 0, 0, 120);
    public static readonly Color WonColor = Color.FromBytes(16, 157, 56);
    public static readonly Color LostColor = Color.FromBytes(242, 126, 9);

    /// <summary>The board of the loaded scene; a second copy removes itself.</summary>
    public static GameManagerSL? instance => SingleInstance<GameManagerSL>.Instance;

    /// <summary>Every seat panel of the scene in scene order; seating rebuilds <see cref="AllPlayer"/> from it each time.</summary>
    public List<SLPlayer> AllSeats = [];
    /// <summary>
    /// The occupied seats only. Seating puts the own player first, so an index here is a screen
    /// place and not a server position; SeatAt finds a seat by server position.
    /// </summary>
    public List<SLPlayer> AllPlayer = [];
    public SLPlayer? CurrentPlayer;
    public int CurrentPlayerIndex;
    /// <summary>
    /// The own server position (`pos`), 0 when the state lists no own player. It is not an index
    /// into AllPlayer.
    /// </summary>
    public int MyIndex;
    public PawnSL[] RPawn = [], GPawn = [];
    public Transform[] RPawnHome = [], GPawnHome = [];
    public PawnSL[] RPawnChoose = [], GPawnChoose = [];
    /// <summary>
    /// This list, AllFinalPath and AllPawnsChoose are indexed by server position: 0 takes the R set
    /// and 1 the G set. The three must keep the same order.
    /// </summary>
    public List<PawnSL[]> AllPawns = [];
    public List<Transform[]> AllFinalPath = [];
    public List<PawnSL[]> AllPawnsChoose = [];
    public int SecondsPerTurn = 10;
    /// <summary>
    /// The Time.time at which the shown turn began; a resync moves it back so that the ring starts
    /// partly filled.
    /// </summary>
    public float turnStartTime;
    /// <summary>
    /// True once the ring has turned red in this turn, which keeps the colour change and the timer
    /// sound from repeating on later ticks.
    /// </summary>
    public bool ClockTimerPlayed;
    public List<int> SnakeHead = [];
    public List<int> LadderTail = [];
    public readonly UIEvent DiceThrowEvent = new();
    public List<Text> GameIds = [];
    public BoardSL? GameBoard;
    public GameObject? ChoosepawnPanel, choosePawnPopup;
    public GameObject? HomeCelebration, homecelebrationTextureObject;
    public GameObject? TimeOutPanel, LeaveGamePanel, WinnerScreen;
    public FinalPageDetailSL? finalPageDetails;
    public Sprite? WonLog, LossLogo;
    public Sprite?[] DiceValueImages = [];
    public float sizeSmall = 0.5f, sizeMedium = 0.75f, sizeNormal = 1f, sizeLarge = 1.2f;
    public List<Transform> PathsToScale = [];
    public List<PlayerData> data = [];
    public SocketCommunicationSL? socketCommunication;

    /// <summary>The server's turn, apart from the one shown: pushes name their seats by it, late turn changes check it.</summary>
    public readonly NewSnakeAndLadder.ServerTurn Turns = new();

    /// <summary>UI units per layout unit of the stacking offsets (the offsets are written in world units).</summary>
    public float LayoutUnit = 300f;

    /// <summary>
    /// Set once the dice listener is attached, so that a repeated initialise does not attach it
    /// twice.
    /// </summary>
    private bool listening;

    private SocketCommunicationSL? Bridge => socketCommunication;

    /// <summary>
    /// Null while no socket component is set, so readers must allow for a missing state.
    /// </summary>
    private GameSyncData? State => Bridge?._gameSyncData;

    /// <summary>The turn length in whole seconds: (turn time − 1000) / 1000, truncated.</summary>
    public static int SecondsOf(int turnTimeMs) => (turnTimeMs - 1000) / 1000;

    /// <summary>The own player's turn: the current seat holds the own user id.</summary>
    public bool isPowerCardUsageEnabled => CurrentPlayer is { } seat && Bridge?._mPlayer?.userId is { } own && seat.PlayerId == own;

    protected override void Awake() => SingleInstance<GameManagerSL>.Claim(this, persistent: false);

    // ---- initialise and seating

    public void SetAllPlayersIds(GameSyncData state)
    {
        Initialize(state);
        var stored = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        Utility.myLog("UserID  : " + stored);
        MyIndex = state.players?.FirstOrDefault(GameComSocketLudo.IsOwn)?.pos ?? 0;
        Utility.myLog("My Index :  " + MyIndex.ToString(CultureInfo.InvariantCulture));
        SetPlayersIDs(state);
    }

    private void Initialize(GameSyncData state)
    {
        AllPawns = [RPawn, GPawn];
        AllFinalPath = [RPawnHome, GPawnHome];
        AllPawnsChoose = [RPawnChoose, GPawnChoose];
        // Writes the default only when the key is missing, which keeps a choice stored earlier.
        if (!PlayerPrefs.HasKey("Sound")) PlayerPrefs.SetInt("Sound", 1);
        LoaderManager.Instance?.DisableLoader();
        // Without this check each further initialise would add the listener again, and one
        // DiceThrowEvent would enable the pawns several times.
        if (!listening)
        {
            DiceThrowEvent.AddListener(EnablePlayerPawnsNetwork);
            listening = true;
        }
        var room = "Game Id : #" + RoomNumber(state.roomId);
        foreach (var label in GameIds) label.Value = room;
        if (finalPageDetails?.GameId is { } id) id.Value = room;
    }

    private static string RoomNumber(object? roomId)
    {
        var text = Pelmora.Client.Realtime.JsonAny.ToText(roomId);
        // A numeric id loses its fraction, so "123.0" is shown as "123"; text that is no number is
        // shown unchanged.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? ((long)n).ToString(CultureInfo.InvariantCulture) : text;
    }

    /// <summary>The server's snake heads and ladder feet; each state replaces the lists.</summary>
    public void SetSnakesAndLadders(GameSyncData state)
    {
        // A list missing from the state leaves the earlier one in place. The items are copied, so
        // later changes to the state's list do not reach the board.
        if (state.LadderTail is { } ladders) LadderTail = [.. ladders];
        if (state.SnakeHead is { } snakes) SnakeHead = [.. snakes];
    }

    private void SetPlayersIDs(GameSyncData state)
    {
        var players = state.players ?? [];
        var n = players.Count;
        Utility.myLog("Set Player ID : " + n.ToString(CultureInfo.InvariantCulture));
        // The seats are taken from the scene's full list every time, so a second initialise finds them all.
        AllPlayer = [.. AllSeats];
        // Ids from an earlier seating are cleared, so a seat that gets no player this time is
        // recognised as empty below.
        foreach (var seat in AllPlayer) seat.PlayerId = "";
        // Two players take the panels at index 0 (own) and 2 (other); the panels left without a
        // player are removed further down. If no player has MyIndex, the first one listed stands
        // in as own.
        if (n == 2 && AllPlayer.Count > 2)
        {
            var own = players.FirstOrDefault(p => p.pos == MyIndex) ?? players[0];
            SetPlayerData(AllPlayer[0], own);
            SetPlayerData(AllPlayer[2], players.First(p => p != own));
        }
        else
        {
            // Players are put in position order and rotated so that the own one comes first. With
            // positions 0, 1, 2, 3 and MyIndex 2, the seats receive 2, 3, 0, 1. An unknown MyIndex
            // starts the rotation at 0, and with no players the loop never reaches the modulo.
            var ordered = players.OrderBy(p => p.pos).ToList();
            var start = Math.Max(0, ordered.FindIndex(p => p.pos == MyIndex));
            for (var i = 0; i < n && i < AllPlayer.Count; i++) SetPlayerData(AllPlayer[i], ordered[(start + i) % n]);
        }
        for (var i = 0; i < AllPlayer.Count; i++)
        {
            var seat = AllPlayer[i];
            if (!string.IsNullOrEmpty(seat.PlayerId) && seat.PlayerId != EmptySeatId) continue;
            seat.DisablePlayer();
            foreach (var pawn in seat.m_Pawns)
            {
                // The pawns of an empty seat are detached from the board and deactivated before
                // the seat lets go of them.
                pawn.Transform.SetParent(null);
                pawn.DeactivatePawn();
            }
            seat.m_Pawns = [];
            // Stepping back after the removal makes the next pass check the seat that has moved
            // into this index. AllSeats keeps the removed seat for the next seating.
            AllPlayer.RemoveAt(i--);
        }
        for (var i = 0; i < AllPlayer.Count; i++)
        {
            foreach (var pawn in AllPlayer[i].m_Pawns)
            {
                Utility.myLog("AllPlayer   " + i.ToString(CultureInfo.InvariantCulture) + "   " + pawn.Name);
                pawn.SetStartingPoint();
            }
        }
        Utility.myLog("Set Turn from SetPlayers ID");
        Turns.Seated(state.turnIndex);
        SetPlayerTurn(state.turnIndex);
        ScaleAllPawns();
    }

    private void SetPlayerData(SLPlayer seat, PlayerData player)
    {
        // A player without a user id gets an empty one here, so the removal pass in SetPlayersIDs
        // drops the seat again.
        seat.PlayerId = player.userId ?? "";
        seat.PlayerName = player.name ?? "";
        seat.indexPos = player.pos;
        seat.colorGroup = player.color;
        seat.ShowPlayerName();
        seat.PlayerDetails?.SetActive(true);
        seat.EnablePlayer();
        // Only positions 0 and 1 have pawn sets. Position 2, for example, gets empty arrays, which
        // also clears pawns left from an earlier seating and lets loops over them run harmlessly.
        if (player.pos < 0 || player.pos >= AllPawns.Count)
        {
            Utility.myLogWarning("No pawn set for seat position " + player.pos.ToString(CultureInfo.InvariantCulture) + "; the seat shows without pawns");
            seat.m_Pawns = [];
            seat.FinalPath = [];
            seat.m_PawnsChoose = [];
            return;
        }
        seat.m_Pawns = AllPawns[player.pos];
        seat.FinalPath = AllFinalPath[player.pos];
        seat.m_PawnsChoose = AllPawnsChoose[player.pos];
        for (var i = 0; i < seat.m_Pawns.Length; i++)
        {
            var pawn = seat.m_Pawns[i];
            // The link back to the seat is what PlayCard and the square's press handler use to
            // find a pawn's owner.
            pawn.m_Player = seat;
            pawn.UserId = seat.PlayerId;
            pawn.PawnIndex = i;
            pawn.ActivatePawn();
        }
        for (var i = 0; i < seat.m_PawnsChoose.Length; i++)
        {
            seat.m_PawnsChoose[i].m_Player = seat;
            seat.m_PawnsChoose[i].UserId = seat.PlayerId;
            // A copy carries the index of the pawn it stands for; MultiplePawnSelection finds the
            // copy by this number.
            seat.m_PawnsChoose[i].PawnIndex = i;
        }
    }

    /// <summary>The state's player sitting in <paramref name="seat"/>.</summary>
    public PlayerData? PlayerOf(SLPlayer seat, GameSyncData? state = null) =>
        (state ?? State)?.players?.FirstOrDefault(p => p.userId == seat.PlayerId);

    /// <summary>
    /// Looks up by server position and gives null when no seated player has it.
    /// </summary>
    public SLPlayer? SeatAt(int pos) => AllPlayer.FirstOrDefault(s => s.indexPos == pos);

    // ---- turns

    public void SetPlayerTurn(int index)
    {
        // A finished match shows no further turn. The early return also leaves isGameSyncing as it
        // was, since that flag is cleared only at the end of this method.
        if (State?.state == GameState.FINISHED) return;
        HideChoosePanels();
        ServerLudo.SoundManager.instance?.StopPlayingSound(Clip.Timer);
        Utility.myLog("SetPlayerTurn - " + index.ToString(CultureInfo.InvariantCulture));
        foreach (var seat in AllPlayer) seat.DisableEverything();
        for (var i = 0; i < AllPlayer.Count; i++)
        {
            var seat = AllPlayer[i];
            // The index is a server position. When no seat has it, each marker is set to "not on
            // turn", while CurrentPlayer and turnStartTime keep their earlier values.
            if (seat.indexPos == index)
            {
                CurrentPlayer = seat;
                CurrentPlayerIndex = i;
                seat.EnableTimer();
                if (Bridge?._mPlayer is { } own && seat.indexPos == own.pos) ServerLudo.SoundManager.instance?.PlaySound(Clip.MyTurn);
                seat.SetTurn();
                turnStartTime = Time.time;
                seat.TurnScaleObj?.DoScale(1f, TurnMarkerSeconds);
                seat.DisableTurnObj?.SetActive(false);
                seat.MyTurnObj?.SetActive(true);
            }
            else
            {
                seat.TurnScaleObj?.DoScale(0.95f, TurnMarkerSeconds);
                seat.DisableTurnObj?.SetActive(true);
                seat.MyTurnObj?.SetActive(false);
            }
            seat.m_Dice?.GameObject.SetActive(seat.indexPos == index);
        }
        if (CurrentPlayer?.toggleGroup is { } group)
            foreach (var toggle in group.Toggles) toggle.Interactable = true;
        GameComSocketLudo.isGameSyncing = false;
    }

    /// <summary>
    /// A turn change that the board shows once something has finished on screen (a walk, the pause before a
    /// passed turn): shown only when no later push has shown a turn meanwhile.
    /// </summary>
    public void PassTurn(int index, int step)
    {
        if (!Turns.MayShow(step))
        {
            Utility.myLog("Turn to " + index.ToString(CultureInfo.InvariantCulture) + " not shown: a later push has set the turn");
            return;
        }
        // Reached only for an accepted step, so a refused one leaves the record in Turns
        // untouched.
        Turns.Shown(step);
        SetPlayerTurn(index);
    }

    public void SetSkipTurn(int playerIndex, int skipCount)
    {
        Utility.myLog("SetSkipTurn        --- playerIndex - " + playerIndex.ToString(CultureInfo.InvariantCulture) + " skipIndex -   " + skipCount.ToString(CultureInfo.InvariantCulture));
        // A count of zero or less leaves the seat's skip display alone.
        if (skipCount > 0) SeatAt(playerIndex)?.SetSkipTurns(skipCount);
    }

    // ---- turn clock

    /// <summary>The ring's fill: 0 at the start of the turn, 1 at its end.</summary>
    public float RemainingSecondsInTurnForTimer =>
        SecondsPerTurn <= 0 ? 1f : 1f - MathF.Max(0, turnStartTime + SecondsPerTurn - Time.time) / SecondsPerTurn;

    protected override void FixedUpdate() => SetTimerOfPlayer();

    public void SetTimerOfPlayer()
    {
        if (CurrentPlayer?.Timer is not { } ring || State?.state == GameState.FINISHED) return;
        var fill = RemainingSecondsInTurnForTimer;
        ring.FillAmount = fill;
        // Early in the turn (the first 2 s of 10) the ring goes green and the flag is cleared,
        // ready for the red phase of this turn.
        if (fill is > 0f and < 0.2f)
        {
            ClockTimerPlayed = false;
            ring.Color = RingGreen;
        }
        // Half-way the ring turns red. In a 10 s turn this band lasts from 5.0 to 5.2 s, which
        // spans several ticks, so the flag lets only the first of them act.
        if (fill is > 0.5f and < 0.52f && !ClockTimerPlayed)
        {
            ring.Color = RingRed;
            ClockTimerPlayed = true;
            if (Bridge?._mPlayer is { } own && CurrentPlayer.indexPos == own.pos) ServerLudo.SoundManager.instance?.PlaySound(Clip.Timer);
        }
    }

    // ---- resynchronisation

    public void SetDataOnGameSync(GameSyncResponseData response)
    {
        Utility.myLog("SetDataOnGameSync");
        if (response.data is not { } state) return;
        foreach (var seat in AllPlayer) SetSkipTurn(seat.indexPos, state.players?.FirstOrDefault(p => p.pos == seat.indexPos)?.skip ?? 0);
        // A finished state goes straight to the result screen; pawns, cards and turn are not
        // updated.
        if (state.state == GameState.FINISHED)
        {
            SetGameOverData(state.players);
            return;
        }
        SetPowerCardOnPowerStack(state);
        SetSnakesAndLadders(state);
        PlacePawns(state, true);
        // A full state shows its turn at once; a walk or a pause still running shows none after it.
        Turns.Seated(state.turnIndex);
        if (state.phase == GamePhase.MOVE_PAWN)
        {
            Utility.myLog("Set Turn from GameSync when game phase == move pawn");
            // The turn must be shown first: it calls DisableEverything on the seats and picks
            // CurrentPlayer, which would undo the dice and pawn setup that follows.
            SetPlayerTurn(state.turnIndex);
            if (SeatAt(state.turnIndex)?.m_Dice is { } dice && state.rolledValues is [var first, ..] rolled)
            {
                // The pawns are enabled with the value the server rolled, not one this screen may never have seen.
                dice.RollOutValue = rolled[^1];
                dice.ShowFace(first);
                dice.DisableDice();
            }
            // Runs EnablePlayerPawnsNetwork, attached in Initialize, even when the state carried
            // no rolled values.
            DiceThrowEvent.Invoke();
        }
        else
        {
            Utility.myLog("Set Turn from GameSync");
            SetPlayerTurn(state.turnIndex);
        }
        // Must follow SetPlayerTurn, which sets the start to now. With 10 s per turn and 4000 ms
        // remaining, the start lies 6 s back and the ring shows 0.6.
        turnStartTime = Time.time - (SecondsPerTurn - state.timeRemaining / 1000);
        ScaleAllPawns();
    }

    // ---- the end

    public void SetGameOverData(List<PlayerData>? players)
    {
        if (LeaveGamePanel is { ActiveSelf: true }) LeaveGamePanel.SetActive(false);
        foreach (var seat in AllPlayer)
        {
            seat.DisableTimer();
            foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
        }
        // Rows follow rank, lowest number first. A missing player list gives an empty result, and
        // all rows are then hidden.
        data = [.. (players ?? []).OrderBy(p => p.rank)];
        var own = data.LastOrDefault(GameComSocketLudo.IsOwn);
        if (own is null) Utility.myLogWarning("The result lists no player with the stored user id; shown as not won");
        if (finalPageDetails is { } page)
        {
            // Without an own entry this is false, so the page shows the lost logo and text.
            var won = own?.state == PlayerState.WON;
            if (page.Win_Loss) page.Win_Loss!.Sprite = won ? WonLog : LossLogo;
            if (page.InstructionText is { } instruction)
            {
                instruction.Value = won ? "Congratulations!" : "Better Luck Next Time";
                instruction.Color = won ? WonColor : LostColor;
            }
            for (var k = 0; k < page.PlayerDetails.Count; k++)
            {
                var row = page.PlayerDetails[k];
                // Rows beyond the player count are hidden: two players on a page with four rows
                // leave the last two inactive.
                row.GameObject.SetActive(k < data.Count);
                if (k < data.Count) row.SetData(data[k].rank, data[k].name ?? "", data[k].score, data[k].state, data[k].prize);
            }
        }
        ServerLudo.SoundManager.instance?.StopPlayingSound(Clip.Timer);
        ServerLudo.SoundManager.instance?.PlaySound(Clip.ResultPage);
        WinnerScreen?.SetActive(true);
        Bridge?.gameComSocket?.CloseSocketStopPing();
    }

    // ---- panels

    public void OpenLeaveGamePanel() => LeaveGamePanel?.SetActive(true);

    public void OnNoButtonClicked() => LeaveGamePanel?.SetActive(false);

    public void HideChoosePanels()
    {
        ChoosepawnPanel?.SetActive(false);
        choosePawnPopup?.SetActive(false);
    }

    /// <summary>
    /// Callers do not wait for this method, so work that must follow the pause belongs in `then`,
    /// which runs after the panel is hidden. A null panel still gives the pause and the callback.
    /// </summary>
    internal async void ShowFor(GameObject? panel, int ms, Action? then = null)
    {
        panel?.SetActive(true);
        await Delay.Ms(this, ms);
        panel?.SetActive(false);
        then?.Invoke();
    }

    internal static Vector3 Scale(float s) => new(s);
}
