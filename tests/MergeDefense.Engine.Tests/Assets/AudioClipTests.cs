/*
 * Each case writes bytes built by Wav into its own temporary folder and loads them by name,
 * without the extension, through an AssetStore rooted there. The store logs into the memory sink,
 * so a test can check both the clip returned and what was reported. xUnit makes a new instance for
 * each case, so the constructor and Dispose bracket every one of them with a fresh folder.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Assets;

/// <summary>Sounds read from WAV files through the asset store: the format read back, a damaged file refused with its reason.</summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "md-sound-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly AssetStore _store;

    public AudioClipTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        var log = new Log(() => DateTime.UnixEpoch);
        log.AddSink(_sink);
        _store = new AssetStore(_root, log);
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>A PCM WAV file: RIFF header, a 16-byte "fmt " chunk and a data chunk of silent samples.</summary>
    private static byte[] Wav(int sampleRate = 22050, short channels = 1, int samples = 2205, short format = 1)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            int dataBytes = samples * channels * 2;
            // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the fmt chunk
            // and 8 for the data header make 36.
            w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(sampleRate);
            w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
            w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        }
        return ms.ToArray();
    }

    [Fact]
    public void A_wave_file_reads_with_its_format_and_length()
    {
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "tick.wav"), Wav(sampleRate: 22050, channels: 2, samples: 11025));
        var clip = _store.LoadAudio("Sounds/tick")!;
        Assert.Equal((22050, 2, 16), (clip.SampleRate, clip.Channels, clip.BitsPerSample));
        // 11025 samples per channel at 22050 Hz last 0.5 s; counting both channels as one run
        // would give 1.
        Assert.Equal(0.5, clip.Length, 6);
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The header is 44 bytes long, so a cut at 40 keeps "data" but loses its size, and a cut at
    /// 100 leaves 56 of the 4410 data bytes.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "missing fmt or data chunk", Wav()[..40] },                            // cut inside the data chunk's header
        { "truncated chunk data", Wav()[..100] },                                // the data chunk promises more than is there
        { "not a RIFF file", [.. "RIFX"u8, .. Wav()[4..]] },
        { "not a WAVE file", [.. Wav()[..8], .. "AVI "u8, .. Wav()[12..]] },
        { "only PCM WAV is supported", Wav(format: 3) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_wave_file_is_refused_with_a_log_line_giving_its_reason(string reason, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "cut.wav"), bytes);
        Assert.Null(_store.LoadAudio("Sounds/cut"));
        Assert.True(_sink.Contains("sound Sounds/cut could not be read: " + reason, LogLevel.Error), string.Join("\n", _sink.Entries.Select(e => e.Message)));
    }
}
