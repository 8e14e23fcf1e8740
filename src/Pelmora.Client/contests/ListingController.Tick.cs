using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The repeating tick (every 0.45 s on the engine clock): the debug clock, the cards' countdowns and their
/// joinable state, the game-starting panel at the end of the joined slot, the league cards' steps, the
/// layout when something changed, and the rejoin watchdog.
/// </summary>
public partial class ListingController
{
    partial void TickContests()
    {
        if (ServerRunningTimeer)
            ServerRunningTimeer!.Value = LocalText(UnixTimeStampToDateTime(GamesAssistant.ServerTime)) + "\n" + LocalText(ServerRunningTime);
        if (StopUpdate) return;

        var resize = false;
        for (var i = 0; i < contestCardsInUse && i < AllContestDetails.Count; i++)
        {
            var card = AllContestDetails[i];
            if (!card.GameObject.ActiveInHierarchy) continue;
            var joinable = card.UpdateTimer(out var closing, out _);
            SetActive(card.Loader, closing);
            if (joinable != card.LastState)
            {
                SetActive(card.Loader, !joinable);
                card.LastState = joinable;
                resize = true;
            }
            if (closing) SlotEnding(card);
        }
        foreach (var league in AllTournamentDetails)
        {
            if (!league.GameObject.ActiveInHierarchy) continue;
            league.UpdateJoiningTimer(out var deactivate);
            if (!deactivate) continue;
            league.GameObject.SetActive(false);
            resize = true;
        }
        if (resize) Resize();
        RejoinWatchdog();
    }

    /// <summary>Under a second left on a card: the joined slot's game is starting; a confirmation of this contest closes.</summary>
    private void SlotEnding(ContestDetails card)
    {
        var cid = card.m_Contest?.cid;
        if (string.IsNullOrEmpty(cid)) return;
        var joined = GameData.CurrentlyJoinedContest?.cid;
        if (cid == joined && !Shown(GameSyncingPanel) && !Shown(GameStartingPanel))
        {
            Utility.myLog("Enable Game Start Panel");
            SetActive(GameStartingPanel, true);
            SetActive(LeaveGamePanelOnListing, false);
        }
        if (cid == GameData.SelectedContest?.cid && ConfirmationPanel is { } confirmation) SetActive(confirmation.GameObject, false);
    }

    private static bool Shown(GameObject? panel) => panel is not null && panel.ActiveSelf;
}
