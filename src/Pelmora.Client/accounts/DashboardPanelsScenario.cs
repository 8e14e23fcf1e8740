/*
 * Walks from a freshly built dashboard into one chosen panel and tells ShowcaseProbes which
 * colours to expect there. Open hands its step to DashboardScenario.Open, which builds the scene
 * and runs the step once the login details are saved and the profile button has a listener; the
 * step then waits for the home panel and the stored counters. The switch opens the panel, waits
 * for rows where the panel has them, and calls the matching Publish method, which indexes those
 * rows without checking their count.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>
/// The dashboard's four bottom-bar panels, each opened on the real "Dashboard" scene once it is home (see
/// <see cref="DashboardScenario"/>). The profile is shown as for a signed-in player without storing that it is
/// one. Each panel publishes, once its rows have come, the points whose colour the panels' own parts give it.
/// </summary>
public static class DashboardPanelsScenario
{
    public enum Panel { CoinBank, Profile, MyMatches, Winners }

    public static void Open(Panel panel) => DashboardScenario.Open(async (walk, login, d) =>
    {
        await Delay.Until(walk, () => d._homePanel!.ActiveSelf);
        // The coin bank reads the counters the dashboard stores once it has them.
        await Delay.Until(walk, () => StaticUrlScript.isRewardUpdated);
        switch (panel)
        {
            case Panel.CoinBank:
                d.OnCoinBankButtonClicked();
                var bank = (CoinsBank)d._coinBank!;
                // Both conditions cover what PublishCoinBank reads next: tile 0, which would throw
                // on an empty list, and the countdown card.
                await Delay.Until(walk, () => ScenarioSteps.ActiveChildren(bank._gamesParent!).Count > 0 && bank._luckySpinTimerObject!.ActiveSelf);
                PublishCoinBank(d, bank);
                break;
            case Panel.MyMatches:
                d.OnMyMatchesButtonClicked();
                var rows = d._myMatchesPanel!.GetComponent<MyMatches>()!._parentTransform!;
                // Two is the minimum because PublishMyMatches reads rows[0] and rows[1]; with a
                // single row the second index would throw.
                await Delay.Until(walk, () => ScenarioSteps.ActiveChildren(rows).Count >= 2);
                PublishMyMatches(d, ScenarioSteps.ActiveChildren(rows));
                break;
            case Panel.Winners:
                d.OnWinnersButtonClicked();
                var list = d._winnersPanel!.GetComponent<Winners>()!._parentTransform!;
                await Delay.Until(walk, () => ScenarioSteps.ActiveChildren(list).Count >= 4);
                // Largest Y first, since PublishWinners ties gold, silver, bronze and plain to
                // indexes 0 to 3. Sorting by position makes that hold whatever order the children
                // are in.
                PublishWinners(ScenarioSteps.ActiveChildren(list).OrderByDescending(r => r.Transform.Position.Y).ToList());
                break;
            // Profile lands here, as would an undefined enum value. No button handler is called:
            // the canvases and the panel are switched by hand, and the points are published
            // without waiting for rows.
            default:
                d.DisableFireEffects();
                d.EnableCanvas(false, false, true, false);
                d._profilePanel!.SetActive(true);
                // The canvases are objects apart from the dashboard's own, so the profile panel
                // stays up when the dashboard is switched off.
                d.GameObject.SetActive(false);
                PublishProfile(d._profilePanel);
                break;
        }
    });

    private static void PublishCoinBank(DashboardManager d, CoinsBank bank)
    {
        ShowcaseProbes.Begin();
        var panel = d._coinBankPanel!;
        // The vector is a fraction of the part's size, measured from its top left corner: x 0.93
        // is near the right edge, y 0.18 near the top.
        ShowcaseProbes.AtFraction("header", ScenarioSteps.Part(panel, "Header"), new Vector2(0.93f, 0.18f), Card);
        ShowcaseProbes.AtFraction("back button", ScenarioSteps.Part(panel, "BackButton"), new Vector2(0.09f, 0.2f), Back);
        ShowcaseProbes.AtFraction("first tile", ScenarioSteps.ActiveChildren(bank._gamesParent!)[0], new Vector2(0.08f, 0.1f), DashboardScene.TileColor);
        ShowcaseProbes.AtFraction("video offer button", bank._rewardsButton!.GameObject, new Vector2(0.12f, 0.22f), Go);
        var card = bank._luckySpinTimerObject!;
        ShowcaseProbes.AtFraction("spin countdown card", card, new Vector2(0.12f, 0.11f), Card);
        ShowcaseProbes.Around("countdown line", ScenarioSteps.Part(card, "Countdown"), Card);
    }

    private static void PublishProfile(GameObject panel)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("default picture", ScenarioSteps.Part(panel, "Picture"), new Vector2(0.5f, 0.5f), DashboardScene.MaleAvatar);
        ShowcaseProbes.AtFraction("detail row", ScenarioSteps.Part(panel, "MobileRow"), new Vector2(0.04f, 0.64f), Card);
        ShowcaseProbes.AtFraction("e-mail update button", ScenarioSteps.Part(panel, "EmailUpdateButton"), new Vector2(0.1f, 0.5f), Go);
        ShowcaseProbes.AtFraction("terms button", ScenarioSteps.Part(panel, "TermsButton"), new Vector2(0.08f, 0.2f), Back);
        ShowcaseProbes.AtFraction("my matches button", ScenarioSteps.Part(panel, "MyMatchesButton"), new Vector2(0.1f, 0.27f), Go);
        // The e-mail line starts with the mark: the prompt to enter one.
        ShowcaseProbes.AtFraction("not verified mark", ScenarioSteps.Part(panel, "EmailValue"), new Vector2(0.032f, 0.51f), Alert);
    }

    private static void PublishMyMatches(DashboardManager d, List<GameObject> rows)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("first row", rows[0], new Vector2(0.01f, 0.045f), DashboardPanels.RowColor);
        ShowcaseProbes.AtFraction("first play button", ScenarioSteps.Part(rows[0], "PlayButton"), new Vector2(0.22f, 0.2f), Go);
        ShowcaseProbes.AtFraction("second row", rows[1], new Vector2(0.01f, 0.045f), DashboardPanels.RowColor);
        // Where a third row would begin, below the second.
        ShowcaseProbes.AtFraction("no third row", rows[1], new Vector2(0.01f, 1.5f), Background);
        // The bar is 170 high, so 0.88 lies about 150 down and 20 above the lower edge. That
        // clears the 12-high tab highlight, and the tabs' own images are transparent, so the bar's
        // colour shows.
        ShowcaseProbes.AtFraction("bottom bar", d.bottomBarController!.GameObject, new Vector2(0.02f, 0.88f), Card);
    }

    private static void PublishWinners(List<GameObject> rows)
    {
        ShowcaseProbes.Begin();
        // Near each row's lower edge, under the name.
        var below = new Vector2(0.41f, 0.93f);
        // One shared offset for the four rows, so the expected values differ by row colour alone.
        ShowcaseProbes.AtFraction("gold row", rows[0], below, DashboardPanels.GoldRow);
        ShowcaseProbes.AtFraction("silver row", rows[1], below, DashboardPanels.SilverRow);
        ShowcaseProbes.AtFraction("bronze row", rows[2], below, DashboardPanels.BronzeRow);
        ShowcaseProbes.AtFraction("fourth row, plain", rows[3], below, DashboardPanels.RowColor);
        ShowcaseProbes.AtFraction("gold badge", ScenarioSteps.Part(rows[0], "RankBadge"), new Vector2(0.5f, 0.5f), WinnerData.GoldenLower);
    }
}
