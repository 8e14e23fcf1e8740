namespace Pelmora.Platform.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded, Native }

public enum AdLoadOutcome { Fill, NoFill, Fail }

public enum AdShowOutcome { Close, FailToShow }

/// <summary>What the assets of a served native ad are.</summary>
public sealed record NativeAdContent(
    string Headline, string Body, string Advertiser, string CallToAction, double StarRating,
    string Store = "", string Price = "", NativeAdImage? Icon = null, IReadOnlyList<NativeAdImage>? Images = null,
    NativeAdImage? AdChoicesLogo = null)
{
    // Made when first shown: encoding its pictures took a noticeable part of the start-up.
    private static readonly Lazy<NativeAdContent> placeholder = new(static () => new(
        "Test ad", "A placeholder ad shown by the desktop client.", "Pelmora", "Open", 4.5,
        Icon: PlaceholderImages.Solid(64, 64, 0x3f, 0x7f, 0xbf),
        Images: [PlaceholderImages.Solid(320, 180, 0x2a, 0x2a, 0x40)],
        AdChoicesLogo: PlaceholderImages.Solid(16, 16, 0x80, 0x80, 0x80)));

    public static NativeAdContent Placeholder => placeholder.Value;
}

/// <summary>How a unit behaves: whether a load fills, fails or has no fill; how a show ends; what it rewards.</summary>
public sealed record AdScript
{
    public AdLoadOutcome Load { get; init; } = AdLoadOutcome.Fill;
    public LoadAdError? LoadError { get; init; }
    public AdShowOutcome Show { get; init; } = AdShowOutcome.Close;
    public AdError? ShowError { get; init; }

    /// <summary>What a rewarded ad grants when watched to its end; null means it is closed without a reward.</summary>
    public Reward? Reward { get; init; } = new("coins", 1);

    private readonly NativeAdContent? native;

    /// <summary>The native ad's assets (the placeholder unless set).</summary>
    public NativeAdContent Native { get => native ?? NativeAdContent.Placeholder; init => native = value; }
    public AdValue Paid { get; init; } = new(0, "USD");

    public static AdScript Filled { get; } = new();
    public static AdScript NoFill { get; } = new() { Load = AdLoadOutcome.NoFill };

    public static AdScript Failing(int code = LoadAdError.InternalError, string message = "Internal error.") =>
        new() { Load = AdLoadOutcome.Fail, LoadError = new LoadAdError(code, message) };

    public static AdScript FailingToShow(string message = "The ad cannot be shown.") =>
        new() { Show = AdShowOutcome.FailToShow, ShowError = new AdError(1, message) };

    public static AdScript ClosedWithoutReward { get; } = new() { Reward = null };

    internal LoadAdError? ErrorOfLoad() => Load switch
    {
        AdLoadOutcome.Fill => null,
        AdLoadOutcome.NoFill => LoadAdError.NoFillError(),
        _ => LoadError ?? new LoadAdError(LoadAdError.InternalError, "Internal error."),
    };
}
