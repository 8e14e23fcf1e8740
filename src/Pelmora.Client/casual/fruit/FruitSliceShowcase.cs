using Pelmora.Platform.Scenes;

/// <summary>
/// "Fruit Slice" held still for the window's shots and the frame bench, set up by <see cref="FruitSliceScenario"/>:
/// play with fruits, a bomb, a combo and the "-5" showing ("FruitSliceShowcase"); or the result of a won coin match
/// ("FruitSliceResultShowcase"). "FruitSliceBusiest" plays on with the ramp done and the most fruits and halves on the screen.
/// </summary>
public static class FruitSliceShowcase
{
    public const string SceneName = "FruitSliceShowcase";
    public const string ResultSceneName = "FruitSliceResultShowcase";
    public const string BusiestSceneName = "FruitSliceBusiest";
    public const string OwnUserId = FruitSliceScenario.OwnUserId;

    public static void Register()
    {
        SceneManager.Register(SceneName, () => FruitSliceScenario.Open(FruitSliceScenario.State.Play));
        SceneManager.Register(ResultSceneName, () => FruitSliceScenario.Open(FruitSliceScenario.State.Result));
        SceneManager.Register(BusiestSceneName, () => FruitSliceScenario.Open(FruitSliceScenario.State.Busiest));
    }
}
