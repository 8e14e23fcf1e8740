using Pelmora.Platform.Scenes;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder result screens without a server, for the screenshots and a look from the run script:
/// a coin win ("SnakeResultShowcase_CoinWin"), a loss with a spin-wheel offer ("…_LossOffer") and a league
/// result ("…_League"), set up by <see cref="SnakeResultScenario"/>.
/// </summary>
public static class SnakeResultShowcase
{
    public const string CoinWin = "SnakeResultShowcase_CoinWin";
    public const string LossOffer = "SnakeResultShowcase_LossOffer";
    public const string League = "SnakeResultShowcase_League";
    public const string OwnUserId = SnakeResultScenario.OwnUserId;

    public static void Register()
    {
        SceneManager.Register(CoinWin, () => SnakeResultScenario.Open(SnakeResultScenario.State.CoinWin));
        SceneManager.Register(LossOffer, () => SnakeResultScenario.Open(SnakeResultScenario.State.LossOffer));
        SceneManager.Register(League, () => SnakeResultScenario.Open(SnakeResultScenario.State.League));
    }
}
