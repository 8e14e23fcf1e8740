using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>
/// The Rummy table in the middle of a three-player Point Rummy deal with no server behind it and no skin (the
/// developers' look at the drawn table, and the window test), set up by <see cref="RummyTableScenario"/>.
/// </summary>
public static class RummyTableShowcase
{
    public const string SceneName = "RummyTableShowcase";
    public const string OwnUserId = RummyTableScenario.OwnUserId;

    /// <summary>Six seats, the deal flying again every few seconds and a card dragged across the hand by a scripted pointer (the bench and the window test).</summary>
    public const string BusiestSceneName = "RummyBusiest";

    public static void Register()
    {
        SceneManager.Register(SceneName, () => RummyTableScenario.OpenMidDeal());
        SceneManager.Register(BusiestSceneName, () => RummyTableScenario.OpenMidDeal(busiest: true));
    }
}
