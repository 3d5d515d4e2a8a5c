/*
 * Drives a capsule character through falls, ramps, ledges, walls, terrain and triggers, and checks
 * where it ends up and what it reports. Character builds the capsule together with a Walker, whose
 * Update moves it on each frame the host steps; a test sets Speed, runs frames, then reads
 * position, grounded state, flags and the recorded hits. The last test disables the Walker and
 * calls Move itself. Expected heights follow from the capsule's centre being one unit above its
 * feet, so standing on a surface at height h gives Y = h + 1.
 */
using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;

public sealed class CharacterControllerTests : PhysicsFixture
{
    /// <summary>Walks its controller each frame: SimpleMove at <see cref="Speed"/>, and keeps the hits it was told of.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Speed;
        /// <summary>
        /// Character assigns this right after adding the component. It must be set before the first
        /// frame is stepped, because Update uses it without a check.
        /// </summary>
        public CharacterController Cc = null!;
        public readonly List<(string name, Vector3 normal, Vector3 dir, float length)> Hits = new();
        public readonly List<string> Triggers = new();
        /// <summary>
        /// Runs at zero Speed too, which is what makes an idle character fall and stay grounded:
        /// the vertical motion comes from SimpleMove, not from Speed.
        /// </summary>
        protected internal override void Update() => Cc.SimpleMove(Speed);
        protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
            => Hits.Add((hit.GameObject.Name, hit.Normal, hit.MoveDirection, hit.MoveLength));
        protected internal override void OnTriggerEnter(Collider other) => Triggers.Add("Enter:" + other.GameObject.Name);
    }

    /// <summary>
    /// Takes the position of the feet and lifts the object by half the height of 2, so Vector3.Zero
    /// means standing on a floor whose top is at 0. The slope and ledge cases are picked around the
    /// limits set here, 45 degrees and 0.3, so changing either can turn their expected results
    /// over.
    /// </summary>
    private Walker Character(Vector3 feet)
    {
        var go = new GameObject("Character");
        go.Transform.Position = feet + new Vector3(0, 1, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.5f;
        cc.Height = 2f;
        cc.StepOffset = 0.3f;
        cc.SlopeLimit = 45f;
        var w = go.AddComponent<Walker>();
        w.Cc = cc;
        return w;
    }

    [Fact]
    public void Simple_move_falls_with_gravity_and_lands_grounded()
    {
        Floor();
        var w = Character(new Vector3(0, 2, 0));
        // Three frames are 0.06 s, far less than the roughly 0.64 s needed to fall 2 units, so the
        // character must still be in the air.
        Host.Step(3);
        Assert.False(w.Cc.IsGrounded);
        Assert.True(w.Cc.Velocity.Y < 0);
        Host.RunFor(1.5f);
        Assert.True(w.Cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, w.Cc.CollisionFlags);
        Assert.InRange(w.Cc.Transform.Position.Y, 0.99f, 1.01f);
        Host.RunFor(1f);
        Assert.True(w.Cc.IsGrounded); // standing still stays grounded
        Assert.InRange(w.Cc.Transform.Position.Y, 0.99f, 1.01f);
        Assert.Contains(w.Hits, h => h.name == "Floor");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_limit_are_walked(float degrees, bool climbs)
    {
        Floor();
        float th = degrees * Maths.Deg2Rad;
        // a 10-long ramp whose top surface meets the floor at x = 2 and rises along +x
        var ramp = Box("Ramp", new Vector3(2 + 5 * MathF.Cos(th) + 0.1f * MathF.Sin(th), 5 * MathF.Sin(th) - 0.1f * MathF.Cos(th), 0), new Vector3(10, 0.2f, 4));
        ramp.Transform.Rotation = Rot.Euler(0, 0, degrees);
        var w = Character(Vector3.Zero);
        w.Speed = new Vector3(3, 0, 0);
        Host.RunFor(2.5f);
        float y = w.Cc.Transform.Position.Y;
        if (climbs)
        {
            Assert.True(y > 1.8f, $"only reached {y}");
            Assert.True(w.Cc.IsGrounded);
            // the lower sphere rests on the ramp: its centre r / cos above the surface line
            float surface = (w.Cc.Transform.Position.X - 2) * MathF.Tan(th);
            // Subtracting the radius turns the height of the sphere's centre into that of its
            // lowest point, to compare with y - 1. At 40 degrees this is 0.5 / 0.766 - 0.5, so the
            // feet hang about 0.15 above the surface line.
            float expected = surface + 0.5f / MathF.Cos(th) - 0.5f;
            Assert.InRange(y - 1, expected - 0.03f, expected + 0.03f);
        }
        else
        {
            // At 60 degrees a sphere of radius 0.5 on the floor first touches the ramp at about x
            // = 1.71. The bounds leave room for a small rise at the foot of the ramp, but not for
            // a climb.
            Assert.InRange(y, 0.99f, 1.35f);
            Assert.True(w.Cc.Transform.Position.X < 2.1f);
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void Ledges_up_to_the_step_offset_are_stepped_onto(float height, bool steps)
    {
        Floor();
        // Centring the box at half its height puts its top at exactly height. Its near face is at
        // x = 2, so a blocked capsule of radius 0.5 stops at about x = 1.5.
        Box("Ledge", new Vector3(4, height / 2, 0), new Vector3(4, height, 4));
        var w = Character(Vector3.Zero);
        w.Speed = new Vector3(2, 0, 0);
        Host.RunFor(2f);
        var p = w.Cc.Transform.Position;
        if (steps)
        {
            Assert.True(p.X > 2.5f);
            Assert.InRange(p.Y, 1 + height - 0.01f, 1 + height + 0.02f);
            Assert.True(w.Cc.IsGrounded);
        }
        else
        {
            Assert.InRange(p.X, 1.4f, 1.51f);
            Assert.InRange(p.Y, 0.99f, 1.01f);
            Assert.True((w.Cc.CollisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(1.0f, false)]
    public void Walking_off_a_ledge_steps_down_a_low_one_and_falls_from_a_high_one(float height, bool stepsDown)
    {
        Floor();
        Box("Ledge", new Vector3(-2, height / 2, 0), new Vector3(4, height, 4));
        var w = Character(new Vector3(-2, height, 0));
        // Lets the character settle on the ledge first, so that frames spent landing are not
        // counted as airborne below.
        Host.Step(5);
        Assert.True(w.Cc.IsGrounded);
        w.Speed = new Vector3(2, 0, 0);
        bool everAirborne = false;
        // 120 frames at 2 units/s cover 4.8 units, from x = -2 past the ledge's edge at x = 0. The
        // flag is checked after every frame because one airborne frame is enough to tell a fall
        // from a step down.
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            everAirborne |= !w.Cc.IsGrounded;
        }
        Assert.InRange(w.Cc.Transform.Position.Y, 0.99f, 1.01f);
        Assert.Equal(!stepsDown, everAirborne);
    }

    [Fact]
    public void Walls_stop_and_slide_the_controller_and_report_hits_with_the_move_direction()
    {
        Floor();
        Box("Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 10)).Transform.Rotation = Quaternion.Identity;
        var w = Character(Vector3.Zero);
        w.Speed = new Vector3(2, 0, 2); // diagonal into the wall: slides along +z
        Host.RunFor(2f);
        var p = w.Cc.Transform.Position;
        // The wall's face is at x = 2.5, and the radius of 0.5 holds the centre at 2.
        Assert.InRange(p.X, 1.95f, 2.01f);
        Assert.True(p.Z > 3.5f);
        var hit = w.Hits.Last(h => h.name == "Wall");
        Assert.Equal(-1f, hit.normal.X, 2);
        Assert.Equal(1f, hit.dir.Length(), 4);
        // Both parts stay near 0.7 although the wall blocks x, so a hit carries the direction that
        // was asked for and not the slide that came of it.
        Assert.True(hit.dir.X > 0.6f && hit.dir.Z > 0.6f);
        // The horizontal share of the move equals one frame's travel at the diagonal speed, about
        // 0.057 units. Y is left out because the move also has a downward part.
        Assert.Equal(2f * MathF.Sqrt(2) * Dt, new Vector2(hit.dir.X, hit.dir.Z).Length() * hit.length, 2);
        Assert.Contains(w.Hits, h => h.name == "Floor");
    }

    [Fact]
    public void A_controller_walks_over_a_height_field()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(-10, 0, -10);
        var t = ground.AddComponent<TerrainCollider>();
        // a gentle hill along x: 0 → 2 → 0 over 20 units
        var h = new float[5, 5];
        // Rows are z and columns are x. Five samples over 20 units lie 5 apart, so with the
        // ground's corner at -10 the peak is at x = 0, and a height of 1 is scaled to 2 units.
        for (int z = 0; z < 5; z++) { h[z, 1] = 0.5f; h[z, 2] = 1f; h[z, 3] = 0.5f; }
        t.SetHeights(h, new Vector3(20, 2, 20));
        var w = Character(new Vector3(-8, 0.5f, 0));
        w.Speed = new Vector3(3, 0, 0);
        float maxY = 0;
        int airborne = 0;
        for (int i = 0; i < 250; i++)
        {
            Host.Step();
            var p = w.Cc.Transform.Position;
            // The character starts slightly above the slope, so the first 21 frames are left for
            // landing.
            if (i > 20)
            {
                if (!w.Cc.IsGrounded) airborne++;
                Assert.InRange(p.Y - 1, t.SampleHeight(p) - 0.02f, t.SampleHeight(p) + 0.2f);
            }
            maxY = MathF.Max(maxY, p.Y);
        }
        Assert.Equal(0, airborne); // it keeps to the ground downhill too
        Assert.True(w.Cc.Transform.Position.X > 4f);
        Assert.InRange(maxY, 2.9f, 3.2f);
    }

    [Fact]
    public void Move_returns_flags_and_a_controller_meets_triggers_and_blocks_bodies()
    {
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var w = Character(Vector3.Zero);
        // Stops the per-frame SimpleMove, so that only the Move calls below change the position
        // and the flags.
        w.Enabled = false;
        Host.Step();
        Assert.Equal(CollisionFlags.Below, w.Cc.Move(new Vector3(0, -0.1f, 0)));
        Assert.Equal(CollisionFlags.None, w.Cc.Move(new Vector3(0, 0.5f, 0)));
        Assert.False(w.Cc.IsGrounded);
        w.Cc.Move(new Vector3(0, -0.6f, 3f)); // through the trigger's space: triggers do not block
        Assert.InRange(w.Cc.Transform.Position.Z, 2.99f, 3.01f);
        Host.Step();
        // The entry is expected although the Walker is disabled: trigger hooks still reach it
        // while Update does not run.
        Assert.Equal(["Enter:Zone"], w.Triggers);

        // a crate dropped on the controller's head rests on it
        var crate = Body(Box("Crate", new Vector3(0, 3, 3), new Vector3(0.5f, 0.5f, 0.5f)));
        Host.RunFor(1.5f);
        // The head is at 2 and the crate is 0.5 high, so its centre rests at 2.25.
        Assert.InRange(crate.Position.Y, 2.2f, 2.3f);
    }
}
