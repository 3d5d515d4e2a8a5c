using System.Collections.Concurrent;

namespace Host.Rendering;

/// <summary>
/// Textures a scene's preparation made that its first frame draws, offered for upload ahead of that draw. The window
/// host uploads them while its thread would otherwise wait (start-up, while the first scene is still building) and
/// one a frame otherwise (the frames of a background load), so the first frame or the switch frame does not pay for
/// them. Offer only what is drawn at once: an upload costs memory as long as the texture lives. Safe from any thread
/// once the pixels are final; a host without a GPU never takes them, and a texture waits only once.
/// </summary>
public static class GpuUploads
{
    private static readonly ConcurrentQueue<Texture2D> s_pending = new();
    private static readonly ConcurrentDictionary<Texture2D, byte> s_waiting = new(ReferenceEqualityComparer.Instance);

    static GpuUploads() => ProcessStatics.Register(() =>
    {
        s_pending.Clear();
        s_waiting.Clear();
    });

    public static int Waiting => s_waiting.Count;

    public static void Offer(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (s_waiting.TryAdd(texture, 0)) s_pending.Enqueue(texture);
    }

    /// <summary>The next offered texture still alive, in the order offered; false when none waits.</summary>
    public static bool TryTake(out Texture2D texture)
    {
        while (s_pending.TryDequeue(out var t))
        {
            s_waiting.TryRemove(t, out _);
            if (t.IsDestroyed) continue;
            texture = t;
            return true;
        }
        texture = null!;
        return false;
    }
}
