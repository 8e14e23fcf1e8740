using Pelmora.Client.Tests.Contests;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// A contest card's pay button against the stand-in: the wallet, the confirmation, its prize breakup and only
/// then the subscription, the joined record stored, the listing locked and the match handed to the game
/// server; a refused subscription and a failed breakup bring the listing back.
/// </summary>
[Collection("Engine")]
public sealed class JoinConfirmationEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string Token = "e2e-join-session";

    /// <summary>
    /// The caller owns the bed and has to dispose it. A deconstructed variable can't be declared
    /// with using, which is why the tests follow up with "using var _ = bed".
    /// </summary>
    private (ListingBed bed, ListingController listing, ConfirmationDetails panel) Open()
    {
        platform.Control.Post("/contests/joining/reset", new { });
        platform.Control.Post("/contests/rooms/playable", new { amount = 500 });
        platform.Control.SetState("sessions." + Token, new { userId = "u1001", kind = "free", issued = 0 });
        var bed = new ListingBed(1, settings: s => platform.ApplyTo(s));
        PlayerPrefs.SetString("Auth", "Bearer " + Token);
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "U1001");
        // Reports a network whatever the machine running the test has, so the result doesn't
        // depend on it.
        Application.Services.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        // Loading the listing by scene name needs a registered builder. The rebuilt listing
        // doesn't initialize itself, so it sends no requests of its own.
        bed.Host.Engine.Scenes.Register(ListingController.SceneName, () => ContestListingScene.Build(initializeOnStart: false));
        new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        var listing = bed.Build();
        GamesAssistant.mode = 1;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Any(Payable) && !bed.Overlay.LoaderObject!.ActiveSelf), platform.Output);
        return (bed, listing, (ConfirmationDetails)listing.ConfirmationPanel!);
    }

    /// <summary>
    /// The pattern also rejects a card without a contest or a button, so it can be used on every
    /// card in the list. An interactable button is part of it, so a locked listing has no payable
    /// card.
    /// </summary>
    private static bool Payable(ContestDetails c) => c.GameObject.ActiveSelf && c.m_Contest is { ja: > 0 } && c.Payment is { Interactable: true };

    private static ContestDetails Confirm(ListingBed bed, ListingController listing, ConfirmationDetails panel)
    {
        var card = listing.AllContestDetails.First(Payable);
        card.Payment!.OnClick.Invoke();
        Assert.True(bed.StepUntil(() => panel.GameObject.ActiveSelf), "the confirmation");
        // The panel opens only after the wallet has answered, so joining before the wait would act
        // on a panel that isn't filled yet.
        panel.JoinContest();
        return card;
    }

    [Fact]
    public void A_confirmed_contest_asks_wallet_then_breakup_then_subscribes_and_reaches_the_board()
    {
        var (bed, listing, panel) = Open();
        using var _ = bed;
        var mark = platform.Control.Mark;
        var card = Confirm(bed, listing, panel);
        var cid = card.m_Contest!.cid;
        Assert.True(bed.StepUntil(() => platform.Control.Emits("joinGame", mark).Any(e => e.UserId == "u1001"), 20), platform.Output);

        var wallet = platform.Control.Requests("wallet", "/api/Payment/getWalletBalance", mark)[0];
        var breakup = platform.Control.Requests("contests", "/server/contest/getContestPrizeBreakUp", mark)[0];
        var subscribe = platform.Control.Emits("subToContest", mark)[0];
        // Seq is compared across the wallet, the contests and the socket events, so it must come
        // from one numbering shared by all of them.
        Assert.True(wallet.Seq < breakup.Seq && breakup.Seq < subscribe.Seq, "wallet, breakup, subscription in that order");
        Assert.Contains(cid, PlayerPrefs.GetString("joinedcontest"));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.All(listing.AllContestDetails, c => Assert.False(c.Payment!.Interactable));
        Assert.False(listing.CreatePrivateContestButton!.Interactable);
    }

    [Fact]
    public void A_refused_subscription_reloads_the_listing()
    {
        var (bed, listing, panel) = Open();
        using var _ = bed;
        platform.Control.Post("/contests/rooms/faults", new { refuseSubscription = 1 });
        var mark = platform.Control.Mark;
        Confirm(bed, listing, panel);
        Assert.True(bed.StepUntil(() => platform.Control.Requests("contests", "/api/v2/contest/getContest", mark).Count >= 1 && !panel.GameObject.ActiveSelf), platform.Output);
        Assert.False(PlayerPrefs.HasKey("joinedcontest"));
        // The refusal is armed for one subscription. A silent second try would get through, and
        // this count would show it.
        Assert.Single(platform.Control.Emits("subToContest", mark));
        // The listing is usable again: no loader left up, its cards payable.
        Assert.True(bed.StepUntil(() => !bed.Overlay.LoaderObject!.ActiveSelf && listing.AllContestDetails.Any(Payable)), platform.Output);
    }

    [Fact]
    public void A_failed_breakup_never_subscribes_and_loads_the_listing_again()
    {
        var (bed, listing, panel) = Open();
        using var _ = bed;
        platform.Control.Post("/contests/prize/faults", new { kind = "status", status = 503, count = 5 });
        var mark = platform.Control.Mark;
        Confirm(bed, listing, panel);
        // The scene's name alone doesn't tell a fresh load from the old scene, so the wait also
        // asks that the first controller is no longer the one found.
        Assert.True(bed.StepUntil(() => SceneManager.GetActiveScene().Name == ListingController.SceneName && EngineObject.FindObjectOfType<ListingController>() != listing), platform.Output);
        Assert.Empty(platform.Control.Emits("subToContest", mark));
        // Five failures are armed and five requests counted: the client used up its attempts. With
        // fewer armed, a later attempt would be answered and the join would go on.
        Assert.Equal(5, platform.Control.Requests("contests", "/server/contest/getContestPrizeBreakUp", mark).Count);
    }
}
