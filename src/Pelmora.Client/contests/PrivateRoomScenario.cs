using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The private-room screens and the join confirmation over the listing, each filled as a server reply would fill
/// it: the create page, the waiting room, the full room under the start counter, the join preview and the offline
/// joiner's notice. No request leaves these states and no session is carried. Each state publishes the points
/// whose colour the screen's own parts give them, so the window tests follow the layout.
/// </summary>
public static class PrivateRoomScenario
{
    private const string Own = "dev-player-1";

    public static void OpenCreate() => Open(h =>
    {
        h.OpenSelectGameMode(1);
        h.OpenSelectGameTypeOnline();
        h.SetMaxPlayer(4);
        h.EnterJoiningFees?.SetTextWithoutNotify("50");
        h.onEntryFeeEntered("50");
        var card = CardOf(h.CreateContest!);
        Begin(card);
        ShowcaseProbes.AtFraction("create button", h.CreateButton!.GameObject, ButtonEdge, ListingController.ColorGreen);
        ShowcaseProbes.AtFraction("back button", card.Transform.Find("BackButton")!.GameObject, ButtonEdge, PrivateRoomScene.Blue);
    });

    public static void OpenWaiting() => Open(h =>
    {
        h.OpenSelectGameMode(1);
        h.CreatePrivateRoomResponse(Reply(Room(state: 1, players: 1)));
        // A partly filled ring is drawn as a textured fan: its corners stay the page's, not the ring's colour.
        var ring = CardOf(h.WaitingPageOnline!).Transform.Find("Filler")!.GameObject;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("ring", ring, new Vector2(0.28f, 0.33f), PrivateRoomScene.Ring);
        ShowcaseProbes.AtFraction("page at the ring's corner", ring, new Vector2(0.07f, 0.07f), ContestListingScene.CardColor);
    });

    public static void OpenFullRoom() => Open(h =>
    {
        h.OpenSelectGameMode(1);
        h.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        // The counter shows its first second; no start request goes out from this state.
        h.CancelInvoke();
        h.CounterTick();
        // The room that fills hides its waiting page: the counter's shade lies where the waiting card was.
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("ring", h.FillerGameStartCounter!.GameObject, new Vector2(0.16f, 0.5f), PrivateRoomScene.Ring);
        var shade = Color.Lerp(ContestListingScene.Background, PrivateRoomScene.CounterShade with { A = 1 }, PrivateRoomScene.CounterShade.A);
        ShowcaseProbes.AtFraction("shade over the listing", h.GameStartingPrivate!, new Vector2(0.5f, 0.83f), shade);
    });

    public static void OpenJoinPreview() => Open(h =>
    {
        h.OpenSelectGameMode(2);
        h.OpenJoinContest();
        h.EnterRoomCode?.SetTextWithoutNotify("K7PQ2M9X");
        h.JoiningCode = "K7PQ2M9X";
        h.PrizeBreakupGet(Reply(Room(state: 1, players: 1)));
        Begin(CardOf(h.JoinContestPage!));
        ShowcaseProbes.AtFraction("join button", h.JoinButton!.GameObject, ButtonEdge, ListingController.ColorGreen);
    });

    public static void OpenOfflineJoined() => Open(h =>
    {
        GamesAssistant.Asset.ludoGameMode = LudoGameMode.offline;
        GamesAssistant.Asset.ludoGameType = LudoGameType.classic;
        h.OpenSelectGameMode(2);
        h.JoinPrivateRoomResponse(Reply(Room(state: 2, players: 2, createdBy: "dev-player-2"), players2First: true));
        var card = CardOf(h.JoinOfflineConfirmationPanel!);
        Begin(card);
        ShowcaseProbes.AtFraction("ok button", card.Transform.Find("DoneButton")!.GameObject, ButtonEdge, PrivateRoomScene.Blue);
    });

    /// <summary>The join confirmation of a paid contest over Ludo's listing, its amounts filled.</summary>
    public static void OpenConfirmation()
    {
        GamesAssistant.gameID = 1;
        var listing = ContestListingScene.Build(initializeOnStart: false);
        var panel = (ConfirmationDetails)listing.ConfirmationPanel!;
        panel.SetData(new MatchContest { cid = "dev", ja = 45, jf = 50, mba = 10 }, out _, out _);
        panel.Show(ConfirmationArithmetic.Of(120, 25, 45, 50, 10));
        panel.GameObject.SetActive(true);
        var window = panel.ConfirmationWindowWith!;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("fee window", window, new Vector2(0.03f, 0.5f), ContestListingScene.CardColor);
        ShowcaseProbes.AtFraction("join button", panel.JoinContestButton!, ButtonEdge, ListingController.ColorGreen);
        ShowcaseProbes.AtFraction("close button", window.Transform.Find("CloseButton")!.GameObject, ButtonEdge, ContestListingScene.CloseColor);
    }

    // Inside a button, left of its centred caption.
    private static readonly Vector2 ButtonEdge = new(0.08f, 0.5f);

    private static GameObject CardOf(GameObject page) => page.Transform.Find("Card")!.GameObject;

    /// <summary>Starts the state's points with its page's card, below its last row.</summary>
    private static void Begin(GameObject card)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("page", card, new Vector2(0.5f, 0.9f), ContestListingScene.CardColor);
    }

    private static void Open(Action<PrivateContestHandler> fill)
    {
        GamesAssistant.gameID = 1;
        GamesAssistant.Asset.ludoGameMode = LudoGameMode.online;
        GamesAssistant.Asset.ludoGameType = LudoGameType.fast;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own);
        PrivateContestHandler.RoomCode = null;
        var listing = ContestListingScene.Build(initializeOnStart: false);
        // Filled once the screen has started, as a reply would arrive.
        new GameObject("DevFill").AddComponent<FirstFrame>(f => f.Run = () => fill(listing.PCHInstance!));
    }

    /// <summary>Runs an action on its first frame, after every screen of the scene has started.</summary>
    private sealed class FirstFrame : Component
    {
        public Action? Run;

        protected override void Update()
        {
            Run?.Invoke();
            Run = null;
        }
    }

    private static SubContest<Data> Reply(Data data, bool players2First = false)
    {
        if (players2First) data.players!.Reverse();
        return new SubContest<Data> { data = data, statusCode = 200 };
    }

    private static Data Room(int state, int players, string createdBy = Own) => new()
    {
        roomCode = "K7PQ2M9X", amount = 50, winningAmount = 90, createdBy = createdBy, state = state, isPrivate = true,
        createdOn = ListingController.ServerNowMilliseconds, roomTimeoutMs = 600_000,
        prizeBreakup = [new Breakup { wf = 1, wt = 1, wa = 90 }],
        players = [.. new[] { (Own, "Asha"), ("dev-player-2", "Bilal") }.Take(players).Select(p => new PlayerBase { id = p.Item1, userId = p.Item1, name = p.Item2 })],
    };
}
