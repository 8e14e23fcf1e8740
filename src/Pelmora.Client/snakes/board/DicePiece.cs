using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;

namespace NewSnakeAndLadder;

/// <summary>The parts of one drawn dice: its face, the tap button, the dimming overlay of a seat that may not roll, its label.</summary>
public sealed record DiceParts(RectTransform Root, Image Face, Button Button, GameObject DisabledOverlay);

/// <summary>
/// Draws a dice button: the face picture (start with the rest face), a grey overlay shown while the
/// seat may not roll, and the label "Roll" under it. Faces and rolling frames come from <see cref="SnakeBoardArt"/>.
/// </summary>
public static class DicePiece
{
    /// <summary>The veil over a dice that cannot be rolled.</summary>
    public static readonly Color DisabledTint = new(0.2f, 0.2f, 0.25f, 0.45f);

    public static DiceParts Build(RectTransform parent, string name, Vector2 position, float size, Sprite restFace)
    {
        var root = Anchored(name, parent, Centre, position, new Vector2(size, size));
        var face = root.GameObject.AddComponent<Image>(i => i.Sprite = restFace);
        var button = root.GameObject.AddComponent<Button>(b => b.Interactable = false);
        var overlay = Panel("DisableImageObj", root, Vector2.Zero, new Vector2(size, size), DisabledTint);
        overlay.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Label("Label", root, new Vector2(0, -size * 0.72f), new Vector2(size * 1.4f, size * 0.38f), "Roll", size * 0.3f, Color.White);
        return new DiceParts(root, face, button, overlay.GameObject);
    }
}
