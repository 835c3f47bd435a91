/*
 * Exercises ray casts, contact reporting, the character mover and particle hits on small scenes of
 * collision shapes. Shape creates a node with a shape and, on request, a ContactLog that writes
 * each callback into one static journal. Tests move nodes, step the runner by 0.02 seconds and
 * compare the journal, whose order shows who was told what and when. The journal outlives a test,
 * so the constructor of PhysicsTests empties it.
 */
namespace Engine.Tests.Physics;

/// <summary>Writes what its node's shapes touch into a shared journal.</summary>
public class ContactLog : ScriptBehaviour, IContactReceiver, IContactReceiver2D, IMoverHitReceiver, IParticleHitReceiver
{
    /// <summary>
    /// Shared by all logs, because the order of callbacks across different nodes is part of what is
    /// checked.
    /// </summary>
    public static readonly List<string> journal = new();
    public readonly List<Contact> contacts = new();
    public readonly List<MoverHit> moverHits = new();

    /// <summary>
    /// The receiver comes first: "a.ContactBegin(b)" means that a was told about b.
    /// </summary>
    void Note(string what, string other) => journal.Add($"{name}.{what}({other})");

    public void OnContactBegin(Contact c) { contacts.Add(c); Note("ContactBegin", c.otherNode.name); }
    public void OnContactStay(Contact c) => Note("ContactStay", c.otherNode.name);
    public void OnContactEnd(Contact c) => Note("ContactEnd", c.otherNode.name);
    public void OnOverlapBegin(CollisionShape o) => Note("OverlapBegin", o.name);
    public void OnOverlapStay(CollisionShape o) => Note("OverlapStay", o.name);
    public void OnOverlapEnd(CollisionShape o) => Note("OverlapEnd", o.name);
    public void OnContactBegin2D(Contact c) { contacts.Add(c); Note("ContactBegin2D", c.otherNode.name); }
    public void OnContactStay2D(Contact c) => Note("ContactStay2D", c.otherNode.name);
    public void OnContactEnd2D(Contact c) => Note("ContactEnd2D", c.otherNode.name);
    public void OnOverlapBegin2D(CollisionShape o) => Note("OverlapBegin2D", o.name);
    public void OnOverlapStay2D(CollisionShape o) => Note("OverlapStay2D", o.name);
    public void OnOverlapEnd2D(CollisionShape o) => Note("OverlapEnd2D", o.name);
    public void OnMoverHit(MoverHit hit) { moverHits.Add(hit); Note("MoverHit", hit.node.name); }
    public void OnParticleHit(SceneNode other) => Note("ParticleHit", other.name);
}

public class PhysicsTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    public PhysicsTests() => ContactLog.journal.Clear();

    static T Shape<T>(string name, Vector3 at, bool log = false) where T : CollisionShape
    {
        var node = new SceneNode(name);
        // The node is placed before the shape joins it, so the shape starts out at the given
        // position.
        node.transform.position = at;
        if (log) node.AddComponent<ContactLog>();
        return node.AddComponent<T>();
    }

    /// <summary>
    /// The distances follow from the default sizes: sphere and box reach 0.5 from the centre, so 10
    /// - 0.5 = 9.5. The capsule is 0.5 wide at its side, where y = 0.3 still meets the straight
    /// part, and its top lies at 1, giving 9.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Rays() => new()
    {
        { "sphere", new Vector3(0, 0, -10), Vector3.forward, 9.5f },
        { "box", new Vector3(0, 10, 0), Vector3.down, 9.5f },
        { "capsule side", new Vector3(-10, 0.3f, 0), Vector3.right, 9.5f },
        { "capsule cap", new Vector3(0, 10, 0), Vector3.down, 9f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_each_shape_at_its_surface(string what, Vector3 origin, Vector3 direction, float distance)
    {
        CollisionShape s = what switch
        {
            "sphere" => Shape<CollisionSphere>("s", Vector3.zero),
            "box" => Shape<CollisionBox>("b", Vector3.zero),
            _ => Shape<CollisionCapsule>("c", Vector3.zero),
        };
        Assert.True(Engine.Physics.Raycast(new Ray(origin, direction), out var hit), what);
        Assert.Same(s, hit.shape);
        Assert.Equal(distance, hit.distance, 3);
        // The normal must point back against the ray; a dot product near -1 says so.
        Assert.True(Vector3.Dot(hit.normal, direction) < -0.99f, $"{what}: normal {hit.normal}");
    }

    [Fact]
    public void A_ray_takes_the_nearest_shape_within_its_reach_and_layers()
    {
        // The far shape is created first, so creation order cannot pass for distance order.
        var far = Shape<CollisionSphere>("far", new Vector3(0, 0, 10));
        var near = Shape<CollisionBox>("near", new Vector3(0, 0, 5));
        var ray = new Ray(Vector3.zero, Vector3.forward);
        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.shape);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        // The box's face is at 5 - 0.5 = 4.5, just out of reach.
        Assert.False(Engine.Physics.Raycast(ray, out _, 4f));
        near.node.layer = 3;
        // The mask has every bit set but that of layer 3, so the nearer box is skipped.
        Assert.True(Engine.Physics.Raycast(ray, out hit, 100, ~(1 << 3)));
        Assert.Same(far, hit.shape);
        Assert.Equal(new[] { "near", "far" }, Engine.Physics.RaycastAll(ray).Select(h => h.node.name));
        near.enabled = false;
        Assert.Single(Engine.Physics.RaycastAll(ray));
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_where_it_really_is()
    {
        var box = Shape<CollisionBox>("b", Vector3.zero);
        box.size = new Vector3(2, 2, 2);
        // The half sizes become (2, 1, 1), and the quarter turn lays the long axis along z. Hits
        // then come at 10 - 2 = 8 along z and 10 - 1 = 9 along x.
        box.transform.localScale = new Vector3(2, 1, 1);
        box.transform.rotation = Quaternion.Euler(0, 90, 0);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.forward), out var hit));
        Assert.Equal(8f, hit.distance, 3);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.right), out hit));
        Assert.Equal(9f, hit.distance, 3);
    }

    [Fact]
    public void Rays_2D_meet_circles_and_boxes_in_the_plane_only()
    {
        var circle = Shape<CollisionCircle2D>("circle", new Vector3(5, 0, 0));
        // This 3D ball lies nearer on the same line, and the 2D ray must pass it.
        Shape<CollisionSphere>("ball", new Vector3(2, 0, 0));
        // The z of 3 plays no part in 2D. Turned by 45 degrees, the box points a corner at the
        // ray, half a diagonal from its centre: 5 - 0.707 = 4.293.
        var box = Shape<CollisionBox2D>("box", new Vector3(0, -5, 3));
        box.transform.rotation = Quaternion.Euler(0, 0, 45);
        Assert.True(Physics2D.Raycast(Vector2.zero, Vector2.right, out var hit));
        Assert.Same(circle, hit.shape);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(Physics2D.Raycast(Vector2.zero, Vector2.down, out hit));
        Assert.Same(box, hit.shape);
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 3);
        Assert.Null(Physics2D.RaycastShape(Vector2.zero, Vector2.up));
    }

    [Fact]
    public void Contacts_begin_stay_and_end_on_both_nodes_in_order()
    {
        var a = Shape<CollisionSphere>("a", new Vector3(0, 0, 0), log: true);
        var b = Shape<CollisionSphere>("b", new Vector3(3, 0, 0), log: true);
        runner.Step(0.02);
        Assert.Empty(ContactLog.journal);
        // The radii add up to 1, so centres 0.9 apart overlap by 0.1. The next step reports the
        // begin, the one after it the stay.
        b.transform.position = new Vector3(0.9f, 0, 0);
        runner.Step(0.02);
        runner.Step(0.02);
        b.transform.position = new Vector3(3, 0, 0);
        runner.Step(0.02);
        Assert.Equal(new[] { "a.ContactBegin(b)", "b.ContactBegin(a)", "a.ContactStay(b)", "b.ContactStay(a)", "a.ContactEnd(b)", "b.ContactEnd(a)" }, ContactLog.journal);
        var c = a.GetComponent<ContactLog>()!.contacts[0];
        Assert.Same(a, c.self);
        // Seen from a, the normal points away from b. The contact point lies midway between the
        // two surfaces, at 0.4 and 0.5, so at 0.45.
        Assert.Equal(Vector3.left, c.normal);
        Assert.Equal(0.1f, c.depth, 3);
        Assert.Equal(0.45f, c.point.x, 3);
    }

    [Fact]
    public void A_step_tells_ends_before_begins_before_stays_and_triggers_as_overlaps()
    {
        var hero = Shape<CollisionCapsule>("hero", Vector3.zero, log: true);
        // The wall's near face is at 0.4, inside the hero's radius of 0.5, so the first step opens
        // a contact, and the journal is then cleared.
        var wall = Shape<CollisionBox>("wall", new Vector3(0.9f, 0, 0), log: true);
        var zone = Shape<CollisionBox>("zone", new Vector3(-3, 0, 0), log: true);
        zone.isTrigger = true;
        zone.size = new Vector3(2, 2, 2);
        runner.Step(0.02);
        ContactLog.journal.Clear();
        // One move leaves the wall and enters the zone, which spans -4 to -2 in x, so an end and a
        // begin fall into the same step.
        hero.transform.position = new Vector3(-2, 0, 0);
        runner.Step(0.02);
        Assert.Equal(new[] { "hero.ContactEnd(wall)", "wall.ContactEnd(hero)", "hero.OverlapBegin(zone)", "zone.OverlapBegin(hero)" }, ContactLog.journal);
        ContactLog.journal.Clear();
        runner.Step(0.02);
        Assert.Equal(new[] { "hero.OverlapStay(zone)", "zone.OverlapStay(hero)" }, ContactLog.journal);
    }

    [Fact]
    public void Shapes_2D_touch_only_2D_shapes()
    {
        Shape<CollisionCircle2D>("c", Vector3.zero, log: true);
        Shape<CollisionBox2D>("b", new Vector3(0.9f, 0, 0), log: true);
        // The ball overlaps both 2D shapes but must leave no entry in the journal.
        Shape<CollisionSphere>("s", new Vector3(0.2f, 0, 0), log: true);
        runner.Step(0.02);
        Assert.Equal(new[] { "c.ContactBegin2D(b)", "b.ContactBegin2D(c)" }, ContactLog.journal);
    }

    [Fact]
    public void Negative_sizes_are_refused_with_a_clear_error()
    {
        var box = Shape<CollisionBox>("b", Vector3.zero);
        Assert.Contains("collision box cannot have a size", Assert.Throws<ArgumentOutOfRangeException>(() => box.size = new Vector3(1, -1, 1)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Shape<CollisionSphere>("s", Vector3.zero).radius = -2);
        // NaN needs a check of its own kind, since comparing it with zero as "less than" is false.
        Assert.Throws<ArgumentOutOfRangeException>(() => Shape<CollisionCircle2D>("c", Vector3.zero).radius = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Shape<CollisionBox2D>("d", Vector3.zero).size = new Vector2(-1, 1));
    }

    [Fact]
    public void A_mover_stops_at_a_wall_slides_along_it_and_tells_its_node()
    {
        var mover = Shape<CharacterMover>("hero", Vector3.zero, log: true);
        var wall = Shape<CollisionBox>("wall", new Vector3(3, 0, 0));
        // The wall's face is at 2.5, and the mover comes to rest at 2, half a unit before it.
        wall.size = new Vector3(1, 4, 10);
        var door = Shape<CollisionBox>("door", new Vector3(-3, 0, 0));
        door.isTrigger = true;
        float moved = mover.Move(new Vector3(5, 0, 1));
        Assert.Equal(2f, mover.transform.position.x, 2);
        Assert.Equal(1f, mover.transform.position.z, 2);
        // The result is the net displacement, the root of 2² + 1², about 2.24, and not the 5.1
        // that was asked for.
        Assert.InRange(moved, 2.2f, 2.3f);
        var hit = Assert.Single(mover.GetComponent<ContactLog>()!.moverHits);
        Assert.Same(wall, hit.shape);
        Assert.True(Vector3.Dot(hit.normal, Vector3.left) > 0.99f);
        // The way back crosses the door. As a trigger it neither blocks the mover nor adds a hit,
        // so x ends at 2 - 6 = -4.
        mover.Move(new Vector3(-6, 0, 0));
        Assert.Equal(-4f, mover.transform.position.x, 2);
        Assert.Equal(new[] { "hero.MoverHit(wall)" }, ContactLog.journal);
    }

    [Fact]
    public void A_colliding_particle_dies_on_a_shape_and_both_nodes_hear_of_it()
    {
        var target = Shape<CollisionBox>("target", new Vector3(0, 0, 2), log: true);
        var emitter = new SceneNode("gun").AddComponent<ParticleEmitter>();
        emitter.node.AddComponent<ContactLog>();
        // With a rate of 0 the emitter makes no particles of its own, so the one from Emit is the
        // only one.
        emitter.rate = 0;
        emitter.spread = 0;
        emitter.speed = 10;
        emitter.collides = true;
        emitter.Emit(1);
        // At speed 10 the particle could cover 5 units in this time, and the box's face is 1.5
        // away.
        runner.RunFor(0.5);
        Assert.Equal(0, emitter.particleCount);
        // The node that was hit hears first, then the emitter's node.
        Assert.Equal(new[] { "target.ParticleHit(gun)", "gun.ParticleHit(target)" }, ContactLog.journal);
        Assert.True(target.isLive);
    }
}
