using ServerLudo;

/// <summary>The two players of a casual game's scenarios, and the result of the coin match the own player won.</summary>
public static class CasualMatchStandIn
{
    public const string OwnUserId = "showcase-own";
    private const string OtherUserId = "showcase-other";

    public static List<PlayerData> Players(int otherScore, int ownScore) =>
    [
        new() { userId = OtherUserId, name = "Riya", score = otherScore, imgUrl = "" },
        new() { userId = OwnUserId, name = "Demo Player", score = ownScore, imgUrl = "" },
    ];

    /// <summary>A finished coin match of entry 25 that the own player won with a prize of 45.</summary>
    public static GameSyncData WonCoinResult(int roomId, int otherScore, int ownScore) => new()
    {
        state = GameState.FINISHED, contestType = ModeType.Coin, ja = 25, roomId = roomId,
        players =
        [
            new() { userId = OtherUserId, name = "Riya", score = otherScore, rank = 2, state = PlayerState.LOST, imgUrl = "" },
            new() { userId = OwnUserId, name = "Demo Player", score = ownScore, rank = 1, state = PlayerState.WON, prize = 45, imgUrl = "" },
        ],
    };
}
