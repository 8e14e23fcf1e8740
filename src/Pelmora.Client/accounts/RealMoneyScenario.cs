using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>
/// The real-money screens' states, reached by walking the real login and launch scenes by themselves: the number
/// panel as the login opens it, the code panel after a number was checked (two digits entered), and the launch's
/// download screen. The developer scenes open them from here, and each state publishes the points whose colour
/// the screens' own parts give it, so the window tests follow the layout.
/// </summary>
public static class RealMoneyScenario
{
    public const string TypedNumber = "9876543210";
    public const string TypedCode = "12";

    public static void OpenNumberPanel()
    {
        RealMoneyScenes.BuildLogin();
        ScenarioSteps.Walk("real-money scenario", async walk =>
        {
            var login = await LoginShown(walk);
            ShowcaseProbes.Begin();
            PublishBrand(login.mainPanel!);
            var sheet = login.LoginPanel!;
            ShowcaseProbes.AtFraction("sheet", sheet, new Vector2(0.04f, 0.03f), Sheet);
            // Right of where the number is typed.
            ShowcaseProbes.AtFraction("number field", login._loginMobileNumber!.GameObject, new Vector2(0.9f, 0.5f), FieldColor);
            ShowcaseProbes.AtFraction("continue button", ScenarioSteps.Part(sheet, "ContinueButton"), new Vector2(0.035f, 0.5f), Go);
        });
    }

    public static void OpenCodePanel()
    {
        RealMoneyScenes.BuildLogin();
        ScenarioSteps.Walk("real-money scenario", async walk =>
        {
            var login = await LoginShown(walk);
            login._loginMobileNumber!.Value = TypedNumber;
            login.OnLoginBtnClick();
            await Delay.Until(walk, () => login.otpPanel!.ActiveSelf);
            login.Otp!.Value = TypedCode;
            ShowcaseProbes.Begin();
            var field = login.Otp.GameObject;
            // Beside each box's digit.
            ShowcaseProbes.AtFraction("first digit box", ScenarioSteps.Part(field, "Digit0"), new Vector2(0.125f, 0.5f), FieldColor);
            ShowcaseProbes.AtFraction("fourth digit box", ScenarioSteps.Part(field, "Digit3"), new Vector2(0.875f, 0.5f), FieldColor);
            ShowcaseProbes.AtFraction("digit box edge", ScenarioSteps.Part(ScenarioSteps.Part(field, "Digit0"), "Edge"), new Vector2(0.5f, 0.5f), RealMoneyScenes.Accent);
            ShowcaseProbes.AtFraction("verify button", ScenarioSteps.Part(login.otpPanel!, "VerifyButton"), new Vector2(0.035f, 0.5f), Go);
            // The resend button waits for the countdown: the sheet shows where it will be.
            ShowcaseProbes.AtFraction("no resend button yet", login.ResendOTPButton!.GameObject, new Vector2(0.08f, 0.5f), Sheet);
        });
    }

    /// <summary>The launch scene, its download screen published once it shows (the launch record comes from the host).</summary>
    public static void OpenLaunch()
    {
        RealMoneyScenes.BuildLaunch();
        ScenarioSteps.Walk("real-money scenario", async walk =>
        {
            var downloader = EngineObject.FindObjectOfType<BundleDownloader>(includeInactive: true)!;
            await Delay.Until(walk, () => downloader.GameObject.ActiveSelf);
            ShowcaseProbes.Begin();
            ShowcaseProbes.AtFraction("company logo", downloader.CompanyLogo!.GameObject, new Vector2(0.5f, 0.5f), RealMoneyScenes.Accent);
            ShowcaseProbes.AtFraction("ludo logo", downloader.GameLogo!.GameObject, new Vector2(0.5f, 0.5f), RealMoneyScenes.LogoColourOf(1));
            // The bar is not interactive, so it shows in its disabled tint over the screen.
            var bar = downloader.progressBar!;
            var drawn = bar.GetComponent<Image>()!.Color * bar.Colors.DisabledColor * bar.Colors.ColorMultiplier;
            ShowcaseProbes.AtFraction("empty progress bar", bar.GameObject, new Vector2(0.125f, 0.5f), Color.Lerp(Background, drawn with { A = 1 }, drawn.A));
            ShowcaseProbes.Around("header", downloader.HeaderBox!.GameObject, Background);
        });
    }

    /// <summary>The logo, and the corners around the name under it.</summary>
    private static void PublishBrand(GameObject panel)
    {
        ShowcaseProbes.AtFraction("logo", ScenarioSteps.Part(panel, "Logo"), new Vector2(0.1f, 0.1f), RealMoneyScenes.Accent);
        ShowcaseProbes.Around("name", ScenarioSteps.Part(panel, "Name"), Background);
    }

    private static async Task<APIManager_RMG> LoginShown(Component walk)
    {
        await Delay.Until(walk, () => EngineObject.FindObjectOfType<APIManager_RMG>() is { LoginPanel.ActiveSelf: true });
        return EngineObject.FindObjectOfType<APIManager_RMG>()!;
    }

}
