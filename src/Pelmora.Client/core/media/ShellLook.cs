/*
 * Builds screen controls in layers: Place makes a bare rectangle, Box adds a coloured image to it,
 * and Button and Field add their component and labels to a Box. Label puts text straight on a
 * placed rectangle, while FullPanel fills its parent instead of taking a position. Canvas and
 * Camera create the root objects a screen needs. The class keeps no state beyond its fixed
 * colours, so callers own what is returned.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>The lobby shell's plain look, drawn by the client (no art is shipped): colours and the few controls every screen uses.</summary>
internal static class ShellLook
{
    public static readonly Color Background = Color.FromBytes(18, 24, 48);
    public static readonly Color Card = Color.FromBytes(34, 44, 84);
    public static readonly Color Sheet = Color.FromBytes(245, 246, 250);
    public static readonly Color Ink = Color.FromBytes(30, 32, 40);
    public static readonly Color Light = Color.White;
    public static readonly Color Muted = Color.FromBytes(170, 180, 210);
    // A field's hint on its white box: muted, yet readable (4.5:1).
    public static readonly Color Hint = Color.FromBytes(108, 114, 134);
    // Deep enough that a white label on it reads (4.5:1).
    public static readonly Color Go = Color.FromBytes(34, 134, 76);
    public static readonly Color Gold = Color.FromBytes(245, 185, 40);
    public static readonly Color Alert = Color.FromBytes(220, 50, 60);
    public static readonly Color FieldColor = Color.White;
    public static readonly Color Back = Color.FromBytes(104, 114, 144);

    /// <summary>A rectangle placed from the parent's top centre (y grows downwards).</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float width, float height) =>
        UIObjects.CreateRect(name, parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(x, -y), new(width, height));

    public static RectTransform Box(string name, Transform parent, float x, float y, float width, float height, Color color)
    {
        // x runs from the parent's centre to the box's centre, y from top edge to top edge: in a
        // parent 1080 wide, x 0 and width 400 cover 340 to 740.
        var rt = Place(name, parent, x, y, width, height);
        rt.GameObject.AddComponent<Image>(i => i.Color = color);
        return rt;
    }

    public static GameObject FullPanel(string name, Transform parent, Color color)
    {
        var go = UIObjects.Create(name, parent);
        // Stretching ties the panel to its parent's size, so it needs no measurements of its own.
        go.RectTransform().Stretch();
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    public static Text Label(string name, Transform parent, float x, float y, float width, float height, string text, float size, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var rt = Place(name, parent, x, y, width, height);
        return rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = anchor;
            // Keeps the text from catching pointer input meant for a control beneath it.
            t.RaycastTarget = false;
        });
    }

    public static Button Button(string name, Transform parent, float x, float y, float width, float height, string label, Color color, float size = 44,
        Color? ink = null)
    {
        var rt = Box(name, parent, x, y, width, height, color);
        // Relies on Box having added the image; the button takes it as its target graphic.
        var image = rt.GameObject.GetComponent<Image>()!;
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        // Without an explicit ink, the label colour is chosen from the button's face colour, so a
        // new face colour needs no matching ink argument.
        UIObjects.CreateLabel("Label", rt, label, size, ink ?? LabelInk.On(color), TextAnchor.MiddleCenter);
        return button;
    }

    public static InputField Field(string name, Transform parent, float x, float y, float width, float height, string placeholder,
        ContentType type = ContentType.Standard, int limit = 0)
    {
        var rt = Box(name, parent, x, y, width, height, FieldColor);
        var hint = UIObjects.CreateLabel("Placeholder", rt, placeholder, 42, Hint, TextAnchor.MiddleLeft);
        var text = UIObjects.CreateLabel("Text", rt, "", 44, Ink, TextAnchor.MiddleLeft);
        // Typed markup such as a bold tag shows as plain characters instead of styling the text.
        text.RichText = false;
        // The input component is added last because it refers to both labels and to the box's
        // image.
        return rt.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.ContentType = type;
            f.CharacterLimit = limit;
            f.TargetGraphic = rt.GameObject.GetComponent<Image>();
        });
    }

    /// <summary>A canvas over the whole screen on the 1080×1920 reference.</summary>
    public static Canvas Canvas(string name, int order)
    {
        var go = UIObjects.Create(name);
        // A match of 0.5 weighs width and height equally when the screen's shape differs from the
        // reference.
        go.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        // Canvas here is the component type although this method has the same name: a type
        // argument is looked up among types only. The same holds in Button and Camera.
        return go.AddComponent<Canvas>(c => c.SortingOrder = order);
    }

    public static void Camera(Color background)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Sets the camera back from the plane z = 0.
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = background);
    }
}
