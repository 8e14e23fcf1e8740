using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>
/// The listing's 0.45 s tick on a stepped clock with the device clock hours wrong: countdowns, the spinner in
/// the last second, re-arming across a slot with the layout resized, the game-starting panel at the joined
/// slot's end, and the rejoin watchdog with its tries at every fifth server second.
/// </summary>
[Collection("Engine")]
public sealed class ListingTickTests
{
    private const long Stamp = 1_767_000_000_000;

    private sealed class Joining : IListingJoiningSocket
    {
        public readonly List<(int mark, long slot, string cid)> Presences = [];
        public ListingController? Listing;
        public bool isPresenceResponseReceived { get; set; }
        public bool IsSocketConnected { get; set; } = true;
        public int Connects;
        public void ConnectToJoiningServer() => Connects++;
        public void OnPresenceLocal(ServerLudo.Data d) => Presences.Add(((int)Listing!.LastRanTime, d.timeSlot, Pelmora.Client.Realtime.JsonAny.ToText(d.contestId)));
    }

    /// <summary>One contest "c1" whose joining window has <paramref name="secondsLeft"/> seconds left (W 60 s, D 30 s).</summary>
    private static string Listing(double secondsLeft) => Json.Serialize(new SubContest<Listing>
    {
        statusCode = 200,
        timestamp = Stamp,
        data = new Listing
        {
            categorisation = [new ServerLudo.Categorisation { catid = "1", cn = "Quick", cm = "Fast" }],
            match_contest = [new MatchContest { cid = "c1", cn = "Quick", catid = "1", ja = 10, wa = 18, mp = 2, total_winners = 50, IsStart = true,
                StartTime = Stamp - (long)((60 - secondsLeft) * 1000), WaitingTime = 60000, DelayTime = 30000 }],
            socket_url = "",
        },
    });

    private static ListingBed Started(double secondsLeft, out ListingController listing, out Joining joining, Action? before = null)
    {
        // The device clock is six hours ahead and in another zone: only the server clock counts.
        var bed = new ListingBed(2, new DateTime(2026, 3, 1, 16, 0, 0, DateTimeKind.Utc), TimeZoneInfo.FindSystemTimeZoneById("Asia/Kolkata"));
        bed.ServeListing(_ => (200, Listing(secondsLeft)));
        listing = bed.Build();
        joining = new Joining { Listing = listing };
        listing.joiningSocket = joining;
        listing.counterSocket = null;
        before?.Invoke();
        listing.Initialize();
        var l = listing;
        Assert.True(bed.StepUntil(() => l.AllContestDetails.Count == 1 && !bed.Overlay.LoaderObject!.ActiveSelf));
        return bed;
    }

    /// <summary>A stored joined contest "c1" whose slot started <paramref name="secondsAgo"/> seconds ago on the server clock.</summary>
    private static void StoreJoined(double secondsAgo)
    {
        // Server time at the reply is Stamp; the text is written as the joining socket writes it.
        var start = ListingController.LocalText(ListingController.UnixTimeStampToDateTime(Stamp - (long)(secondsAgo * 1000)));
        PlayerPrefs.SetString("joinedcontest", Json.WritePlainFields(new MatchContest { cid = "c1", ja = 10, timeSlot = 4242, JoinedContestStart = start }));
    }

    [Fact]
    public void Countdowns_show_the_spinner_in_the_last_second_and_re_arm_across_the_slot_with_the_layout_resized()
    {
        using var bed = Started(5, out var listing, out _);
        var card = listing.AllContestDetails[0];
        var chip = listing.AllFilter[1];
        // Ticks come every 0.45 s: a step of that length after a moment shows each state.
        Assert.True(bed.Host.RunUntil(() => card.RemainingTime.TotalSeconds < 2.5, 200));
        bed.Host.StepSeconds(0.45);
        Assert.Matches("^00m : 0[12]s$", card.Timer!.Value);
        Assert.False(card.Loader!.ActiveSelf);
        Assert.True(chip.GameObject.ActiveSelf);

        Assert.True(bed.Host.RunUntil(() => card.RemainingTime.TotalSeconds < 0.5, 200));
        Assert.True(card.Loader.ActiveSelf);
        Assert.True(card.LastState);

        // The window closed: the pause reads zero, the card takes no joins and its chip goes.
        bed.Host.StepSeconds(1);
        Assert.Equal("00m : 00s", card.Timer!.Value);
        Assert.False(card.LastState);
        Assert.True(card.Loader.ActiveSelf);
        Assert.False(chip.GameObject.ActiveSelf);

        // The next slot opens after the 30 s pause: a full window again.
        bed.Host.StepSeconds(30);
        Assert.True(card.LastState);
        Assert.False(card.Loader.ActiveSelf);
        Assert.True(chip.GameObject.ActiveSelf);
        Assert.InRange(card.RemainingTime.TotalSeconds, 58, 60);
        Assert.StartsWith("00m : 5", card.Timer.Value);
    }

    [Fact]
    public void The_joined_slot_ending_shows_the_game_starting_panel_and_closes_its_confirmation()
    {
        using var bed = Started(2, out var listing, out _, () => StoreJoined(-2));
        var confirmation = new GameObject("Confirmation").AddComponent<ContestType>();
        listing.ConfirmationPanel = confirmation;
        GamesAssistant.Asset.SelectedContest = listing.AllContestDetails[0].m_Contest;
        listing.LeaveGamePanelOnListing!.SetActive(true);
        Assert.False(listing.AllContestDetails[0].Payment!.Interactable);
        Assert.Equal(ListingController.Joined, listing.AllContestDetails[0].Prize!.Value);

        bed.Host.StepSeconds(1.6);
        Assert.True(listing.GameStartingPanel!.ActiveSelf);
        Assert.False(listing.LeaveGamePanelOnListing.ActiveSelf);
        Assert.False(confirmation.GameObject.ActiveSelf);
        Assert.False(listing.GameSyncingPanel!.ActiveSelf);
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "Enable Game Start Panel");
    }

    public static TheoryData<double> FrameLengths => [0.05, 0.3, 1.3];

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void A_restart_twelve_seconds_into_the_joined_slot_syncs_and_asks_at_every_fifth_server_second(double frame)
    {
        using var bed = Started(20, out var listing, out var joining, () => StoreJoined(12));
        Assert.True(listing.GameSyncingPanel!.ActiveSelf);
        Assert.Equal((0, 4242L, "c1"), Assert.Single(joining.Presences));

        for (var t = 0.0; t < 24.5; t += frame) bed.Host.Step(frame);
        // 15, 20, 25 after the start; the tick after the third sets the counter back; 30 and 35 follow.
        Assert.Equal([0, 15, 20, 25, 30, 35], joining.Presences.Select(p => p.mark));
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "retryCounter reset");

        // A presence reply stops the tries; a reload arms them again.
        joining.isPresenceResponseReceived = true;
        bed.Host.StepSeconds(6);
        Assert.Equal(6, joining.Presences.Count);
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => joining.Presences.Count > 6, 8));
    }

    [Fact]
    public void A_joined_start_that_is_not_a_date_clears_the_joined_contest_on_the_next_tick()
    {
        using var bed = Started(20, out var listing, out var joining, () =>
            PlayerPrefs.SetString("joinedcontest", "{\"cid\":\"c1\",\"JoinedContestStart\":\"not a date\"}"));
        bed.Host.StepSeconds(0.5);
        Assert.Equal("", GamesAssistant.Asset.CurrentlyJoinedContest!.cid);
        Assert.Empty(joining.Presences);
    }

    [Fact]
    public void An_offline_room_in_progress_neither_syncs_nor_asks_for_the_joined_match()
    {
        using var bed = Started(20, out var listing, out var joining, () =>
        {
            StoreJoined(12);
            GamesAssistant.Asset.ludoGameMode = LudoGameMode.offline;
        });
        Assert.False(listing.GameSyncingPanel!.ActiveSelf);
        Assert.Empty(joining.Presences);
    }

    [Fact]
    public void A_stored_joined_league_opens_the_league_scene_on_the_first_reply()
    {
        using var bed = Started(20, out _, out _, () =>
        {
            SceneManager.Register(StringConstants.LudoLeague, () => new GameObject("LeagueScene"));
            PlayerPrefs.SetString("joinedTournament_v2", "{\"cid\":\"lg1\",\"Status\":1}");
        });
        Assert.True(bed.StepUntil(() => GameObject.Find("LeagueScene") is not null));
        Assert.Equal("lg1", GamesAssistant.Asset.CurrentlyJoinedTournament_v2!.cid);
    }
}
