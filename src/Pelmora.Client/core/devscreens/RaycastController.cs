using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>Developer test: casts a 2D ray 4 units up from the object and shows it as a red line for 0.1 s.</summary>
public sealed class RaycastController : Component
{
    public const float Length = 4f;

    public RaycastHit2D DoRayCast()
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var hit = Physics2D.Raycast(origin, Vector2.UnitY, Length);
        var line = new GameObject("Ray").AddComponent<LineRenderer>(l =>
        {
            l.StartColor = Color.Red;
            l.EndColor = Color.Red;
            l.SetPositions([Transform.Position, Transform.Position + new Vector3(0, Length, 0)]);
        });
        Destroy(line.GameObject, 0.1f);
        return hit;
    }
}
