using Host;

namespace Game.MiniGames.Memory;

/// <summary>One card of the deck: which pair it belongs to, and whether it is up for comparison or solved.</summary>
public sealed class CardProperties : Behaviour
{
    public int pair;
    public bool solved;
    public bool selected;

    public int Pair { get => pair; set => pair = value; }
    public bool Solved { get => solved; set => solved = value; }
    public bool Selected { get => selected; set => selected = value; }
}

/// <summary>List helpers of the memory game.</summary>
public static class Extensions
{
    /// <summary>
    /// Fisher–Yates from the end on cryptographic random bytes. A byte at or above n × ⌊255 / n⌋ is drawn again,
    /// so every k = b mod n is equally likely. Lists are at most 255 long.
    /// </summary>
    public static void Shuffle(this IList<int> list, Func<byte>? nextByte = null)
    {
        nextByte ??= SecureByte;
        int n = list.Count;
        while (n > 1)
        {
            int limit = n * (255 / n);
            byte b;
            do b = nextByte(); while (b >= limit);
            int k = b % n;
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    private static byte SecureByte()
    {
        Span<byte> one = stackalloc byte[1];
        SecureBytes.Fill(one);
        return one[0];
    }
}
