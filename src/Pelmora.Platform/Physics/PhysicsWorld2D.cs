using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Pelmora.Platform.Scenes.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Pelmora.Platform.Physics;

/// <summary>
/// The engine's 2D physics world, stepped once per fixed step (after the components' FixedUpdate).
/// Each step: bodies take their objects' moved transforms and changed colliders, the world advances by the
/// fixed step in metres, the objects take the bodies' new poses, then contact callbacks are delivered.
/// Callbacks and every change to bodies run outside the library's step (it throws inside its own callbacks),
/// so a handler may freely disable, re-type or destroy what it touches; a contact that began in the step is not
/// delivered once an earlier handler of the same step has deactivated either side. Objects meet only where the
/// layer collision matrix lets their layers meet (every pair by default). Single-threaded and deterministic.
/// </summary>
public sealed class PhysicsWorld2D
{
    private enum Phase { Enter, Exit }

    // Contacts come and go every step: their records are values in lists and maps kept from step to step.
    private readonly record struct ContactEvent(Phase Phase, bool Trigger, Collider2D A, Collider2D B, AVector2 Normal,
        int PointCount, AVector2 Point0, AVector2 Point1, AVector2 RelativeVelocity)
    {
        public static ContactEvent Exit(in Touch touch) =>
            new(Phase.Exit, touch.Trigger, touch.A, touch.B, AVector2.Zero, 0, AVector2.Zero, AVector2.Zero, AVector2.Zero);
    }

    private struct Touch(Collider2D a, Collider2D b, bool trigger)
    {
        public readonly Collider2D A = a, B = b;
        public readonly bool Trigger = trigger;
        public int Count;
    }

    /// <summary>A change to bodies or shapes asked for while the library's step holds the world locked.</summary>
    private enum Change { Apply, ApplyMass, RemoveBody, RemoveCollider }

    private readonly record struct Deferred(Change Change, Rigidbody2D? Rigidbody, Collider2D? Collider, Body? Body);

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly Dictionary<(int, int), Touch> touching = [];
    private readonly List<ContactEvent> events = [];
    private readonly List<Deferred> afterStep = [];
    private readonly HashSet<(int, int)> withheld = [];
    private readonly int[] ignoredLayers = new int[32];
    private int nextColliderId;
    private float unitsPerMetre = 100f;
    private bool dispatching;

    private PhysicsWorld2D(Engine engine)
    {
        this.engine = engine;
        world = new World(new AVector2(0, -9.81f));
        // The library can spread large islands over threads; one thread keeps every run identical.
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.ContactFilter = LayersMeet;
        engine.AddHook(FramePhase.FixedStep, Step);
    }

    public static PhysicsWorld2D For(Engine engine) => engine.GetService(static e => new PhysicsWorld2D(e));

    /// <summary>Transform units per metre of the simulation (100: transforms in pixels). Changing it rebuilds every shape.</summary>
    public float UnitsPerMetre
    {
        get => unitsPerMetre;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            var gravity = Gravity;
            unitsPerMetre = value;
            Gravity = gravity;
            foreach (var rb in bodies) rb.SeenVersion = -1;
            foreach (var c in colliders) { c.ShapeDirty = true; c.SeenVersion = -1; }
        }
    }

    /// <summary>Gravity in transform units per second squared (default 9.81 m/s² downwards, y up).</summary>
    public Vector2 Gravity
    {
        get => new(world.Gravity.X * unitsPerMetre, world.Gravity.Y * unitsPerMetre);
        set => world.Gravity = new AVector2(value.X / unitsPerMetre, value.Y / unitsPerMetre);
    }

    /// <summary>Whether ray casts and point tests report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int StepCount { get; private set; }

    /// <summary>Whether objects of layer <paramref name="a"/> and layer <paramref name="b"/> pass through each other (contacts and callbacks alike).</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (ignoredLayers[Layer(a)] & (1 << Layer(b))) != 0;

    /// <summary>One cell of the layer collision matrix (both ways); contacts already made between the layers end before the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        int la = Layer(a), lb = Layer(b);
        if (GetIgnoreLayerCollision(la, lb) == ignore) return;
        if (ignore) { ignoredLayers[la] |= 1 << lb; ignoredLayers[lb] |= 1 << la; }
        else { ignoredLayers[la] &= ~(1 << lb); ignoredLayers[lb] &= ~(1 << la); }
        // Rebuilt shapes are filtered afresh: pairs the matrix now separates lose their contact.
        foreach (var c in colliders)
        {
            var l = c.GameObject.Layer & 31;
            if (l == la || l == lb) c.ShapeDirty = true;
        }
    }

    private static int Layer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        return layer;
    }

    private bool LayersMeet(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || (ignoredLayers[ca.FilterLayer] & (1 << cb.FilterLayer)) == 0;

    public IReadOnlyList<Rigidbody2D> Bodies => bodies;

    // ---- registration (called from component lifecycle) ----

    internal void Add(Rigidbody2D rb)
    {
        if (!bodies.Contains(rb)) bodies.Add(rb);
        else Apply(rb);
    }

    internal void Disable(Rigidbody2D rb) => Apply(rb);

    internal void Remove(Rigidbody2D rb)
    {
        if (!bodies.Remove(rb)) return;
        var body = rb.Body;
        rb.Body = null;
        if (body is null) return;
        Later(new Deferred(Change.RemoveBody, rb, null, body));
    }

    private void RemoveBody(Rigidbody2D rb, Body body)
    {
        world.Remove(body);
        // Flushing touches never adds or removes a collider.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c.Owner, rb)) continue;
            c.Fixtures.Clear();
            c.Owner = null;
            c.ShapeDirty = true;
            FlushTouchesOf(c);
        }
    }

    internal void Add(Collider2D c)
    {
        if (colliders.Contains(c)) return;
        c.Id = ++nextColliderId;
        c.ShapeDirty = true;
        c.SeenVersion = -1;
        colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!colliders.Remove(c)) return;
        Later(new Deferred(Change.RemoveCollider, null, c, null));
    }

    private void RemoveCollider(Collider2D c)
    {
        RemoveFixtures(c);
        if (c.OwnBody is not null) { world.Remove(c.OwnBody); c.OwnBody = null; }
        c.Owner = null;
        FlushTouchesOf(c);
    }

    internal Body? BodyOf(Rigidbody2D rb)
    {
        if (rb.Body is null && bodies.Contains(rb) && !world.IsLocked) Sync();
        return rb.Body;
    }

    internal void Apply(Rigidbody2D rb) => Later(new Deferred(Change.Apply, rb, null, null));

    private void ApplyNow(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var s = rb.Settings;
        var type = Rigidbody2D.ToAether(s.type);
        if (body.BodyType != type) body.BodyType = type;
        if (body.Enabled != s.simulated) body.Enabled = s.simulated;
        body.FixedRotation = s.freeze;
        body.LinearDamping = s.drag;
        body.AngularDamping = s.angularDrag;
        body.IgnoreGravity = s.gravityScale != 1f;
        ApplyMass(rb);
    }

    internal void ApplyMass(Rigidbody2D rb) => Later(new Deferred(Change.ApplyMass, rb, null, null));

    private static void ApplyMassNow(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        var fromShapes = body.Mass;
        var inertia = body.Inertia;
        body.Mass = rb.DesiredMass;
        // Keep the shapes' mass distribution, scaled to the mass asked for.
        if (fromShapes > 0 && inertia > 0 && !body.FixedRotation) body.Inertia = inertia * rb.DesiredMass / fromShapes;
    }

    private void Later(Deferred change)
    {
        if (world.IsLocked) afterStep.Add(change);
        else Run(change);
    }

    private void Run(Deferred change)
    {
        switch (change.Change)
        {
            case Change.Apply: ApplyNow(change.Rigidbody!); break;
            case Change.ApplyMass: ApplyMassNow(change.Rigidbody!); break;
            case Change.RemoveBody: RemoveBody(change.Rigidbody!, change.Body!); break;
            case Change.RemoveCollider: RemoveCollider(change.Collider!); break;
        }
    }

    // ---- the step ----

    /// <summary>One fixed step (the engine calls it; tests may too).</summary>
    public void Step()
    {
        Sync();
        var dt = engine.Time.FixedDeltaTime;
        if (dt <= 0) return;
        PrepareMoves(dt);
        ApplyGravityScales();
        world.Step(dt);
        foreach (var (body, velocity, angular) in restore) { body.LinearVelocity = velocity; body.AngularVelocity = angular; }
        restore.Clear();
        // The world is unlocked now: a change made by one of these runs at once instead of joining the list.
        for (var i = 0; i < afterStep.Count; i++) Run(afterStep[i]);
        afterStep.Clear();
        WriteBack();
        StepCount++;
        Dispatch();
    }

    /// <summary>Brings bodies and shapes up to date with the objects (made before each step and each query).</summary>
    internal void Sync()
    {
        // By index: syncing never adds or removes a body or collider, and a copy per step and query would be garbage.
        for (var i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
    }

    private void SyncBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        if (rb.Body is null)
        {
            var (pos, angle) = WorldPose(t);
            var body = world.CreateBody(Metres(pos), angle * (MathF.PI / 180f), Rigidbody2D.ToAether(rb.Settings.type));
            body.Tag = rb;
            body.SleepingAllowed = true;
            rb.Body = body;
            var (velocity, angular) = rb.InitialMotion;
            body.LinearVelocity = Metres(velocity);
            body.AngularVelocity = angular * (MathF.PI / 180f);
            rb.Written = (pos, angle);
            rb.SeenVersion = t.Version;
            Apply(rb);
            foreach (var c in colliders) if (c.Owner is null && c.GetComponentInParent<Rigidbody2D>() == rb) c.SeenVersion = -1;
            return;
        }
        if (t.Version == rb.SeenVersion) return;
        var (p, a) = WorldPose(t);
        if (p != rb.Written.pos || a != rb.Written.angle)
        {
            rb.Body.SetTransform(Metres(p), a * (MathF.PI / 180f));
            rb.Body.Awake = true;
            rb.Written = (p, a);
        }
        rb.SeenVersion = t.Version;
    }

    private void SyncCollider(Collider2D c)
    {
        var t = c.Transform;
        if ((c.GameObject.Layer & 31) != c.FilterLayer) c.ShapeDirty = true;
        if (t.Version != c.SeenVersion || c.ShapeDirty)
        {
            var owner = c.GetComponentInParent<Rigidbody2D>();
            if (owner is not null && (owner.Body is null || !bodies.Contains(owner))) owner = null;
            if (!ReferenceEquals(owner, c.Owner) || (owner is null && c.OwnBody is null))
            {
                RemoveFixtures(c);
                FlushTouchesOf(c);
                if (owner is not null && c.OwnBody is not null) { world.Remove(c.OwnBody); c.OwnBody = null; }
                c.Owner = owner;
                if (owner is null && c.OwnBody is null)
                {
                    c.OwnBody = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
                    c.OwnBody.Tag = c;
                }
                c.ShapeDirty = true;
            }

            var scale = new Vector2(t.LossyScale.X, t.LossyScale.Y);
            (Vector2 pos, float angle, Vector2 scale) pose;
            if (c.Owner is { } rb)
            {
                if (ReferenceEquals(rb.GameObject, c.GameObject)) pose = (Vector2.Zero, 0f, scale);
                else
                {
                    var (bp, ba) = WorldPose(rb.Transform);
                    var (cp, ca) = WorldPose(t);
                    pose = (Rotate(cp - bp, -ba), ca - ba, scale);
                }
            }
            else
            {
                var (cp, ca) = WorldPose(t);
                c.OwnBody!.SetTransform(Metres(cp), ca * (MathF.PI / 180f));
                pose = (Vector2.Zero, 0f, scale);
            }
            if (pose != c.Pose) { c.Pose = pose; c.ShapeDirty = true; }
            c.SeenVersion = t.Version;
        }
        if (c.ShapeDirty) Rebuild(c);
    }

    private void Rebuild(Collider2D c)
    {
        c.ShapeDirty = false;
        c.FilterLayer = c.GameObject.Layer & 31;
        RemoveFixtures(c);
        FlushTouchesOf(c);
        var body = c.Owner?.Body ?? c.OwnBody;
        if (body is null || !c.IsActiveAndEnabled) return;
        var (pos, angleDeg, scale) = c.Pose;
        var angle = angleDeg * (MathF.PI / 180f);
        var centre = Metres(pos + Rotate(c.Offset * scale, angleDeg));
        var key = new ShapeKey(c.GeometryVersion, unitsPerMetre, scale, centre, angle);
        c.BuiltKey = key;
        if (c.Spare.Count > 0 && c.SpareKey == key)
        {
            // A pooled object back in play: its fixtures hold the very shapes a rebuild would make, and joining
            // a body again goes the same way as a new fixture does (appended, new broad-phase proxies).
            foreach (var fixture in c.Spare) Attach(c, body, fixture);
            c.Spare.Clear();
        }
        else
        {
            c.Spare.Clear();
            foreach (var shape in c.BuildShapes(unitsPerMetre, scale, centre, angle)) Attach(c, body, new Fixture(shape));
        }
        body.Awake = true;
        if (c.Owner is not null) ApplyMass(c.Owner);
    }

    private static void Attach(Collider2D c, Body body, Fixture fixture)
    {
        body.Add(fixture);
        fixture.IsSensor = c.IsTrigger;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Bounciness;
        fixture.Tag = c;
        c.Fixtures.Add(fixture);
    }

    /// <summary>Takes the collider's fixtures off their body, kept as spares when all of them came off whole.</summary>
    private static void RemoveFixtures(Collider2D c)
    {
        if (c.Fixtures.Count == 0) return;
        c.Spare.Clear();
        var whole = true;
        foreach (var f in c.Fixtures)
        {
            if (f.Body is null) whole = false;
            else f.Body.Remove(f);
        }
        if (whole)
        {
            c.Spare.AddRange(c.Fixtures);
            c.SpareKey = c.BuiltKey;
        }
        c.Fixtures.Clear();
    }

    private readonly List<(Body body, AVector2 velocity, float angular)> restore = [];

    private void PrepareMoves(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body || (rb.PendingMove is null && rb.PendingRotation is null)) continue;
            if (body.BodyType == BodyType.Static || !body.Enabled) { rb.PendingMove = null; rb.PendingRotation = null; continue; }
            restore.Add((body, body.LinearVelocity, body.AngularVelocity));
            if (rb.PendingMove is { } target) body.LinearVelocity = (Metres(target) - body.Position) / dt;
            if (rb.PendingRotation is { } degrees) body.AngularVelocity = (degrees * (MathF.PI / 180f) - body.Rotation) / dt;
            body.Awake = true;
            rb.PendingMove = null;
            rb.PendingRotation = null;
        }
    }

    private void ApplyGravityScales()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body || body.BodyType != BodyType.Dynamic || !body.Enabled || !body.Awake) continue;
            var scale = rb.GravityScale;
            if (scale == 1f || scale == 0f) continue;
            body.ApplyForce(world.Gravity * (body.Mass * scale));
        }
    }

    private void WriteBack()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body || body.BodyType == BodyType.Static || !body.Enabled) continue;
            var pos = new Vector2(body.Position.X * unitsPerMetre, body.Position.Y * unitsPerMetre);
            var angle = body.Rotation * (180f / MathF.PI);
            if (pos == rb.Written.pos && angle == rb.Written.angle) continue;
            var t = rb.Transform;
            if (pos != rb.Written.pos) t.Position = new Vector3(pos, t.Position.Z);
            if (angle != rb.Written.angle) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation);
            rb.Written = (pos, angle);
            rb.SeenVersion = t.Version;
        }
    }

    // ---- contacts ----

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || ReferenceEquals(a, b)) return true;
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, Key(a, b), out var known);
        if (!known) touch = new Touch(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
        if (++touch.Count > 1) return true;

        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var va = contact.FixtureA.Body.LinearVelocity;
        var vb = contact.FixtureB.Body.LinearVelocity;
        events.Add(new ContactEvent(Phase.Enter, touch.Trigger, a, b, normal, count,
            count > 0 ? points[0] : AVector2.Zero, count > 1 ? points[1] : AVector2.Zero, vb - va));
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        var key = Key(a, b);
        ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
        if (Unsafe.IsNullRef(ref touch) || --touch.Count > 0) return;
        var ended = touch;
        touching.Remove(key);
        events.Add(ContactEvent.Exit(ended));
    }

    /// <summary>Ends every contact of a collider whose shapes went away, whether or not the library reported it.</summary>
    private void FlushTouchesOf(Collider2D c)
    {
        flushed.Clear();
        foreach (var key in touching.Keys) if (key.Item1 == c.Id || key.Item2 == c.Id) flushed.Add(key);
        if (flushed.Count == 0) return;
        flushed.Sort();
        foreach (var key in flushed)
        {
            touching.Remove(key, out var touch);
            events.Add(ContactEvent.Exit(touch));
        }
    }

    private readonly List<(int, int)> flushed = [];

    private static (int, int) Key(Collider2D a, Collider2D b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    private void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Handlers may end contacts (disable, destroy); those exits are delivered in this same pass.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (Withheld(e)) continue;
                Deliver(e, e.A, e.B, flip: true);
                Deliver(e, e.B, e.A, flip: false);
            }
            events.Clear();
        }
        finally
        {
            dispatching = false;
            withheld.Clear();
        }
    }

    /// <summary>
    /// A contact whose side an earlier handler of this step deactivated (a fruit a bomb wiped, an object already
    /// pooled) is not delivered, nor the end of such a contact: that object has left the scene.
    /// </summary>
    private bool Withheld(in ContactEvent e)
    {
        var key = Key(e.A, e.B);
        if (e.Phase == Phase.Exit) return withheld.Contains(key);
        if (Present(e.A) && Present(e.B)) return false;
        withheld.Add(key);
        return true;
    }

    private static bool Present(Collider2D c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    private void Deliver(in ContactEvent e, Collider2D self, Collider2D other, bool flip)
    {
        // A handler may start another delivery (a query, a destroy): each depth has its own list.
        if (receiverLists.Count <= deliveryDepth) receiverLists.Add([]);
        var receivers = receiverLists[deliveryDepth++];
        receivers.Clear();
        try
        {
            foreach (var component in self.GameObject.Components) receivers.Add(component);
            var rbObject = self.Owner?.GameObject;
            if (rbObject is not null && !ReferenceEquals(rbObject, self.GameObject)) foreach (var component in rbObject.Components) receivers.Add(component);
            Deliver(e, self, other, flip, receivers);
        }
        finally
        {
            receivers.Clear();
            deliveryDepth--;
        }
    }

    private readonly List<List<Component>> receiverLists = [];
    private int deliveryDepth;

    private void Deliver(in ContactEvent e, Collider2D self, Collider2D other, bool flip, List<Component> receivers)
    {
        Collision2D? collision = null;
        foreach (var component in receivers)
        {
            if (component.IsDestroyed) continue;
            try
            {
                if (e.Trigger)
                {
                    if (component is not ITriggerHandler2D h) continue;
                    if (e.Phase == Phase.Enter) h.OnTriggerEnter2D(other);
                    else h.OnTriggerExit2D(other);
                }
                else
                {
                    if (component is not ICollisionHandler2D h) continue;
                    collision ??= MakeCollision(e, self, other, flip);
                    if (e.Phase == Phase.Enter) h.OnCollisionEnter2D(collision.Value);
                    else h.OnCollisionExit2D(collision.Value);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{(e.Trigger ? "trigger" : "collision")} {e.Phase} of {component.GetType().Name} on '{component.GameObject.Name}'");
            }
        }
    }

    private Collision2D MakeCollision(in ContactEvent e, Collider2D self, Collider2D other, bool selfIsA)
    {
        // The library's normal points from A to B; each side gets it pointing from the other collider to itself.
        var n = selfIsA ? -e.Normal : e.Normal;
        var normal = new Vector2(n.X, n.Y);
        var contacts = new ContactPoints2D(e.PointCount,
            new ContactPoint2D(new Vector2(e.Point0.X, e.Point0.Y) * unitsPerMetre, normal),
            new ContactPoint2D(new Vector2(e.Point1.X, e.Point1.Y) * unitsPerMetre, normal));
        var rel = (selfIsA ? e.RelativeVelocity : -e.RelativeVelocity) * unitsPerMetre;
        return new Collision2D(other, self, new Vector2(rel.X, rel.Y), contacts);
    }

    // ---- queries ----

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var hits = Cast(origin, direction, distance, layerMask, closestOnly: true);
        return hits.Count > 0 ? hits[0] : default;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        Cast(origin, direction, distance, layerMask, closestOnly: false).ToArray();

    private List<RaycastHit2D> Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool closestOnly)
    {
        var hits = new List<RaycastHit2D>();
        if (direction == Vector2.Zero || distance <= 0 || float.IsNaN(distance)) return hits;
        if (!world.IsLocked) Sync();
        var dir = Vector2.Normalize(direction);
        var length = float.IsPositiveInfinity(distance) ? 1e6f * unitsPerMetre : distance;
        var p1 = Metres(origin);
        var p2 = Metres(origin + dir * length);
        var raw = new List<(Collider2D c, AVector2 point, AVector2 normal, float fraction)>();
        world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D c || !Accepts(c, fixture, layerMask)) return -1f;
            raw.Add((c, point, normal, fraction));
            return closestOnly ? fraction : 1f;
        }, p1, p2);
        // Closest first; a collider made of several shapes is reported once.
        foreach (var (c, point, normal, fraction) in raw.OrderBy(r => r.fraction).ThenBy(r => r.c.Id))
        {
            if (hits.Any(h => ReferenceEquals(h.Collider, c))) continue;
            hits.Add(new RaycastHit2D(c, new Vector2(point.X, point.Y) * unitsPerMetre, new Vector2(normal.X, normal.Y), fraction * length, fraction));
            if (closestOnly) break;
        }
        return hits;
    }

    /// <summary>The first collider (in the order they were enabled) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (!world.IsLocked) Sync();
        var p = Metres(point);
        foreach (var c in colliders) if (Contains(c, p, layerMask)) return c;
        return null;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (!world.IsLocked) Sync();
        var p = Metres(point);
        return colliders.Where(c => Contains(c, p, layerMask)).ToArray();
    }

    internal bool OverlapPoint(Collider2D c, Vector2 point)
    {
        if (!world.IsLocked) Sync();
        var p = Metres(point);
        foreach (var f in c.Fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    private bool Contains(Collider2D c, AVector2 p, int layerMask)
    {
        foreach (var f in c.Fixtures) if (Accepts(c, f, layerMask) && f.TestPoint(ref p)) return true;
        return false;
    }

    private bool Accepts(Collider2D c, Fixture f, int layerMask) =>
        (QueriesHitTriggers || !f.IsSensor) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && f.Body.Enabled;

    // ---- conversions ----

    private AVector2 Metres(Vector2 units) => new(units.X / unitsPerMetre, units.Y / unitsPerMetre);

    private static (Vector2 pos, float angle) WorldPose(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        // Rotation about the view axis of the world rotation (2D objects are only turned about Z).
        var angle = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        return (new Vector2(p.X, p.Y), angle);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
