/*
 * Fills the seat screen from a player list and writes the table header. EnableAndSetPlayerDirect
 * picks out the own player for m_FirstPlayer and spreads the others over ListItems in list order,
 * with Seat writing each one's widget and texts. UpdateValueFromServer builds one line with Header
 * and puts it in both header texts. The widget fields are set from outside, and most may stay
 * null, in which case their step is skipped.
 */
using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>One seat of the seat screen: its widget and its name and first-letter texts.</summary>
public sealed class PlayerDetails
{
    /// <summary>
    /// When null, Seat still writes the two texts.
    /// </summary>
    public RummyPlayerData? PlayerData;
    public Text? m_PlayerName;
    public Text? m_PlayerFirstCharacter;
}

/// <summary>The seat screen: places the table's players on their seats and shows the table header.</summary>
public sealed class ShowMatchMaking : Component
{
    public PlayerDetails m_FirstPlayer = new();
    /// <summary>
    /// Seats of the other players; those left over are hidden, and players beyond its length get no
    /// seat.
    /// </summary>
    public List<PlayerDetails> ListItems = [];
    /// <summary>
    /// Runs parallel to ListItems: entry i gives seat i its size and is shown or hidden with it. A
    /// missing or null entry leaves the seat's size alone.
    /// </summary>
    public List<RectTransform?> ListItemsPostion = [];
    public RectTransform? Board;
    /// <summary>
    /// The model whose size, and on seating also anchors, are copied to Board.
    /// </summary>
    public RectTransform? BoardInital;
    public HorizontalLayoutGroup? HorizontalLayoutGroup;
    public Text? headerText;
    public Text? headerText1;

    /// <summary>The table's exit button, shown and hidden by the game-server client.</summary>
    public GameObject? ExitGame;

    /// <summary>The seat screen's state record; the deal replaces its players.</summary>
    public MatchmakingResponseData _currentStateData = new() { data = new Matchmaking.Data() };

    /// <summary>The own seat's name is cut after this many characters.</summary>
    public const int OwnNameLength = 6;

    /// <summary>Times <see cref="DisableObject"/> ran (it has nothing to do).</summary>
    public int DisableObjectRuns { get; private set; }

    protected override void Start()
    {
        // Scales the spacing as it stands, so running this twice would start from the already
        // scaled value.
        if (HorizontalLayoutGroup is not null) HorizontalLayoutGroup.Spacing = HandLayout.ScaledSpacing(HorizontalLayoutGroup.Spacing, Screen.width);
        if (Board is not null && BoardInital is not null) Board.SizeDelta = BoardInital.SizeDelta;
    }

    /// <summary>
    /// With the own player and two others, the others take ListItems 0 and 1 and the remaining
    /// seats are hidden. An empty list, or one without the own player, logs a warning and leaves
    /// the seats as they were, though the board has already been laid out.
    /// </summary>
    public void EnableAndSetPlayerDirect(List<Player>? players, bool SetData)
    {
        TableCalls.Note(nameof(ShowMatchMaking), nameof(EnableAndSetPlayerDirect), players, SetData);
        if (this.RectOrNull() is { } root) LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        if (Board is not null && BoardInital is not null)
        {
            Board.SetAnchors(BoardInital.AnchorMin, BoardInital.AnchorMax);
            Board.SizeDelta = BoardInital.SizeDelta;
        }
        if (players is null || players.Count == 0)
        {
            Utility.myLogWarning("EnableAndSetPlayerDirect: no players");
            return;
        }
        var me = SocketCommunication.OwnPlayerOf(players, SocketCommunication.SeatUserIdKey);
        if (me is null)
        {
            Utility.myLogWarning("EnableAndSetPlayerDirect: the own player is not at the table");
            return;
        }
        // Works on a copy so that the caller's list keeps the own player.
        var others = new List<Player>(players);
        // The own player is matched by index, so indices must be unique within the list.
        others.Remove(players.First(p => p.index == me.index));

        Seat(m_FirstPlayer, me, ShortName(me.name));
        for (var i = 0; i < ListItems.Count; i++)
        {
            var slot = i < ListItemsPostion.Count ? ListItemsPostion[i] : null;
            var shown = i < players.Count - 1 && i < others.Count;
            ListItems[i].PlayerData?.GameObject.SetActive(shown);
            slot?.GameObject.SetActive(shown);
            if (!shown) continue;
            if (slot is not null && ListItems[i].PlayerData?.RectOrNull() is { } seat) seat.SizeDelta = slot.SizeDelta;
            Seat(ListItems[i], others[i], others[i].name ?? "");
        }
        // Invoke finds the method by name, so DisableObject must keep a form that can be called
        // without arguments.
        if (SetData) Invoke(nameof(DisableObject), 2f);
    }

    /// <summary>
    /// The widget keeps the full name while the label shows shownName, which is cut for the own
    /// seat; the first letter comes from the full name.
    /// </summary>
    private static void Seat(PlayerDetails seat, Player player, string shownName)
    {
        if (seat.PlayerData is { } widget)
        {
            widget.Index = player.index;
            widget.UniqueId = player.id ?? "";
            widget.PlayerName = player.name ?? "";
            widget.UserId = player.userId ?? "";
            if (widget.DealScoreText is not null) widget.DealScoreText.Value = player.EarnCoin.ToString(CultureInfo.InvariantCulture);
        }
        NameLabel.Show(seat.m_PlayerName, shownName);
        if (seat.m_PlayerFirstCharacter is not null) seat.m_PlayerFirstCharacter.Value = FirstLetter(player.name);
    }

    public static string ShortName(string? name) => NameLabel.Cut(name, OwnNameLength);

    /// <summary>
    /// "rohit" gives "R"; a null or empty name gives an empty text instead of failing on the slice.
    /// </summary>
    public static string FirstLetter(string? name) =>
        string.IsNullOrEmpty(name) ? "" : name[..1].ToUpperInvariant();

    public void UpdateValueFromServer(string GameId, RummyMetaData metaData)
    {
        TableCalls.Note(nameof(ShowMatchMaking), nameof(UpdateValueFromServer), GameId, metaData.gameMode);
        var text = Header(GameId, metaData);
        if (headerText is not null) headerText.Value = text;
        if (headerText1 is not null) headerText1.Value = text;
    }

    /// <summary>
    /// Id 48213, Point Rummy and a stake of 2.5 read "Game id: 48213", "Point Rummy" and "₹2.5"
    /// between bars. Any other mode reads as Deal Rummy, and a stake of zero or less as "Practice".
    /// </summary>
    public static string Header(string gameId, RummyMetaData metaData)
    {
        var text = "Game id: " + gameId + "   |   " + (metaData.gameMode == RummyMetaData.PointRummy ? "Point Rummy" : "Deal Rummy") + "   |   "
            + (metaData.betValue > 0 ? " ₹" + metaData.betValue.ToString(CultureInfo.InvariantCulture) : "Practice");
        // The round is added only once one has been played: playedRound 1 of round 3 ends the line
        // with "1/3".
        if (metaData.playedRound > 0)
            text += "   |   Round  : " + metaData.playedRound.ToString(CultureInfo.InvariantCulture) + "/" + metaData.round.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>
    /// Reached through the two-second Invoke above; counting is its whole effect.
    /// </summary>
    public void DisableObject() => DisableObjectRuns++;

    /// <summary>Shows or hides the table's exit button.</summary>
    public void ShowExitButton(bool shown)
    {
        TableCalls.Note(nameof(ShowMatchMaking), nameof(ShowExitButton), shown);
        ExitGame?.SetActive(shown);
    }
}
