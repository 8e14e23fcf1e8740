/*
 * Holds one native ad and shows it in a panel's texts and images. RequestNativeAd starts a load,
 * and its posted callback ends in HandleNativeAdLoaded or HandleNativeAdFailed on the main thread.
 * The loaded path stores the ad, registers views with it and raises isNativeAdLoaded. The next
 * Update takes that flag down, fills the views and swaps the loading object for the loaded one.
 * DisposeNativeAd lets go of the held ad.
 */
using Pelmora.Platform.Ads;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// Fills one native-ad panel. The SDK answers on its own thread; the answer is posted to the main-thread
/// queue, and the panel is filled on the frame after the ad arrives.
/// </summary>
public sealed class NativeAdMobHandler : Component
{
    public INativeAd? nativeAd;
    public RawImage? AdChoiceTexture;
    public RawImage? AdImageTexture;
    public RawImage? mainImage;
    public Text? AdHeadlineTxt;
    public Text? DescriptionText;
    public Text? AdvertiserTxt;
    public Text? btnText;
    public Image? StarRating;
    public Image? googleplayImage;
    public GameObject? AdLoaded;
    public GameObject? AdLoading;
    /// <summary>
    /// A one-shot signal from HandleNativeAdLoaded to Update, not a lasting status: it is false
    /// again once Update has seen it, even while the ad is on screen.
    /// </summary>
    public bool isNativeAdLoaded;
    public readonly UIEvent OnNativeAdFailedEvent = new();

    /// <summary>Template style id of the panel; not applied.</summary>
    public string Style = "medium";

    private MainThreadQueue? mainThread;

    protected override void Awake() => mainThread = GameObject.Engine.MainThread;

    /// <summary>
    /// The queue is read into a local before the load starts, so the callback posts without
    /// touching this component from the SDK's thread. The fallback to the engine's queue covers a
    /// call made before Awake.
    /// </summary>
    public void RequestNativeAd(string unit)
    {
        Utility.myLog("Requesting Native Ad-------------" + unit);
        var queue = mainThread ?? GameObject.Engine.MainThread;
        MobileAds.Current.LoadNativeAd(unit, new AdRequest(), (ad, error) => queue.Post(() =>
        {
            // The component can be destroyed while the request is under way. The late ad then has
            // no owner, so it is destroyed here instead of being stored.
            if (IsDestroyed)
            {
                ad?.Destroy();
                return;
            }
            // An ad counts as loaded only with no error beside it. No ad and no error also goes to
            // the failure path, which then logs code 0 and "no ad".
            if (ad is not null && error is null) HandleNativeAdLoaded(unit, ad);
            else HandleNativeAdFailed(error);
        }));
    }

    private void HandleNativeAdLoaded(string unit, INativeAd ad)
    {
        Utility.myLog("Handle Native Ad Loaded -> " + unit + "    ------------/n" + ad.GetHeadlineText());
        // The ad being replaced is destroyed first; the reference check keeps an ad that is
        // delivered twice from being destroyed while still in use.
        if (nativeAd is not null && !ReferenceEquals(nativeAd, ad)) nativeAd.Destroy();
        nativeAd = ad;
        Register(NativeAssetKind.AdChoicesLogo, AdChoiceTexture, "error registering AdChice");
        Register(NativeAssetKind.Icon, AdImageTexture, "error registering icon");
        Register(NativeAssetKind.Headline, AdHeadlineTxt, "Error registering headline TMP");
        Register(NativeAssetKind.Body, AdvertiserTxt, "Error registering description TMP");
        if (btnText is not null) Register(NativeAssetKind.CallToAction, btnText, "Error registering callTo action");
        isNativeAdLoaded = true;
    }

    private void HandleNativeAdFailed(LoadAdError? error)
    {
        AdLoading?.SetActive(false);
        AdLoaded?.SetActive(false);
        // Listeners run before the flag is cleared below. That clearing also cancels a fill still
        // waiting from an ad that loaded since the last Update.
        OnNativeAdFailedEvent.Invoke();
        EngineLog.Info("Native ad failed to load: " + (error?.GetCode() ?? 0) + "  " + (error?.GetMessage() ?? "no ad"));
        isNativeAdLoaded = false;
    }

    protected override void Update()
    {
        if (!isNativeAdLoaded) return;
        // Cleared before the checks that follow, so each load is handled once, and an ad disposed
        // in the meantime is not retried every frame.
        isNativeAdLoaded = false;
        var ad = nativeAd;
        if (ad is null || ad.IsDestroyed) return;
        EngineLog.Info("Native ad loaded.");
        SetText(AdHeadlineTxt, ad.GetHeadlineText());
        SetText(DescriptionText, ad.GetBodyText());
        SetText(AdvertiserTxt, ad.GetAdvertiserText());
        SetText(btnText, ad.GetCallToActionText());

        var rating = ad.GetStarRating();
        if (StarRating is not null)
        {
            // The rating is scaled against five stars: 4.5 gives a fill of 0.9. At 0 the fill is
            // left as it was, and both the stars and googleplayImage are hidden.
            if (rating > 0) StarRating.FillAmount = (float)(rating / 5.0);
            StarRating.GameObject.SetActive(rating > 0);
        }
        googleplayImage?.GameObject.SetActive(rating > 0);

        var images = ad.GetImageTextures();
        // With no pictures in the ad, mainImage keeps the texture it had.
        if (images.Count > 0) SetPicture(mainImage, images[0]);
        SetPicture(AdImageTexture, ad.GetIconTexture());
        if (ad.GetAdChoicesLogoTexture() is { } logo) SetPicture(AdChoiceTexture, logo);

        Utility.myLog("Native Heading -- >" + ad.GetHeadlineText());
        Utility.myLog("Native BodyTxt -- >" + ad.GetBodyText());
        Utility.myLog("Native BodyTxt -- >" + ad.GetCallToActionText());

        ad.RegisterAssetObject(NativeAssetKind.AdChoicesLogo, AdChoiceTexture?.GameObject);
        ad.RegisterAssetObject(NativeAssetKind.Icon, AdImageTexture?.GameObject);
        ad.RegisterAssetObject(NativeAssetKind.Headline, AdHeadlineTxt?.GameObject);
        ad.RegisterAssetObject(NativeAssetKind.Body, DescriptionText?.GameObject);
        ad.RegisterAssetObject(NativeAssetKind.CallToAction, btnText?.GameObject);
        ad.RegisterAssetObject(NativeAssetKind.Advertiser, AdvertiserTxt?.GameObject);
        ad.RegisterAssetObject(NativeAssetKind.Store, googleplayImage?.GameObject);

        AdLoaded?.SetActive(true);
        AdLoading?.SetActive(false);
    }

    public void DisposeNativeAd()
    {
        nativeAd?.Destroy();
        nativeAd = null;
    }

    /// <summary>
    /// Failure is only logged, whether no ad is held or the ad refuses the view, so one bad asset
    /// does not stop the others from being registered.
    /// </summary>
    private void Register(NativeAssetKind kind, Component? view, string failure)
    {
        if (nativeAd is null || !nativeAd.RegisterAssetObject(kind, view?.GameObject)) EngineLog.Info(failure);
    }

    private static void SetText(Text? field, string value)
    {
        if (field is not null) field.Value = value;
    }

    private static void SetPicture(RawImage? target, NativeAdImage? picture)
    {
        if (target is null || picture is null) return;
        // Bytes that cannot be decoded leave the old texture in place and let Update finish the
        // rest of the panel; other exceptions still pass through.
        try { target.Texture = Texture2D.FromImageBytes(picture.Encoded); }
        catch (InvalidDataException e) { EngineLog.Warning("native ad picture cannot be read: " + e.Message); }
    }
}
