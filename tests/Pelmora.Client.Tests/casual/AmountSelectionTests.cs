using System.Globalization;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Casual;

/// <summary>The entry-amount panel on its own: the plus and minus buttons by position, and the balance note.</summary>
[Collection("Engine")]
public sealed class AmountSelectionTests
{
    private static List<Mode> Contests(params int[] fees) => fees.Select((fee, k) => new Mode { cid = 10 + k, ja = fee, wa = fee * 2 }).ToList();

    private static (HeadlessHost host, AmountSelection panel) Panel()
    {
        var host = new HeadlessHost();
        var canvas = Pelmora.Platform.UI.UI.Create("Canvas").AddComponent<Canvas>();
        var panel = ModeSelectionScene.BuildAmountPanel(canvas.Transform);
        panel.GameObject.SetActive(true);
        host.Step();
        return (host, panel);
    }

    [Theory]
    // contests, plus presses, minus presses, shown position, plus on, minus on
    [InlineData(1, 0, 0, 0, false, false)]
    [InlineData(1, 3, 0, 0, false, false)]   // nowhere to go: the one entry stays
    [InlineData(2, 0, 0, 0, true, false)]
    [InlineData(2, 1, 0, 1, false, true)]
    [InlineData(3, 1, 0, 1, true, true)]     // a middle position: both on
    [InlineData(3, 5, 0, 2, false, true)]    // plus stops at the last
    [InlineData(3, 2, 5, 0, true, false)]    // minus stops at the first
    public void Plus_and_minus_follow_the_shown_position(int count, int plus, int minus, int shown, bool plusOn, bool minusOn)
    {
        using var statics = new ClientStatics();
        var (host, panel) = Panel();
        panel.UpdateAvailableAmount("1000");
        panel.UpdateDictionary(Contests(Enumerable.Range(1, count).Select(i => i * 10).ToArray()));
        for (var i = 0; i < plus; i++) panel.IncreaseAmount();
        for (var i = 0; i < minus; i++) panel.DecresaeAmount();

        Assert.Equal(shown, panel.index);
        Assert.Equal(((shown + 1) * 10).ToString(CultureInfo.InvariantCulture), panel._entryFeeValue!.Value);
        Assert.Equal(((shown + 1) * 20).ToString(CultureInfo.InvariantCulture), panel._prizePoolValue!.Value);
        Assert.Equal((plusOn, minusOn), (panel._plusButton!.Interactable, panel._minusButton!.Interactable));
        Assert.Same(plusOn ? panel._plusEnabled : panel._plusDisabled, panel._plusButton.GetComponent<Image>()!.Sprite);
        Assert.Same(minusOn ? panel._minusEnabled : panel._minusDisabled, panel._minusButton.GetComponent<Image>()!.Sprite);
        host.Step();
    }

    [Theory]
    // balance text, device culture, fee, note shown
    [InlineData("49.5", "en-US", 50, true)]
    [InlineData("49.5", "en-US", 25, false)]
    [InlineData("49.5", "de-DE", 49, false)]  // a comma culture still reads the server's point
    [InlineData("50", "en-US", 50, false)]    // equal to the fee: no note
    [InlineData("lots", "en-US", 1, true)]    // not a number: no coins, and no crash
    [InlineData(null, "en-US", 1, true)]
    public void The_low_balance_note_reads_the_balance_as_the_server_wrote_it(string? balance, string culture, int fee, bool noteShown)
    {
        using var statics = new ClientStatics();
        var was = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var (_, panel) = Panel();
            panel.UpdateAvailableAmount(balance);
            panel.UpdateDictionary(Contests(fee));
            Assert.Equal(noteShown, panel._instructionText!.GameObject.ActiveSelf);
            Assert.Equal(balance ?? "", panel._availableCoins!.Value);
        }
        finally { CultureInfo.CurrentCulture = was; }
    }
}
