/*
 * Checks the tag search that fills a caller's list: which objects it finds, in what order, and
 * that repeated searches allocate nothing.
 */
namespace Host.Tests.Core;

using Host.Testing;

public class TagSearchTests
{
    [Fact]
    public void Tag_search_into_a_kept_list_finds_the_active_objects_in_creation_order_without_allocating()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A") { Tag = "Enemy" };
        var b = new GameObject("B") { Tag = "Enemy" };
        new GameObject("C") { Tag = "Player" }.Transform.SetParent(a.Transform);
        var hidden = new GameObject("Hidden") { Tag = "Enemy" };
        hidden.SetActive(false);
        var gone = new GameObject("Gone") { Tag = "Enemy" };
        // No frame runs after this, so a destroyed object has to drop out of the search at once.
        EngineObject.Destroy(gone);

        // Starts with b inside, so a search that appended instead of replacing would leave three
        // entries.
        var found = new List<GameObject> { b };
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy", found));
        Assert.Equal([a, b], found);

        // Warms up first, keeping one-time costs such as JIT compilation out of the measured
        // bytes.
        GameObject.FindGameObjectsWithTag("Enemy", found);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) GameObject.FindGameObjectsWithTag("Enemy", found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Tags are compared with case, so the lower-case spelling matches nothing.
        Assert.Equal(0, GameObject.FindGameObjectsWithTag("enemy", found));
    }
}
