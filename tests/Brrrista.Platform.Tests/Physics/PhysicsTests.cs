/*
 * Checks the 2D physics of a headless engine: falling bodies, contact callbacks, layer filtering,
 * point, circle and ray queries, and how bodies keep up with their transforms. A test builds scene
 * objects through Make, Box and Circle, advances time with the host's Frames or Seconds, then
 * reads positions, the text lines kept by a ContactLog, or Physics2D results. The constructor
 * writes the layer file, builds the host and makes its engine current; that must come first,
 * because the static Physics2D and SceneObject calls are given no engine. A query made straight
 * after a move, with no frame between, is deliberate: it proves that queries don't wait for the
 * next step.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Tests.Core;
using Brrrista.Platform.Tests.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Physics;

/// Records the contact callbacks an object receives, in order.
public sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();
    /// <summary>
    /// Null until the first solid contact, then overwritten by each later one. An exit leaves it
    /// alone, so it can still be read after the objects have parted.
    /// </summary>
    public Collision2D? LastCollision { get; private set; }

    void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.SceneObject.Name);
    void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.SceneObject.Name);

    void OnCollisionEnter2D(Collision2D c)
    {
        LastCollision = c;
        Events.Add("collision enter " + c.SceneObject.Name);
    }

    void OnCollisionExit2D(Collision2D c) => Events.Add("collision exit " + c.SceneObject.Name);
}

public sealed class PhysicsTests : IDisposable
{
    readonly TempFolder _assets = new();
    readonly HeadlessHost _host;

    // Layers as the game's file has them: pieces touch pieces and the jar, the knife touches nothing.
    const int Pieces = 16, Jar = 18, Knife = 14;

    /// <summary>
    /// The layer file has to be on disk before the host is built over the same folder, so that the
    /// engine can find it there.
    /// </summary>
    public PhysicsTests()
    {
        Directory.CreateDirectory(_assets["config"]);
        // Default has a name but no entry under collisions, which leaves it open to other layers
        // from its own side. Knife has an empty list, which closes it to everything. The layer
        // theory below depends on this difference.
        File.WriteAllText(_assets["config/layers.yaml"], """
            layers: { 0: Default, 14: Knife, 16: Pieces, 18: Jar }
            collisions:
              Knife: []
              Pieces: [Pieces, Jar]
              Jar: [Pieces]
            """);
        _host = new HeadlessHost(_assets.Path);
        _host.Engine.MakeCurrent();
    }

    /// <summary>
    /// The host goes before the folder it was opened on.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// The layer is set before a collider can be added, so a shape starts out on its final layer.
    /// The z value plays no part in contacts here; it only orders overlapping query results.
    /// </summary>
    SceneObject Make(string name, float x, float y, int layer = 0, float z = 0)
    {
        var o = new SceneObject(name, _host.Engine) { Layer = layer };
        o.Transform.Position = new Vector3(x, y, z);
        return o;
    }

    /// <summary>
    /// The collider exists with its default size, and solid, until the next two lines run. No frame
    /// passes between them, so no contact with that default shape can reach a log.
    /// </summary>
    static BoxCollider2D Box(SceneObject o, float w, float h, bool trigger = false)
    {
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(w, h);
        b.IsTrigger = trigger;
        return b;
    }

    static CircleCollider2D Circle(SceneObject o, float r, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = r;
        c.IsTrigger = trigger;
        return c;
    }

    /// A ball dropped above a wide static floor whose top is at y = -0.5.
    (SceneObject ball, ContactLog ballLog, BoxCollider2D floor, ContactLog floorLog) BallOverFloor()
    {
        // The floor has no Rigidbody2D and is therefore static. Its centre at -1 and height of 1
        // put its top at -0.5. The ball's centre starts at 0 with radius 0.25, so its lowest point
        // is at -0.25: it has 0.25 to fall and comes to rest with its centre at y = -0.25. Tests
        // compare against that number.
        var floor = Make("Floor", 0, -1);
        var floorBox = Box(floor, 10, 1);
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = Make("Ball", 0, 0);
        Circle(ball, 0.25f);
        ball.AddComponent<Rigidbody2D>();
        return (ball, ball.AddComponent<ContactLog>(), floorBox, floorLog);
    }

    [Fact]
    public void A_dynamic_body_falls_under_gravity_only_while_fixed_steps_run()
    {
        var ball = Make("Ball", 0, 0);
        Circle(ball, 0.25f);
        var rb = ball.AddComponent<Rigidbody2D>();

        // One second of free fall gives about 4.9 units and a speed of about 9.8. The ranges below
        // leave room for the error of integrating in steps.
        _host.Seconds(1f);
        var y = ball.Transform.Position.Y;
        Assert.InRange(y, -5.3f, -4.6f); // ½ g t²
        Assert.InRange(rb.Velocity.Y, -10.2f, -9.4f);

        // Frames still run at time scale zero, but no simulated time passes. The comparison is
        // exact, so a single extra step would fail it.
        _host.Engine.Time.TimeScale = 0;
        _host.Frames(30);
        Assert.Equal(y, ball.Transform.Position.Y);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_queries_see_the_move_at_once()
    {
        var paddle = Make("Paddle", 0, 0);
        var box = Box(paddle, 1, 1);
        var rb = paddle.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        _host.Frames(5);
        Assert.Equal(0f, paddle.Transform.Position.Y); // no gravity on a kinematic body

        paddle.Transform.Position = new Vector3(2, 1, 0);
        // No frame has run since the move, so the query itself has to take up the new transform.
        // The box now covers x 1.5 to 2.5 and y 0.5 to 1.5, which holds (2.3, 1.3) and no longer
        // holds the origin.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(2.3f, 1.3f)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        paddle.Transform.Position = new Vector3(2.5f, 1, 0);
        _host.Frames(3);
        // The transform leads and the body follows. The body may therefore be off by a rounding
        // error, but the transform must keep exactly the value it was given, which shows that the
        // step did not write the body's position back over it.
        Assert.True(Vector2.Distance(new Vector2(2.5f, 1), rb.Position) < 1e-3f, $"body at {rb.Position}");
        Assert.Equal(new Vector3(2.5f, 1, 0), paddle.Transform.Position);
    }

    [Fact]
    public void Contacts_reach_both_objects_once_and_a_collider_can_become_a_trigger_at_run_time()
    {
        var (ball, ballLog, floor, floorLog) = BallOverFloor();
        _host.Seconds(1f);
        // Rest height is the floor's top plus the radius: -0.5 + 0.25 = -0.25.
        Assert.InRange(ball.Transform.Position.Y, -0.3f, -0.2f); // resting on the floor
        // The ball touches the floor for many steps, yet the lists must hold a single entry: enter
        // is reported when contact begins, not while it lasts.
        Assert.Equal(["collision enter Floor"], ballLog.Events);
        Assert.Equal(["collision enter Ball"], floorLog.Events);
        var normal = ballLog.LastCollision!.Value.Normal;
        Assert.True(Vector2.Distance(normal, Vector2.UnitY) < 1e-3f, $"normal {normal}"); // away from the floor, towards the ball

        // The change ends the solid contact and starts a trigger contact, so an exit must come
        // before the new enter. In 0.3 s the ball falls about 0.44, from -0.25 to about -0.69.
        // That is below the floor's top but still inside its span of -1.5 to -0.5, so no trigger
        // exit is due yet.
        floor.IsTrigger = true;
        _host.Seconds(0.3f);
        Assert.True(ball.Transform.Position.Y < -0.5f, "the ball falls into the trigger");
        Assert.Equal(["collision enter Floor", "collision exit Floor", "trigger enter Floor"], ballLog.Events);

        // After another second the ball is far below -1.75, the height at which its upper edge
        // leaves the floor box, so the trigger exit has arrived on both sides.
        _host.Seconds(1f);
        Assert.Equal(["collision enter Floor", "collision exit Floor", "trigger enter Floor", "trigger exit Floor"], ballLog.Events);
        Assert.Equal(["collision enter Ball", "collision exit Ball", "trigger enter Ball", "trigger exit Ball"], floorLog.Events);
    }

    [Fact]
    public void A_trigger_that_turns_solid_pushes_away_a_sleeping_body_inside_it()
    {
        var (ball, ballLog, _, _) = BallOverFloor();
        // The lid covers y -0.35 to -0.15. The ball's lowest point starts at -0.25, so they
        // overlap before the fall begins and the trigger enter is logged ahead of the floor
        // contact. The ball's rest height of -0.25 is the middle of the lid.
        var lid = Box(Make("Lid", 0, -0.25f), 1, 0.2f, trigger: true);
        _host.Seconds(1.5f);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.IsSleeping(), "the ball rests inside the lid");
        Assert.Equal(["trigger enter Lid", "collision enter Floor"], ballLog.Events);

        // Nothing is moving at this point, so the change of the lid alone has to wake the ball and
        // swap the trigger contact for a solid one.
        lid.IsTrigger = false;
        _host.Seconds(0.2f);

        // Only the first four events are fixed. Being pushed out can add further exits and enters
        // whose number depends on the motion.
        Assert.Equal(["trigger enter Lid", "collision enter Floor", "trigger exit Lid", "collision enter Lid"], ballLog.Events.Take(4)); // then it is pushed out
    }

    /// <summary>
    /// A pair touches only if each layer admits the other. For (0, Jar), Default has no list and
    /// would admit the jar, but the jar's list holds only Pieces, so the pair is refused. For (3,
    /// 0) neither layer has a list, so nothing refuses.
    /// </summary>
    [Theory]
    [InlineData(Pieces, Jar, true)]
    [InlineData(Pieces, 0, false)]      // pieces leave the default layer out
    [InlineData(0, Jar, false)]         // and the jar lets in only pieces
    [InlineData(Knife, Knife, false)]   // the knife touches nothing, not even another knife
    [InlineData(0, 0, true)]
    [InlineData(3, 0, true)]            // a layer the file does not name touches everything
    public void Shapes_touch_only_where_both_layers_let_each_other_in(int ballLayer, int floorLayer, bool rests)
    {
        // Both layers are set after the colliders and the body exist, so a change of layer has to
        // reach shapes that were already made.
        var (ball, ballLog, floor, floorLog) = BallOverFloor();
        ball.Layer = ballLayer;
        floor.SceneObject.Layer = floorLayer;
        // The zone covers y -3.5 to -2.5 on the floor's layer. A ball that is let through the
        // floor also crosses the zone and must hear no trigger event, which is why its log has to
        // be empty. A ball that rests never gets there.
        var zone = Make("Zone", 0, -3, layer: floorLayer);
        Box(zone, 10, 1, trigger: true);

        _host.Seconds(1.2f);

        var y = ball.Transform.Position.Y;
        // Resting means y near -0.25. Otherwise 1.2 s of free fall takes the ball about 7 units
        // down, well past the -3.5 limit.
        Assert.True(rests ? y > -0.3f : y < -3.5f, $"ball at {y}");
        Assert.Equal(rests ? ["collision enter Floor"] : [], ballLog.Events);
        Assert.Equal(rests ? ["collision enter Ball"] : [], floorLog.Events);
    }

    [Fact]
    public void A_piece_moved_to_a_layer_that_does_not_touch_falls_through_at_once()
    {
        var (ball, ballLog, floor, _) = BallOverFloor();
        ball.Layer = Pieces;
        floor.SceneObject.Layer = Jar;
        _host.Seconds(1.5f);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.IsSleeping(), "a resting piece sleeps");

        // The sleeping body gets no push or move, so the layer change by itself must wake it and
        // end the contact; a body left asleep would hang in the air. Half a second then drops it
        // about 1.2 units, to roughly -1.5.
        ball.Layer = Knife;
        _host.Seconds(0.5f);

        Assert.True(ball.Transform.Position.Y < -0.8f, $"ball at {ball.Transform.Position.Y}");
        Assert.Equal(["collision enter Floor", "collision exit Floor"], ballLog.Events);
    }

    [Fact]
    public void A_kinematic_body_reports_static_triggers_and_a_type_change_inside_one_is_no_new_contact()
    {
        var zone = Make("Zone", 3, 0);
        Box(zone, 2, 2, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = Make("Mover", 0, 0);
        Box(mover, 0.5f, 0.5f);
        var rb = mover.AddComponent<Rigidbody2D>();
        // The zone has no body and so is static. Zero gravity matters later in the test: while the
        // mover is dynamic it must not fall out of the zone, or a real exit would hide what is
        // being checked.
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.GravityScale = 0;

        // The mover now covers x 2.75 to 3.25, inside the zone's 2 to 4. It started at -0.25 to
        // 0.25, clear of it.
        mover.Transform.Position = new Vector3(3, 0, 0);
        _host.Frames(5);
        Assert.Equal(["trigger enter Mover"], zoneLog.Events);

        // The overlap goes on through both changes of type, so the zone must hear neither an exit
        // nor a second enter.
        rb.BodyType = RigidbodyType2D.Dynamic;
        _host.Frames(5);
        rb.BodyType = RigidbodyType2D.Kinematic;
        _host.Frames(5);
        Assert.Equal(["trigger enter Mover"], zoneLog.Events);

        mover.Transform.Position = new Vector3(0, 0, 0);
        _host.Frames(5);
        Assert.Equal(["trigger enter Mover", "trigger exit Mover"], zoneLog.Events);
    }

    /// Removes what touches it, and drops a new ball, from inside its callbacks.
    sealed class Spawner : Component
    {
        /// <summary>
        /// Counts the balls made, not the landings: the first ball is dropped by the test, so there
        /// are four landings for three spawned balls.
        /// </summary>
        public int Spawned;

        void OnCollisionEnter2D(Collision2D c)
        {
            // The collider is switched off and its object destroyed while the world is still
            // reporting this very contact; the new ball's body is added in the same call. The
            // removal stands before the count check so that the last ball is cleared away too.
            c.Collider.Enabled = false;
            SceneObject.Destroy(c.SceneObject);
            if (Spawned == 3) return;
            Spawned++;
            var o = new SceneObject("Spawned" + Spawned, Engine);
            o.Transform.Position = new Vector3(0, 0.5f, 0);
            o.AddComponent<CircleCollider2D>().Radius = 0.25f;
            o.AddComponent<Rigidbody2D>();
        }
    }

    [Fact]
    public void Bodies_can_be_added_and_removed_inside_a_callback()
    {
        var floor = Make("Floor", 0, -1);
        Box(floor, 10, 1);
        var spawner = floor.AddComponent<Spawner>();
        var ball = Make("Ball", 0, 0);
        Circle(ball, 0.25f);
        ball.AddComponent<Rigidbody2D>();
        var world = _host.Engine.GetModule<PhysicsWorld>()!;

        // Both conditions are needed. The count reaches 3 as soon as the third ball is made, while
        // Find also returns null before that ball exists. Together they mean that it was made and
        // has since been removed.
        _host.Until(() => spawner.Spawned == 3 && SceneObject.Find("Spawned3") is null, 600, "three balls landed");
        _host.Frames(10);

        Assert.True(ball.IsDestroyed);
        Assert.Equal(1, world.BodyCount); // only the floor is left
        // A log line that mentions PhysicsWorld is taken as a sign of a fault during the
        // callbacks.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Contains("PhysicsWorld", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_of_an_object_gets_a_body_of_its_own()
    {
        var template = Make("Ball", 0, 0);
        Circle(template, 0.25f);
        template.AddComponent<Rigidbody2D>();
        // Both bodies are counted before any frame runs, so the copy gets its body as part of
        // Instantiate. It is moved to x = 5 to keep the two balls apart.
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = new Vector3(5, 0, 0);
        var world = _host.Engine.GetModule<PhysicsWorld>()!;
        Assert.Equal(2, world.BodyCount);

        SceneObject.Destroy(template);
        _host.Seconds(0.5f);

        Assert.Equal(1, world.BodyCount);
        Assert.True(copy.Transform.Position.Y < -1f, "the copy falls");
        Assert.Equal(5f, copy.Transform.Position.X, 1e-3f);
        // The query at the copy's centre must return the copy's own collider. This shows that its
        // shape moves with its body and outlives the template's.
        Assert.Same(copy.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y)));
    }

    /// <summary>
    /// Columns are the kind of test, x, y, the radius, the layer mask and the expected name. A mask
    /// of -1 has all bits set and admits all layers. The box covers -0.5 to 0.5 both ways; the disc
    /// has radius 0.5 about (3, 0). From (1.2, 0) the box is 0.7 away, so 0.75 reaches it and 0.65
    /// does not. From (0.8, 0.8) its corner is √0.18 ≈ 0.424 away, between 0.4 and 0.45. From (3.7,
    /// 0) the disc's edge is 0.2 away.
    /// </summary>
    public static TheoryData<string, float, float, float, int, string?> Overlaps => new()
    {
        { "point", 0.4f, 0.4f, 0, -1, "Box" },
        { "point", 0.6f, 0, 0, -1, null },
        { "point", 0, 0, 0, 1 << 11, null },          // the box is on layer 9
        { "point", 3.3f, 0, 0, 1 << 11, "Disc" },     // triggers are found
        { "circle", 1.2f, 0, 0.75f, -1, "Box" },
        { "circle", 1.2f, 0, 0.65f, -1, null },
        { "circle", 0.8f, 0.8f, 0.45f, -1, "Box" },   // reaches the corner
        { "circle", 0.8f, 0.8f, 0.4f, -1, null },     // inside the box's bounds, but short of the corner
        { "circle", 3.7f, 0, 0.25f, 1 << 11, "Disc" },
        { "circle", 3.8f, 0, 0.25f, -1, null },
        { "circle", 3.7f, 0, 0.25f, 1 << 9, null },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Point_and_circle_tests_are_exact_and_filter_by_layer(string kind, float x, float y, float radius, int mask, string? expected)
    {
        Box(Make("Box", 0, 0, layer: 9), 1, 1);
        Circle(Make("Disc", 3, 0, layer: 11), 0.5f, trigger: true);
        var p = new Vector2(x, y);

        // The single result and the collected list are separate calls and must agree. No row
        // touches both shapes, so the count is 0 or 1.
        var hit = kind == "point" ? Physics2D.OverlapPoint(p, mask) : Physics2D.OverlapCircle(p, radius, mask);
        var all = new List<Collider2D>();
        var count = kind == "point" ? Physics2D.OverlapPointAll(p, all, mask) : Physics2D.OverlapCircleAll(p, radius, all, mask);

        Assert.Equal(expected, hit?.SceneObject.Name);
        Assert.Equal(expected is null ? 0 : 1, count);
    }

    /// <summary>
    /// The ray from x = -3 meets the box's left side at -0.5, a distance of 2.5; with length 2 it
    /// ends at -1, short of the box. The last row has no direction or length, and its start is 0.2
    /// from the disc's centre, so it counts as a hit at distance 0.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 1f, 0f, 10f, "Box", 2.5f)]
    [InlineData(-3f, 0f, 1f, 0f, 2f, null, 0f)]       // too short
    [InlineData(-3f, 0f, 0f, 1f, 10f, null, 0f)]      // misses
    [InlineData(0.2f, 0f, 1f, 0f, 10f, "Box", 0f)]    // starts inside
    [InlineData(3.2f, 0f, 0f, 0f, 0f, "Disc", 0f)]    // length zero: a point test
    public void Raycast_finds_the_first_collider_on_the_ray(float x, float y, float dx, float dy, float distance, string? expected, float expectedDistance)
    {
        Box(Make("Box", 0, 0), 1, 1);
        Circle(Make("Disc", 3, 0), 0.5f, trigger: true);

        var hit = Physics2D.Raycast(new Vector2(x, y), new Vector2(dx, dy), distance);

        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        // A hit converts to true only when it carries a collider. The distance is compared just
        // for hits.
        Assert.Equal(expected is not null, (bool)hit);
        if (expected is not null) Assert.Equal(expectedDistance, hit.Distance, 0.02f);
    }

    [Fact]
    public void Overlapping_colliders_come_front_first_lower_z_then_drawn_later()
    {
        // Near is ahead by its lower z, although it belongs to another root. Under and Over share
        // a z, so their order under the parent decides: Over is the later child, is drawn on top
        // and is returned first.
        var parent = Make("Parent", 0, 0);
        var under = new SceneObject("Under", parent);
        var over = new SceneObject("Over", parent);
        var near = Make("Near", 0, 0, z: -1);
        Box(near, 1, 1);
        Box(over, 1, 1);
        Box(under, 1, 1);

        var all = new List<Collider2D>();
        Physics2D.OverlapPointAll(Vector2.Zero, all);

        Assert.Equal(["Near", "Over", "Under"], all.Select(c => c.SceneObject.Name));
        Assert.Equal("Near", Physics2D.OverlapPoint(Vector2.Zero)?.SceneObject.Name);
    }

    // A 1 × 1 box on a child of a holder at the origin; each way of moving it should land it at (3, 0).
    [Theory]
    [InlineData("static", "own position")]
    [InlineData("static", "holder moved")]
    [InlineData("static", "holder turned")]
    [InlineData("static", "holder's rect widened")]
    [InlineData("kinematic", "holder moved")]
    [InlineData("sleeping dynamic", "holder moved")]
    public void A_body_follows_its_transform_however_it_was_moved(string body, string move)
    {
        var holder = Make("Holder", 0, 0);
        holder.Transform.IsRect = true;
        // The child is anchored to the right edge, at x = 1 for a width of 2. Its world position
        // therefore depends on the holder's size as well as on the holder's position, rotation and
        // scale.
        holder.Transform.SizeDelta = new Vector2(2, 2);
        var o = new SceneObject("Box", holder);
        o.Transform.IsRect = true;
        o.Transform.AnchorMin = o.Transform.AnchorMax = new Vector2(1, 0.5f); // at the holder's right edge
        Box(o, 1, 1);
        // Static means that there is no Rigidbody2D at all. For the dynamic case zero gravity
        // keeps the body still, so it can fall asleep.
        if (body != "static")
        {
            var rb = o.AddComponent<Rigidbody2D>();
            rb.BodyType = body == "kinematic" ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            rb.GravityScale = 0;
        }
        _host.Seconds(1); // a dynamic body that does not move falls asleep
        Assert.Same(o, Physics2D.OverlapPoint(new Vector2(1, 0))?.SceneObject);
        if (body == "sleeping dynamic") Assert.True(o.GetComponent<Rigidbody2D>()!.IsSleeping());

        switch (move)
        {
            case "own position": o.Transform.Position = new Vector3(3, 0, 0); break;
            case "holder moved": holder.Transform.Position = new Vector3(2, 0, 0); break;
            // The child's local x of 1 is scaled to -3, and the half turn brings it to +3. The box
            // becomes three wide as well and covers 1.5 to 4.5, so (1, 0) is still free
            // afterwards. In the other cases the position is 1 + 2 = 3, or half the new width of
            // 6.
            case "holder turned": holder.Transform.LocalRotation = 180; holder.Transform.LocalScale = new Vector3(-3, 1, 1); break;
            case "holder's rect widened": holder.Transform.SizeDelta = new Vector2(6, 2); break;
        }

        // Asked before any frame, so a change made to the parent must reach the child's shape
        // straight away, even if its body is asleep.
        Assert.Same(o, Physics2D.OverlapPoint(new Vector2(3, 0))?.SceneObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        // The frames that follow must not pull the object back to where its body used to be.
        _host.Frames(3);
        Assert.True(Vector2.Distance(new Vector2(3, 0), new Vector2(o.Transform.Position.X, o.Transform.Position.Y)) < 1e-3f, $"at {o.Transform.Position}");
    }

    /// Counts contacts without allocating, through each way a contact method may be declared.
    class TouchCount : Component
    {
        public int Touches;

        /// <summary>
        /// Private to the base class, so reflection over the derived type's own members does not
        /// return it. It is called on a TouchAndLeaveCount only if the search also climbs to the
        /// base type.
        /// </summary>
        void OnCollisionEnter2D(Collision2D c) => Touches += c.ContactCount;
    }

    sealed class TouchAndLeaveCount : TouchCount
    {
        public int Leaves, Triggers;

        void OnTriggerEnter2D(Collider2D zone) => Triggers++;

        /// <summary>
        /// Takes no parameter, unlike the exit method of ContactLog; both forms have to be called.
        /// </summary>
        void OnCollisionExit2D()
        {
            // The count goes up before the comparison decides, so only the first exit of each
            // component throws. Later exits must still be delivered and counted after that fault.
            if (Leaves++ == 0) throw new InvalidOperationException("a fault in a contact method");
        }
    }

    [Fact]
    public void Tumbling_pieces_their_contacts_and_triggers_allocate_nothing_in_a_steady_frame()
    {
        // The floor and walls form an open box with its inner faces at x ±2.75 and y -1.75. The
        // zone lies across it just above the floor, from y -1.6 to -1.2, so bouncing pieces keep
        // entering and leaving it.
        Box(Make("Floor", 0, -2), 6, 0.5f);
        Box(Make("Left", -3, 0), 0.5f, 6);
        Box(Make("Right", 3, 0), 0.5f, 6);
        Box(Make("Zone", 0, -1.4f), 6, 0.4f, trigger: true);
        var pieces = new List<Rigidbody2D>();
        for (var i = 0; i < 30; i++)
        {
            // Ten pieces to a row, by remainder and whole division: i = 23 gives column 3 and row
            // 2, so x = -2 + 1.2 = -0.8 and y = 0.8. The spacing of 0.4 is wider than a piece, so
            // none overlap at the start.
            var piece = Make("Piece" + i, -2 + i % 10 * 0.4f, i / 10 * 0.4f);
            if (i % 2 == 0) Circle(piece, 0.15f);
            else Box(piece, 0.3f, 0.3f);
            pieces.Add(piece.AddComponent<Rigidbody2D>());
            piece.AddComponent<TouchAndLeaveCount>();
        }
        var kicks = 0;
        _host.Engine.OnFixedStep(-1, () =>
        {
            // Each tenth step kicks one piece, in turn, so that contacts keep starting and ending
            // and the pile does not settle. At step 20 piece 2 gets a force of (300, 300), since
            // 20 % 3 - 1 = 1; the sideways part varies between -1, 0 and 1.
            if (++kicks % 10 == 0) pieces[kicks / 10 % pieces.Count].AddForce(new Vector2(kicks % 3 - 1, 1) * 300);
        });

        // The frames run inside LargestRound. The counts below are what give the zero its meaning:
        // without many contacts heard, a frame free of allocations would prove nothing.
        Assert.Equal(0, Allocations.LargestRound(_host));
        var counts = pieces.Select(p => p.GetComponent<TouchAndLeaveCount>()!).ToList();
        Assert.True(counts.Sum(c => c.Touches) > 100 && counts.Sum(c => c.Leaves) > 30 && counts.Sum(c => c.Triggers) > 30, "contacts were heard, through the inherited method too");
        Assert.True(_host.Log.Contains("a fault in a contact method"), "a throwing contact method is logged");
    }

    [Fact]
    public void A_shape_follows_the_object_scale()
    {
        var o = Make("Scaled", 0, 0);
        // At scale 2 the box reaches to x = 1 and holds 0.9; back at scale 1 it reaches only to
        // 0.5. No frame runs in this test, so the shape has to be renewed when it is asked about.
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var box = Box(o, 1, 1);
        Assert.True(box.OverlapPoint(new Vector2(0.9f, 0)));

        o.Transform.LocalScale = Vector3.One;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
    }

    [Theory]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)] // in the notch: a convex hull would take it
    public void A_concave_outline_keeps_its_notch(float x, float y, bool inside)
    {
        var o = Make("Ell", 0, 0);
        // The points run counter-clockwise round an L. (1, 1) is the inward corner, and the square
        // from there to (2, 2) is the notch.
        o.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    /// Counts presses that reach it.
    sealed class PressLog : Component, IPointerDownHandler
    {
        public int Presses;

        public void OnPointerDown(PointerEventData eventData) => Presses++;
    }

    [Fact]
    public void A_press_reaches_a_UI_object_that_has_only_a_collider_sized_by_its_rect()
    {
        var cam = new SceneObject("Main Camera", _host.Engine) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas", _host.Engine);
        canvas.AddComponent<Canvas>();
        var piece = new SceneObject("Piece", canvas);
        piece.Transform.IsRect = true;
        // At 140 units to one world unit, the rect is centred on x = 1 and covers x 0 to 2 and y
        // -0.5 to 0.5. The three queries below probe just inside and just outside these edges.
        piece.Transform.SizeDelta = new Vector2(280, 140); // 2 × 1 world units
        piece.Transform.AnchoredPosition = new Vector2(140, 0);
        // No size is set here, so the collider has to take its size from the rect.
        piece.AddComponent<BoxCollider2D>();
        var log = piece.AddComponent<PressLog>();
        _host.Frames(2);

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.9f, 0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.1f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1f, 0.6f)));

        // The first press falls inside the piece and the second to the left of it, so just one is
        // counted.
        _host.Press(_host.ScreenPointOfWorld(new Vector2(1.5f, 0.2f)));
        _host.Release();
        _host.Press(_host.ScreenPointOfWorld(new Vector2(-1, 0)));
        _host.Release();
        Assert.Equal(1, log.Presses);
    }
}
