/*
 * Drives toasts, alerts and placeholder ads through a stepped engine and checks them from three
 * sides: the state the dialogs or presenter report, the scene objects found by name, and the text
 * a recording renderer was asked to draw. Engine time moves when a test calls Seconds, so with
 * frames of 0.05 s a wait of 0.1 is two frames. The ad test also has a callback thread beside the
 * engine: it steps frames for the view, then waits for that thread to go idle before it reads what
 * the callbacks wrote.
 */
using Pelmora.Platform.Ads;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.NativeUI;

[Collection("Engine")]
public sealed class NativeDialogsTests : SteppedEngineTest
{
    private readonly RecordingRenderer renderer = new();

    public NativeDialogsTests() : base(frameSeconds: 0.05)
    {
        // Swapped in before a test creates a dialog, so that the text drawn in its frames can be
        // read back from Commands.
        FrameRenderer.Of(engine).Renderer = renderer;
    }

    private void Seconds(double s) => Run(s);

    /// <summary>
    /// Lazy, so each assertion reads the commands as they stand at that moment; a missing text
    /// becomes an empty string, which lets the predicates call Contains without a null check.
    /// </summary>
    private IEnumerable<string> DrawnTexts() => renderer.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "");

    [Fact]
    public void Toasts_show_one_after_another_for_their_duration()
    {
        var dialogs = NativeDialogs.For(engine);
        dialogs.ShowToast("Copied");
        dialogs.ShowToast("Picture uploaded", ToastLength.Long);
        Seconds(0.1);
        Assert.Equal("Copied", dialogs.Toast!.Message);
        Assert.Contains(DrawnTexts(), t => t.Contains("Copied"));

        // 2.1 s in, the first toast has run out and the queued one has taken its place.
        Seconds(2.0);
        Assert.Equal("Picture uploaded", dialogs.Toast!.Message);
        Seconds(3.6);
        Assert.Null(dialogs.Toast);
        Assert.Null(GameObject.Find("Toast"));
    }

    [Fact]
    public void An_alert_stays_until_ok_is_pressed_then_runs_the_action()
    {
        var dialogs = NativeDialogs.For(engine);
        var oks = 0;
        var alert = dialogs.ShowAlert("Please enter a valid mobile number", onOk: () => oks++);
        Seconds(10);
        Assert.NotNull(GameObject.Find("AlertDialog"));
        Assert.Contains(DrawnTexts(), t => t.Contains("valid mobile"));
        Assert.Contains(DrawnTexts(), t => t == "Ok");

        alert.OkButton.Press();
        // The second press lands before another frame has run; the count of 1 below shows that the
        // action is not repeated.
        alert.OkButton.Press();
        Seconds(0.1);
        Assert.Equal(1, oks);
        Assert.Null(dialogs.Alert);
        Assert.Null(GameObject.Find("AlertDialog"));
    }

    [Fact]
    public void The_placeholder_ad_is_drawn_labelled_and_closes_on_a_tap_a_skip_or_by_itself()
    {
        var presenter = new PlaceholderAdPresenter(engine, seconds: 3);
        using var ads = new DesktopMobileAds(new AppSettings(), presenter);
        var closed = 0;
        var rewards = 0;
        // Loads and shows one rewarded ad. The load callback fills the local on the callback
        // thread, hence the wait before it is used; the last 0.1 s gives the engine frames in
        // which to build the view.
        IRewardedAd ShowRewarded()
        {
            IRewardedAd? rewarded = null;
            ads.LoadRewardedAd("unit-reward", new AdRequest(), (ad, _) => rewarded = ad);
            Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
            rewarded!.OnAdFullScreenContentClosed += () => Interlocked.Increment(ref closed);
            rewarded.Show(_ => Interlocked.Increment(ref rewards));
            Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
            Seconds(0.1);
            return rewarded;
        }

        // A rewarded video cut short by its Skip closes without a reward; a tap beside the Skip does nothing.
        ShowRewarded();
        Assert.NotNull(presenter.Current);
        Assert.Contains(DrawnTexts(), t => t.Contains("TEST AD"));
        Assert.Contains(DrawnTexts(), t => t.Contains("unit-reward"));
        Assert.Contains(DrawnTexts(), t => t == "Skip");
        // The ad's own object has no button, so a tap on it cannot close a rewarded ad; the
        // separate SkipButton does that.
        Assert.Null(GameObject.Find("PlaceholderAd")!.GetComponent<Pelmora.Platform.UI.Button>());
        GameObject.Find("SkipButton")!.GetComponent<Pelmora.Platform.UI.Button>()!.Press();
        Seconds(0.1);
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        // Both counters run on through the test: (0, 1) here, then (1, 2) once the second ad has
        // been watched to its end.
        Assert.Equal((0, 1), (rewards, closed));
        Assert.Null(presenter.Current);

        // Its time running out counts as watched.
        ShowRewarded();
        // With the 0.1 s stepped in ShowRewarded this makes 3.2 s, just past the presenter's 3.
        Seconds(3.1);
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal((1, 2), (rewards, closed));
        Assert.Null(presenter.Current);

        IInterstitialAd? interstitial = null;
        ads.LoadInterstitialAd("unit-int", new AdRequest(), (ad, _) => interstitial = ad);
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        var interstitialClosed = 0;
        interstitial!.OnAdFullScreenContentClosed += () => Interlocked.Increment(ref interstitialClosed);
        interstitial.Show();
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        // Still up at 2.5 s and gone by 3.5 s, which brackets the 3 s duration from both sides.
        Seconds(2.5);
        Assert.NotNull(presenter.Current);
        Seconds(1.0);
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal(1, interstitialClosed);
        ads.LoadInterstitialAd("unit-int", new AdRequest(), (ad, _) => interstitial = ad);
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        // The second load put a new ad object in the variable, so the handler has to be attached
        // again.
        interstitial!.OnAdFullScreenContentClosed += () => Interlocked.Increment(ref interstitialClosed);
        interstitial.Show();
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        Seconds(0.1);
        // Unlike the rewarded ad, an interstitial carries a button on its whole surface, so a tap
        // closes it early.
        GameObject.Find("PlaceholderAd")!.GetComponent<Pelmora.Platform.UI.Button>()!.Press();
        Seconds(0.1);
        Assert.True(ads.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, interstitialClosed);

        var banner = ads.CreateBannerView("unit-banner", AdSize.MediumRectangle, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Seconds(0.1);
        Assert.Equal(1, presenter.BannersShown);
        banner.Destroy();
        Seconds(0.1);
        Assert.Equal(0, presenter.BannersShown);
        Assert.Null(GameObject.Find("PlaceholderBanner"));
    }
}
