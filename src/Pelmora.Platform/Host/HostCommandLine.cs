namespace Pelmora.Platform.Host;

/// <summary>A host callback: a method called by name on a scene object with one text argument.</summary>
public sealed record HostCallback(string ObjectName, string Method, string Argument);

/// <summary>
/// What the command line says of the host on the desktop:
/// <c>--extra name=value</c> (launching-intent extras, repeatable),
/// <c>--launch-record FILE</c> with <c>--launch-target OBJECT</c> (the launch record delivered to OBJECT's
/// "RecivedDataFromIOSGames"), and <c>--host-callback OBJECT METHOD ARGUMENT</c> (repeatable).
/// Other arguments are left to their own readers.
/// </summary>
public sealed class HostCommandLine
{
    public const string LaunchRecordMethod = "RecivedDataFromIOSGames";

    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    public string? LaunchRecordPath { get; private set; }
    public string? LaunchTarget { get; private set; }
    public List<HostCallback> Callbacks { get; } = [];

    /// <summary>Problems found while reading (malformed options); each is logged by the caller.</summary>
    public List<string> Problems { get; } = [];

    public static HostCommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new HostCommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                case "--extra":
                    var pair = inline ?? Next(args, ref i);
                    var eq = pair?.IndexOf('=') ?? -1;
                    if (pair is null || eq <= 0) line.Problems.Add("--extra needs name=value");
                    else line.Extras[pair[..eq]] = pair[(eq + 1)..];
                    break;
                case "--launch-record":
                    line.LaunchRecordPath = inline ?? Next(args, ref i);
                    if (line.LaunchRecordPath is null) line.Problems.Add("--launch-record needs a file");
                    break;
                case "--launch-target":
                    line.LaunchTarget = inline ?? Next(args, ref i);
                    if (line.LaunchTarget is null) line.Problems.Add("--launch-target needs an object name");
                    break;
                case "--host-callback":
                    if (args.Count - i > 3)
                    {
                        line.Callbacks.Add(new HostCallback(args[i + 1], args[i + 2], args[i + 3]));
                        i += 3;
                    }
                    else
                    {
                        line.Problems.Add("--host-callback needs OBJECT METHOD ARGUMENT");
                        i = args.Count;
                    }
                    break;
            }
        }
        return line;
    }

    private static (string name, string? inline) Split(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return (arg, null);
        var eq = arg.IndexOf('=');
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    private static string? Next(IReadOnlyList<string> args, ref int i) => i + 1 < args.Count ? args[++i] : null;
}
