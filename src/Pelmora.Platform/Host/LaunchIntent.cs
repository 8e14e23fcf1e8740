using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Host;

/// <summary>
/// The extras of the intent that launched the client (the host's "token" among them). On the desktop
/// they come from the command line (<c>--extra token=…</c>). Values are never logged.
/// </summary>
public sealed class LaunchIntent
{
    private readonly Dictionary<string, string> extras;

    public LaunchIntent(IReadOnlyDictionary<string, string>? extras = null) =>
        this.extras = extras is null ? new(StringComparer.Ordinal) : new(extras, StringComparer.Ordinal);

    public static LaunchIntent Current
    {
        get => Engine.Current.GetService(static _ => new LaunchIntent());
        set => Engine.Current.SetService(value);
    }

    public bool HasExtra(string name) => extras.ContainsKey(name);

    /// <summary>The extra's text, or null when the intent carries none.</summary>
    public string? GetStringExtra(string name) => extras.GetValueOrDefault(name);

    public IEnumerable<string> ExtraNames => extras.Keys;
}
