using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>
/// A record of the calls the game-server client makes on the table's objects, kept only while someone
/// listens (the tests). The table objects note each call at their start, so the order of a table's
/// reactions to the server can be read back without a screen.
/// </summary>
public static class TableCalls
{
    /// <summary>The calls noted since the log was set, "Object.Operation(arg, …)"; null: nothing is noted.</summary>
    public static List<string>? Log { get => S.Log; set => S.Log = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public List<string>? Log;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public static void Note(string who, string operation, params object?[] args)
    {
        if (Log is null) return;
        Log.Add(who + "." + operation + "(" + string.Join(", ", args.Select(Describe)) + ")");
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        Matchmaking.CardInfo c => c.id ?? "",
        System.Collections.ICollection c => "[" + c.Count + "]",
        _ when value.GetType().IsClass && value.GetType().Namespace?.StartsWith("Rummy", StringComparison.Ordinal) == true => value.GetType().Name,
        _ => JsonAny.ToText(value),
    };
}
