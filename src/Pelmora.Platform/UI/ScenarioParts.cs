using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>
/// Finds the parts of a screen a scenario probes and the colours they draw, so a renamed part fails where it is
/// probed rather than as a wrong pixel.
/// </summary>
public static class ScenarioParts
{
    /// <summary>The active part named <paramref name="name"/> of the open screen.</summary>
    public static GameObject Part(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"The screen has no '{name}'.");

    /// <summary>The child at <paramref name="path"/> under the part named <paramref name="name"/>.</summary>
    public static GameObject Part(string name, string path) =>
        Part(name).Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"'{name}' has no '{path}'.");

    /// <summary>The colour the part's image is drawn in.</summary>
    public static Color ColourOf(GameObject part) => part.GetComponent<Image>()?.Color ?? throw new InvalidOperationException($"'{part.Name}' has no image.");

    /// <summary>The colour a translucent <paramref name="top"/> shows drawn over an opaque <paramref name="below"/>.</summary>
    public static Color Over(Color top, Color below) => Color.Lerp(below, top.WithAlpha(1), top.A).WithAlpha(1);
}
