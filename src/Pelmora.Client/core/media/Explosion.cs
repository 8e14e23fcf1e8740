using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>
/// Breaks its object apart when it lands on the object named "Floor": the object hides, a grid of capsule
/// pieces takes its place and every body within the radius is pushed away from it.
/// </summary>
public class Explosion : Component, ITriggerHandler2D
{
    public const string FloorName = "Floor";

    public float cubeSize = 1;
    public int cubesInRow = 2;
    public float explosionForce = 50;
    public float explosionRadius = 4;
    public float explosionUpward = 0.4f;
    public float cubesPivotDistance;
    public Vector3 cubesPivot;

    protected override void Start()
    {
        cubesPivotDistance = cubeSize * cubesInRow / 2;
        cubesPivot = new Vector3(cubesPivotDistance);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Name == FloorName) explode();
    }

    public void explode()
    {
        GameObject.SetActive(false);
        // The board is flat: the pieces of one layer stand in for the whole block.
        for (var x = 0; x < cubesInRow; x++)
            for (var y = 0; y < cubesInRow; y++)
                createPiece(x, y, 0);

        var centre = new Vector2(Transform.Position.X, Transform.Position.Y);
        foreach (var body in FindObjectsOfType<Rigidbody2D>())
            PushAway(body, centre);
    }

    public void createPiece(int x, int y, int z)
    {
        // The pieces take the block's own colour, so that it looks as if it broke apart.
        var colour = GetComponent<SpriteRenderer>() is { } own && own ? own.Color : Color.White;
        var piece = CapsulePiece.Create(GameObject.Engine, "piece", colour);
        piece.Transform.Position = Transform.Position + cubeSize * new Vector3(x, y, z) - cubesPivot;
        piece.Transform.LocalScale = new Vector3(cubeSize);
        piece.AddComponent<Rigidbody2D>(b => b.Mass = cubeSize);
    }

    /// <summary>A push that fades to nothing at the radius, directed from a centre lowered by the upward modifier.</summary>
    private void PushAway(Rigidbody2D body, Vector2 centre)
    {
        var distance = Vector2.Distance(body.Position, centre);
        if (distance > explosionRadius) return;
        var from = centre - new Vector2(0, explosionUpward);
        var direction = body.Position - from;
        if (direction == Vector2.Zero) direction = Vector2.UnitY;
        var strength = explosionForce * (1 - distance / explosionRadius);
        body.AddForce(Vector2.Normalize(direction) * strength, ForceMode2D.Impulse);
    }
}
