using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy
{
    /// <summary>
    /// The table clock: hands the turn from seat to seat (ring, glow, the own turn's sound and vibration), runs
    /// every running seat's ring on the engine clock (green, then red with the ticking clip in its second half),
    /// and in the declaration phase declares the own hand once when its time runs out.
    /// </summary>
    public class TimerBaseDemo : Component
    {
        public static readonly Color ColorGreen = Color.FromBytes(75, 172, 73);
        public static readonly Color ColorGreenAlpha = ColorGreen with { A = 0.6f };
        public static readonly Color ColorRed = Color.FromBytes(212, 27, 18);
        public static readonly Color ColorRedAlpha = ColorRed with { A = 0.6f };

        private List<RummyPlayerData> allPlayer = [];

        /// <summary>The seat widgets of the table (widgets that no longer exist are dropped when read).</summary>
        public List<RummyPlayerData> AllPlayer
        {
            get
            {
                allPlayer.RemoveAll(p => !p);
                return allPlayer;
            }
            set => allPlayer = value;
        }

        public int LastTurnNumber = -1;

        /// <summary>Declaration mode: every seat's clock runs for the declaration, and its end declares the hand.</summary>
        public bool Declare;

        /// <summary>Turn length, whole seconds.</summary>
        public int totalTurnTime;

        /// <summary>Time left in the running turn, seconds.</summary>
        public double TimeLeft;

        /// <summary>The start of the running turn on the engine clock, seconds.</summary>
        public double StartedAt;

        /// <summary>The start of the running turn as local date and time, for the log only.</summary>
        public string StartTime = "";

        public string playerLocationToFind = "";

        public CardHandler? CardHandleInstance;
        public SoundManager? soundManager;

        private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(TimerBaseDemo), op, args);

        private double Now => GameObject.Engine.Time.UnscaledTimeSinceStart;

        private SocketCommunication? Client => SocketCommunication.Instance;

        private CardHandler? Hand => CardHandleInstance ?? Client?.CardHandler;

        private SoundManager? Sound => soundManager ?? Client?.soundManager;

        protected override void OnEnable() => Utility.myLog("TimerBaseDemo");

        /// <summary>A deal starts: the clock shows again (the end of the deal before hid it) and the turn starts now.</summary>
        public void StartDeal()
        {
            Note(nameof(StartDeal));
            GameObject.SetActive(true);
            StartNow();
        }

        /// <summary>The turn starts now.</summary>
        public void StartNow()
        {
            StartedAt = Now;
            StartTime = WallClock.LocalNow.ToString(CultureInfo.InvariantCulture);
        }

        public void Reset(int turnTimeMs)
        {
            Note(nameof(Reset), turnTimeMs);
            totalTurnTime = turnTimeMs / 1000;
            TimeLeft = totalTurnTime;
            StartNow();
        }

        /// <summary>The running turn started <paramref name="CompleteTime"/> ms ago (whole seconds).</summary>
        public void SetTime(int CompleteTime)
        {
            Note(nameof(SetTime), CompleteTime);
            var seconds = CompleteTime / 1000;
            StartedAt = Now - seconds;
            StartTime = WallClock.LocalNow.AddSeconds(-seconds).ToString(CultureInfo.InvariantCulture);
            Utility.myLog("Start Time " + StartTime + "     " + WallClock.LocalNow.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The seat an opponent's card flies from or to: the seat of <paramref name="userId"/> when it sits here,
        /// else the seat whose clock runs; -1 when neither.
        /// </summary>
        public int MyPlayerPosition(string? userId)
        {
            Note(nameof(MyPlayerPosition), userId);
            playerLocationToFind = userId ?? "";
            var seats = AllPlayer;
            var i = seats.FindIndex(p => SocketCommunication.SameUser(p.UserId, userId));
            return i >= 0 ? i : seats.FindIndex(p => p.TimerImageEnabled);
        }

        /// <summary>The first seat whose clock runs.</summary>
        public RummyPlayerData? MyPlayerData => AllPlayer.FirstOrDefault(p => p.TimerImageEnabled);

        public void MoveTimer(int? PlayerID, int TurnNumber, bool myTurn)
        {
            Note(nameof(MoveTimer), PlayerID, TurnNumber, myTurn);
            if (PlayerID is not { } id) return;
            var hand = Hand;
            hand?.RestartGlows(CardHandler.GlowPlayer + id.ToString(CultureInfo.InvariantCulture));
            foreach (var seat in AllPlayer)
            {
                var on = seat.Index == id;
                if (seat.Timer is not null) seat.Timer.Enabled = on;
                if (on)
                {
                    seat.EnableTimer();
                }
                else
                {
                    seat.DisableTimer();
                    hand?.StopGlows(CardHandler.GlowCardPick);
                }
            }
            if (myTurn && TurnNumber != LastTurnNumber)
            {
                if (GameObject.ActiveInHierarchy) Sound?.PlayMyTurn();
                if (Client is { } client) hand?.RestartGlows(CardHandler.GlowPlayer + client.Index.ToString(CultureInfo.InvariantCulture));
                if (RummyGameManager.Vibrate) Vibration.Vibrate();
                LastTurnNumber = TurnNumber;
                if (Client?.TurnState == EventCodes.TurnStart)
                {
                    hand?.RestartGlows(CardHandler.GlowCardPick);
                    if (hand && hand!.GameObject.ActiveInHierarchy && GamesAssistant.Asset.GameMode == RummyMetaData.PointRummy) hand.ShowLeaveButton(true);
                }
            }
            hand?.ResetGlowingObjects();
        }

        public void EnableAllPlayerTimer(List<Player>? players)
        {
            Note(nameof(EnableAllPlayerTimer), players);
            if (players is not { Count: > 0 }) return;
            foreach (var seat in AllPlayer.Where(s => !string.IsNullOrEmpty(s.UserId)))
            {
                if (players.FirstOrDefault(p => SocketCommunication.SameUser(p?.userId, seat.UserId)) is not { } player) continue;
                if (player.result is not null)
                {
                    seat.ShowDeclared(true);
                }
                else
                {
                    if (seat.Timer is not null) seat.Timer.Enabled = true;
                    seat.EnableTimer();
                }
            }
        }

        public void SetUserDeactive(List<Player>? players)
        {
            Note(nameof(SetUserDeactive), players);
            if (players is null) return;
            foreach (var player in players.Where(p => p is { pState: PlayerState.EXIT or PlayerState.AUTOEXIT }))
                foreach (var seat in AllPlayer.Where(s => SocketCommunication.SameUser(s.UserId, player.userId)))
                    seat.LeftGame?.SetActive(true);
        }

        public void SetDeclare(bool declare)
        {
            Declare = declare;
            Note(nameof(SetDeclare), declare);
        }

        protected override void Update()
        {
            // A turn under a second has no length: no ring runs and nothing is declared by time.
            if (totalTurnTime <= 0) return;
            TimeLeft = totalTurnTime - (Now - StartedAt);
            var fill = (float)Math.Clamp(TimeLeft / totalTurnTime, 0, 1);
            foreach (var seat in AllPlayer)
            {
                if (!seat.TimerImageEnabled) continue;
                var ring = seat.Timer!;
                ring.FillAmount = fill;
                var green = fill > 0.5f;
                if (!green) TickOrStop(fill);
                ring.Color = green ? ColorGreenAlpha : ColorRedAlpha;
                if (seat.TimeText?.GetComponent<Graphic>() is { } mark) mark.Color = green ? ColorGreen : ColorRed;
                if (seat.TimeLeftText is { } text) NumberText.Show(text, Math.Max(0, (int)TimeLeft));
            }
            if (Declare && TimeLeft < 0 && Client?._currentState != GameState.FINISHED)
            {
                Declare = false;
                Utility.myLog("Declaration time over: the hand declares itself");
                Hand?.Decalare();
            }
        }

        private void TickOrStop(float fill)
        {
            if (Sound is not { } sound) return;
            if (fill <= 0)
            {
                if (sound.IsSoundPlaying(ClipsName.Timer)) sound.StopPlayingSound(ClipsName.Timer);
            }
            else if (RummyGameManager.PlaySound && !sound.IsSoundPlaying(ClipsName.Timer) && Client?.IsSocketConnected == true)
            {
                sound.PlaySound(ClipsName.Timer, 0, true);
            }
        }
    }
}
