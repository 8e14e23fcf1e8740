using Pelmora.Platform.Scenes;

/// <summary>
/// "Knife Hit" held for the window's shots, set up by <see cref="KnifeHitScenario"/>: the match started with two
/// players on a target carrying placed knives and an apple, the HUD's knife icons, clock and stage
/// ("KnifeHitShowcase"); or the result of a won coin match ("KnifeHitResultShowcase"); or the board variant held
/// still with its own knife, an apple and three knives placed ("KnifeBoardShowcase").
/// </summary>
public static class KnifeHitShowcase
{
    public const string SceneName = "KnifeHitShowcase";
    public const string ResultSceneName = "KnifeHitResultShowcase";
    public const string BoardSceneName = "KnifeBoardShowcase";
    public const string OwnUserId = KnifeHitScenario.OwnUserId;

    /// <summary>The stage shown: its target carries an apple.</summary>
    public const int ShownStage = KnifeHitScenario.ShownStage;

    public static void Register()
    {
        SceneManager.Register(SceneName, () => KnifeHitScenario.Open(KnifeHitScenario.State.Play));
        SceneManager.Register(ResultSceneName, () => KnifeHitScenario.Open(KnifeHitScenario.State.Result));
        SceneManager.Register(BoardSceneName, () => KnifeHitScenario.Open(KnifeHitScenario.State.Board));
    }
}
