using Pelmora.Client.Realtime;

namespace NewSnakeAndLadder;

/// <summary>A player's identity.</summary>
public class PlayerBase
{
    /// <summary>Account user id; compared with the stored "UserID" without regard to case.</summary>
    public string? userId { get; set; }

    public string? name { get; set; }
}

/// <summary>One seat of a Snake and Ladder match.</summary>
public class PlayerData : PlayerBase, ServerLudo.IMatchPlayer
{
    ServerLudo.PlayerState ServerLudo.IMatchPlayer.Seat => (ServerLudo.PlayerState)state;

    public ColorGroup color { get; set; }

    /// <summary>Turns skipped so far.</summary>
    public int skip { get; set; }

    /// <summary>Seat position, named by <see cref="GameSyncData.turnIndex"/> and <see cref="MoveData.playerPos"/>.</summary>
    public int pos { get; set; }

    /// <summary>Square number of each pawn, by pawn index; 0 is the starting square.</summary>
    public List<int>? pawnStack { get; set; }

    public PlayerState state { get; set; }

    public bool hasKilled { get; set; }

    /// <summary>Avatar address.</summary>
    public string? imgUrl { get; set; }

    public SpinWheelData? spinWheelData { get; set; }

    public int rank { get; set; }

    public int score { get; set; }

    /// <summary>Coins won.</summary>
    public float prize { get; set; }

    public int previousScore;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>A league result row.</summary>
public class PlayerDetails
{
    public int rank { get; set; }

    public string? name { get; set; }

    public int score { get; set; }

    public PlayerState state { get; set; }

    /// <summary>Coins won (whole coins).</summary>
    public int prize { get; set; }

    public bool isSelf { get; set; }

    public bool isCurrentGame { get; set; }

    public string? imgUrl { get; set; }

    public SpinWheelData? spinWheelData { get; set; }
}

/// <summary>A spin-wheel offer at the end of a match.</summary>
public class SpinWheelData
{
    public int spinWheelType { get; set; }

    /// <summary>The wheel's sectors, in wheel order.</summary>
    public List<SpinWheelValue>? spinWheelValues { get; set; }

    /// <summary><see cref="SpinWheelValue.Id"/> of the sector the wheel stops on.</summary>
    public int resultCoinId { get; set; }

    /// <summary>Id to claim the reward with.</summary>
    public string? spinWheelId { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>One sector of a wheel.</summary>
public class SpinWheelValue
{
    public int Id { get; set; }

    public int Coins { get; set; }
}
