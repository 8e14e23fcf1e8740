using Pelmora.Client.Tests.Contests;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// The league scene against the stand-in: its list and a card's details, a stored leaderboard waiting for the
/// list and the counter socket, and a refused join and "noOpponentFound" ending on their panels. The join to
/// the board and back after a crash is walked as a player does in the roads (<c>LeagueRoadTests</c>).
/// </summary>
[Collection("Engine")]
public sealed class LeagueEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string Token = "e2e-league-session";

    private ListingBed Bed(int gameId = 1)
    {
        platform.Control.SetState("sessions." + Token, new { userId = "u1001", kind = "free", issued = 0 });
        var bed = new ListingBed(gameId, DateTime.UtcNow, TimeZoneInfo.Utc, s => platform.ApplyTo(s));
        PlayerPrefs.SetString("Auth", "Bearer " + Token);
        PlayerPrefs.SetString("xToken", "Bearer host-second");
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "U1001");
        // The league board itself is the board's own road; here a stand-in shows that it was reached.
        bed.Host.Engine.Scenes.Register(StringConstants.LudoLeague_LudoBoard, () => new GameObject("LeagueBoard"));
        return bed;
    }

    /// <summary>
    /// Four visible cards count as a loaded list. The helpers that look up a league by its id rely
    /// on this having been waited for.
    /// </summary>
    private static TournamentListing Listed(ListingBed bed)
    {
        var l = LudoLeagueScene.Build();
        Assert.True(bed.StepUntil(() => l.AllTournamentDetails.Count(c => c.GameObject.ActiveSelf) >= 4));
        return l;
    }

    /// <summary>
    /// First throws when the league isn't listed, so a wrong id fails here and not at the later
    /// wait.
    /// </summary>
    private static TournamentDetails Details(ListingBed bed, TournamentListing l, string cid)
    {
        bed.Host.Tap(l.AllTournamentDetails.First(c => c.m_Tournament!.cid == cid).GameObject);
        Assert.True(bed.StepUntil(() => l.tournamentDetails!.GameObject.ActiveSelf), "the details did not open");
        return l.tournamentDetails!;
    }

    /// <summary>The play button (the wallet covers the fee), the confirmation, then its join button.</summary>
    private static void Join(ListingBed bed, TournamentListing l)
    {
        // Taps the button's object as a player would, where calling its handler would pass over
        // whatever blocks a tap.
        bed.Host.Tap(l.tournamentDetails!.playNowButton!.GameObject);
        var panel = l.tournamentConfirmationDetails!;
        Assert.True(bed.StepUntil(() => panel.GameObject.ActiveSelf), "the confirmation did not open");
        bed.Host.Tap(panel.JoinContestButton!);
    }

    private void Reset()
    {
        platform.Control.Post("/contests/leagues/reset", new { });
        // The three amounts besides the bonus add up to 300 + 120.5 + 79.5 = 500. Join depends on
        // a wallet that covers the fee; a smaller one would not lead to the confirmation.
        platform.Control.Post("/wallet/balance", new { winning = 300, networkEarned = 120.5, deoposited = 79.5, bonus = 25 });
    }

    [Fact]
    public void A_league_card_of_the_contest_listing_opens_its_details_in_the_league_scene()
    {
        Reset();
        using var bed = Bed();
        // This test reaches the league scene by its name, which needs the registration. The others
        // call Build themselves.
        LudoLeagueScene.Register();
        GamesAssistant.mode = 1;
        var listing = bed.Build();
        listing.Initialize();
        // Takes a league that has IsStart set; the same condition is used again below to pick the
        // card.
        Assert.True(bed.StepUntil(() => listing.AllTournamentDetails.Any(c => c.GameObject.ActiveSelf && c.m_Tournament!.IsStart)), platform.Output);
        var card = listing.AllTournamentDetails.First(c => c.GameObject.ActiveSelf && c.m_Tournament!.IsStart);
        var cid = card.m_Tournament!.cid;
        bed.Host.Tap(card.GameObject);
        Assert.True(bed.StepUntil(() => SceneManager.GetActiveScene().Name == StringConstants.LudoLeague), platform.Output);
        // Looked up only after the scene has changed, since the listing of the league scene
        // doesn't exist before that.
        var league = EngineObject.FindObjectOfType<TournamentListing>()!;
        Assert.True(bed.StepUntil(() => league.tournamentDetails!.GameObject.ActiveSelf), platform.Output);
        Assert.Equal(cid, GamesAssistant.Asset.SelectedTournament!.cid);
        // The key carries the request to open the details from one scene to the next and is used
        // once. If it stayed, the next visit would open the details again.
        Assert.False(PlayerPrefs.HasKey(ListingController.OpenLeagueDetailKey));
    }

    [Fact]
    public void A_stored_leaderboard_opens_once_the_list_and_the_counter_socket_are_ready()
    {
        Reset();
        platform.Control.Post("/contests/leagues/leaderboard", new
        {
            cid = "lv2-mega",
            rows = new object[] { new { playerId = "bot-7", name = "Grandmaster of dice", entryNo = 1, score = 900 }, new { playerId = "u1001", name = "Demo", entryNo = 1, score = 400 } },
        });
        using var bed = Bed();
        // Has to be stored before the scene is built, as a previous launch would have left it.
        PlayerPrefs.SetString(TournamentListing.OpenLeaderboardKey, "lv2-mega");
        var l = LudoLeagueScene.Build();
        bed.Host.Step();
        // The main loader covers the scene from the first frame until the leaderboard is up, so
        // the player doesn't see the list flash by.
        Assert.True(bed.Overlay.LoaderObjectMain!.ActiveSelf);
        // ActiveInHierarchy needs the parents active too, so this waits for the details panel
        // around the leaderboard as well.
        Assert.True(bed.StepUntil(() => l.tournamentDetails!.LeaderboardContainer!.ActiveInHierarchy, 20), platform.Output);
        var board = l.leaderboardManager!;
        Assert.True(board.GetLeaderboardActiveState());
        Assert.Equal(2, board.recyclableDataSource!.GetItemCount());
        Assert.False(PlayerPrefs.HasKey(TournamentListing.OpenLeaderboardKey));
        // The request is held back until the list and the socket are ready; Single shows that the
        // waiting doesn't send it more than once.
        Assert.Single(platform.Control.Emits("getLeaderBoard"), e => e.Args[0].GetProperty("contestId").GetString() == "lv2-mega");
        Assert.True(bed.StepUntil(() => !bed.Overlay.LoaderObjectMain.ActiveSelf));
        // The header card shows the league above its leaderboard, whose tab stays the one shown.
        var listed = l.matchTournament.Single(t => t.cid == "lv2-mega");
        var header = l.tournamentDetails!.tournament!;
        // The expected text is made from the league as the list received it, so the header must
        // show the same league as the list.
        Assert.Equal(Amount.Rupee + IntegerHelper.ConvertPrizeToText(listed.wa), header.prizePoolValue!.Value);
        Assert.Equal(Amount.Rupee + IntegerHelper.ConvertPrizeToText(listed.fw), header.firstPrizeValue!.Value);
        Assert.False(l.tournamentDetails.tournamentDetailsContainer!.ActiveSelf);
    }

    [Fact]
    public void A_refused_join_shows_the_servers_error_and_takes_the_game_starting_panel_away()
    {
        Reset();
        // The error text is sent by the server and must reach the player word for word, which the
        // panel check below compares.
        platform.Control.Post("/contests/leagues/subscribe-answer", new { status = 400, error = "You are not allowed in this league" });
        using var bed = Bed();
        var l = Listed(bed);
        Details(bed, l, "lv2-mega");
        Join(bed, l);
        Assert.True(bed.StepUntil(() => bed.Overlay.ConfirmationPanel!.ActiveSelf), platform.Output);
        Assert.Equal("You are not allowed in this league", bed.Overlay.NoOpponentInstruction!.Value);
        Assert.False(l.GameStartingPanel!.ActiveSelf);
        Assert.False(l.tournamentConfirmationDetails!.GameObject.ActiveSelf);
        // A record left after a refusal would make the client believe it had joined.
        Assert.False(PlayerPrefs.HasKey("joinedTournament_v2"));
    }

    [Fact]
    public void No_opponent_returns_to_the_list_with_every_joined_record_cleared()
    {
        Reset();
        // The server holds the acknowledgement; its "noOpponentFound" push comes first.
        platform.Control.Post("/acks", new { @event = "subToTournament", mode = "withhold", count = 1 });
        using var bed = Bed();
        var l = Listed(bed);
        Details(bed, l, "lv2-mega");
        // An old record is planted so that its removal can be seen; without it the HasKey check at
        // the end would hold from the start.
        PlayerPrefs.SetString("joinedTournament", "{\"cid\":\"old\"}");
        Join(bed, l);
        // The push may only go out once the client has subscribed, otherwise there would be no
        // join for it to end.
        Assert.True(bed.StepUntil(() => platform.Control.Emits("subToTournament").Count > 0));
        platform.Control.Post("/contests/leagues/no-opponent", new { userId = "u1001", cid = "lv2-mega" });
        Assert.True(bed.StepUntil(() => bed.Overlay.ConfirmationPanel!.ActiveSelf), platform.Output);
        Assert.Equal(LoaderManager.DefaultConfirmationMessage, bed.Overlay.NoOpponentInstruction!.Value);
        Assert.False(l.GameStartingPanel!.ActiveSelf);
        // Two seconds in steps of 0.1 give a late loader or retry panel time to show up before the
        // checks that neither is there.
        bed.Host.StepSeconds(2, 0.1);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf, "loader");
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf, "retry");
        Assert.False(l.tournamentConfirmationDetails!.GameObject.ActiveSelf, "confirmation");
        Assert.False(PlayerPrefs.HasKey("joinedTournament"));
        // This record isn't deleted but overwritten with one that holds only a Status, so HasKey
        // wouldn't tell whether it was cleared.
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString("joinedcontest"));
        // Baseline for the return to the list: closing the panel has to send one more tournament
        // request than there were before the tap.
        var before = platform.Control.Requests("contests", "/api/tournament").Count;
        bed.Host.Tap(bed.Overlay.NoConfirm!.GameObject);
        Assert.True(bed.StepUntil(() => platform.Control.Requests("contests", "/api/tournament").Count > before));
        platform.Control.ClearAckRules();
    }
}
