/*
 * Checks that AnimalRotationToTerrain tilts an animal to a 20 degree ramp and keeps it upright on
 * a 60 degree one, facing uphill or downhill. OnRamp builds the scene and returns the host, the
 * component and the ramp's normal; the caller must dispose the host.
 */
using System.Numerics;
using Game.Outdoor.Spawn;
using Host;
using Host.Locomotion;
using Host.Physics;
using Host.Testing;

namespace Game.Tests.Outdoor.Spawn;

public class TerrainAlignmentTests
{
    /// <summary>An animal standing on a ramp of <paramref name="degrees"/>, facing up it (yaw 0) or down it (yaw 180).</summary>
    private static (HeadlessHost host, AnimalRotationToTerrain align, Vector3 rampUp) OnRamp(float degrees, float yaw)
    {
        var host = new HeadlessHost();
        AnimalRotationToTerrain align = null!;
        // A negative pitch raises the +Z end, so an animal with yaw 0 faces up the ramp.
        var ramp = Rot.Euler(-degrees, 0, 0);
        host.Engine.Scenes.Register("Ramp", _ =>
        {
            var g = new GameObject("Ramp") { Layer = Layers.Default };
            g.Transform.Rotation = ramp;
            g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);
            var animal = new GameObject("Deer");
            // The box is 1 thick, so its surface lies 0.5 from the centre along the normal but 0.5
            // / cos vertically: 0.532 at 20 degrees, 1.0 at 60.
            animal.Transform.Position = new Vector3(0, 0.5f / MathF.Cos(degrees * Maths.Deg2Rad), 0);
            animal.Transform.Rotation = Rot.Euler(0, yaw, 0);
            LocomotionPivot.Add(animal.Transform, LocomotionPivot.HipName, new Vector3(0, 1.2f, -0.5f), 2.5f);
            LocomotionPivot.Add(animal.Transform, LocomotionPivot.ChestName, new Vector3(0, 1.2f, 0.5f), 2.5f);
            align = animal.AddComponent<AnimalRotationToTerrain>();
        });
        host.LoadScene("Ramp");
        return (host, align, Vector3.Transform(Vector3.UnitY, ramp));
    }

    [Theory]
    [InlineData(20f, 0f, true)]
    [InlineData(20f, 180f, true)]
    [InlineData(60f, 0f, false)]
    [InlineData(60f, 180f, false)]
    public void An_animal_tilts_with_walkable_ground_and_not_with_a_steep_slope(float degrees, float yaw, bool tilts)
    {
        var (host, align, rampUp) = OnRamp(degrees, yaw);
        using (host)
        {
            // Gives the tilt 90 frames to settle before it is measured.
            host.Step(90);
            var up = align.Transform.Up;
            if (tilts)
            {
                Assert.InRange(Vec.Angle(up, rampUp), 0f, 2f);
                // Slope is signed by heading: positive facing uphill, negative facing downhill.
                Assert.Equal(yaw == 0f ? 1 : -1, MathF.Sign(align.Slope));
            }
            else Assert.InRange(Vec.Angle(up, Vector3.UnitY), 0f, 0.5f);
            Assert.True(align.backray);
        }
    }
}
