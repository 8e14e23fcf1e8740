using System.Text.Json;
using Pelmora.Client.Tests.Accounts.RealMoney;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>
/// The dashboard's, the real-money login's and the spin wheel's scenarios on the headless host, walked against
/// the scripted services: each reaches its state, finds the parts it probes (a renamed part fails here, not only in the
/// window tests) and publishes its points on the screen.
/// </summary>
[Collection("Engine")]
public sealed class ShellScenariosTests : IDisposable
{
    private readonly RealMoneyBed realMoney = new();

    private AccountsBed Bed => realMoney.Accounts;

    public ShellScenariosTests()
    {
        Bed.FreshEdition();
        Bed.Reply(StringConstants.MyGameHistoryUrl, PanelsBed.History);
        Bed.Reply(StringConstants.TopMembersUrl, PanelsBed.Members(15));
        Bed.Reply(StringConstants.UserProfileDetailsUrl, PanelsBed.Profile);
        Bed.Reply(StringConstants.GetUserUrl, """{"rs":104,"res":{"uk":"u-42"}}""");
        Bed.Reply(RealMoneyBed.GetUser, """{"rs":104,"res":{"uk":"u-42"}}""");
        PlayerPrefs.SetString("messageKey", "k1");
        DashboardDevScenes.Register(Bed.Engine.Scenes);
        RealMoneyDevScenes.Register(Bed.Engine.Scenes);
        SpinWheelShowcase.Register();
    }

    public void Dispose() => realMoney.Dispose();

    [Theory]
    [InlineData(DashboardDevScenes.Home, 5)]
    [InlineData(DashboardDevScenes.LoginNumber, 3)]
    [InlineData(DashboardDevScenes.LoginCode, 3)]
    [InlineData(DashboardPanelDevScenes.CoinBank, 7)]
    [InlineData(DashboardPanelDevScenes.Profile, 6)]
    [InlineData(DashboardPanelDevScenes.MyMatches, 5)]
    [InlineData(DashboardPanelDevScenes.Winners, 5)]
    [InlineData(RealMoneyDevScenes.Number, 6)]
    [InlineData(RealMoneyDevScenes.Code, 5)]
    [InlineData(SpinWheelShowcase.Ready, 6)]
    [InlineData(SpinWheelShowcase.Collect, 4)]
    [InlineData(SpinWheelShowcase.Result, 3)]
    public void A_scenario_reaches_its_state_and_publishes_its_points_on_the_screen(string scene, int points)
    {
        ShowcaseProbes.Begin();
        Bed.Call(() => Pelmora.Platform.Scenes.SceneManager.LoadScene(scene));
        Bed.Until(() => ShowcaseProbes.Count == points, scene + "'s " + points + " points");
        // The canvases lay out on the frames after (the wheel's states publish as they build).
        Bed.Host.StepFrames(30);
        var file = Path.GetTempFileName();
        try
        {
            ShowcaseProbes.Write(Bed.Engine, file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var (width, height) = (doc.RootElement.GetProperty("width").GetInt32(), doc.RootElement.GetProperty("height").GetInt32());
            Assert.All(doc.RootElement.GetProperty("probes").EnumerateArray(), p => Assert.True(
                p.GetProperty("x").GetInt32() is var x && x >= 0 && x < width && p.GetProperty("y").GetInt32() is var y && y >= 0 && y < height,
                $"'{p.GetProperty("name").GetString()}' lies off the screen"));
        }
        finally { File.Delete(file); }
    }
}
