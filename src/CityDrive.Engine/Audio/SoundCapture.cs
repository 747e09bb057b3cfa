using System.Buffers.Binary;

namespace CityDrive.Engine;

/// <summary>
/// Writes the game's mixed sound to a WAV file (16-bit mono PCM), frame by frame, so that tests and
/// benchmarks can hear the game without a sound card. The header's sizes are filled in when it is disposed.
/// </summary>
public sealed class SoundCapture : IDisposable
{
    private readonly FileStream _file;
    private readonly AudioMixer _mixer;
    private byte[] _bytes = new byte[8192];
    private long _samples;

    public SoundCapture(string path, int rate = 44100)
    {
        _mixer = new AudioMixer(rate);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(rate, 0));
        this.path = path;
    }

    public string path { get; }
    public long samplesWritten => _samples;

    /// <summary>Mixes and writes the next <paramref name="seconds"/> of the runtime's sound.</summary>
    public void Capture(Runtime runtime, float seconds)
    {
        var mix = _mixer.Mix(runtime.audioSources, seconds);
        if (_bytes.Length < mix.Length * 2) _bytes = new byte[mix.Length * 2];
        for (int i = 0; i < mix.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(mix[i] * 32767f));
        _file.Write(_bytes, 0, mix.Length * 2);
        _samples += mix.Length;
    }

    private static byte[] Header(int rate, long samples)
    {
        var h = new byte[44];
        long data = samples * 2;
        uint riff = (uint)Math.Min(uint.MaxValue, 36 + data);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), riff);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);          // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 1);          // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)rate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)Math.Min(uint.MaxValue, data));
        return h;
    }

    public void Dispose()
    {
        try
        {
            _file.Position = 0;
            _file.Write(Header(_mixer.rate, _samples));
            _file.Flush();
        }
        finally { _file.Dispose(); }
    }
}
