using System.Numerics;
using Host.Locomotion;

namespace Host.Tests.Locomotion;

public class AnimalLocomotionTests : LocomotionFixture
{
    [Theory]
    [InlineData(BodyKind.Controller)]
    [InlineData(BodyKind.Rigidbody)]
    [InlineData(BodyKind.Bare)]
    public void The_stick_moves_the_animal_along_its_facing_and_turns_it(BodyKind body)
    {
        var a = Animal("Wolf", Vector3.Zero, body);
        Host.Step(10);
        a.MovementAxis = new Vector2(0, 1);
        Host.RunFor(1f);
        var p = a.Transform.Position;
        Assert.True(p.Z > 1.5f && MathF.Abs(p.X) < 0.05f, $"walked to {p}");
        Assert.InRange(p.Y, -0.1f, 0.2f);

        // X alone turns on the spot, to the right for positive X
        a.MovementAxis = new Vector2(1, 0);
        var before = a.Transform.Position;
        Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(Flat(before), Flat(a.Transform.Position)) < 0.05f);
        Assert.True(a.Transform.Forward.X > 0.5f, $"facing {a.Transform.Forward}");
    }
}
