using Pelmora.Platform.Scenes;

namespace Pelmora.App.Showcase;

/// <summary>The showcase with the overlay's retry panel open above it: shows the overlay drawn over a scene.</summary>
public static class OverlayShowcaseScene
{
    public const string Name = "OverlayShowcase";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        ShowcaseScene.Build();
        LoaderManager.Instance?.OpenRetryPanel(null);
    }
}
