using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

/// <summary>
/// What the casual matches' scenes (fruit slicing, knife hit) do alike with the match's players: the own player
/// first, the two tiles filled, the server's score broadcasts applied, the finished match's stored queue
/// forgotten and Home from the result.
/// </summary>
public static class CasualMatchPlayers
{
    public static string OwnId => PlayerPrefs.GetString(StringConstants.Pp_UserID, "");

    public static bool SameUser(string? a, string? b) => a is not null && b is not null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The players with the own one first; <paramref name="missing"/> is logged as a warning when it is not there.</summary>
    public static (List<PlayerData> players, PlayerData? own) OwnFirst(List<PlayerData>? given, string missing)
    {
        var players = (given ?? []).Where(p => p is not null).ToList();
        var own = players.FirstOrDefault(p => SameUser(p.userId, OwnId));
        if (own is null) Utility.myLogWarning(missing);
        else
        {
            players.Remove(own);
            players.Insert(0, own);
        }
        return (players, own);
    }

    /// <summary>The tiles show the players in order (own first); a tile without a player is cleared.</summary>
    public static void FillTiles(List<CasualGamePlayer> tiles, List<PlayerData> players, PlayerData? own, Func<string, string> shownName, Sprite? loading, Sprite? fallback)
    {
        var other = players.FirstOrDefault(p => !SameUser(p.userId, OwnId));
        for (var k = 0; k < tiles.Count; k++)
        {
            var tile = tiles[k];
            if (k >= players.Count)
            {
                tile.Clear();
                continue;
            }
            var player = players[k];
            tile.UserId = player.userId ?? "";
            var name = player.name ?? "";
            if (tile.MyNameFirstLetter) tile.MyNameFirstLetter!.Value = name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "";
            NameLabel.Show(tile.MyName, shownName(name));
            tile.UpdateScore(player.score);
            var picture = own is not null && SameUser(tile.UserId, own.userId) ? own.imgUrl : other?.imgUrl;
            if (!tile.Avatar) continue;
            if (string.IsNullOrWhiteSpace(picture)) tile.Avatar!.Sprite = fallback;
            else ImageLoader.Current.Load(picture, tile.Avatar!, new ImageLoadOptions { Loading = loading, Error = fallback });
        }
    }

    /// <summary>A score broadcast: 400 asks for the match state instead; the own event is acknowledged; the tiles show the server's scores.</summary>
    public static void ApplyScores(GameSyncResponseData reply, List<CasualGamePlayer> tiles, CasualScoreBridge? bridge, GameComSocketLudo? socket, bool skipEmptyTiles)
    {
        if (reply.statusCode == 400)
        {
            socket?.GameSync();
            return;
        }
        if (reply.data is not { } state)
        {
            Utility.myLogWarning("updateScore without a match state; scores unchanged");
            return;
        }
        if (SameUser(state.playedBy, bridge?.mPlayer?.userId))
        {
            if (int.TryParse(JsonAny.ToText(state.eventId), NumberStyles.Integer, CultureInfo.InvariantCulture, out var eventId)) bridge!.UpdateQueue(eventId);
            else Utility.myLogWarning("updateScore: event id " + JsonAny.ToText(state.eventId) + " is not a number; nothing acknowledged");
        }
        foreach (var tile in tiles)
        {
            if (skipEmptyTiles && string.IsNullOrEmpty(tile.UserId)) continue;
            var player = state.players?.FirstOrDefault(p => p is not null && SameUser(p.userId, tile.UserId));
            if (player is not null) tile.UpdateScore(player.score);
        }
    }

    /// <summary>A finished match's stored score queue is forgotten.</summary>
    public static void ForgetQueue() => CasualScoreBridge.ForgetStoredQueue();

    /// <summary>Home from the result: the game socket leaves and opens the dashboard; without one the dashboard opens at once.</summary>
    public static void GoHome(GameComSocketLudo? socket)
    {
        LoaderManager.Instance?.EnableLoader();
        if (socket is not null) socket.ReloadScene();
        else
        {
            Utility.myLogWarning("Home without a game socket: opening the dashboard");
            NativeFunction.EnablePortrait();
            _ = SceneManager.LoadSceneAsync(StringConstants.Dashboard);
        }
    }
}
