namespace Host.Imaging;

/// <summary>Bytes that do not hold a readable image (corrupt, truncated, unknown format or too large).</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message) : base(message) { }

    public ImageDecodeException(string message, Exception inner) : base(message, inner) { }
}
