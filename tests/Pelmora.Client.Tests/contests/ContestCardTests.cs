/*
 * Checks how ListingController.SetContestData turns a contest's numbers into a card's texts,
 * colours and layout, and what a tap on its pay button sends. The constructor builds a listing
 * with ListingBed and makes one card from the listing's own prefab. Tests start from the contest
 * of Paid, change a few fields, bind it to the card and read the card back. Two small socket
 * doubles record connects and click events, and the joined contest and game mode pass through the
 * shared GamesAssistant.Asset.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// GamesAssistant.Asset is reached statically.
/// </summary>
[Collection("Engine")]
public sealed class ContestCardTests : IDisposable
{
    private readonly ListingBed bed = new(1);
    private readonly ListingController listing;
    private readonly ContestDetails card;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the card begins with the
    /// prefab's own texts and no earlier binding.
    /// </summary>
    public ContestCardTests()
    {
        listing = bed.Build();
        card = Pelmora.Platform.Scenes.GameObject.Instantiate(listing.PrefabOfCDModes!, listing.ContestTypesParent);
    }

    public void Dispose() => bed.Dispose();

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so it holds the old culture by
        /// the time the new one is set; Dispose puts it back.
        /// </summary>
        private readonly System.Globalization.CultureInfo was = System.Globalization.CultureInfo.CurrentCulture;
        public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = was;
    }

    /// <summary>
    /// It reports itself as unconnected even after a connect, so a second bind that wanted a
    /// connection would raise Connects again.
    /// </summary>
    private sealed class JoiningSocket : IListingJoiningSocket
    {
        public int Connects;
        public bool isPresenceResponseReceived { get; set; }
        public bool IsSocketConnected => false;
        public void ConnectToJoiningServer() => Connects++;
        public void OnPresenceLocal(ServerLudo.Data d) { }
    }

    /// <summary>
    /// Starts connected, so a tap can send its event at once, and keeps the event ids in the order
    /// sent.
    /// </summary>
    private sealed class CounterSocket : IListingCounterSocket
    {
        public readonly List<int> Clicks = [];
        public bool IsSocketConnected { get; set; } = true;
        public bool clickEventAckReceived { get; set; }
        public bool disconnectingWillingly { get; set; }
        public string? Address;
        public void ConnectToServer(string address) { Address = address; IsSocketConnected = true; }
        public void SendClickEvent(int eventType) => Clicks.Add(eventType);
        public void CloseSocketStopPing() => IsSocketConnected = false;
    }

    /// <summary>
    /// Returns a new object per call, so a test can change its copy freely. The joined-card test
    /// relies on two copies sharing the cid "c".
    /// </summary>
    private static MatchContest Paid() => new()
    {
        cid = "c", cn = "Quick", catid = "3", ja = 15, jf = 20, wa = 100, mba = 5, mp = 3, total_winners = 50, IsStart = true,
        total_joined = 123, GameMode = 1, Duration = 299, WaitingTime = 60999, DelayTime = 30000,
    };

    [Fact]
    public void A_paid_card_shows_fee_discount_bonus_players_pool_and_its_slot()
    {
        var c = Paid();
        // The card holds whole seconds: the 60.999 s window less 10.5 s leaves 50.499 s, and 50 is
        // expected below.
        c.StartTime = ListingController.ServerNowMilliseconds - 10_500; // 10.5 s into a 60 s window
        listing.SetContestData(card, c);
        // total_winners acts as a percentage of mp: 50 percent of 3 is 1.5, shown as 1 Winner. The
        // joined label still reads 0 after the bind, though total_joined is 123.
        Assert.Equal(("<s>₹20</s>", "Use upto ₹5 Bonus", "3 Players • 1 Winner", "Joined : <b>0</b>", "₹15", "₹100"),
            (card.Discount!.Value, card.Bonus!.Value, card.WinnervsTotal!.Value, card.ActivePlayer!.Value, card.Prize!.Value, card.PrizePool!.Value));
        // A Duration of 299 seconds is 4.98 minutes and is cut to 4, not rounded to 5.
        Assert.Equal(("Keep your eyes on time", "4 Min Game"), (card.KeepEyeText!.Value, card.GameDurationOrTurnText!.Value));
        Assert.True(card.BonusObject!.ActiveSelf);
        Assert.False(card.Trophy!.ActiveSelf);
        Assert.Equal((new Vector2(154, 46), -28f, TextAnchor.MiddleCenter), (card.PrizePool.RectTransform().SizeDelta, card.PrizePool.Transform.LocalPosition.X, card.PrizePool.Alignment));
        Assert.Equal(90 - 15 * 3, card.ActivePlayerSymb!.LocalPosition.X);
        Assert.Equal(50, card.RemainingTime.TotalSeconds, 3);
        Assert.Equal(ContestDetails.TimerRed, card.Timer!.Color);
        Assert.Equal((listing.GreenButton, Color.White), (card.PayButton!.Sprite, card.PayButton.Color));
        Assert.True(card.Payment!.Interactable);
    }

    /// <summary>
    /// With ja at zero, wa decides between FREE and PRACTICE. Grey for a contest that has not
    /// started wins over the orange of a free one, as the last row shows. The discount stays empty
    /// when jf is equal to ja or below it, as in the first two rows.
    /// </summary>
    [Theory]
    // ja, jf, wa, mba, mp, winners, IsStart, prize text, pool text, discount, players line, tint
    [InlineData(15.0, 15.0, 0.0, 0.0, 10, 30, false, "₹15", "Glory", "", "10 Players • 3 Winners", "grey")]
    [InlineData(12.5, 10.0, 50.0, 0.0, 2, 50, true, "₹12.5", "₹50", "", "2 Players • 1 Winner", "white")]
    [InlineData(0.0, 0.0, 50.0, 0.0, 2, 50, true, "FREE", "₹50", "", "2 Players • 1 Winner", "orange")]
    [InlineData(0.0, 0.0, 0.0, 0.0, 2, 50, true, "PRACTICE", "Glory", "", "2 Players • 1 Winner", "orange")]
    [InlineData(0.0, 0.0, 0.0, 0.0, 2, 50, false, "PRACTICE", "Glory", "", "2 Players • 1 Winner", "grey")]
    public void Pay_button_and_pool_read_by_fee_pool_and_start(double ja, double jf, double wa, double mba, int mp, int winners, bool isStart,
        string prize, string pool, string discount, string players, string tint)
    {
        // Amounts read the same in a culture that writes decimals with a comma.
        using var culture = new CultureScope("de-DE");
        var c = Paid();
        (c.ja, c.jf, c.wa, c.mba, c.mp, c.total_winners, c.IsStart) = (ja, jf, wa, mba, mp, winners, isStart);
        listing.SetContestData(card, c);
        Assert.Equal((prize, pool, discount, players), (card.Prize!.Value, card.PrizePool!.Value, card.Discount!.Value, card.WinnervsTotal!.Value));
        // Attribute arguments must be constants, so the rows name the tint and it is mapped to a
        // Color here.
        var expected = tint switch { "grey" => ListingController.ColorGrey, "orange" => ListingController.ColorOrange, _ => Color.White };
        Assert.Equal(expected, card.PayButton!.Color);
        Assert.Equal(isStart, card.Payment!.Interactable);
        Assert.Equal(wa == 0, card.Trophy!.ActiveSelf);
        Assert.Equal(mba > 0, card.BonusObject!.ActiveSelf);
        // Without a pool amount the text is narrower, right-aligned and at x 0, unlike the centred
        // layout that the paid card checks.
        if (wa == 0)
            Assert.Equal((new Vector2(114, 46), 0f, TextAnchor.MiddleRight), (card.PrizePool.RectTransform().SizeDelta, card.PrizePool.Transform.LocalPosition.X, card.PrizePool.Alignment));
    }

    /// <summary>
    /// The empty texts for mode 3 are those of the fresh prefab copy, so this row depends on the
    /// card not having been bound before.
    /// </summary>
    [Theory]
    [InlineData(2, "Keep your eyes on turns", "20 Turns")]
    [InlineData(3, "", "")] // any other Ludo mode leaves the line as it was
    public void The_ludo_mode_line_follows_the_contest_mode(int mode, string line, string length)
    {
        var c = Paid();
        c.GameMode = mode;
        c.NoOfTurn = 20;
        listing.SetContestData(card, c);
        Assert.Equal((line, length), (card.KeepEyeText!.Value, card.GameDurationOrTurnText!.Value));
    }

    [Fact]
    public void A_joined_card_says_joined_and_connects_the_joining_socket_only_while_its_start_is_ahead()
    {
        var joining = new JoiningSocket();
        listing.joiningSocket = joining;
        var data = GamesAssistant.Asset;
        data.CurrentlyJoinedContest = Paid();
        var c = Paid();
        // A zero ja makes the unjoined text FREE, which tells the fallback at the end apart from
        // Joined.
        c.ja = 0;

        data.JoinedContestStart = ListingController.LocalText(ListingController.ServerRunningTime.AddSeconds(30));
        listing.SetContestData(card, c);
        Assert.Equal(("Joined", ListingController.ColorBlue, 1), (card.Prize!.Value, card.PayButton!.Color, joining.Connects));
        Assert.False(card.Payment!.Interactable);
        Assert.Equal(ListingController.JoinedColors, card.Payment.Colors);

        // The start is now 30 seconds past: the card still says Joined, but the connect count
        // stays at 1.
        data.JoinedContestStart = ListingController.LocalText(ListingController.ServerRunningTime.AddSeconds(-30));
        listing.SetContestData(card, c);
        Assert.Equal(("Joined", 1), (card.Prize!.Value, joining.Connects));

        // A start text that cannot be parsed makes the card read as not joined. The button is grey
        // although IsStart is true, where a free contest is otherwise orange.
        data.JoinedContestStart = "garbage";
        listing.SetContestData(card, c);
        Assert.Equal(("FREE", ListingController.ColorGrey), (card.Prize!.Value, card.PayButton!.Color));
    }

    /// <summary>
    /// Category "9" gives an id 4 above category "3", and mode 2 gives one 2 above mode 1. An
    /// unknown mode or a category that is not a number gives 0, and that 0 is still sent.
    /// </summary>
    [Theory]
    [InlineData(1, "9", 13)]
    [InlineData(1, "3", 9)]
    [InlineData(2, "9", 15)]
    [InlineData(2, "3", 11)]
    [InlineData(2, "x", 0)]
    [InlineData(3, "9", 0)]
    public void A_pay_tap_sends_the_click_event_of_its_category_and_mode(int mode, string catid, int eventId)
    {
        var counter = new CounterSocket();
        listing.counterSocket = counter;
        // The contest keeps GameMode 1 from Paid in all rows, so it is the asset's mode that
        // selects the id.
        GamesAssistant.Asset.gameMode = mode;
        // Set beforehand so that the null check at the end proves the tap cleared it.
        GamesAssistant.Asset.SelectedTournament = new MatchTournament();
        var c = Paid();
        c.catid = catid;
        listing.SetContestData(card, c);
        card.Payment!.OnClick.Invoke();
        Assert.Equal([eventId], counter.Clicks);
        Assert.Null(GamesAssistant.Asset.SelectedTournament);
    }
}
