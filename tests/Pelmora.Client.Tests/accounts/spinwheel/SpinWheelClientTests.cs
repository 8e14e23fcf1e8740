/*
 * Checks the wheel and wallet calls of ApiManager_Kestrune against the bed's loopback server: what
 * they send, how replies decode, when they give null, and how repeats and the time-out end them. A
 * test sets up the server's answer, runs the call through Await, then looks at the result, the
 * recorded requests or the hit count. The repeat count and the time-out are static, so the bed
 * sets them both when made and when disposed, and the shared "Engine" collection keeps its test
 * classes from running side by side.
 */
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Accounts.SpinWheel;

[Collection("Engine")]
public sealed class SpinWheelClientTests : IDisposable
{
    private readonly SpinWheelBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Steps host frames until the task completes instead of blocking on it, which would hold up
    /// the frames. GetResult then cannot wait, and it rethrows a failed call's own exception, not
    /// an AggregateException. A call that never ends fails in Require after ten real seconds.
    /// </summary>
    private T Await<T>(Task<T> call)
    {
        bed.Require(() => call.IsCompleted, "the call");
        return call.GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData("Bearer abc", "Bearer xyz", "abc", "xyz")] // the prefix goes
    [InlineData("abc", "xyz", "abc", "xyz")] // values without it go as stored
    [InlineData("Bearer a Bearer b", "x Bearer y", "a b", "x y")] // every occurrence goes
    public void Session_values_are_sent_without_their_bearer_prefix(string auth, string xToken, string sentAuth, string sentXToken)
    {
        PlayerPrefs.SetString("Auth", auth);
        PlayerPrefs.SetString("xToken", xToken);
        bed.Offer(StringConstants.DailySpinWheel, SpinWheelBed.OfferJson([10], 101));

        Assert.NotNull(Await(ApiManager_Kestrune.GetDailySpinWheel()));

        var seen = Assert.Single(bed.Seen(StringConstants.DailySpinWheel));
        Assert.Equal("GET", seen.Method);
        Assert.Equal(sentAuth, seen.AccessToken);
        Assert.Equal(sentXToken, seen.XToken);
        // The stripped token must not be logged either; an entry whose LM is null passes, as null
        // is not true.
        Assert.DoesNotContain(LogCreator.Instance.AllLogs, l => l.LM?.Contains(sentAuth, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void The_claim_posts_its_body_as_json_with_a_missing_id_as_null()
    {
        bed.Claim();
        var reply = Await(ApiManager_Kestrune.ClaimSpinWheelReward(null, false));
        Assert.Equal(200, reply!.statusCode);
        Await(ApiManager_Kestrune.ClaimSpinWheelReward("w-1", true));

        var seen = bed.Seen(StringConstants.ClaimSpinWheel);
        Assert.All(seen, s => Assert.Equal(("POST", "application/json"), (s.Method, s.ContentType)));
        // Compares the exact text, so property names and their order count too. The first claim
        // was awaited before the second was sent, which fixes the order of the two bodies.
        Assert.Equal(["""{"spinWheelId":null,"isWatchAd":false}""", """{"spinWheelId":"w-1","isWatchAd":true}"""], seen.Select(s => s.Body));
    }

    /// <summary>
    /// Each row names the call, its path, the HTTP status and the body. The 404 row carries
    /// well-formed JSON, so there the status alone must lead to null.
    /// </summary>
    public static TheoryData<string, string, int, string> NoEnvelope => new()
    {
        // An error page must not throw into the screen: the outcome is tested before the body is read.
        { "daily", StringConstants.DailySpinWheel, 502, "<html>Bad gateway</html>" },
        { "daily", StringConstants.DailySpinWheel, 200, "<html>maintenance</html>" },
        { "daily", StringConstants.DailySpinWheel, 200, "" },
        { "claim", StringConstants.ClaimSpinWheel, 200, "not json" },
        { "claim", StringConstants.ClaimSpinWheel, 404, """{"statusCode":404}""" },
        // The video offer counts only with an exact 200.
        { "rewarded", StringConstants.RewardedSpinWheel, 204, """{"statusCode":200,"data":{"spinWheelId":"v"}}""" },
        { "wallet", StringConstants.BalanceInfo, 200, "<html/>" },
    };

    [Theory]
    [MemberData(nameof(NoEnvelope))]
    public void Failed_or_unreadable_replies_give_no_envelope(string call, string path, int status, string body)
    {
        bed.Reply(path, body, status);
        // Starts with the repeats already spent, so the wallet row cannot try again; the bed had
        // set the count to zero.
        ApiManager_Kestrune.walletRetryCount = ApiManager_Kestrune.WalletRetryBudget;
        object? reply = call switch
        {
            "daily" => Await(ApiManager_Kestrune.GetDailySpinWheel()),
            "rewarded" => Await(ApiManager_Kestrune.GetRewardedSpinWheel()),
            "claim" => Await(ApiManager_Kestrune.ClaimSpinWheelReward("w", false)),
            _ => Await(ApiManager_Kestrune.GetWalletInfo()),
        };
        Assert.Null(reply);
    }

    [Fact]
    public void Replies_decode_into_their_envelopes()
    {
        // OfferJson numbers the sectors from 101, so result 102 is the second one, with 25 coins.
        bed.Offer(StringConstants.RewardedSpinWheel, SpinWheelBed.OfferJson([0, 25], 102, "video-1", icon: "http://x/cry.png"));
        var offer = Await(ApiManager_Kestrune.GetRewardedSpinWheel())!;
        Assert.Equal(("video-1", 102, 2), (offer.data!.spinWheelId, offer.data.resultCoinId, offer.data.spinWheelValues!.Count));
        Assert.Equal("http://x/cry.png", offer.data.spinWheelValues[0].Icon);

        bed.Balance(1234.5f);
        Assert.Equal(1234.5f, Await(ApiManager_Kestrune.GetWalletInfo())!.data!.balance);
    }

    /// <summary>
    /// The count is static and a new call does not reset it: the first call makes 1 + 3 = 4 hits,
    /// the second adds only one, giving 5.
    /// </summary>
    [Fact]
    public void Wallet_failures_share_three_repeats_for_the_whole_run()
    {
        bed.Reply(StringConstants.BalanceInfo, "", 500);

        Assert.Null(Await(ApiManager_Kestrune.GetWalletInfo()));
        Assert.Equal(4, bed.Server.Hits(StringConstants.BalanceInfo)); // the first try and three repeats

        Assert.Null(Await(ApiManager_Kestrune.GetWalletInfo()));
        Assert.Equal(5, bed.Server.Hits(StringConstants.BalanceInfo)); // the budget is spent: one try
    }

    [Fact]
    public void A_failed_try_hands_back_the_repeats_result()
    {
        var tries = 0;
        // Only the first request fails. The balance of 7 can therefore come only from the repeat,
        // and the count of 1 shows that a single repeat was used.
        bed.Reply(StringConstants.BalanceInfo, () => ++tries == 1 ? ("", 503) : ("""{"data":{"balance":7},"statusCode":200}""", 200));
        Assert.Equal(7f, Await(ApiManager_Kestrune.GetWalletInfo())!.data!.balance);
        Assert.Equal(1, ApiManager_Kestrune.walletRetryCount);
    }

    [Fact]
    public void A_hung_server_ends_the_call_at_the_time_out()
    {
        ApiManager_Kestrune.TimeoutSeconds = 1;
        bed.Server.Hang(StringConstants.DailySpinWheel);
        var started = DateTime.UtcNow;
        Assert.Null(Await(ApiManager_Kestrune.GetDailySpinWheel()));
        // The lower bound leaves a little slack for the timer; the upper one lies below the bed's
        // usual ten seconds, so it proves that the one-second setting took effect.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 5);
    }
}
