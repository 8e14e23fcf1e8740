using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// Developer scenes (registered with --dev) that open the listing with one room screen or the join
/// confirmation on show, filled as a server reply would fill it: for looking at them and for their screenshots.
/// No request leaves these scenes; no session is carried.
/// </summary>
public static class PrivateRoomDevScenes
{
    public const string Create = DevTestScenes.Prefix + "PrivateRoom_Create";
    public const string FullRoom = DevTestScenes.Prefix + "PrivateRoom_FullRoom";
    public const string WaitingRoom = DevTestScenes.Prefix + "PrivateRoom_Waiting";
    public const string JoinPreview = DevTestScenes.Prefix + "PrivateRoom_JoinPreview";
    public const string OfflineJoined = DevTestScenes.Prefix + "PrivateRoom_OfflineJoined";
    public const string Confirmation = DevTestScenes.Prefix + "ContestListing_Confirmation";

    private const string Own = "dev-player-1";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Create, () => Open(h =>
        {
            h.OpenSelectGameMode(1);
            h.OpenSelectGameTypeOnline();
            h.SetMaxPlayer(4);
            h.EnterJoiningFees?.SetTextWithoutNotify("50");
            h.onEntryFeeEntered("50");
        }));
        scenes.Register(WaitingRoom, () => Open(h =>
        {
            h.OpenSelectGameMode(1);
            h.CreatePrivateRoomResponse(Reply(Room(state: 1, players: 1)));
        }));
        scenes.Register(FullRoom, () => Open(h =>
        {
            h.OpenSelectGameMode(1);
            h.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
            // The counter shows its first second; no start request goes out from this scene.
            h.CancelInvoke();
            h.CounterTick();
        }));
        scenes.Register(JoinPreview, () => Open(h =>
        {
            h.OpenSelectGameMode(2);
            h.OpenJoinContest();
            h.EnterRoomCode?.SetTextWithoutNotify("K7PQ2M9X");
            h.JoiningCode = "K7PQ2M9X";
            h.PrizeBreakupGet(Reply(Room(state: 1, players: 1)));
        }));
        scenes.Register(OfflineJoined, () => Open(h =>
        {
            GamesAssistant.Asset.ludoGameMode = LudoGameMode.offline;
            GamesAssistant.Asset.ludoGameType = LudoGameType.classic;
            h.OpenSelectGameMode(2);
            h.JoinPrivateRoomResponse(Reply(Room(state: 2, players: 2, createdBy: "dev-player-2"), players2First: true));
        }));
        scenes.Register(Confirmation, () =>
        {
            GamesAssistant.gameID = 1;
            var listing = ContestListingScene.Build(initializeOnStart: false);
            var panel = (ConfirmationDetails)listing.ConfirmationPanel!;
            panel.SetData(new MatchContest { cid = "dev", ja = 45, jf = 50, mba = 10 }, out _, out _);
            panel.Show(ConfirmationArithmetic.Of(120, 25, 45, 50, 10));
            panel.GameObject.SetActive(true);
        });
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
