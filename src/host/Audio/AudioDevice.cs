using System.Buffers.Binary;

namespace Host.Audio;

/// <summary>
/// Where the mix goes. The mixer runs on the main thread in the engine's audio phase: each frame it asks the
/// device how many frames it wants (<see cref="FramesWanted"/>), renders them in blocks and hands them over with
/// <see cref="Write"/>. A hardware device answers from its queue's fill level so it never starves nor runs far ahead;
/// the null device answers from the frame clock.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Frames to render now, given the frame's unscaled duration and the mixer's format.</summary>
    int FramesWanted(double frameSeconds, int sampleRate, int channels);

    /// <summary>Interleaved float samples in the mixer's format, already clamped to [−1, 1].</summary>
    void Write(ReadOnlySpan<float> interleaved);
}

/// <summary>No hardware: consumes exactly the frame clock's worth of audio, so playback positions advance headlessly.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private double _owed;

    public string Name => "null";

    public int FramesWanted(double frameSeconds, int sampleRate, int channels)
    {
        _owed += Math.Max(0, frameSeconds) * sampleRate;
        int n = (int)_owed;
        _owed -= n;
        return n;
    }

    public void Write(ReadOnlySpan<float> interleaved) { }

    public void Dispose() { }
}

/// <summary>Receives a copy of everything the mixer outputs (the WAV recorder of <c>--audio-out</c>).</summary>
public interface IAudioSink : IDisposable
{
    void Write(ReadOnlySpan<float> interleaved, int channels, int sampleRate);
}

/// <summary>
/// Streams the mix into a 16-bit PCM WAV file. The header's sizes are fixed on <see cref="Dispose"/> (engine
/// shutdown); until then they say "to the end of the file", and the data is flushed about once a second, so a
/// crash still leaves a readable recording of all but the last second.
/// </summary>
public sealed class WavRecorder : IAudioSink
{
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[16384];
    private int _buffered;
    private long _dataBytes;
    private long _sinceFlush;
    private int _channels, _rate;
    private bool _headerWritten, _closed;

    public WavRecorder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
    }

    public string Path { get; }
    public long FramesWritten => _channels == 0 ? 0 : _dataBytes / 2 / _channels;

    public void Write(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (_closed) return;
        if (!_headerWritten)
        {
            _channels = channels;
            _rate = sampleRate;
            WriteHeader(uint.MaxValue, uint.MaxValue);
            _headerWritten = true;
        }
        else if (channels != _channels || sampleRate != _rate)
            throw new InvalidOperationException("The mix format changed during a recording.");
        foreach (float s in interleaved)
        {
            if (_buffered == _buffer.Length) FlushBuffer();
            float c = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(_buffered), (short)MathF.Round(c * 32767f));
            _buffered += 2;
        }
        _dataBytes += interleaved.Length * 2L;
        _sinceFlush += interleaved.Length;
        if (_sinceFlush >= (long)_rate * _channels)
        {
            FlushBuffer();
            _file.Flush();
            _sinceFlush = 0;
        }
    }

    private void FlushBuffer()
    {
        _file.Write(_buffer, 0, _buffered);
        _buffered = 0;
    }

    private void WriteHeader(uint riffSize, uint dataSize)
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], riffSize);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)_channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], _rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], _rate * _channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(_channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataSize);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(h);
        _file.Seek(0, SeekOrigin.End);
    }

    /// <summary>Writes what is buffered and fixes the header's sizes.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (!_headerWritten)
        {
            _channels = 2;
            _rate = 44100;
        }
        FlushBuffer();
        long data = Math.Min(_dataBytes, uint.MaxValue - 64L);
        WriteHeader((uint)(36 + data), (uint)data);
        _file.Flush(flushToDisk: true);
        _file.Dispose();
    }
}
