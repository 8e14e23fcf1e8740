/*
 * Checks how the native ad panel applies the answers of a scripted ads SDK. The SDK answers on a
 * thread of its own, so a result takes two stages: WaitIdle lets the SDK finish, and an engine
 * step then applies the answer on the main thread. Each test builds a panel, steps once, requests
 * a unit, settles, and reads the widgets.
 */
using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Core.Content;

[Collection("Engine")]
public sealed class NativeAdMobHandlerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Read as the engine field it stands for, as the tests beside it name theirs.")]
    private Engine engine => host.Engine;
    private readonly ScriptedMobileAds sdk = new();

    /// <summary>
    /// The scripted SDK is put in the static slot before a test body runs, so the panel's requests
    /// reach it.
    /// </summary>
    public NativeAdMobHandlerTests() => MobileAds.Current = sdk;

    public void Dispose() => sdk.Dispose();

    private static T Child<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// The panel starts with AdLoading shown and AdLoaded hidden, so a loaded ad has to flip both
    /// and a failed one has to hide AdLoading.
    /// </summary>
    private NativeAdMobHandler Panel() => new GameObject("Native").AddComponent<NativeAdMobHandler>(h =>
    {
        h.AdHeadlineTxt = Child<Text>("Headline");
        h.DescriptionText = Child<Text>("Body");
        h.AdvertiserTxt = Child<Text>("Advertiser");
        h.btnText = Child<Text>("Action");
        h.StarRating = Child<Image>("Stars");
        h.googleplayImage = Child<Image>("Store");
        h.mainImage = Child<RawImage>("Main");
        h.AdImageTexture = Child<RawImage>("Icon");
        h.AdChoiceTexture = Child<RawImage>("Choices");
        h.AdLoaded = new GameObject("Loaded");
        h.AdLoading = new GameObject("Loading");
        h.AdLoaded.SetActive(false);
    });

    private void Settle()
    {
        // Several rounds let work that one step hands to the SDK be finished and applied by a
        // later step. Step(0) runs a frame without moving game time.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(sdk.WaitIdle());
            host.Step(0);
        }
    }

    [Fact]
    public void A_loaded_ad_fills_the_panel_on_the_main_thread()
    {
        var panel = Panel();
        host.Step(0);
        panel.RequestNativeAd("native");
        Assert.True(sdk.WaitIdle());
        Assert.Null(panel.nativeAd); // answered on the SDK's thread, not yet applied
        Settle();

        var content = NativeAdContent.Placeholder;
        Assert.Equal(content.Headline, panel.AdHeadlineTxt!.Value);
        Assert.Equal(content.Body, panel.DescriptionText!.Value);
        Assert.Equal(content.Advertiser, panel.AdvertiserTxt!.Value);
        Assert.Equal(content.CallToAction, panel.btnText!.Value);
        // The rating out of 5 becomes a fill between 0 and 1: a rating of 4 would fill 0.8.
        Assert.Equal((float)(content.StarRating / 5), panel.StarRating!.FillAmount, 3);
        Assert.True(panel.StarRating.GameObject.ActiveSelf);
        Assert.True(panel.googleplayImage!.GameObject.ActiveSelf);
        Assert.NotNull(panel.mainImage!.Texture);
        Assert.NotNull(panel.AdImageTexture!.Texture);
        Assert.True(panel.AdLoaded!.ActiveSelf);
        Assert.False(panel.AdLoading!.ActiveSelf);
        // The flag is false once the ad has been applied; nativeAd is what holds the ad from then
        // on.
        Assert.False(panel.isNativeAdLoaded);
        // Single throws unless there was exactly one load call, so this also checks that the
        // request was sent once.
        Assert.Empty(sdk.Calls.Single(c => c.Operation == "LoadNativeAd").Request!.Keywords);

        // The ad is kept in a local because DisposeNativeAd clears the panel's field as well as
        // destroying the ad.
        var ad = panel.nativeAd!;
        panel.DisposeNativeAd();
        Assert.True(ad.IsDestroyed);
        Assert.Null(panel.nativeAd);
    }

    [Fact]
    public void An_unrated_ad_shows_neither_stars_nor_store_badge()
    {
        // Only the rating differs from the placeholder, so nothing else can explain the hidden
        // stars and badge.
        sdk.Script("unrated", new AdScript { Native = NativeAdContent.Placeholder with { StarRating = 0 } });
        var panel = Panel();
        host.Step(0);
        panel.RequestNativeAd("unrated");
        Settle();
        Assert.False(panel.StarRating!.GameObject.ActiveSelf);
        Assert.False(panel.googleplayImage!.GameObject.ActiveSelf);
        Assert.True(panel.AdLoaded!.ActiveSelf);
    }

    [Fact]
    public void A_failed_ad_hides_both_panels_and_raises_the_failure_event()
    {
        sdk.Script("empty", AdScript.NoFill);
        var panel = Panel();
        host.Step(0);
        var failedOn = new List<int>();
        // Recording the thread id checks two things at once: a single entry means one event, and
        // its value means that it was raised on the thread that steps the engine.
        panel.OnNativeAdFailedEvent.AddListener(() => failedOn.Add(Environment.CurrentManagedThreadId));
        panel.RequestNativeAd("empty");
        Settle();
        Assert.Equal([Environment.CurrentManagedThreadId], failedOn);
        Assert.False(panel.AdLoaded!.ActiveSelf);
        Assert.False(panel.AdLoading!.ActiveSelf);
        Assert.Null(panel.nativeAd);
    }
}
