using System.Globalization;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The listing opened as the run's first scene has no dashboard before it: the launch extra "gameId" (the
/// one the real-money start reads) picks the game, and Ludo's mode is left to the stored one; a launch
/// "token" is the session, stored as the real-money start stores it, and the player's id is asked of the
/// real-money profile (the match finds its own player by it). A listing opened later keeps the game the
/// dashboard or the mode selection picked.
/// </summary>
public sealed class ListingLaunchGame
{
    private bool sceneLoadedBefore;

    private ListingLaunchGame(SceneLoader scenes) => scenes.SceneLoaded += (_, _) => sceneLoadedBefore = true;

    /// <summary>Starts watching the run's scene loads; called when the listing registers, before any scene loads.</summary>
    public static ListingLaunchGame Watch(SceneLoader scenes) => new(scenes);

    /// <summary>Applies the launch extra when the scene being built is the run's first one.</summary>
    public void ApplyIfFirstScene()
    {
        if (sceneLoadedBefore) return;
        var token = LaunchIntent.Current.GetStringExtra(AutoLogin.TokenExtra) ?? "";
        if (token.Length > 0)
        {
            // The token itself never reaches the log.
            PlayerPrefs.SetString(StringConstants.Pp_Authorization, token);
            PlayerPrefs.Save();
            LearnPlayerId();
        }
        var extra = LaunchIntent.Current.GetStringExtra(RealMoneyLobby.GameIdExtra);
        if (!int.TryParse(extra, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gameId)) return;
        if (gameId is not (1 or 2 or 3 or 5))
        {
            Utility.myLogWarning("the launch game id has no contest listing; the listing keeps the game picked before");
            return;
        }
        GamesAssistant.gameID = gameId;
        GamesAssistant.mode = 0;
    }

    private static async void LearnPlayerId()
    {
        var reply = await APIManager_RMG.Send("GET", APIManager_RMG.ProfilePath, null, authorization: true);
        if (reply.Completed && reply.TryRead<GetContestResponse<PlayerInfo>>(out var answer) && answer.res?.id is { Length: > 0 } id)
        {
            PlayerPrefs.SetString(StringConstants.Pp_UserID, id.ToLowerInvariant());
            PlayerPrefs.Save();
            return;
        }
        Utility.myLogWarning("the launch token's profile could not be read; the stored player id is kept");
    }
}
