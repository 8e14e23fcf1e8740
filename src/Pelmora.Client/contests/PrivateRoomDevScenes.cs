using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// Developer scenes (registered with --dev) that open the listing with one room screen or the join
/// confirmation on show, as <see cref="PrivateRoomScenario"/> stages them: for looking at them and for their screenshots.
/// </summary>
public static class PrivateRoomDevScenes
{
    public const string Create = DevTestScenes.Prefix + "PrivateRoom_Create";
    public const string FullRoom = DevTestScenes.Prefix + "PrivateRoom_FullRoom";
    public const string WaitingRoom = DevTestScenes.Prefix + "PrivateRoom_Waiting";
    public const string JoinPreview = DevTestScenes.Prefix + "PrivateRoom_JoinPreview";
    public const string OfflineJoined = DevTestScenes.Prefix + "PrivateRoom_OfflineJoined";
    public const string Confirmation = DevTestScenes.Prefix + "ContestListing_Confirmation";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Create, PrivateRoomScenario.OpenCreate);
        scenes.Register(WaitingRoom, PrivateRoomScenario.OpenWaiting);
        scenes.Register(FullRoom, PrivateRoomScenario.OpenFullRoom);
        scenes.Register(JoinPreview, PrivateRoomScenario.OpenJoinPreview);
        scenes.Register(OfflineJoined, PrivateRoomScenario.OpenOfflineJoined);
        scenes.Register(Confirmation, PrivateRoomScenario.OpenConfirmation);
    }
}
