namespace Pelmora.Platform.Ads;

/// <summary>Size of a banner in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize FullBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>One ad request; banner and full-screen requests carry the configured keyword.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];

    public AdRequest WithKeyword(string? keyword)
    {
        if (!string.IsNullOrEmpty(keyword)) Keywords.Add(keyword);
        return this;
    }
}

/// <summary>Why an ad could not load or show.</summary>
public class AdError(int code, string message, string domain = "pelmora.ads")
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string Domain { get; } = domain;

    public int GetCode() => Code;
    public string GetMessage() => Message;

    public override string ToString() => $"{Code} ({Domain}): {Message}";
}

public sealed class LoadAdError(int code, string message, string domain = "pelmora.ads") : AdError(code, message, domain)
{
    public const int InternalError = 0;
    public const int NoFill = 3;

    public static LoadAdError NoFillError() => new(NoFill, "No fill.");
}

/// <summary>An ad's estimated earning: value in micro-units of the currency.</summary>
public sealed record AdValue(long Value, string CurrencyCode, int Precision = 0);

/// <summary>What a rewarded ad grants.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Description of the response that served an ad.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterName} }}";
}

/// <summary>Request settings that apply to every later request: test-device identifiers.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; init; } = [];
}

public enum AdapterState { NotReady, Ready }

/// <summary>State of the ad sources after initialisation.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterState> adapters)
{
    public IReadOnlyDictionary<string, AdapterState> Adapters { get; } = adapters;
}
