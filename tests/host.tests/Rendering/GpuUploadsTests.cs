/*
 * Checks the static upload queue behind Offer, TryTake and Waiting. The tests open a HeadlessHost,
 * offer textures, then drain the queue with TakeAll, so order, duplicates and destroyed entries
 * show in the list it returns. The queue is static and outlives a test's local variables; the last
 * test pins that a new host finds it empty, which the exact lists in the other tests depend on.
 */
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class GpuUploadsTests
{
    /// <summary>
    /// Drains until TryTake returns false, so a second call right after it gives an empty list.
    /// </summary>
    private static List<Texture2D> TakeAll()
    {
        var taken = new List<Texture2D>();
        while (GpuUploads.TryTake(out var t)) taken.Add(t);
        return taken;
    }

    [Fact]
    public void Offered_textures_come_out_once_each_in_the_order_offered()
    {
        using var host = new HeadlessHost();
        Texture2D a = new(4, 4), b = new(8, 8), c = new(2, 2);
        GpuUploads.Offer(a);
        GpuUploads.Offer(b);
        GpuUploads.Offer(a); // the menu and the kit offer the same atlas
        GpuUploads.Offer(c);
        // Four offers leave three waiting: the second offer of a adds nothing while the first
        // still waits, and a keeps its first place.
        Assert.Equal(3, GpuUploads.Waiting);
        Assert.Equal([a, b, c], TakeAll());
        Assert.Equal(0, GpuUploads.Waiting);
        Assert.False(GpuUploads.TryTake(out _));
    }

    [Fact]
    public void A_texture_taken_can_be_offered_again_for_a_later_scene()
    {
        using var host = new HeadlessHost();
        var atlas = new Texture2D(4, 4);
        GpuUploads.Offer(atlas);
        Assert.Equal([atlas], TakeAll());
        // the window freed it after a while unused; the next scene's preparation offers it anew
        GpuUploads.Offer(atlas);
        Assert.Equal([atlas], TakeAll());
    }

    [Fact]
    public void A_texture_destroyed_while_waiting_is_skipped()
    {
        using var host = new HeadlessHost();
        Texture2D gone = new(4, 4), kept = new(4, 4);
        GpuUploads.Offer(gone);
        GpuUploads.Offer(kept);
        EngineObject.DestroyImmediate(gone);
        Assert.Equal([kept], TakeAll());
    }

    [Fact]
    public void Offers_from_many_workers_at_once_are_each_taken_once()
    {
        using var host = new HeadlessHost();
        var textures = Enumerable.Range(0, 64).Select(_ => new Texture2D(2, 2)).ToArray();
        // every texture offered from four threads, as preparations of overlapping loads might
        Parallel.For(0, textures.Length * 4, i => GpuUploads.Offer(textures[i % textures.Length]));
        var taken = TakeAll();
        // The count catches a texture taken twice, which the set comparison below would hide.
        // Order is not checked, because the workers race.
        Assert.Equal(textures.Length, taken.Count);
        Assert.Equal(textures.ToHashSet(), taken.ToHashSet());
    }

    [Fact]
    public void A_new_process_starts_with_nothing_waiting()
    {
        // This host is disposed with its texture still waiting, before the next one opens.
        using (new HeadlessHost()) GpuUploads.Offer(new Texture2D(4, 4));
        using var host = new HeadlessHost();
        Assert.Equal(0, GpuUploads.Waiting);
        Assert.False(GpuUploads.TryTake(out _));
    }
}
