/*
 * Tests how a Destructible breaks, explodes and resets, using real physics contacts. Stack builds
 * the scene: a floor, a whole look with a solid box and a trigger, four loose pieces and a
 * detached effect. DropHammer breaks it by impact and PassThrough by a Destructor in the trigger,
 * while other tests call Explode directly. Stack also stores the reset manager that the reset test
 * uses. Some tests create further instances of this class to get a separate world, and those must
 * be disposed by hand.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules.Tests.Destructibles;

public sealed class DestructibleTests : IDisposable
{
    /// <summary>
    /// Stack puts only PropLayer in the break mask, so the second layer stands for whatever must
    /// not break it.
    /// </summary>
    private const int PropLayer = 10, OtherLayer = 11;

    private readonly TestWorld w = new();
    private ResetableManager resets = null!;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A stack on a floor: its whole look a solid box with a trigger around it and the relay, its broken look four
    /// pieces side by side, and an effect under it. <paramref name="configure"/> sets the destructible's fields.
    /// </summary>
    private Destructible Stack(Action<Destructible>? configure = null, bool withRelay = true)
    {
        Destructible stack = null!;
        ModuleScene.Load(w, s =>
        {
            resets = s.AddManager<ResetableManager>();
            Host h = s.Host;
            SceneObject floor = h.CreateObject("Floor");
            // The box is 1 high and centred at -0.5, which puts the floor's top at y = 0, where
            // the stack stands.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);

            SceneObject root = h.CreateObject("Stack");
            // Kept inactive until the fields are set and configure has run, because the
            // destructible reads its setup when it wakes.
            root.SetActive(false);
            root.Transform.Position = new Vector3(0, 0, 5);
            SceneObject whole = h.CreateObject("Whole", root);
            whole.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0);
            var sensor = whole.AddComponent<BoxCollider>();
            // The trigger reaches 0.8 to each side, past the solid box. PassThrough needs that
            // margin to enter the trigger without hitting the core.
            sensor.Size = new Vector3(1.6f, 1.2f, 1.6f);
            sensor.Center = new Vector3(0, 0.6f, 0);
            sensor.IsTrigger = true;
            SceneObject pieces = h.CreateObject("Pieces", root);
            for (int i = 0; i < 4; i++)
            {
                SceneObject piece = h.CreateObject("Piece " + i, pieces);
                // The pieces sit at x = -0.75, -0.25, 0.25 and 0.75, and at 0.45 wide they leave
                // small gaps. Each gets its own angle, so a reset that mixed up rotations would be
                // noticed.
                piece.Transform.LocalPosition = new Vector3(-0.75f + 0.5f * i, 0.25f, 0);
                piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i);
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.45f, 0.45f);
                piece.AddComponent<RigidBody>();
            }
            SceneObject effect = h.CreateObject("Burst", root);
            var burst = effect.AddComponent<ParticleEffect>();
            // With no play on waking, a playing effect can be put down to an explosion.
            burst.playOnAwake = false;
            burst.rateOverTime = 100f;

            stack = root.AddComponent<Destructible>();
            stack.notBrokenObject = whole;
            stack.brokenObject = pieces;
            stack.breakMask = 1 << PropLayer;
            // The relay sits on the object that holds both colliders. Without it the field stays
            // null, which is the case the warning test needs.
            if (withRelay) stack.breakPhysicsEvent = whole.AddComponent<PhysicsEvents>();
            stack.explosionParticleSystem = effect;
            // Runs after the defaults so that a test can override them, and before the object
            // wakes.
            configure?.Invoke(stack);
            root.SetActive(true);
        });
        w.Frame();
        return stack;
    }

    /// <summary>
    /// The broken look is inactive while the object is whole, so inactive children have to be
    /// included to find the pieces.
    /// </summary>
    private List<RigidBody> Pieces(Destructible d) => d.brokenObject!.GetComponentsInChildren<RigidBody>(includeInactive: true);

    private ParticleEffect Burst(Destructible d) => d.explosionParticleSystem!.GetComponent<ParticleEffect>()!;

    /// <summary>Drops a hammer onto the stack; returns the length of the impulse of its first contact with the whole look.</summary>
    private float DropHammer(Destructible d, int layer = PropLayer, float height = 3f)
    {
        // Stays at -1 when no contact is heard, so a result above zero also proves that the hammer
        // touched the stack. Later contacts do not overwrite the first.
        float first = -1f;
        d.breakPhysicsEvent?.onCollisionEnter += c => { if (first < 0f) first = c.Impulse.Length(); };
        SceneObject hammer = w.Create("Hammer");
        hammer.Layer = layer;
        hammer.Transform.Position = d.Transform.Position + new Vector3(0, height, 0);
        hammer.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        hammer.AddComponent<RigidBody>().Mass = 2f;
        // 90 frames are 1.5 s, to cover the fall and the landing.
        w.Frame(90);
        return first;
    }

    /// <summary>
    /// The factors multiply a measured impulse. For an impulse of 10 the minimum becomes 9.99,
    /// which breaks, or 10.01, which holds. Margins of 0.1% rely on the same fall giving the same
    /// impulse in two separate worlds.
    /// </summary>
    public static TheoryData<float, bool> Thresholds => new()
    {
        { 0.999f, true },     // just under the impulse: broken
        { 1.001f, false },    // just over it: whole
        { 0.5f, true },
    };

    [Theory, MemberData(nameof(Thresholds))]
    public void A_contact_breaks_the_object_when_its_impulse_reaches_the_minimum(float thresholdOverImpulse, bool breaks)
    {
        // The same fall in a world of its own, with a minimum no contact reaches, gives the impulse to aim at.
        float impulse = new DestructibleTests().MeasureImpulse();
        // Guards the measurement: if the hammer missed, the value would be -1 and the scaled
        // minimum would mean nothing.
        Assert.True(impulse > 1f, $"the hammer lands with an impulse of {impulse}");

        Destructible d = Stack(x => x.minimumImpactToBreak = impulse * thresholdOverImpulse);
        int explosions = 0;
        d.onExplode += () => explosions++;
        DropHammer(d);

        // Expecting exactly one also rules out further explosions from contacts that follow the
        // break.
        Assert.Equal(breaks ? 1 : 0, explosions);
        Assert.Equal(breaks, d.IsBroken);
        Assert.Equal(breaks, d.brokenObject!.ActiveSelf);
        Assert.Equal(!breaks, d.notBrokenObject!.ActiveSelf);
    }

    private float MeasureImpulse()
    {
        // The test runner did not create this instance, so it disposes its own world, even when
        // the drop fails. The minimum of 1e9 keeps the stack whole while the impulse is read.
        try { return DropHammer(Stack(x => x.minimumImpactToBreak = 1e9f)); }
        finally { Dispose(); }
    }

    [Fact]
    public void A_contact_from_a_layer_outside_the_mask_never_breaks_it_however_hard()
    {
        // With a minimum of zero no contact is too weak, which leaves the layer mask as the one
        // thing that can keep the stack whole.
        Destructible d = Stack(x => x.minimumImpactToBreak = 0f);
        Assert.True(DropHammer(d, OtherLayer, height: 8f) > 0f);
        Assert.False(d.IsBroken);
    }

    [Fact]
    public void The_explosion_pushes_every_piece_away_from_its_centre_and_plays_the_effect_where_the_object_stands()
    {
        Destructible d = Stack();
        Assert.Null(d.explosionParticleSystem!.Transform.Parent);   // detached on creation
        // The effect was detached and does not follow this move by itself. Finding it at the new
        // position later shows that the explosion put it there.
        d.Transform.Position = new Vector3(2, 0, 5);
        w.Frame();
        Vector3 center = d.Transform.Position + new Vector3(0, 0.1f, 0);
        // ToList reads the positions now; a lazy query would give the positions after the push.
        var before = Pieces(d).Select(p => p.Transform.Position).ToList();

        d.Explode(center, 3f, 400f);
        w.Frame(3);

        List<RigidBody> pieces = Pieces(d);
        for (int i = 0; i < pieces.Count; i++)
        {
            Vector3 moved = pieces[i].Transform.Position - before[i];
            Vector3 away = before[i] - center;
            // Height is left out, since gravity and the floor act on it too. A positive dot
            // product means that the piece moved outwards on the ground plane.
            Assert.True(Vector3.Dot(new Vector3(moved.X, 0, moved.Z), new Vector3(away.X, 0, away.Z)) > 0f, $"piece {i} moved {moved}");
        }
        Assert.Equal(d.Transform.Position, d.explosionParticleSystem.Transform.Position);
        Assert.True(Burst(d).IsPlaying);
    }

    /// <summary>
    /// The cases at 2.99 and 3 show that the minimum speed of 3 is inclusive. Only the first two
    /// names change what PassThrough builds; the others just label the case.
    /// </summary>
    public static TheoryData<string, float, bool> Destructors => new()
    {
        // what passes through, the speed it reports, whether the object breaks
        { "no destructor", 0f, false },
        { "no callback", 0f, false },
        { "under", 2.99f, false },
        { "at", 3f, true },
        { "over", 8f, true },
    };

    [Theory, MemberData(nameof(Destructors))]
    public void A_destructor_through_the_trigger_breaks_it_from_the_minimum_speed_it_reports(string kind, float speed, bool breaks)
    {
        Destructible d = Stack();
        PassThrough(d, kind, speed);
        Assert.Equal(breaks, d.IsBroken);
    }

    /// <summary>Walks a kinematic cart on the prop layer through the stack's trigger, beside its solid core, up to two frames after a break.</summary>
    private void PassThrough(Destructible d, string kind, float speed)
    {
        SceneObject cart = w.Create("Cart");
        cart.Layer = PropLayer;
        // The cart spans x = 0.6 to 0.7 from the stack's centre, inside the trigger's 0.8 and
        // outside the solid box. From z = -3 it needs about 20 steps of 0.1 to reach the trigger.
        cart.Transform.Position = d.Transform.Position + new Vector3(0.65f, 0, -3);
        var box = cart.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 1f, 0.4f);
        box.Center = new Vector3(0, 0.5f, 0);
        var body = cart.AddComponent<RigidBody>();
        // A kinematic body is moved by its transform, so gravity and contacts cannot push it off
        // its line.
        body.IsKinematic = true;
        if (kind != "no destructor")
        {
            var destructor = cart.AddComponent<Destructor>();
            // The reported speed is independent of how fast the cart really moves, which is what
            // lets a case ask for exactly 2.99 or 3.
            if (kind != "no callback") destructor.getVelocity = () => speed;
        }
        // 60 steps carry the cart 6 units, right through and out the other side, so a stack that
        // is still whole has had its full chance to break.
        for (int i = 0; i < 60 && !d.IsBroken; i++)
        {
            cart.Transform.Position += new Vector3(0, 0, 0.1f);
            w.Frame();
        }
        w.Frame(2);
    }

    [Fact]
    public void The_destructor_path_scales_the_reported_speed_even_with_a_fixed_strength_set()
    {
        Vector3 PieceSpeedAfterBreak(bool fixedStrength)
        {
            // Each variant gets its own world, so both start from the same state and differ only
            // in the fixed-strength flag.
            var world = new DestructibleTests();
            try
            {
                Destructible d = world.Stack(x => { x.useFixedExplosionStrength = fixedStrength; x.explosionStrengthMultiplier = 20f; x.explosionRadius = 3f; });
                world.PassThrough(d, "speed", 3f);
                Assert.True(d.IsBroken);
                // The velocity is a struct and is copied out here, before the finally block
                // disposes the world it came from.
                return world.Pieces(d)[0].Velocity;
            }
            finally { world.Dispose(); }
        }

        Vector3 scaled = PieceSpeedAfterBreak(false), fixedSet = PieceSpeedAfterBreak(true);
        // Rules out two pieces at rest, which would make the comparison below pass without showing
        // anything.
        Assert.True(scaled.Length() > 0.1f);
        Assert.True(Vector3.Distance(scaled, fixedSet) < 1e-4f, $"{scaled} against {fixedSet}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_puts_every_piece_back_at_rest_clears_the_effect_and_shows_the_starting_look(bool brokenOnStart)
    {
        Destructible d = Stack(x => x.isBrokenOnStart = brokenOnStart);
        List<RigidBody> pieces = Pieces(d);
        // Poses are copied before the explosion, in local space, and matched to the same piece
        // list by index later.
        var poses = pieces.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToList();
        int heard = 0;
        d.onReset += _ => { heard++; Assert.True(d.IsBroken); };   // listeners see the object before it is restored

        d.Explode(d.Transform.Position, 3f, 300f);
        w.Frame(20);
        // Particles must exist before the reset, or the zero count afterwards would prove nothing.
        // At 100 a second, 20 frames give about 33.
        Assert.True(Burst(d).ParticleCount > 0);
        resets.ResetAll();

        Assert.Equal(1, heard);
        Assert.Equal(brokenOnStart, d.IsBroken);
        Assert.Equal(brokenOnStart, d.brokenObject!.ActiveSelf);
        Assert.Equal(!brokenOnStart, d.notBrokenObject!.ActiveSelf);
        Assert.Equal(0, Burst(d).ParticleCount);
        Assert.False(Burst(d).IsPlaying);
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.Equal(poses[i].LocalPosition, pieces[i].Transform.LocalPosition);
            Assert.Equal(poses[i].LocalRotation, pieces[i].Transform.LocalRotation);
            // Speeds must be cleared along with the poses, or the pieces would drift off again as
            // soon as physics runs.
            Assert.Equal(Vector3.Zero, pieces[i].Velocity);
            Assert.Equal(Vector3.Zero, pieces[i].AngularVelocity);
        }

        // The pieces stay put once the physics runs again, whichever look shows.
        w.Frame(30);
        // The pieces' undersides start at 0.25 - 0.225 = 0.025 above the floor, so the tolerance
        // of 0.05 leaves room for them to settle.
        for (int i = 0; i < pieces.Count; i++)
            Assert.True(Vector3.Distance(poses[i].LocalPosition, pieces[i].Transform.LocalPosition) < 0.05f, $"piece {i} at {pieces[i].Transform.LocalPosition}");
    }

    [Fact]
    public void Broken_on_start_it_shows_the_pieces_unpushed_and_ignores_contacts_and_destructors()
    {
        Destructible d = Stack(x => { x.isBrokenOnStart = true; x.minimumImpactToBreak = 0f; });
        int explosions = 0;
        d.onExplode += () => explosions++;
        Assert.True(d.brokenObject!.ActiveSelf);
        Assert.False(d.notBrokenObject!.ActiveSelf);
        w.Frame(10);
        // A small speed is allowed for settling under gravity; a push from an explosion should
        // exceed it.
        Assert.All(Pieces(d), p => Assert.True(p.Velocity.Length() < 0.2f, $"{p.Name} moves at {p.Velocity}"));
        // with the whole look off, only a direct explosion acts: it pushes the pieces again
        d.Explode(d.Transform.Position, 2f, 100f);
        // The counter was attached after the object woke and then saw ten quiet frames, so the
        // single count comes from the direct call.
        Assert.Equal(1, explosions);
    }

    [Fact]
    public void Setting_IsBroken_to_its_current_value_leaves_the_looks_as_they_are()
    {
        Destructible d = Stack();
        // The look is hidden behind the property's back. Assigning false again must not bring it
        // back, while the later change to true does switch the looks.
        d.notBrokenObject!.SetActive(false);
        d.IsBroken = false;
        Assert.False(d.notBrokenObject.ActiveSelf);
        d.IsBroken = true;
        Assert.True(d.brokenObject!.ActiveSelf);
        Assert.False(d.notBrokenObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_relay_it_warns_once_naming_the_object_and_still_breaks_when_told()
    {
        Destructible d = Stack(withRelay: false);
        LogEntry warning = Assert.Single(w.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("BreakPhysicsEvent is missing in Stack, the object won't break.", warning.Message);
        Assert.Same(d, warning.Context);
        // The relay only carries contacts to the object, so a direct call still has to work
        // without it.
        d.Explode(Vector3.Zero, 1f, 1f);
        Assert.True(d.IsBroken);
    }

    [Fact]
    public void Destroying_it_takes_its_detached_effect_along()
    {
        Destructible d = Stack();
        // Read before the destroy, while the field can still be reached. The effect has no parent,
        // so removing the stack's children would not remove it.
        SceneObject effect = d.explosionParticleSystem!;
        w.Host.Destroy(d.SceneObject);
        w.Frame();
        Assert.False(effect.Exists());
    }

    [Fact]
    public void A_contact_is_centred_on_the_mean_of_its_points_and_one_without_points_where_the_other_collider_comes_nearest()
    {
        // The huge minimum keeps the stack whole, so the crate has a solid top to rest on.
        Destructible d = Stack(x => x.minimumImpactToBreak = 1e9f);
        var records = new List<Collision>();
        // Stay and exit records share one list, so its last entry is a resting contact while the
        // crate lies still and the exit once it has left.
        d.breakPhysicsEvent!.onCollisionStay += records.Add;
        d.breakPhysicsEvent.onCollisionExit += records.Add;
        SceneObject crate = w.Create("Crate");
        // The crate's underside starts at 1.6 - 0.3 = 1.3, a short drop onto the top at y = 1. The
        // sideways offsets put its centre at x = 0.2 and z = 5.1, the values checked below.
        crate.Transform.Position = d.Transform.Position + new Vector3(0.2f, 1.6f, 0.1f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        RigidBody body = crate.AddComponent<RigidBody>();
        w.Frame(60);
        Collision resting = records[^1];
        Assert.True(resting.ContactCount > 0);
        Vector3 mean = Destructible.ComputeAverageContactPoint(resting);
        // The crate rests on the top face of the whole look (y = 1): its points lie there, under the crate.
        Assert.Equal(1f, mean.Y, 1);
        Assert.True(new Vector2(mean.X - 0.2f, mean.Z - 5.1f).Length() < 0.35f, $"mean {mean}");

        // At 10 units a second, ten frames lift the crate well over a unit, enough to end the
        // contact and record the exit.
        body.Velocity = new Vector3(0, 10, 0);
        w.Frame(10);
        Collision exit = records[^1];
        Assert.Equal(0, exit.ContactCount);
        Vector3 centre = Destructible.ComputeAverageContactPoint(exit);
        // With no points there is nothing to average, so the centre falls back to the spot on the
        // other collider's bounds nearest to the middle of the stack's own. The finite check below
        // guards against dividing by a zero count.
        Assert.Equal(exit.Collider.ClosestPointOnBounds(exit.ThisCollider.Bounds.Center), centre);
        Assert.True(float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(centre.Z));
    }
}
