using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// Developer scenes of the live listing (with --dev), for trying it and for its screenshots: knife hit's
/// listing with the first paid card's prize panel opened, and the listing locked by a joined contest whose
/// joining window is about to end (the game-starting panel comes up over it).
/// </summary>
public static partial class ContestListingScene
{
    public const string PrizePanelDevScene = DevTestScenes.Prefix + "ContestListing_PrizePanel";
    public const string JoinedDevScene = DevTestScenes.Prefix + "ContestListing_Joined";

    private static void RegisterLiveDevScenes(SceneLoader scenes)
    {
        scenes.Register(PrizePanelDevScene, () =>
        {
            GamesAssistant.gameID = 3;
            GamesAssistant.mode = 0;
            var c = Build();
            c.GameObject.AddComponent<OpensFirstPrizePanel>();
        });
        scenes.Register(JoinedDevScene, () =>
        {
            GamesAssistant.gameID = 3;
            GamesAssistant.mode = 0;
            var start = ListingController.LocalText(DeviceClock.Current.Now.AddMinutes(1));
            PlayerPrefs.SetString(ListingController.JoinedContestKey, Json.WritePlainFields(new MatchContest { cid = "c1", ja = 12.5, JoinedContestStart = start }));
            var c = Build();
            // Only the look: no joining server is asked.
            c.joiningSocket = null;
        });
    }

    /// <summary>Opens the prize panel of the first paid card once the listing is laid out.</summary>
    private sealed class OpensFirstPrizePanel : Component
    {
        private bool done;

        protected override void Update()
        {
            if (done || GetComponent<ListingController>() is not { } listing) return;
            var card = listing.AllContestDetails.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.m_Contest is { ja: > 0 });
            if (card?.PrizeDistibution is not { } button) return;
            done = true;
            button.OnClick.Invoke();
        }
    }
}
