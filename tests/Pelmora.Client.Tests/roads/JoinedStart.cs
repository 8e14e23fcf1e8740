using System.Globalization;
using System.Text.Json;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>The start a client stored with its joined contest, read from its run log as it saved it.</summary>
internal static class JoinedStart
{
    /// <summary>The "JoinedContestStart" of the last record the client logged after <paramref name="savedLine"/> (a local time of this machine).</summary>
    public static DateTimeOffset Stored(PlayerRoad road, string savedLine)
    {
        var saved = road.RunLog().Last(l => l.Contains(savedLine, StringComparison.Ordinal));
        using var stored = JsonDocument.Parse(saved[saved.IndexOf('{', StringComparison.Ordinal)..]);
        var text = stored.RootElement.GetProperty("JoinedContestStart").GetString()!;
        return new DateTimeOffset(DateTime.ParseExact(text, "MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal));
    }

    /// <summary>Waits on the server's clock (at most a minute) until the stored start has passed by a second.</summary>
    public static void WaitPast(PlayerRoad road, string savedLine)
    {
        var start = Stored(road, savedLine);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTimeOffset.FromUnixTimeMilliseconds(road.Control.Clock().Now) <= start.AddSeconds(1) && DateTime.UtcNow < until) Thread.Sleep(200);
    }
}
