/*
 * Holds a sound's PCM bytes with their format and parses both from WAV data. FromWav checks the
 * file header, then walks the chunks in whatever order they come and passes what it gathered to
 * the constructor. AssetStore.LoadAudio calls it, logging an InvalidDataException and caching null
 * for that path.
 */
namespace MergeDefense.Engine.Assets;

/// <summary>A decoded WAV clip: 16-bit PCM samples with their format.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }
    /// <summary>The PCM data chunk as stored (little-endian).</summary>
    public byte[] Pcm { get; }
    public object? BackendData { get; set; }

    public AudioClip(string name, int sampleRate, int channels, int bitsPerSample, byte[] pcm)
    {
        Name = name; SampleRate = sampleRate; Channels = channels; BitsPerSample = bitsPerSample; Pcm = pcm;
    }

    /// <summary>
    /// Counts frames, one sample per channel: 16-bit stereo takes 4 bytes each, so 176400 bytes
    /// give 44100. The floor of 1 avoids division by zero.
    /// </summary>
    public int SampleCount => Pcm.Length / Math.Max(1, Channels * BitsPerSample / 8);
    public double Length => SampleRate == 0 ? 0 : (double)SampleCount / SampleRate;

    /// <summary>Reads a RIFF/WAVE file with a PCM "fmt " chunk. Throws InvalidDataException on anything else.</summary>
    public static AudioClip FromWav(string name, byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int rate = 0, channels = 0, bits = 0;
        byte[]? data = null;
        // A chunk header takes 8 bytes; a shorter tail is ignored.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (size < 0 || r.BaseStream.Position + size > r.BaseStream.Length) throw new InvalidDataException("truncated chunk " + id);
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1) throw new InvalidDataException("only PCM WAV is supported");
                // 16 bytes of the chunk are already read, so a size of 18 skips 2 more.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data") data = r.ReadBytes(size);
            else r.BaseStream.Position += size;
            // Chunks are padded to even length: 5 bytes occupy 6. The last one may lack its pad
            // byte.
            if ((size & 1) == 1 && r.BaseStream.Position < r.BaseStream.Length) r.BaseStream.Position++;
        }
        if (data == null || rate == 0) throw new InvalidDataException("missing fmt or data chunk");
        return new AudioClip(name, rate, channels, bits, data);
    }
}
