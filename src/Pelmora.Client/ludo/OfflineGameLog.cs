using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace ServerLudo;

/// <summary>
/// The offline room's log: one JSON record per step appended to a file, each followed by a comma, and beside
/// it the latest state, the latest step and its time in the preferences, so that a room interrupted by
/// closing the app can be brought back and its missed turns charged.
/// </summary>
public static class OfflineGameLog
{
    public const string FileName = "/OfflineLudoLogs.txt";
    public const string GameLogsKey = "GameLogsOffline";
    public const string LogsDataKey = "LogsDataOffline";
    public const string TimeOfKillAppKey = "TimeOfKillApp";
    public const string RoomCodeKey = "RoomCode";

    public const string StartGame = "StartGame";
    public const string OnRollDice = "OnRollDice";
    public const string OnMovePawn = "OnMovePawn";
    public const string OnRollingTimeout = "OnRollingTimeout";
    public const string EndGame = "EndGame";
    public const string OnGameExit = "OnGameExit";

    /// <summary>What clearing an offline room deletes; "LogsDataOffline" stays.</summary>
    public static readonly string[] RoomKeys =
        [GameLogsKey, RoomCodeKey, "isCreating", "ludoGameModeOnline", "ludoGameModeOffline", "WinningAmount", "PrizeBreakup", "EntryAmount", "Players", TimeOfKillAppKey];

    /// <summary>The 2 to the power 62 of a UTC date's binary form: the time kind in the top two bits.</summary>
    public const long UtcKindBits = 1L << 62;

    /// <summary>The log file of this device: the app's data folder followed by the file name.</summary>
    public static string DefaultPath => Application.PersistentDataPath + FileName;

    /// <summary>Now in UTC, from the engine's clock.</summary>
    public static DateTime UtcNow => WallClock.LocalNow.ToUniversalTime();

    public static long Timestamp(DateTime utc) => utc.Ticks + UtcKindBits;

    public static long UnixSeconds(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The state's room id read as text and parsed as an integer; 0 when it is none.</summary>
    public static int RoomIdOf(GameSyncData? state)
    {
        var text = state?.roomId is null ? "" : JsonAny.ToText(state.roomId);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>A log record of <paramref name="state"/> at this moment.</summary>
    public static LogData Line(string evName, GameSyncData state, string? playedBy) => new()
    {
        evName = evName,
        roomId = RoomIdOf(state),
        evTimestamp = Timestamp(UtcNow),
        data = new LogsDetailsLudoOffline
        {
            id = state._id,
            capacity = state.capacity,
            turnIndex = state.turnIndex,
            gameStartTime = state.gameStartTime,
            phase = state.phase,
            rolledValues = state.rolledValues is null ? null : [.. state.rolledValues],
            playedBy = playedBy,
            players = [.. (state.players ?? []).Select(p => new PlayerDetailsLudoOffline { userId = p.userId, name = p.name, state = p.state, skip = p.skip, score = p.score })],
        },
    };

    /// <summary>Appends the record and its comma; a file that cannot be written is only logged.</summary>
    public static void Append(string path, LogData line)
    {
        if (string.IsNullOrEmpty(path))
        {
            Utility.myLogWarning("No offline log file set; the " + line.evName + " step is not logged");
            return;
        }
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            File.AppendAllText(path, Json.Serialize(line) + ",");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.myLogWarning("The offline log could not be written: " + e.Message);
        }
    }

    /// <summary>"GameLogsOffline" := the state wrapped as a game-server reply.</summary>
    public static void StoreState(GameSyncData state) =>
        PlayerPrefs.SetString(GameLogsKey, Json.Serialize(new GameSyncResponseData { data = state }));

    /// <summary>A roll, move or time-out: the latest line (twice after a time-out) and the time of the step.</summary>
    public static void StoreStep(LogData line, bool twice = false)
    {
        var json = Json.Serialize(line);
        PlayerPrefs.SetString(LogsDataKey, twice ? json + "\n" + json : json);
        PlayerPrefs.SetInt(TimeOfKillAppKey, (int)UnixSeconds(UtcNow));
    }

    /// <summary>The stored state of a room in progress, or null when none is stored or it cannot be read.</summary>
    public static GameSyncResponseData? StoredState()
    {
        var text = PlayerPrefs.GetString(GameLogsKey);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Json.TryDeserialize<GameSyncResponseData>(text, out var stored, out var error)) return stored;
        Utility.myLogWarning("The stored offline room cannot be read: " + error);
        return null;
    }

    /// <summary>
    /// The file's records for the upload: its last character (the final comma) dropped and the rest read as a
    /// JSON array. A missing, empty or damaged file gives an empty list and a warning.
    /// </summary>
    public static List<LogData> ReadForUpload(string path)
    {
        string text;
        try
        {
            text = File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.myLogWarning("The offline log could not be read: " + e.Message);
            return [];
        }
        if (text.Length == 0)
        {
            Utility.myLogWarning("The offline log is missing or empty; an empty log is uploaded");
            return [];
        }
        var array = "[" + text[..^1] + "]";
        Utility.myLog("data after serializing " + array);
        if (Json.TryDeserialize<List<LogData>>(array, out var list, out var error)) return list;
        Utility.myLogWarning("The offline log is damaged (" + error + "); an empty log is uploaded");
        return [];
    }

    /// <summary>Whether the log file holds a step named <paramref name="evName"/>; a missing or unreadable file holds none.</summary>
    public static bool Holds(string path, string evName)
    {
        string text;
        try
        {
            text = !string.IsNullOrEmpty(path) && File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.myLogWarning("The offline log could not be read: " + e.Message);
            return false;
        }
        if (text.Length == 0) return false;
        return Json.TryDeserialize<List<LogData>>("[" + text[..^1] + "]", out var lines, out _) && lines.Any(l => l.evName == evName);
    }

    public static void DeleteFile(string path)
    {
        try
        {
            if (!string.IsNullOrEmpty(path) && File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.myLogWarning("The offline log could not be deleted: " + e.Message);
        }
    }

    /// <summary>Clears an offline room: its log file and stored keys ("LogsDataOffline" stays).</summary>
    public static void DeleteRoom(string path)
    {
        DeleteFile(path);
        foreach (var key in RoomKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }
}
