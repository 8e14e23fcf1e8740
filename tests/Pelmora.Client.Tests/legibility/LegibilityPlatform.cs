using Pelmora.Client.Tests.LocalPlatform;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>One stand-in for every scene the legibility check opens: each row only reads what a screen shows.</summary>
public sealed class LegibilityPlatform : IDisposable
{
    private readonly Lazy<LocalPlatformFixture> platform = new(() => LocalPlatformFixture.Start(new LocalPlatformOptions()));

    internal LocalPlatformFixture Platform => platform.Value;

    public void Dispose()
    {
        if (platform.IsValueCreated) platform.Value.Dispose();
    }
}
