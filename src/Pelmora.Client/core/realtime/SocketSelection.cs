using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Realtime;

/// <summary>The one rule by which the selectors switch a Ludo client and a Snake and Ladder client.</summary>
internal static class SocketSelection
{
    /// <summary>Ids 1 to 3 turn the Ludo object on and the Snake and Ladder one off, 5 the reverse; others change nothing.</summary>
    public static void Apply(int gameId, GameObject? ludo, GameObject? snakesAndLadders)
    {
        switch (gameId)
        {
            case 1 or 2 or 3:
                if (snakesAndLadders is not null && snakesAndLadders.ActiveSelf) snakesAndLadders.SetActive(false);
                ludo?.SetActive(true);
                break;
            case 5:
                if (ludo is not null && ludo.ActiveSelf) ludo.SetActive(false);
                snakesAndLadders?.SetActive(true);
                break;
        }
    }
}
