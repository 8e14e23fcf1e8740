using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The result screen of the showcase match, with no server behind it (the developers' look at the result,
/// and the window test), set up by <see cref="LudoResultScenario"/>: the own player won a coin match against three others.
/// </summary>
public static class LudoResultShowcase
{
    public const string SceneName = "LudoResultShowcase";

    public static void Register() => SceneManager.Register(SceneName, LudoResultScenario.Open);
}
