using System.Numerics;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>
/// The settings pop-up's developer screen as it opens, menu closed: the title, the Menu button and the share
/// button. The developer scene opens it from here, and it publishes the points whose colour the shell's look gives
/// those parts.
/// </summary>
public static class MenuSettingsScenario
{
    public static void Open()
    {
        MenuSettingsScene.Build();
        ShowcaseProbes.Begin();
        var screen = ScenarioParts.Part("Screen");
        ShowcaseProbes.AtFraction("the background", screen, new Vector2(0.05f, 0.5f), Background);
        // The buttons' left ends, clear of their labels.
        ShowcaseProbes.AtFraction("the Menu button", ScenarioParts.Part(screen, "MenuButton"), new Vector2(0.05f, 0.5f), Go);
        ShowcaseProbes.AtFraction("the share button", ScenarioParts.Part(screen, "ShareButton"), new Vector2(0.05f, 0.5f), Go);
        ShowcaseProbes.Around("the title", ScenarioParts.Part(screen, "Title"), Background);
    }
}
