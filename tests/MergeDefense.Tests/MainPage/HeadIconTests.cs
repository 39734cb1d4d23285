/*
 * Tests HeadIcon against a local HTTP server. GetIcon returns a request whose Remove turns true
 * once it is finished and whose Error stays empty on success; a picture that arrives is passed to
 * Handler, which collects it in _got. The downloads advance with the game's frames but the server
 * answers in real time, so tests wait with RunUntil instead of counting frames. Requests finish in
 * the order they were made, so waiting for the last one covers those before it.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.MainPage;

/// <summary>Head pictures over real HTTP on loopback: one at a time in order, cached, failures logged without a call.</summary>
public sealed class HeadIconTests : IDisposable
{
    private readonly TestGame _game;
    private readonly LoopbackServer _server = new();
    private readonly HeadIcon _icons;
    /// <summary>
    /// Handler calls in order of arrival; a failed request must leave no entry here.
    /// </summary>
    private readonly List<(string Url, Sprite Sprite)> _got = new();

    public HeadIconTests()
    {
        _game = new TestGame();
        _icons = _game.Create("Heads").AddComponent<HeadIcon>();
        // One frame is run so that the component is up before a test asks for a picture.
        _game.Frames();
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
        // Removes the cached pictures so that they don't carry over to another test. A test that
        // cached nothing may have no folder, and the resulting DirectoryNotFoundException is an
        // IOException, so it is swallowed.
        try { Directory.Delete(Path.Combine(_game.Loop.DataFolder, HeadIcon.CacheFolder), true); } catch (IOException) { }
    }

    /// <summary>
    /// The width goes in at offset 16 and the height at 20, both big-endian. Bytes 24 to 32 stay
    /// zero, so the result suits code that reads the size, not code that decodes the image.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        // just the header: enough for the size; the renderer is not asked to draw it here
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        return bytes;
    }

    private void Handler(string url, Sprite sprite) => _got.Add((url, sprite));

    /// <summary>Runs frames until <paramref name="done"/>, giving the loopback exchange real time (10 s at most).</summary>
    private void RunUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // Fails the test from inside the loop, so a request that never finishes can't hang the
            // run.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "timed out");
            _game.Frames();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void APictureArrivesWithTheSizeSuffixAndIsServedFromTheCacheAfterwards()
    {
        var page = File.ReadAllBytes(Path.Combine(_game.Loop.Assets.Root, "Sprites", "Atlas_UI_0.png"));
        // The expected size comes from the picture itself, so the test holds when the atlas
        // changes its dimensions.
        Assert.True(HeadIcon.TryReadSize(page, out int w, out int h, out _));
        // The server knows only the path ending in 96 while GetIcon is given "head/a", so an
        // answer proves that the suffix was added.
        _server.AnswerBytes("head/a96", page);
        var first = _icons.GetIcon(_server.Url("head/a"), Handler);
        var second = _icons.GetIcon(_server.Url("head/a"), Handler);   // asked again while the first is on its way

        RunUntil(() => second.Remove);
        // Two handler calls but one request at the server: the second was met from the cache, with
        // the same Sprite object.
        Assert.Equal(1, _server.Count("head/a96"));
        Assert.Equal(2, _got.Count);
        Assert.All(_got, g => Assert.Equal(_server.Url("head/a96"), g.Url));
        Assert.Same(_got[0].Sprite, _got[1].Sprite);
        Assert.Equal(new System.Numerics.Vector2(w, h), _got[0].Sprite.Size);
        Assert.True(File.Exists(_got[0].Sprite.Page.Path));
        Assert.StartsWith(Path.Combine(_game.Loop.DataFolder, HeadIcon.CacheFolder), _got[0].Sprite.Page.Path);
        Assert.Equal(("", ""), (first.Error, second.Error));
    }

    /// <summary>
    /// The first case fails by its status, the second by its content although the status is 200.
    /// </summary>
    [Theory]
    [InlineData(404, "nothing here")]
    [InlineData(200, "<html>not a picture</html>")]
    public void AFailedDownloadIsLoggedNeverCallsItsHandlerAndDoesNotBlockTheNext(int status, string body)
    {
        _server.Answer("head/bad96", status, body);
        _server.AnswerBytes("head/good96", Png(96, 96));
        var bad = _icons.GetIcon(_server.Url("head/bad"), Handler);
        var good = _icons.GetIcon(_server.Url("head/good"), Handler);

        // After a single frame the bad download is under way and the good one still waits, so the
        // server has not been asked for it yet.
        _game.Frames(1);
        Assert.Equal(1, _icons.Pending);                              // strictly one at a time: the second waits
        Assert.Equal(0, _server.Count("head/good96"));
        RunUntil(() => good.Remove);

        Assert.True(bad.Remove);
        Assert.NotEqual("", bad.Error);
        Assert.Contains(_game.LogSink.Entries, e => e.Message == "error:" + bad.Error);
        var only = Assert.Single(_got);
        Assert.Equal(_server.Url("head/good96"), only.Url);
        Assert.Equal(new System.Numerics.Vector2(96, 96), only.Sprite.Size);
    }

    /// <summary>
    /// In the first case the height (0, 48) comes before the width (0, 64), so swapping the two
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 17, 8, 0, 48, 0, 64, 3 }, 64, 48, ".jpg")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 1 }, 0, 0, "")]                 // a marker with a broken length
    [InlineData(new byte[] { 1, 2, 3 }, 0, 0, "")]
    public void PictureSizesAreReadFromJpegFrames(byte[] bytes, int w, int h, string ext)
    {
        bool ok = HeadIcon.TryReadSize(bytes, out int width, out int height, out string extension);
        // A width of 0 marks the cases that must fail; those must also give zero sizes and an
        // empty extension.
        Assert.Equal((w > 0, w, h, ext), (ok, width, height, extension));
    }
}
