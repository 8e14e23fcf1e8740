using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Ludo's mode selection as a tile opens it, and the same with the coin button pressed once the list has come
/// from the configured contest server. Once its panel is shown each state publishes the points whose colour the
/// screen's own parts give them, so the window tests follow the layout.
/// </summary>
public static class ModeSelectionScenario
{
    public static ModesManager OpenModes()
    {
        var modes = Build();
        modes.GameObject.AddComponent<WhenShown>(w => (w.Target, w.Run) = (modes._freemode, () => PublishModes(modes)));
        return modes;
    }

    public static ModesManager OpenAmount()
    {
        var modes = Build();
        modes.GameObject.AddComponent<WhenShown>(w => (w.Target, w.Run) = (modes._coinMode, () =>
        {
            modes._coinMode!.Press();
            PublishAmount(modes.amountSelectionManager!);
        }));
        return modes;
    }

    private static ModesManager Build()
    {
        GamesAssistant.gameID = 1;
        return ModeSelectionScene.Build();
    }

    private static void PublishModes(ModesManager modes)
    {
        ShowcaseProbes.Begin();
        var logo = modes._gameLogo[0];
        // The badge's bottom corner, left of its name.
        ShowcaseProbes.AtFraction("logo badge", logo.Transform.Parent!.GameObject, new Vector2(0.05f, 0.97f), ShellLook.Card);
        ShowcaseProbes.AtFraction("ludo logo, red quarter", logo.GameObject, new Vector2(0.25f, 0.25f), ServerLudo.ListingArt.LudoRed);
        ShowcaseProbes.AtFraction("free button", modes._freemode!.GameObject, ButtonEdge, ModeSelectionScene.FreeColor);
        ShowcaseProbes.AtFraction("coin button", modes._coinMode!.GameObject, ButtonEdge, ModeSelectionScene.CoinColor);
    }

    private static void PublishAmount(AmountSelection amount)
    {
        ShowcaseProbes.Begin();
        var sheet = amount._entryFeeValue!.Transform.Parent!.GameObject;
        ShowcaseProbes.AtFraction("fee sheet", sheet, new Vector2(0.03f, 0.36f), ShellLook.Sheet);
        // The step buttons' outer sides, clear of their signs.
        ShowcaseProbes.AtFraction("plus, enabled at the first entry", amount._plusButton!.GameObject, new Vector2(0.86f, 0.5f), ModeSelectionScene.StepOn);
        // The disabled look: the step-off sprite under the button's disabled tint, over the sheet.
        var tint = amount._minusButton!.Colors.DisabledColor;
        var disabled = Color.Lerp(ShellLook.Sheet, ModeSelectionScene.StepOff * tint with { A = 1 }, tint.A);
        ShowcaseProbes.AtFraction("minus, disabled at the first entry", amount._minusButton.GameObject, new Vector2(0.14f, 0.5f), disabled);
        ShowcaseProbes.AtFraction("start button", amount._startButton!.GameObject, ButtonEdge, ShellLook.Go);
    }

    // Inside a button, left of its centred caption.
    private static readonly Vector2 ButtonEdge = new(0.08f, 0.5f);

    /// <summary>Runs an action once, the first frame its button is shown (the contest reply has come).</summary>
    private sealed class WhenShown : Component
    {
        public Button? Target;
        public Action? Run;

        protected override void Update()
        {
            if (Target is null || !Target.GameObject.ActiveInHierarchy) return;
            Target = null;
            Run?.Invoke();
        }
    }
}
