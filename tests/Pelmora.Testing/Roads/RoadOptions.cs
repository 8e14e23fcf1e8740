namespace Pelmora.Testing.Roads;

/// <summary>How a client life starts: its command line as <c>scripts/run.sh</c> would pass it, and settings on top of the stand-in's.</summary>
public sealed record RoadOptions
{
    /// <summary>The first scene (--scene); null opens the window's own first scene (the dashboard).</summary>
    public string? FirstScene { get; init; }

    /// <summary>The host's launching-intent extras (--extra NAME=VALUE), as the phone's launcher passes them.</summary>
    public Dictionary<string, string> Extras { get; init; } = [];

    /// <summary>Further command-line arguments, after the others (say --launch-record FILE --launch-target OBJECT).</summary>
    public List<string> Arguments { get; init; } = [];

    /// <summary>Registers the developer test scenes as well (--dev).</summary>
    public bool DevScenes { get; init; }

    /// <summary>Settings by path ("Host:DeviceId"), passed as PELMORA__ environment variables after the stand-in's addresses.</summary>
    public Dictionary<string, string> Settings { get; init; } = [];

    /// <summary>How long a tap waits for its control to become tappable before it is refused (a loader over a
    /// listing can stay several seconds on a loaded machine).</summary>
    public int TapWaitMs { get; init; } = 20_000;

    /// <summary>How long a life may take to start and to answer a command beyond its own wait.</summary>
    public TimeSpan CommandTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
