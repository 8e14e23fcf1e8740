using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

namespace Quiz;

/// <summary>State of a quiz game.</summary>
public enum GameState
{
    WAITING = 1,
    RUNNING = 2,
    FINISHED = 3,
    DESTROYED = 4,
}

/// <summary>State of one player of a quiz game.</summary>
public enum PlayerState
{
    WAITING = 1,
    PLAYING = 2,
    WON = 3,
    LOST = 4,
    EXIT = 5,
    AUTOEXIT = 6,
}

/// <summary>Only the type of the unread <c>phase</c> field.</summary>
public enum GamePhase
{
    ROLL_DICE = 1,
    MOVE_PAWN = 2,
}

/// <summary>
/// Envelope of every acknowledgement and push of the quiz game server. A payload of the wrong shape reads
/// as absent, so the status and error still reach the handler.
/// </summary>
public class ResponseBase<T>
{
    public string? error { get; set; }

    public string? msgUuid { get; set; }

    /// <summary>Any JSON value; not read.</summary>
    public object? msgId { get; set; }

    public int statusCode { get; set; }

    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data { get; set; }

    /// <summary>The log form. The options of a question carry which one is right, so that flag is left out of every logged line.</summary>
    public override string ToString() => QuizLogText.Of(this);
}

/// <summary>The game server's envelope around the game state.</summary>
public class GameSyncResponseData : ResponseBase<GameSyncData>
{
    /// <summary>The engine clock's time when the envelope arrived (not on the wire); a question's clock counts from it.</summary>
    [JsonIgnore]
    public double ReceivedAt { get; set; } = double.NaN;
}

/// <summary>Envelope of the quiz joining server (and the game server's "serverTime" acknowledgement).</summary>
public class SubContest<T>
{
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data { get; set; }

    /// <summary>Any JSON value; its text form is shown.</summary>
    public object? error { get; set; }

    public int statusCode { get; set; }

    /// <summary>Any JSON value: the game the message is about.</summary>
    public object? gameId { get; set; }

    public long timestamp { get; set; }

    public string? msgUuid { get; set; }

    public override string ToString() => QuizLogText.Of(this);
}

/// <summary>The game state: the data of every game-server message.</summary>
public class GameSyncData : System.Text.Json.Serialization.IJsonOnDeserialized, ServerLudo.IMatchRecord<PlayerData>
{
    /// <summary>The quiz's own states share the wire's numbering.</summary>
    global::GameState ServerLudo.IMatchRecord<PlayerData>.state => (global::GameState)state;

    /// <summary>A null entry in a player list is no player: left out, so no handler meets it.</summary>
    void System.Text.Json.Serialization.IJsonOnDeserialized.OnDeserialized() => PlayerLists.DropNullEntries(players, remainingPlayers);

    public object? Type { get; set; }
    public object? Mode { get; set; }
    public string? playedBy { get; set; }
    public int balanceRequired { get; set; }
    public int gameMode { get; set; }
    public int gameTurnRemaining { get; set; }

    /// <summary>The game (board) id.</summary>
    public string? _id { get; set; }

    /// <summary>Any JSON value; shown as "Game Id : #" and its text.</summary>
    public object? roomId { get; set; }

    public string? cid { get; set; }
    public List<PlayerData>? players { get; set; }
    public GameOverPlayerData? currentPlayer { get; set; }
    public GameOverPlayerData? firstPlayer { get; set; }
    public GameOverPlayerData? secondPlayer { get; set; }
    public List<PlayerData>? remainingPlayers { get; set; }
    public List<LeaderBoardData>? leaderboard { get; set; }
    public List<LeaderBoardData>? top { get; set; }
    public List<Ans>? ans { get; set; }
    public GameState state { get; set; }
    public GamePhase phase { get; set; }
    public int turnTime { get; set; }
    public int syncAfter { get; set; }
    public int nextQuestionTime { get; set; }
    public int nextQuestionTimeRemain { get; set; }
    public int questionId { get; set; }
    public int QuestionNo { get; set; }
    public string? En { get; set; }
    public string? Hn { get; set; }
    public int cans { get; set; }
    public bool isTrue { get; set; }
    public bool isSkip { get; set; }
    public bool isLastEvent { get; set; }
    public bool isUserJoined { get; set; }
    public int optionNo { get; set; }
    public int msgId { get; set; }
    public int noOfOption { get; set; }
    public int rightOption { get; set; }
    public int totalQuestion { get; set; }
    public List<int>? lastQuesArr { get; set; }
}

/// <summary>A player's identity.</summary>
public class PlayerBase
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? name { get; set; }
    public string? avatarId { get; set; }
}

/// <summary>One player of a quiz game.</summary>
public class PlayerData : PlayerBase, ServerLudo.IMatchPlayer
{
    /// <summary>The quiz's own seat states share the wire's numbering.</summary>
    ServerLudo.PlayerState ServerLudo.IMatchPlayer.Seat => (ServerLudo.PlayerState)state;

    public PlayerState state { get; set; }
    public bool isExitPlayer { get; set; }
    public int rank { get; set; }
    public int score { get; set; }
    public float prize { get; set; }

    public override string ToString() => QuizLogText.Of(this);
}

/// <summary>A result row of the game over.</summary>
public class GameOverPlayerData
{
    /// <summary>An integer number as any JSON value.</summary>
    public object? rank { get; set; }
    public string? name { get; set; }
    public object? score { get; set; }
    public object? prize { get; set; }
    public bool isSelf { get; set; }
    public bool isCurrentGame { get; set; }
}

/// <summary>One row of a quiz leaderboard (the in-game one and the lobby's).</summary>
public class LeaderBoardData
{
    public int rank { get; set; }
    public string? name { get; set; }
    public object? score { get; set; }
    public object? winningAmount { get; set; }
    public string? playerId { get; set; }
    public string? entryNo { get; set; }
    public bool isMyRank { get; set; }
}

/// <summary>An answer option. <see cref="IsCorrectAns"/> is never read and never logged.</summary>
public class Ans
{
    public int Id;
    public string? AnswerText_En;
    public string? AnswerText_Hn;
    public bool IsCorrectAns;
    public int SortOrder;
}

/// <summary>Subscription data of the joining server, and the whole "presence" push.</summary>
public class Data
{
    public string? gameId;
    public string? tournamentId;
    public int capacity;
    public string? serverIp;
    public string? contestId;
    public long timeSlot;
    public long gameServerTimeoutIn;
    public long gamePlayTime;
    public bool isPrivate;
}

/// <summary>Data of the presence acknowledgement.</summary>
public class PresenceResp
{
    public string? gameId;
    public int capacity;
    public string? serverIp;
    public long gameServerTimeoutIn;
    public int playerPos;
    public string? contestId;
    public long timeSlot;
}

/// <summary>The "pingPong" push; only logged.</summary>
public class PingResponse
{
    public long ts { get; set; }

    public override string ToString() => QuizLogText.Of(this);
}

/// <summary>The data of the "serverTime" acknowledgement; only logged.</summary>
public class ServerTimer
{
    public long serverTime { get; set; }
}

/// <summary>A question record that no request or reply carries.</summary>
public class QuestionData
{
    public int Id;
    public string? En;
    public string? Hn;
    public int ty;
    public int Dur;
    public int cans;
    public List<int>? ans;
}

/// <summary>An option record that no request or reply carries.</summary>
public class QuestionAnsData
{
    public int Id;
    public string? AnswerText_En;
    public string? AnswerText_Hn;
    public bool IsCorrectAns;
    public int SortOrder;
}

/// <summary>One row of the quiz sound table.</summary>
public class StoredClips : StoredClip<SoundName> { }

/// <summary>
/// The logged form of the quiz records: every field, except the options' right-answer flag, which the
/// server sends with each question and which must not reach the log or the "sendLogs" upload.
/// </summary>
public static class QuizLogText
{
    public const string HiddenField = "IsCorrectAns";

    public static string Of(object record)
    {
        var text = EnvelopeText.Of(record);
        if (!text.Contains(HiddenField, StringComparison.Ordinal)) return text;
        try
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(text);
            Strip(node);
            return node?.ToJsonString() ?? text;
        }
        catch (System.Text.Json.JsonException)
        {
            return "{\"unwritable\":\"" + record.GetType().Name + "\"}";
        }
    }

    private static void Strip(System.Text.Json.Nodes.JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                o.Remove(HiddenField);
                foreach (var (_, child) in o) Strip(child);
                break;
            case System.Text.Json.Nodes.JsonArray a:
                foreach (var child in a) Strip(child);
                break;
        }
    }
}
