using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Physics;

/// <summary>The layer collision matrix, and contacts withheld from objects an earlier handler of the step deactivated.</summary>
[Collection("Engine")]
public sealed class LayerMatrixTests
{
    private readonly PhysicsTestScene scene = new();

    [Fact]
    public void Ignored_layers_pass_through_each_other_for_contacts_and_triggers_and_a_layer_change_takes_effect()
    {
        scene.World.IgnoreLayerCollision(8, 9);
        Assert.True(scene.World.GetIgnoreLayerCollision(9, 8));
        var ground = scene.Ground();
        ground.Layer = 9;
        var zone = new GameObject("Remover") { Layer = 9 };
        zone.Transform.Position = new Vector3(0, -300, 0);
        zone.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(2000, 40); c.IsTrigger = true; });
        var (half, _) = scene.Ball("Half", new Vector2(0, 100));
        half.Layer = 8;
        var log = half.AddComponent<ContactLog>();
        var (fruit, _) = scene.Ball("Fruit", new Vector2(300, 100));
        var fruitLog = fruit.AddComponent<ContactLog>();

        scene.Steps(60);
        Assert.Empty(log.Lines);
        Assert.True(half.Transform.Position.Y < -400);       // fell through the ground and the remover
        Assert.Equal(["enter Ground Ground"], fruitLog.Lines); // layer 0 still meets layer 9

        // Moved onto a layer the matrix lets through: its contact with the ground ends.
        fruit.Layer = 8;
        scene.Steps(30);
        Assert.Equal(["enter Ground Ground", "exit Ground"], fruitLog.Lines);
        Assert.True(fruit.Transform.Position.Y < 0);

        scene.World.IgnoreLayerCollision(8, 9, false);
        Assert.False(scene.World.GetIgnoreLayerCollision(8, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.World.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_contact_is_not_delivered_to_an_object_an_earlier_handler_of_the_step_deactivated()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var (first, _) = scene.Ball("First", new Vector2(-200, 100));
        var (second, _) = scene.Ball("Second", new Vector2(200, 100));
        var firstLog = first.AddComponent<ContactLog>();
        var secondLog = second.AddComponent<ContactLog>();
        // Whichever lands first in the step wipes the other, as a bomb wipes the fruits.
        firstLog.OnEnter = _ => second.SetActive(false);
        secondLog.OnEnter = _ => first.SetActive(false);

        scene.Steps(60);
        Assert.Equal(1, firstLog.Lines.Count(l => l.StartsWith("enter", StringComparison.Ordinal)) + secondLog.Lines.Count(l => l.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Single(groundLog.Lines, l => l.StartsWith("enter", StringComparison.Ordinal));
        Assert.True(first.ActiveSelf ^ second.ActiveSelf);
        // The wiped one never touched the ground as far as anyone heard: no exit for it either.
        var wiped = first.ActiveSelf ? "Second" : "First";
        Assert.DoesNotContain(groundLog.Lines, l => l.EndsWith(wiped, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_kinematic_bodies_never_collide_but_a_kinematic_blade_meets_a_dynamic_fruit()
    {
        var (blade, bladeBody) = scene.Ball("Blade", new Vector2(-300, 0), configure: b => b.IsKinematic = true);
        var bladeLog = blade.AddComponent<ContactLog>();
        var (other, _) = scene.Ball("OtherBlade", new Vector2(0, 0), configure: b => b.IsKinematic = true);
        var (fruit, _) = scene.Ball("Fruit", new Vector2(300, 0), configure: b => b.GravityScale = 0);

        for (var x = -300f; x <= 300; x += 20)
        {
            bladeBody.MovePosition(new Vector2(x, 0));
            scene.Steps(1);
        }
        Assert.Equal(["enter Fruit Untagged"], bladeLog.Lines.Where(l => l.StartsWith("enter", StringComparison.Ordinal)));
        Assert.True(other);
    }
}
