/*
 * Checks what Instantiate does with a template's references, active flag and position. Card holds
 * references of several shapes beside a plain value, and Marker tags the child that Card looks up
 * in Awake. The host is created before any object, even where its variable is discarded, because
 * objects are constructed without being handed an engine.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Platform.Tests.Scenes;

internal sealed class Card : Component
{
    public Transform? Face;
    public GameObject? Self;
    public Card? Partner;
    public GameObject? Outside;
    public List<Transform> Parts = [];
    public Transform[] PartArray = [];
    public Dictionary<string, Transform> ByName = [];
    public int Value;
    public string? SeenChildInAwake;
    /// <summary>
    /// The name is found only if the child with the Marker is attached before Awake runs; without
    /// one the field becomes null.
    /// </summary>
    protected internal override void Awake() => SeenChildInAwake = GetComponentInChildren<Marker>()?.Name;
}

internal sealed class Marker : Component { }

[Collection("Engine")]
public sealed class InstantiateTests
{
    [Fact]
    public void A_copy_remaps_references_into_its_subtree_and_keeps_others()
    {
        _ = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = new GameObject("card");
        var face = new GameObject("face");
        face.Transform.SetParent(template.Transform, false);
        face.Transform.LocalPosition = new Vector3(1, 2, 0);
        face.AddComponent<Marker>();
        var partner = new GameObject("partner");
        partner.Transform.SetParent(template.Transform, false);
        var partnerCard = partner.AddComponent<Card>();
        var card = template.AddComponent<Card>(c =>
        {
            c.Face = face.Transform;
            c.Self = template;
            c.Partner = partnerCard;
            c.Outside = outside;
            c.Parts = [face.Transform, outside.Transform];
            c.PartArray = [face.Transform];
            c.ByName = new() { ["face"] = face.Transform };
            c.Value = 7;
        });
        // Done after the components are added, so the template has already awakened, while the
        // copy takes over the inactive flag and awakens only at its own SetActive(true).
        template.SetActive(false);

        var parent = new GameObject("row").Transform;
        // Passing a component copies its whole object with the children and returns the matching
        // component of the copy.
        var copy = Card.Instantiate(card, parent);
        Assert.Equal("card(Clone)", copy.GameObject.Name);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.False(copy.GameObject.ActiveSelf); // the template's flag
        var copyFace = copy.Transform.Find("face")!;
        Assert.Same(copyFace, copy.Face);
        Assert.Same(copy.GameObject, copy.Self);
        Assert.Same(copy.Transform.Find("partner")!.GetComponent<Card>(), copy.Partner);
        Assert.Same(outside, copy.Outside);
        Assert.Equal([copyFace, outside.Transform], copy.Parts);
        Assert.NotSame(card.Parts, copy.Parts);
        Assert.Same(copyFace, copy.PartArray[0]);
        // The template's array and dictionary must still point at its own face; a copy that shared
        // the containers would have overwritten them.
        Assert.Same(face.Transform, card.PartArray[0]);
        Assert.Same(copyFace, copy.ByName["face"]);
        Assert.Same(face.Transform, card.ByName["face"]);
        Assert.Equal(7, copy.Value);
        Assert.Equal(new Vector3(1, 2, 0), copyFace.LocalPosition);

        copy.GameObject.SetActive(true);
        Assert.Equal("face", copy.SeenChildInAwake);
    }

    [Fact]
    public void An_active_copy_awakes_once_assembled_and_world_position_can_stay()
    {
        _ = new HeadlessHost();
        var template = new GameObject("t");
        template.Transform.Position = new Vector3(5, 5, 0);
        new GameObject("face").AddComponent<Marker>().Transform.SetParent(template.Transform, false);
        template.AddComponent<Card>();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        // To stay at world (5, 5, 0) the local position has to change: the offset from the parent
        // is (4, 5, 0), which turned back by 90 degrees gives (5, -4, 0).
        var copy = GameObject.Instantiate(template, parent, worldPositionStays: true);
        Assert.Equal("face", copy.GetComponent<Card>()!.SeenChildInAwake);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), copy.Transform.Position) < 1e-4f);
        // Without the flag the local position is kept instead, so this copy moves in the world to
        // about (-4, 5, 0).
        var local = GameObject.Instantiate(template, parent);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), local.Transform.LocalPosition) < 1e-4f);
    }
}
