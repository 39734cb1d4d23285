using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.Assets;

/// <summary>Every shipped sound decodes as 22050 Hz mono 16-bit PCM, has a length within its bounds, peaks
/// below -1 dBFS, starts and ends in silence (effects) or joins its end to its start without a click (music).</summary>
public class SoundAssetTests
{
    private static readonly Lazy<AssetStore> Store = new(() => new AssetStore(ShippedContent.AssetsRoot, new Log(() => DateTime.UnixEpoch)));
    private static readonly short PeakLimit = (short)(32767 * Math.Pow(10, -1.0 / 20));

    public static TheoryData<string, double, double, bool> Clips()
    {
        var data = new TheoryData<string, double, double, bool>();
        foreach (var n in new[] { "click" }) data.Add("Sounds/" + n, 0.03, 0.3, false);
        foreach (var n in new[] { "sunflower", "merge", "get", "money", "sell", "warning", "skill" }) data.Add("Sounds/" + n, 0.1, 1.0, false);
        foreach (var n in new[] { "alarm", "success", "fail", "levelup", "reward", "lose" }) data.Add("Sounds/" + n, 0.5, 2.5, false);
        data.Add("Sounds/turntable", 1.5, 5, false);
        for (int i = 1; i <= 4; i++) data.Add("Sounds/attackAudio/attack_" + i, 0.05, 0.4, false);
        data.Add("Sounds/login", 20, 40, true);
        data.Add("Sounds/main", 20, 40, true);
        return data;
    }

    private static short[] Samples(AudioClip clip)
    {
        var s = new short[clip.Pcm.Length / 2];
        Buffer.BlockCopy(clip.Pcm, 0, s, 0, s.Length * 2);
        return s;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void SoundDecodesWithTheFormatLengthAndLevel(string path, double minSeconds, double maxSeconds, bool loops)
    {
        var clip = Store.Value.LoadAudio(path);
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(16, clip.BitsPerSample);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var s = Samples(clip);
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.True(peak <= PeakLimit, $"peak {20 * Math.Log10(peak / 32768.0):F2} dBFS is not below -1 dBFS");
        Assert.True(peak > PeakLimit / 4, "the sound is nearly silent");
        if (!loops)
        {
            Assert.InRange(Math.Abs((int)s[0]), 0, 200);
            Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
        }
    }

    [Theory]
    [InlineData("Sounds/login")]
    [InlineData("Sounds/main")]
    public void MusicLoopsWithoutAClick(string path)
    {
        // a click is a jump the waveform's own motion does not predict: compare the error of a straight-line
        // guess across the loop point with the same error everywhere inside the track
        var s = Samples(Store.Value.LoadAudio(path)!);
        var errors = new List<int>(s.Length);
        for (int i = 2; i < s.Length; i++) errors.Add(Math.Abs(s[i] - (2 * s[i - 1] - s[i - 2])));
        errors.Sort();
        int typical = errors[(int)(errors.Count * 0.999)];
        int seam1 = Math.Abs(s[0] - (2 * s[^1] - s[^2]));
        int seam2 = Math.Abs(s[1] - (2 * s[0] - s[^1]));
        Assert.True(seam1 <= typical && seam2 <= typical, $"loop point error {seam1}/{seam2} against {typical} inside the track");
        double mean = s.Average(v => (double)v);
        Assert.InRange(mean, -100, 100);
    }
}
