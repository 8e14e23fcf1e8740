/*
 * Checks what the room screen does with PlayerPrefs left from an earlier run. A test stores its
 * keys first and then calls Open, which builds the listing, swaps in a recording socket and steps
 * one frame; the requests then stand in Joining.Sent. RoomCode is static, so it is cleared before
 * and after each test.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>A room stored before a restart: the listing's room screen asks the server for it again, in its mode.</summary>
[Collection("Engine")]
public sealed class PrivateRoomResumeTests : IDisposable
{
    private readonly ListingBed bed = new(1);

    public PrivateRoomResumeTests() => PrivateContestHandler.RoomCode = null;

    public void Dispose()
    {
        PrivateContestHandler.RoomCode = null;
        bed.Dispose();
    }

    /// <summary>Records the room request its connection makes.</summary>
    private sealed class Joining : JoiningSocketBase
    {
        public readonly List<string> Sent = [];
        public PrivateContestHandler? Screen;
        public override void ConnectToJoiningServer()
        {
            // The flag goes up before the screen is told, so OnReconnected finds a connected
            // socket and can send its getRoom within the same call.
            IsSocketConnected = true;
            Screen?.OnReconnected();
        }
        public override void GetPrivateRoom(string code, bool offline) => Sent.Add($"getRoom {code} {offline}");
    }

    private (PrivateContestHandler room, Joining joining) Open()
    {
        // Without the automatic start, the recording socket is in place before the first frame
        // runs.
        var listing = ContestListingScene.Build(initializeOnStart: false);
        var joining = new GameObject("RecordingJoining").AddComponent<Joining>();
        joining.Screen = listing.PCHInstance;
        listing.PCHInstance!.JoiningSocketIns = joining;
        bed.Host.Step();
        return (listing.PCHInstance, joining);
    }

    /// <summary>
    /// The mode comes from the ludoGameModeOffline key alone: with it the request carries True,
    /// without it False.
    /// </summary>
    [Theory]
    [InlineData(true, "getRoom ABCD2345 True")]
    [InlineData(false, "getRoom ABCD2345 False")]
    public void A_stored_room_not_started_is_asked_for_in_its_mode_under_the_syncing_panel(bool offline, string request)
    {
        PlayerPrefs.SetString("RoomCode", "ABCD2345");
        if (offline) PlayerPrefs.SetString("ludoGameModeOffline", "offline");
        PlayerPrefs.SetString("EntryAmount", "fifty"); // unreadable: the fee is taken as none, the listing goes on
        PlayerPrefs.SetString("PrizeBreakup", "[{\"wf\":1,\"wt\":1,\"wa\":90}]");
        var (room, joining) = Open();
        // Comparing the whole list also proves that the room is asked for just once.
        Assert.Equal([request], joining.Sent);
        Assert.Equal(offline, room.isOfflineMode);
        Assert.True(room.LisitingControllerIns!.GameSyncingPanel!.ActiveSelf);
        if (!offline) Assert.Equal(90, GamesAssistant.Asset.PrizeBreakup!.breakup![0].wa);
    }

    [Fact]
    public void A_code_stored_for_showing_opens_the_join_page_with_it_once()
    {
        PlayerPrefs.SetString("ShowRoomCode", "K7PQ2M9X");
        var (room, joining) = Open();
        Assert.True(room.JoinContestPage!.ActiveSelf);
        Assert.Equal(("K7PQ2M9X", "K7PQ2M9X"), (room.EnterRoomCode!.Value, room.JoiningCode));
        // The key is removed once used, so a later start does not open the page again.
        Assert.False(PlayerPrefs.HasKey("ShowRoomCode"));
        Assert.Empty(joining.Sent);
    }
}
