/*
 * Checks that ad callbacks change a screen only when the host steps. A nested screen component
 * loads a rewarded ad and posts its callbacks to the engine's main-thread queue, where they add to
 * Seen. The test alternates WaitIdle, which lets pending ad work finish, with host.Step, which
 * runs what that work has posted.
 */
using Pelmora.Platform.Ads;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Ads;

[Collection("Engine")]
public sealed class AdsMainThreadTests
{
    /// <summary>A screen that follows the rule: SDK callbacks are handed to the main-thread queue before acting.</summary>
    private sealed class AdScreen : Component
    {
        public readonly List<(string what, int thread)> Seen = [];

        public void Load(IMobileAds ads, string unit)
        {
            var queue = GameObject.Engine.MainThread;
            ads.LoadRewardedAd(unit, new AdRequest(), (ad, error) => queue.Post(() =>
            {
                Seen.Add((ad is null ? "failed" : "ready", Environment.CurrentManagedThreadId));
                if (ad is null) return;
                // Attached before Show, so that the close event finds its handler however soon it
                // comes.
                ad.OnAdFullScreenContentClosed += () => queue.Post(() => Seen.Add(("closed", Environment.CurrentManagedThreadId)));
                ad.Show(r => queue.Post(() => Seen.Add(($"reward {r.Amount}", Environment.CurrentManagedThreadId))));
            }));
        }
    }

    [Fact]
    public void Ad_callbacks_reach_a_screen_only_through_the_main_thread_queue()
    {
        var host = new HeadlessHost();
        using var ads = new ScriptedMobileAds().Script("rew", new AdScript { Reward = new Reward("coins", 50) });
        var screen = new GameObject("Dashboard").AddComponent<AdScreen>();

        screen.Load(ads, "rew");
        Assert.True(ads.WaitIdle());
        Assert.Empty(screen.Seen); // nothing acted on the worker thread
        host.Step(0.016);
        Assert.Equal(["ready"], screen.Seen.Select(s => s.what));

        // The first step ran Show, so the reward and the close are posted by now but have not run:
        // Seen stays at one entry until the next step.
        Assert.True(ads.WaitIdle());
        Assert.Single(screen.Seen);
        host.Step(0.016);
        Assert.Equal(["ready", "reward 50", "closed"], screen.Seen.Select(s => s.what));
        Assert.All(screen.Seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.thread));
    }
}
