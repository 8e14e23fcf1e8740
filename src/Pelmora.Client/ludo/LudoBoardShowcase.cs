using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The board in the middle of a four-player match with no server behind it (the developers' look at the
/// board, and the window test), set up by <see cref="LudoBoardScenario"/>.
/// </summary>
public static class LudoBoardShowcase
{
    public const string SceneName = "LudoBoardShowcase";
    public const string OwnUserId = LudoBoardScenario.OwnUserId;

    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build());
        LudoResultShowcase.Register();
        LudoOfflineShowcase.Register();
    }

    /// <summary>The board of the showcase match, started on its first frame.</summary>
    internal static void Build() => LudoBoardScenario.OpenMidMatch();
}
