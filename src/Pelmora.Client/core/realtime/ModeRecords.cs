using Pelmora.Client.Realtime;

/// <summary>One contest of the mode-selection list.</summary>
public class Mode
{
    /// <summary>Contest id, sent back as "contestId" when subscribing.</summary>
    public int cid { get; set; }

    public string? cn { get; set; }

    /// <summary>Prize pool.</summary>
    public int wa { get; set; }

    public int tt { get; set; }

    /// <summary>Entry fee in coins.</summary>
    public int ja { get; set; }

    public int catid { get; set; }
    public int duration { get; set; }
    public bool isStart { get; set; }
    public int sortOrder { get; set; }
    public int noOfTurn { get; set; }

    /// <summary>Game id of the contest; it becomes the current game id.</summary>
    public int gameId { get; set; }

    public int gameMode { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>Payload of the mode-selection list: the free and the coin contests and the player's balance as decimal text.</summary>
public class Data
{
    public List<Mode>? freeMode { get; set; }
    public List<Mode>? coinMode { get; set; }
    public string? balance { get; set; }
}

/// <summary>Body of the subscription: exactly these two keys.</summary>
public class SubDataToSend
{
    public int contestId { get; set; }
    public int gameId { get; set; }
}

/// <summary>Payload of the subscription reply.</summary>
public class SubscribeData
{
    /// <summary>Board (match) id on the game server.</summary>
    public string? gameId { get; set; }

    /// <summary>Game-server address the game socket connects to.</summary>
    public string? serverIp { get; set; }

    /// <summary>Milliseconds the game server waits for the player.</summary>
    public int gameServerTimeoutIn { get; set; }

    public bool isPrivate { get; set; }

    /// <summary>Prize pool, shown on the matchmaking screen.</summary>
    public int wa { get; set; }
}

/// <summary>One entry of the entry-amount panel.</summary>
public sealed class EntryAmountData(int contestId, int entryFee, int prizePool)
{
    public int contestId { get; } = contestId;
    public int entryFee { get; } = entryFee;
    public int prizePool { get; } = prizePool;
}
