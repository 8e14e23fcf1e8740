/*
 * Builds the matchmaking screen on the stepped clock and reads back its sprites, texts, positions,
 * alphas and tweens. The Screen helper sets the static game id, creates the controller and runs
 * one frame; State makes the match data that SetPlayersData takes. Step lengths are part of the
 * expectations, since they are chosen to end before or after a tween does. Ads are off unless a
 * test turns them on, and a scripted SDK records the requests.
 */
using System.Numerics;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>The matchmaking screen on the headless host: logo, entry tweens, players, prize pool, ads.</summary>
[Collection("Engine")]
public sealed class MatchmakingScreenTests : IDisposable
{
    private readonly ClientStatics statics = new();
    private readonly ScriptedMobileAds sdk = new();
    private readonly RecordingAnalytics analytics = new();

    public MatchmakingScreenTests()
    {
        MobileAds.Current = sdk;
        AnalyticsService.Current = analytics;
        // This flag is static and is read by later tests too, so Dispose sets it back to true.
        StaticUrlScript.isAdsEnabled = false;
        // The tests send this id as "ME-1", so finding the own player depends on a comparison that
        // ignores letter case.
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "Me-1");
    }

    public void Dispose()
    {
        StaticUrlScript.isAdsEnabled = true;
        GamesAssistant.gameID = 0;
        sdk.Dispose();
        statics.Dispose();
    }

    /// <summary>
    /// The game id has to be set before Create, because the logo, the name and the analytics event
    /// depend on it. The single frame leaves the entry tweens just begun, which the tween test
    /// relies on.
    /// </summary>
    private MatchmakingController Screen(int gameId = 1)
    {
        GamesAssistant.gameID = gameId;
        var screen = MatchmakingController.Create();
        statics.Step(1.0 / 60);
        return screen;
    }

    private static GameSyncData State(ModeType contest, params (string id, string name)[] players) => new()
    {
        contestType = contest,
        wa = 250,
        players = players.Select(p => new PlayerData { userId = p.id, name = p.name }).ToList(),
    };

    /// <summary>
    /// Games 6 and 7 have no logo here: the expected sprite is null and the name is empty, yet the
    /// screen still opens and reports its id.
    /// </summary>
    [Theory]
    [InlineData(1, "LUDO")]
    [InlineData(2, "FRUIT SLICE")]
    [InlineData(3, "KNIFE HIT")]
    [InlineData(5, "SNAKE & LADDER")]
    [InlineData(6, "")]
    [InlineData(7, "")]
    public void The_logo_is_the_games_own(int gameId, string name)
    {
        var screen = Screen(gameId);
        var expected = gameId switch { 1 => screen._ludo, 2 => screen._fruit, 3 => screen._knife, 5 => screen._snake, _ => null };
        Assert.Same(expected, screen._gameLogo!.Sprite);
        // The same picture as the game's logo in the contest listing, not a plain disc.
        var logo = gameId switch { 1 => "logo-ludo", 2 => "logo-fruit", 3 => "logo-knife", 5 => "logo-snake", _ => null };
        Assert.Equal(logo, expected?.Texture.Name);
        Assert.Equal(name, screen._gameName!.Value);
        // Single also checks that opening the screen sends the event once, and the conversion
        // accepts the id as a number or as text.
        Assert.Equal(gameId, Convert.ToInt32(analytics.Events.Single(e => e.Name == "MatchMaking")["GameId"]));
    }

    [Fact]
    public void The_entry_tweens_bring_everything_into_place_and_start_the_search_when_the_second_card_arrives()
    {
        var screen = Screen();
        var card2 = screen._player2!.GameObject.RectTransform();
        // One frame in: everything starts from its entry position.
        Assert.InRange(screen._gameLogo!.Transform.LocalScale.X, 0f, 0.1f);
        // The ranges leave room for what the first frame has already moved: the cards come in from
        // about 500 units left and right of their places.
        Assert.InRange(screen._player1!.GameObject.RectTransform().AnchoredPosition.X, -500f, -450f);
        Assert.InRange(card2.AnchoredPosition.X, 450f, 500f);
        Assert.InRange(screen._vsText!.Alpha, 0f, 0.1f);

        statics.Step(1.1);
        Assert.Equal(1f, screen._gameLogo.Transform.LocalScale.X, 3);
        Assert.Equal(Vector2.Zero, screen._player1.GameObject.RectTransform().AnchoredPosition);
        Assert.Equal(1f, screen._vsText.Alpha, 3);
        Assert.Equal(1f, screen._prizePoolText!.Alpha, 3);
        // At about 1.1 s the logo, the first card and the texts are done while the second card is
        // still on its way. Its animator must stay off until the card lands, which the further 0.5
        // s covers.
        Assert.NotEqual(0f, card2.AnchoredPosition.X);
        Assert.False(screen._player2Animator!.Enabled);

        statics.Step(0.5);
        Assert.Equal(Vector2.Zero, card2.AnchoredPosition);
        Assert.True(screen._player2Animator.Enabled);
    }

    /// <summary>
    /// The value 0 stands for no named contest that hides the pool, so the badge is hidden for Free
    /// alone and a state with no contest type still shows it.
    /// </summary>
    [Theory]
    [InlineData(ModeType.Free, false)]
    [InlineData((ModeType)0, true)]
    [InlineData(ModeType.Coin, true)]
    public void The_prize_pool_shows_for_every_contest_but_a_free_one(ModeType contest, bool shown)
    {
        var screen = Screen();
        // The own player comes second in the list, so a lookup by position instead of by id would
        // show "Ravi" as player one.
        screen.SetPlayersData(State(contest, ("other", "Ravi"), ("ME-1", "Asha")));
        statics.Step(1.1);
        Assert.Equal(shown, screen._prizePool!.GameObject.ActiveSelf);
        // The caption goes with its badge: a free match draws no "PRIZE POOL" over the backdrop.
        Assert.Equal(shown, statics.Host.Reader.Sees("PRIZE POOL"));
        Assert.Equal("250", screen._prizePoolValue!.Value);
        Assert.Equal("Asha", screen._player1Name!.Value);
        Assert.Equal(1f, screen._player1Name.Alpha, 3);
    }

    /// <summary>
    /// With no matching id the name keeps its starting text "You", but the contest type is still
    /// applied and hides the prize pool.
    /// </summary>
    [Fact]
    public void A_list_without_the_own_player_leaves_player_one_as_it_was()
    {
        var screen = Screen();
        screen.SetPlayersData(State(ModeType.Free, ("other", "Ravi")));
        Assert.Equal("You", screen._player1Name!.Value);
        Assert.False(screen._prizePool!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_opponent_replaces_the_search()
    {
        var screen = Screen();
        // Lets the second card land and the search begin, so that MatchFound has a running search
        // to replace; the later 1.1 s covers the fade of the name.
        statics.Step(1.6);
        screen.MatchFound(new PlayerData { userId = "other", name = "Ravi" });
        statics.Step(1.1);
        Assert.False(screen._animatonObjectsContainor!.ActiveSelf);
        Assert.Equal("Ravi", screen._player2Name!.Value);
        Assert.True(screen._player2Image!.GameObject.ActiveInHierarchy);
        Assert.Equal(Color.White, screen._player2!.GameObject.GetComponent<Image>()!.Color);
        Assert.Equal(1f, screen._player2Name.Alpha, 3);
    }

    [Fact]
    public void Closing_the_screen_stops_its_own_tweens_only()
    {
        var screen = Screen();
        var other = new GameObject("Other").Transform;
        // Lasts 2 s, so it is still running when the tweens are counted about 0.3 s later. A total
        // of 1 then means that none of the screen's own tweens is left.
        other.DoScale(3f, 2f);
        statics.Step(0.2);

        EngineObject.Destroy(screen.GameObject);
        statics.Step(0.1);
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(1, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void Ads_are_asked_for_only_while_enabled_and_a_missing_native_ad_falls_back_to_the_banner()
    {
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        // A screen opened while ads are off must request neither the native ad nor the banner. It
        // is hidden before ads are turned on, so later requests belong to the second screen.
        var quiet = Screen();
        quiet.GameObject.SetActive(false);
        Assert.DoesNotContain(sdk.Calls, c => c.AdUnitId == StringConstants.AdMob_Matchmaking_Native || c.AdUnitId == StringConstants.AdMob_Matchmaking_Banner);

        StaticUrlScript.isAdsEnabled = true;
        // The native request is answered with no fill, which is what makes the screen turn to the
        // banner.
        sdk.Script(StringConstants.AdMob_Matchmaking_Native, AdScript.NoFill);
        var screen = Screen();
        // Each round waits for the SDK to finish, then runs a frame so the client can act on the
        // answer. It stops once the banner is requested, and three rounds without one let the
        // asserts below fail instead of looping on.
        for (var i = 0; i < 3 && !sdk.Calls.Any(c => c.AdUnitId == StringConstants.AdMob_Matchmaking_Banner); i++)
        {
            Assert.True(sdk.WaitIdle());
            statics.Step(1.0 / 60);
        }
        Assert.Contains(sdk.Calls, c => c.AdUnitId == StringConstants.AdMob_Matchmaking_Native);
        Assert.Contains(sdk.Calls, c => c.AdUnitId == StringConstants.AdMob_Matchmaking_Banner);
        Assert.NotNull(ads._bannerView);

        // Hiding the screen is enough to take the banner down; it need not be destroyed.
        screen.GameObject.SetActive(false);
        Assert.Null(ads._bannerView);
    }
}
