using System.Buffers.Binary;

namespace CityDrive.Engine;

/// <summary>
/// Writes the game's mixed sound to a WAV file (16-bit stereo PCM), frame by frame, so that tests and
/// benchmarks can hear the game without a sound card. The header's sizes are filled in when it is disposed.
/// A write that fails (a full disk) is logged once and ends the capture; the game goes on, and the file keeps
/// a header that tells the sound written so far.
/// </summary>
public sealed class SoundCapture : IDisposable
{
    /// <summary>Two 16-bit samples, left then right, per frame of sound.</summary>
    public const int BytesPerFrame = 2 * AudioMixer.Channels;

    private FileStream? _file;
    private readonly AudioMixer _mixer;
    private byte[] _bytes = new byte[8192];
    private long _samples;

    public SoundCapture(string path, int rate = 44100)
    {
        _mixer = new AudioMixer(rate);
        // Unbuffered: what a failed write leaves on disk is exactly what was written, so the header can tell it.
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try { _file.Write(Header(rate, 0)); }
        catch (Exception) { _file.Dispose(); throw; }
        this.path = path;
    }

    public string path { get; }
    /// <summary>Frames of sound written (one sample per side each).</summary>
    public long samplesWritten => _samples;
    /// <summary>False once a write has failed: nothing more is captured.</summary>
    public bool capturing => _file != null;

    /// <summary>Mixes and writes the next <paramref name="seconds"/> of the runtime's sound.</summary>
    public void Capture(Runtime runtime, float seconds)
    {
        if (_file == null) return;
        var mix = _mixer.Mix(runtime.audioSources, seconds);
        if (_bytes.Length < mix.Length * 2) _bytes = new byte[mix.Length * 2];
        for (int i = 0; i < mix.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(mix[i] * 32767f));
        try
        {
            _file.Write(_bytes, 0, mix.Length * 2);
            _samples += mix.Length / AudioMixer.Channels;
        }
        catch (IOException e)
        {
            Log.Error($"Sound capture stopped: cannot write {Echo.Cut(path)}: {Echo.Cut(e.Message)}");
            Finish();
        }
    }

    private static byte[] Header(int rate, long samples)
    {
        var h = new byte[44];
        long data = samples * BytesPerFrame;
        uint riff = (uint)Math.Min(uint.MaxValue, 36 + data);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), riff);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);          // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), AudioMixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(rate * BytesPerFrame));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)Math.Min(uint.MaxValue, data));
        return h;
    }

    public void Dispose() => Finish();

    /// <summary>Puts the sizes of the sound on disk into the header and closes the file; a failure here is logged, never thrown.</summary>
    private void Finish()
    {
        var file = _file;
        if (file == null) return;
        _file = null;
        try
        {
            // After a failed write the file may end in part of a frame: that is cut off, and the header counts the rest.
            long samples = Math.Max(0, Math.Min(_samples, (file.Length - 44) / BytesPerFrame));
            file.SetLength(44 + samples * BytesPerFrame);
            file.Position = 0;
            file.Write(Header(_mixer.rate, samples));
            file.Flush();
        }
        catch (IOException e) { Log.Error($"Cannot finish the sound file {Echo.Cut(path)}: {Echo.Cut(e.Message)}"); }
        finally
        {
            try { file.Dispose(); } catch (IOException) { /* nothing buffered: the error is logged already */ }
        }
    }
}
