using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The dashboard's states, reached by walking the real "Dashboard" scene as a player would once its start has
/// answered: home, the number panel with a number typed, the code panel with two digits entered. The developer
/// scenes open them from here, and each state publishes the points whose colour the dashboard's own parts give
/// it, so the window tests follow the layout instead of fixed pixels.
/// </summary>
public static class DashboardScenario
{
    public const string TypedNumber = "9876543210";
    public const string TypedCode = "12";

    /// <summary>Home with its game tiles.</summary>
    public static void OpenHome() => Open(async (walk, login, d) =>
    {
        await Delay.Until(walk, () => d._homePanel!.ActiveSelf && ScenarioSteps.ActiveChildren(d._gamesParent!).Count >= 2);
        PublishHome(d);
    });

    /// <summary>The number panel, opened from the profile button, with a full number typed.</summary>
    public static void OpenLoginNumber() => Open((_, login, d) =>
    {
        ToLoginPanel(login, d);
        PublishSheet(login._loginPanel!, "number", login._mobileNumberFieldLogin!, login._continueButton!);
        return Task.CompletedTask;
    });

    /// <summary>The code panel after the number was sent, with two of its four digits entered.</summary>
    public static void OpenLoginCode() => Open(async (walk, login, d) =>
    {
        ToLoginPanel(login, d);
        login.OnLoginButtonClicked(false);
        await Delay.Until(walk, () => login._otpPanel!.ActiveSelf);
        login._otpField!.Value = TypedCode;
        PublishSheet(login._otpPanel!, "code", login._otpField, login._verifyOTPButton!);
    });

    /// <summary>
    /// Builds the "Dashboard" scene and, once its start has saved the login details and wired the profile button,
    /// runs <paramref name="step"/> (the panels' scenario walks on from here too).
    /// </summary>
    internal static void Open(Func<Component, LoginManager, DashboardManager, Task> step)
    {
        DashboardScene.Build();
        ScenarioSteps.Walk("dashboard scenario", async walk =>
        {
            var login = EngineObject.FindObjectOfType<LoginManager>(includeInactive: true)!;
            var dashboard = login._dashboardManager!;
            await Delay.Until(walk, () => login.logindetailsSaved && dashboard._profileButton!.OnClick.ListenerCount > 0);
            await step(walk, login, dashboard);
        });
    }

    private static void ToLoginPanel(LoginManager login, DashboardManager d)
    {
        d.OnProfileButtonClicked();
        login._mobileNumberFieldLogin!.Value = TypedNumber;
    }

    private static void PublishHome(DashboardManager d)
    {
        ShowcaseProbes.Begin();
        var home = d._homePanel!.Transform;
        ShowcaseProbes.AtFraction("header", home.Find("Header")!.GameObject, new Vector2(0.02f, 0.07f), ShellLook.Card);
        ShowcaseProbes.AtFraction("coin bank button", d._coinBankButton!.GameObject, new Vector2(0.5f, 0.5f), ShellLook.Go);
        // Left of the first tile's logo and right of the second's, above their names.
        var tiles = ScenarioSteps.ActiveChildren(d._gamesParent!);
        ShowcaseProbes.AtFraction("first tile", tiles[0], new Vector2(0.08f, 0.13f), DashboardScene.TileColor);
        ShowcaseProbes.AtFraction("second tile", tiles[1], new Vector2(0.92f, 0.13f), DashboardScene.TileColor);
        ShowcaseProbes.AtFraction("bottom bar", d.bottomBarController!.GameObject, new Vector2(0.02f, 0.88f), ShellLook.Card);
    }

    /// <summary>A login sheet: its paper, the field left of what was typed, and the button under it.</summary>
    private static void PublishSheet(GameObject sheet, string what, InputField field, Button button)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction(what + " sheet", sheet, new Vector2(0.02f, 0.5f), ShellLook.Sheet);
        ShowcaseProbes.AtFraction(what + " field", field.GameObject, new Vector2(0.02f, 0.46f), ShellLook.FieldColor);
        // Clear of the label in the button's middle.
        ShowcaseProbes.AtFraction(what + " button", button.GameObject, new Vector2(0.06f, 0.5f), ShellLook.Go);
    }
}
