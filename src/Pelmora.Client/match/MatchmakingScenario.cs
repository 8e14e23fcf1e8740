using System.Numerics;
using Pelmora.Platform.UI;

/// <summary>
/// The matchmaking screen's states with stand-in data: a Ludo coin contest with both players found. It publishes
/// the points whose colour the screen's own parts give them, so the window test follows the layout.
/// </summary>
public static class MatchmakingScenario
{
    public static MatchmakingController OpenBothFound()
    {
        GamesAssistant.gameID = 1;
        var screen = MatchmakingController.Create();
        screen.SetPlayersData(new ServerLudo.GameSyncData
        {
            contestType = ServerLudo.ModeType.Coin,
            wa = 180,
            players = [],
        });
        if (screen._player1Name) screen._player1Name!.Value = "Asha";
        screen.MatchFound(new ServerLudo.PlayerData { userId = "opponent", name = "Ravi" });

        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("backdrop", screen.GameObject, new Vector2(0.05f, 0.04f), MatchmakingController.Backdrop);
        ShowcaseProbes.AtFraction("game logo, its red quarter", screen._gameLogo!.GameObject, new Vector2(0.23f, 0.23f), ServerLudo.ListingArt.LudoRed);
        // The badge's right end, past its coin and value.
        ShowcaseProbes.AtFraction("prize pool badge", screen._prizePool!.GameObject, new Vector2(0.97f, 0.9f), MatchmakingController.Badge);
        // The cards' outer top corners, clear of the avatars and names, on the slots the cards slide into.
        ShowcaseProbes.AtFraction("own player's card", screen._player1!.Parent!.GameObject, new Vector2(0.05f, 0.1f), MatchmakingController.CardOwn);
        ShowcaseProbes.AtFraction("opponent's card, found", screen._player2!.Parent!.GameObject, new Vector2(0.95f, 0.1f), MatchmakingController.CardFound);
        ShowcaseProbes.AtFraction("opponent's avatar", screen._player2Image!.GameObject, new Vector2(0.5f, 0.5f), MatchmakingController.AvatarColor);
        return screen;
    }
}
