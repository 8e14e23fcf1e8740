using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>
/// The table's end with no server behind it and no skin (the developers' look, and the window tests), set up by
/// <see cref="RummyTableScenario"/>: the toss with its bubble, the turn rings running, the result sheet of a Point
/// Rummy game and of a Deal Rummy deal, and the menu's settings panel.
/// </summary>
public static class RummyTableEndShowcase
{
    public const string Toss = "RummyTossShowcase";
    public const string Rings = "RummyRingsShowcase";
    public const string PointResult = "RummyPointResultShowcase";
    public const string DealResult = "RummyDealResultShowcase";
    public const string Menu = "RummyMenuShowcase";

    public static void Register()
    {
        SceneManager.Register(Toss, () => RummyTableScenario.OpenEnd(RummyTableScenario.End.Toss));
        SceneManager.Register(Rings, () => RummyTableScenario.OpenEnd(RummyTableScenario.End.Rings));
        SceneManager.Register(PointResult, () => RummyTableScenario.OpenEnd(RummyTableScenario.End.PointResult));
        SceneManager.Register(DealResult, () => RummyTableScenario.OpenEnd(RummyTableScenario.End.DealResult));
        SceneManager.Register(Menu, () => RummyTableScenario.OpenEnd(RummyTableScenario.End.Settings));
    }
}
