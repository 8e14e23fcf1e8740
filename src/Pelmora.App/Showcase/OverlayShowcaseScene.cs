using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.App.Showcase;

/// <summary>The showcase with the overlay's retry panel open above it: shows the overlay drawn over a scene.</summary>
public static class OverlayShowcaseScene
{
    public const string Name = "OverlayShowcase";

    /// <summary>How much of the scene shows through the overlay's shade.</summary>
    public const float ShadeLetsThrough = 0.4f;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        ShowcaseScene.Build();
        ShowcaseProbes.Begin();
        var overlay = LoaderManager.Instance;
        overlay?.OpenRetryPanel(null);
        if (overlay?.RetryPanel?.Transform.Find("Card") is not { } card || overlay.RetryButton is not { } button) return;
        ShowcaseProbes.At("retry panel", card.GameObject, new Vector2(100, -540), ScenarioParts.ColourOf(card.GameObject));
        ShowcaseProbes.At("retry button", button.GameObject, new Vector2(30, -20), ScenarioParts.ColourOf(button.GameObject));
        // Outside the panel the scene is still drawn, only darker.
        var play = GameObject.Find("PlayButton")!;
        ShowcaseProbes.At("play button under the shade", play, new Vector2(40, -20), (ShowcaseScene.ButtonColor * ShadeLetsThrough) with { A = 1 });
    }

}
