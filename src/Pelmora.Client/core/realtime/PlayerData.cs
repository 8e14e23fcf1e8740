using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>A player's identity.</summary>
public class PlayerBase
{
    /// <summary>Server id of the seat record (not the board id).</summary>
    public string? id { get; set; }

    public string? userId { get; set; }

    public string? name { get; set; }

    public string? avatarId { get; set; }
}

/// <summary>One player of a match.</summary>
public class PlayerData : PlayerBase, IMatchPlayer
{
    PlayerState IMatchPlayer.Seat => state;

    public ColorGroup color { get; set; }

    /// <summary>Turns this player has missed so far.</summary>
    public int skip { get; set; }

    /// <summary>Seat position.</summary>
    public int pos { get; set; }

    /// <summary>One entry per pawn: its step on its colour's path from 1 for the start square; 100 at home.</summary>
    public List<int>? pawnStack { get; set; }

    public List<int>? pawnScore { get; set; }

    public PlayerState state { get; set; }

    public bool hasPower { get; set; }

    public int powerCard { get; set; }

    public int rank { get; set; }

    public int score { get; set; }

    public float prize { get; set; }

    public List<int>? powerStack { get; set; }

    public string? imgUrl { get; set; }

    public SpinWheelData? spinWheelData { get; set; }

    public bool isAccountActive { get; set; }

    public float unclaimedCoins { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}
