using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>Something a canvas draws: a colour, a raycast-target flag and how it fills its rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps can land on it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier of the control state (normal, pressed, disabled…), set by selectables.</summary>
    public Color StateTint { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public RectTransform RectTransform => this.RectTransform();

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Size this graphic would like (sprite or text size); zero when it has none.</summary>
    public virtual float PreferredWidth => 0f;
    public virtual float PreferredHeight => 0f;

    /// <summary>Draws into the context; the context carries the renderer and the inherited alpha.</summary>
    protected internal abstract void Populate(UIDrawContext context);

    /// <summary>Whether a point (local to the rectangle) counts as a hit; the whole rectangle by default.</summary>
    protected internal virtual bool IsRaycastLocationValid(System.Numerics.Vector2 localPoint) => true;

    internal Color EffectiveColor(UIDrawContext context)
    {
        var c = Color * StateTint;
        return c with { A = c.A * context.Alpha };
    }
}
