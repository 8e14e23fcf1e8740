using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>A rectangular or circular tap area for a world object (pointer down, click, enter, exit).</summary>
public sealed class PointerArea2D : Component, IWorldPointerArea
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>When above zero the area is a circle of this radius.</summary>
    public float Radius { get; set; }

    public int SortingOrder { get; set; }

    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var p = new Vector2(local.X, local.Y) - Offset;
        if (Radius > 0) return p.LengthSquared() <= Radius * Radius;
        return MathF.Abs(p.X) <= Size.X / 2f && MathF.Abs(p.Y) <= Size.Y / 2f;
    }

    protected internal override void OnEnable() { EventSystem.Of(GameObject.Engine).AddWorldArea(this); WorldRenderer.Of(GameObject.Engine); }
    protected internal override void OnDisable() => EventSystem.Of(GameObject.Engine).RemoveWorldArea(this);
}
