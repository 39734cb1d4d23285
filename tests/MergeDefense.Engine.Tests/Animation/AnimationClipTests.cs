/*
 * Checks how animation clips are evaluated, built in code, read from JSON and gathered in a
 * library. The evaluation tests need no game loop: they ask a track or clip for one value and
 * compare it with a number worked out by hand. Where warnings and errors matter, a TestLoop
 * supplies the log, and its sink is searched afterwards. The library test also fills a temporary
 * assets folder before a loop and its library read from it, and deletes the folder at the end.
 */
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Once sorted, the keys are 10 at 1 s, 0 at 2 s and 4 at 3 s. The given interpolation belongs
    /// to the key at 1 s, so it shapes the stretch from 1 to 2 s and leaves the one from 2 to 3 s
    /// linear.
    /// </summary>
    private static AnimationTrack Track(KeyInterpolation first)
        => new("", TrackProperty.Alpha, new[]
        {
            // given out of order on purpose: tracks sort their keys
            Keyframe.Number(2f, 0f),
            Keyframe.Number(1f, 10f, first),
            Keyframe.Number(3f, 4f),
        });

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.0f, 10f)]     // before the first key: the first value
    [InlineData(KeyInterpolation.Linear, 1.0f, 10f)]
    [InlineData(KeyInterpolation.Linear, 1.25f, 7.5f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 2.5f, 2f)]      // second segment uses its own (linear) key
    [InlineData(KeyInterpolation.Linear, 9.0f, 4f)]      // after the last key: the last value
    [InlineData(KeyInterpolation.Stepped, 1.99f, 10f)]
    [InlineData(KeyInterpolation.Stepped, 2.0f, 0f)]
    [InlineData(KeyInterpolation.EaseInOut, 1.25f, 8.4375f)] // smoothstep(0.25) = 0.15625
    [InlineData(KeyInterpolation.EaseInOut, 1.5f, 5f)]
    public void Tracks_blend_by_the_interpolation_of_the_key_that_starts_the_segment(KeyInterpolation first, float time, float expected)
    {
        // At 1.25 s a quarter of the first segment has passed: linear gives 10 - 10 × 0.25 = 7.5,
        // while the eased form gives 10 - 10 × 0.15625 = 8.4375. Stepped holds 10 until the key at
        // 2 s is reached.
        Assert.Equal(expected, Track(first).Evaluate(time).X, 4);
    }

    [Fact]
    public void A_clip_without_a_length_ends_at_its_last_key_or_event()
    {
        // The last key is at 0.4 s and the event at 0.7 s, so the later of the two sets the
        // length.
        var clip = AnimationClip.Create("c").Alpha("", 0f, 1f).Alpha("", 0.4f, 0f).Event(0.7f, "late").Build();
        Assert.Equal(0.7f, clip.Length, 5);
        // A single key at 0 would give a length of zero, so the clip takes MinLength instead.
        var keysOnly = AnimationClip.Create("k").Alpha("", 0f, 1f).Build();
        Assert.Equal(AnimationClip.MinLength, keysOnly.Length);
    }

    [Theory]
    [InlineData(WrapMode.Once, 0.5, 0.5f)]
    [InlineData(WrapMode.Once, 3.5, 2f)]
    [InlineData(WrapMode.Once, -1, 0f)]
    [InlineData(WrapMode.ClampForever, 7, 2f)]
    [InlineData(WrapMode.Loop, 2.5, 0.5f)]
    [InlineData(WrapMode.Loop, 4.0, 0f)]
    [InlineData(WrapMode.Loop, -0.5, 1.5f)]
    [InlineData(WrapMode.PingPong, 1.5, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5, 1.5f)]  // on the way back
    [InlineData(WrapMode.PingPong, 4.5, 0.5f)]  // forwards again
    public void Wrap_modes_map_play_time_to_clip_time(WrapMode mode, double time, float expected)
    {
        // With a length of 2 s, Loop takes -0.5 to 1.5 by wrapping backwards, and PingPong takes
        // 2.5 to 4 - 2.5 = 1.5. Once and ClampForever hold the time between 0 and 2.
        var clip = AnimationClip.Create("w", 2f).Wrap(mode).Alpha("", 0f, 1f).Build();
        Assert.Equal(expected, clip.WrapTime(time), 4);
    }

    [Fact]
    public void A_clip_document_gives_every_property_interpolation_and_event()
    {
        const string json = """
        {
          // comments and trailing commas are allowed
          "name": "fx_ui_heti1", "length": 1.0, "wrap": "pingpong",
          "tracks": [
            { "path": "", "position": [[0, 0, 0], [0.5, 10, 20, "ease"], [1, 0, 0]], "scale": [[0, 2]], "rotation": [[0, 0], [1, 90]] },
            { "path": "Icon", "alpha": [[0, 1], [1, 0]],
              "colour": [[0, "#FF000080"], [0.5, 0, 1, 0, "step"]], "sprite": [[0, "a"], [0.5, "b"]], "active": [[0, true], [0.9, 0]] },
          ],
          "events": [[0.5, "Hit"], [1.0, "End"]],
        }
        """;
        var clip = AnimationClip.FromJson(json)!;
        Assert.Equal("fx_ui_heti1", clip.Name);
        Assert.Equal(WrapMode.PingPong, clip.WrapMode);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(new[] { "Hit", "End" }, clip.Events.Select(e => e.Name));

        AnimationTrack T(string path, TrackProperty p) => clip.Tracks.Single(t => t.Path == path && t.Property == p);
        var pos = T("", TrackProperty.Position);
        Assert.Equal(KeyInterpolation.EaseInOut, pos.Keys[1].Interpolation);
        // The time falls exactly on the second key, so the ease has no effect here. The key gives
        // two numbers, and the remaining components stay 0.
        Assert.Equal(new Vector4(10, 20, 0, 0), pos.Evaluate(0.5f));
        // A scale key with one number uses it for both X and Y.
        Assert.Equal(new Vector4(2, 2, 0, 0), T("", TrackProperty.Scale).Evaluate(0f));
        Assert.Equal(45f, T("", TrackProperty.Rotation).Evaluate(0.5f).X, 4);
        var colour = T("Icon", TrackProperty.Colour);
        // The last two hex digits are the alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), colour.Keys[0].Value);
        // This key is written as three numbers without an alpha, which then defaults to 1.
        Assert.Equal(new Vector4(0, 1, 0, 1), colour.Keys[1].Value);
        Assert.Equal(KeyInterpolation.Stepped, colour.Keys[1].Interpolation);
        Assert.Equal(new[] { "a", "b" }, T("Icon", TrackProperty.Sprite).Keys.Select(k => k.Text));
        // The key at 0.9 is the number 0 and not false; both forms are accepted for this property.
        Assert.Equal(0f, T("Icon", TrackProperty.Active).Evaluate(0.95f).X);
    }

    [Fact]
    public void Unreadable_keys_are_skipped_with_a_warning_and_an_unreadable_document_gives_no_clip()
    {
        using var g = new TestLoop();
        var clip = AnimationClip.FromJson("""
            { "name": "n", "tracks": [ { "path": "", "alpha": [[0, 1], ["x", 2], [1, 0, "wobbly"]], "size": [[0, 1]] } ],
              "events": [[0.5]] }
            """, g.Loop.Log)!;
        Assert.Single(clip.Tracks);
        // The key with an unknown interpolation name is dropped as a whole and does not fall back
        // to linear, so just the key at 0 is left.
        Assert.Single(clip.Tracks[0].Keys);
        // Four entries are malformed: the key with a text time, the key marked "wobbly", the
        // "size" property and the event without a name.
        Assert.Equal(4, g.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("animation clip n:")));
        Assert.True(g.LogSink.Contains("unknown track property \"size\""));

        // The last argument names the clip in messages when the document itself cannot supply a
        // name.
        Assert.Null(AnimationClip.FromJson("{ not json", g.Loop.Log, "broken"));
        Assert.Null(AnimationClip.FromJson("[1, 2]", g.Loop.Log, "array"));
        // This is valid JSON, but neither the document nor the caller gives a name, so there is no
        // clip.
        Assert.Null(AnimationClip.FromJson("{ \"length\": 1 }", g.Loop.Log));
        Assert.True(g.LogSink.Contains("animation clip broken could not be read", LogLevel.Error));
        Assert.True(g.LogSink.Contains("animation clip array could not be read", LogLevel.Error));
        Assert.True(g.LogSink.Contains("the clip has no name", LogLevel.Error));
    }

    [Fact]
    public void The_library_reads_clip_documents_beside_the_sprites_and_code_clips_win()
    {
        // The random suffix keeps runs that overlap from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "md-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(root, "Animations"));
        try
        {
            // The document holds no name, so the clip is known by its file name without
            // ".anim.json".
            File.WriteAllText(Path.Combine(root, "Sprites", "hurtNum1.anim.json"), """{ "length": 0.8, "tracks": [] }""");
            File.WriteAllText(Path.Combine(root, "Sprites", "hero2.anim.json"), """{ "length": 2 }""");
            File.WriteAllText(Path.Combine(root, "Sprites", "UI.atlas.json"), """{ "name": "UI", "pages": [], "sprites": [] }""");
            File.WriteAllText(Path.Combine(root, "Animations", "hero2.anim.json"), """{ "length": 3 }""");
            File.WriteAllText(Path.Combine(root, "Animations", "bad.anim.json"), "{");
            // Being declared inside the try block, the loop is disposed before the finally block
            // deletes the folder it reads from.
            using var g = new TestLoop(assetsRoot: root);
            var lib = AnimationLibrary.For(g.Loop);
            // A second request with the same loop returns the same library, so clips added in one
            // place are found in another.
            Assert.Same(lib, AnimationLibrary.For(g.Loop));

            Assert.Equal(0.8f, lib.Get("hurtNum1")!.Length);
            // Animations/ is read first; the later document of the same name is reported and ignored
            Assert.Equal(3f, lib.Get("hero2")!.Length);
            Assert.True(g.LogSink.Contains("animation clip hero2 is defined more than once; Sprites/hero2.anim is ignored", LogLevel.Warning));
            Assert.True(g.LogSink.Contains("animation clip bad could not be read", LogLevel.Error));
            // The atlas document lies in the same folder but lacks the .anim.json ending, so it is
            // not taken for a clip.
            Assert.Null(lib.Get("UI"));
            Assert.Null(lib.Get("CriHurt"));

            // A clip added from code replaces the 0.8 s one read from the document.
            lib.Add(AnimationClip.Create("hurtNum1", 0.5f).Build());
            Assert.Equal(0.5f, lib.Get("hurtNum1")!.Length);
            // The unreadable "bad" is missing from the names, and the replaced hurtNum1 appears
            // once. Sorting keeps the check free of the library's own order.
            Assert.Equal(new[] { "hero2", "hurtNum1" }, lib.Names.Order());
        }
        finally { Directory.Delete(root, true); }
    }
}
