using System.Collections;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;

namespace Rummy;

/// <summary>
/// The real-money menu at each of its three steps, walked by its own buttons, and the how-to-play pages opened
/// over a portrait screen, with the drawn faces for a skin. The developer scenes and the window tests open them
/// from here; each publishes, once it shows, the points whose colour the menu's own parts give it.
/// </summary>
public static class RummyMenuScenario
{
    public enum State { Menu, Variant, Table, Help }

    public static void Open(State state)
    {
        if (state == State.Help)
        {
            OpenHelp();
            return;
        }
        // The points follow the walk: none is left from a scene before.
        ShowcaseProbes.Begin();
        var parts = RummyMenuScene.Build();
        parts.Menu.GameObject.AddComponent<MenuWalk>(w => (w.Parts, w.Steps) = (parts, (int)state));
    }

    private static void OpenHelp()
    {
        Camera(Background);
        var canvas = Canvas("HelpCanvas", 0);
        FullPanel("Lobby", canvas.Transform, Background);
        var help = HelpMenuController.Build(canvas.Transform, RummyMenuScene.Skin());
        help.GameObject.SetActive(true);
        // The pages stand turned along the portrait window: fractions are of the panel's own sides. The tabs'
        // points lie left of their labels.
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("the selected tab", help.Buttons[0].GameObject, new Vector2(0.12f, 0.5f), RummyArt.SwitchOn);
        ShowcaseProbes.AtFraction("an unselected tab", help.Buttons[1].GameObject, new Vector2(0.12f, 0.5f), RummyArt.SwitchOff);
        ShowcaseProbes.AtFraction("the close button", help.Transform.Find("HeaderBar/CloseButton")!.GameObject, new Vector2(0.8f, 0.49f), HelpMenuController.Close);
        ShowcaseProbes.AtFraction("the page", help.Pages[0], new Vector2(0.45f, 0.165f), HelpMenuController.PageColor);
        // The middles of the header's and of the first page's texts.
        ShowcaseProbes.AtFraction("the header", help.Header!.GameObject, new Vector2(0.5f, 0.54f), Color.White);
        ShowcaseProbes.AtFraction("the first page's text", help.Pages[0], new Vector2(0.45f, 0.16f), Color.White);
    }

    private static void Publish(RummyMenuScene.Parts parts, int steps)
    {
        ShowcaseProbes.Begin();
        var menu = parts.Menu;
        if (steps == 2)
        {
            ShowcaseProbes.AtFraction("the chosen table size", menu.TwoPlayerBtn!, new Vector2(0.225f, 0.47f), Go);
            ShowcaseProbes.AtFraction("the other table size", menu.ThreeToSixPlayerBtn!, new Vector2(0.775f, 0.47f), ShellLook.Back);
            ShowcaseProbes.AtFraction("the fee slider's fill", menu.slider!.GameObject, new Vector2(0.157f, 0.44f), Go);
            ShowcaseProbes.AtFraction("the slider's handle", menu.slider.HandleRect!.GameObject, new Vector2(0.47f, 0.47f), Color.White);
            ShowcaseProbes.AtFraction("the refer button is gone", menu.ReferButton!, new Vector2(0.11f, 0.78f), Background);
            ShowcaseProbes.AtFraction("the second breadcrumb's name", menu.DirectoryView!.GetChild(2).GameObject, new Vector2(0.57f, 0.49f), Color.White);
            ShowcaseProbes.AtFraction("the fee", menu.EntryFees!.GameObject, new Vector2(0.5f, 0.5f), Gold);
            return;
        }
        var first = (steps == 0 ? menu.gameContainer! : menu.gameTypeContainer!).Find("Items/Item1")!;
        if (steps == 1)
        {
            ShowcaseProbes.AtFraction("the first breadcrumb", menu.DirectoryView!.GetChild(0).GameObject, new Vector2(0.91f, 0.48f), RummyMenuScene.Crumb);
            ShowcaseProbes.AtFraction("the points variant", first.Find("Face")!.GameObject, new Vector2(0.8f, 0.16f), RummyMenuScene.ItemColor);
            ShowcaseProbes.AtFraction("the variant's name", first.Find("Face")!.GameObject, new Vector2(0.5f, 0.53f), Color.White);
            return;
        }
        ShowcaseProbes.AtFraction("the open item's highlight", first.GameObject, new Vector2(0.005f, 0.48f), Gold);
        ShowcaseProbes.AtFraction("the open item", first.Find("Face")!.GameObject, new Vector2(0.8f, 0.16f), RummyMenuScene.ItemColor);
        ShowcaseProbes.AtFraction("the refer button", menu.ReferButton!, new Vector2(0.11f, 0.78f), Go);
        // A closed item is greyed by its disabled face: its colour is checked for greyness, its name for light pixels.
        var closed = menu.gameContainer!.Find("Items/Item2")!.GameObject;
        ShowcaseProbes.AtFraction("a closed item", closed, new Vector2(0.79f, 0.33f), Color.Grey);
        ShowcaseProbes.AtFraction("a closed item's name", closed, new Vector2(0.5f, 0.5f), Color.White);
    }

    /// <summary>Walks the menu by its own buttons: the first open item of each step, <see cref="Steps"/> times.</summary>
    private sealed class MenuWalk : Component
    {
        public RummyMenuScene.Parts? Parts;
        public int Steps;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var enabler = Parts!.Enabler;
            var menu = Parts.Menu;
            foreach (var buttons in new[] { enabler._gameForPlay, enabler._gameTypes }.Take(Steps))
            {
                yield return null;
                buttons.FirstOrDefault(b => b.Interactable)?.Press();
                while (menu.Sliding) yield return null;
            }
            Publish(Parts, Steps);
        }
    }
}
