using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;
using Host.Physics.Fracture;
using Host.Rendering;

public sealed class FractureTests : PhysicsFixture
{
    /// <summary>A wall three chunks wide and three high on the floor.</summary>
    private static FracturedObject Wall()
    {
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0, 0, 0);
        return FracturedObject.SplitBox(go, new Vector3(3, 3, 1), 3, 3, 1, Primitives.Box(Vector3.One), new Material(Color.White));
    }

    private static FracturedChunk At(FracturedObject f, int x, int y) => f.Chunks.First(c => c.Name == $"Chunk {x} {y} 0");

    [Fact]
    public void Touching_chunks_join_and_the_bottom_row_holds_the_rest()
    {
        Floor();
        var f = Wall();
        Host.Step();
        Assert.Equal(9, f.Chunks.Count);
        Assert.Equal(3, f.Chunks.Count(c => c.IsSupportChunk));
        Assert.Equal(4, At(f, 1, 1).Neighbours.Count); // sides, above, below: chunks meeting at an edge do not hold each other
        Assert.Equal(0, f.DetachUnsupportedChunks());
    }

    [Theory]
    // knocked chunks (x,y) -> how many break loose in all
    [InlineData(new[] { 1, 0 }, 1)]                    // the rest still stands on the bottom corners
    [InlineData(new[] { 1, 2 }, 1)]                    // a top chunk alone
    [InlineData(new[] { 0, 0, 1, 0, 2, 0 }, 9)]        // no support left: everything falls
    [InlineData(new[] { 0, 1, 1, 1, 2, 1 }, 6)]        // the middle row gone: the top row hangs on nothing
    [InlineData(new[] { 1, 0, 1, 1 }, 2)]              // the top middle still rests on its neighbours
    public void Knocked_chunks_and_the_ones_they_held_break_loose(int[] knocked, int loose)
    {
        Floor();
        var f = Wall();
        Host.Step();
        for (int i = 0; i < knocked.Length; i += 2) At(f, knocked[i], knocked[i + 1]).Collider!.Enabled = false;
        Assert.Equal(loose, f.DetachUnsupportedChunks());
        Assert.Equal(loose, f.DetachedCount);
        // what stays is still fixed in place, with its collider on
        Assert.All(f.Chunks.Where(c => !c.IsDetached), c => Assert.Null(c.GetComponent<Rigidbody>()));
        Assert.All(f.Chunks.Where(c => !c.IsDetached), c => Assert.True(c.Collider!.Enabled));
    }

    [Fact]
    public void Loose_chunks_fall_settle_fade_and_switch_off()
    {
        Floor();
        var f = Wall();
        Host.Step();
        var loose = new List<FracturedChunk>();
        f.ChunkDetached += loose.Add;
        Assert.Equal(6, f.Break(At(f, 1, 1)) + f.Break(At(f, 0, 1)) + f.Break(At(f, 2, 1)));
        Assert.Equal(6, loose.Count);
        var top = At(f, 1, 2);
        float startY = top.Transform.Position.Y;
        Assert.True(top.Collider!.Enabled); // a loose chunk collides again, so it lands instead of sinking
        Host.RunUntil(() => top.HasSettled, 600, "the top chunk settles");
        Assert.True(top.Transform.Position.Y < startY - 1f);
        Assert.True(top.Transform.Position.Y > 0f); // on the floor, not through it
        Host.RunUntil(() => top.IsFading, 200, "it fades");
        var look = top.GetComponentInChildren<MeshRenderer>()!;
        Host.Step(20);
        Assert.InRange(look.SharedMaterial!.Color.A, 0.01f, 0.99f);
        Host.RunUntil(() => f.Chunks.All(c => !c.IsDetached || c.IsGone), 600, "all loose chunks gone");
        Assert.All(loose, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.All(f.Chunks.Where(c => !c.IsDetached), c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_chunk_that_never_settles_still_fades()
    {
        var f = Wall(); // no floor: it falls for ever
        f.MaxFallSeconds = 1f;
        f.FadeDelay = 0f;
        f.FadeDuration = 0.5f;
        Host.Step();
        f.Break(At(f, 1, 2));
        Host.RunFor(2f);
        Assert.True(At(f, 1, 2).IsGone);
    }
}
