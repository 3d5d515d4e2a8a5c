using Host.Animation;

namespace Host.Tests.Animation;

public sealed class AnimatableMemberTests
{
    private class Base : Behaviour
    {
        private float _hidden = 2f;
        public float Hidden => _hidden;
        public virtual float Level { get; set; }
    }

    private sealed class Target : Base
    {
        public double Weight { get; set; } = 1.25;
        public int Count { get; set; } = 3;
        public bool On { get; private set; }
        public int Steps = 4;
        public bool Flag = true;
        public float LevelSeen;
        public override float Level { get => LevelSeen * 2f; set => LevelSeen = value; }
    }

    // member, value it reads at first, value written, what the member then holds (read back through the binding)
    public static TheoryData<string, float, float, float> Members => new()
    {
        { "_hidden", 2f, 7.5f, 7.5f }, // a private field declared on a base type
        { "Weight", 1.25f, 0.5f, 0.5f },
        { "Count", 3f, 2.6f, 3f }, // ints round
        { "Count", 3f, -1.5f, -2f },
        { "Steps", 4f, 9.4f, 9f },
        { "On", 0f, 0.7f, 1f }, // bools are on above one half
        { "Flag", 1f, 0.5f, 0f },
        { "Level", 0f, 3f, 6f }, // the override's accessors run
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Fields_and_properties_read_and_write_through_their_bindings(string member, float first, float written, float after)
    {
        var target = new Target();
        var access = AnimatableProperties.Reflected(typeof(Target), member);
        Assert.NotNull(access);
        var (get, set) = access.Value;
        Assert.Equal(first, get(target), 5);
        set(target, written);
        Assert.Equal(after, get(target), 5);
    }

    [Fact]
    public void Members_that_cannot_be_animated_have_no_binding()
    {
        Assert.Null(AnimatableProperties.Reflected(typeof(Target), "Hidden")); // read-only
        Assert.Null(AnimatableProperties.Reflected(typeof(Target), "Name")); // not a number
        Assert.Null(AnimatableProperties.Reflected(typeof(Target), "Missing"));
    }
}
