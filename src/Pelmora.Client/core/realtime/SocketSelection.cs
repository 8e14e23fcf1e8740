using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Realtime;

/// <summary>The one rule by which the selectors switch a Ludo client and a Snake and Ladder client.</summary>
internal static class SocketSelection
{
    /// <summary>A game the Ludo client plays (ids 1 to 3) turns the Ludo object on and the Snake and Ladder one off, the Snake and Ladder game (5) the reverse; others change nothing.</summary>
    public static void Apply(int gameId, GameObject? ludo, GameObject? snakesAndLadders)
    {
        switch (GameCatalog.Of(gameId).Client)
        {
            case GameClient.Ludo:
                if (snakesAndLadders is not null && snakesAndLadders.ActiveSelf) snakesAndLadders.SetActive(false);
                ludo?.SetActive(true);
                break;
            case GameClient.Snakes:
                if (ludo is not null && ludo.ActiveSelf) ludo.SetActive(false);
                snakesAndLadders?.SetActive(true);
                break;
        }
    }
}
