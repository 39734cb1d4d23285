/*
 * Checks skeleton parsing, posing, animation tracks and the view component against poses worked
 * out by hand. Most tests parse the Chain document into SkeletonData, build a Skeleton from it,
 * apply an animation and read the bones back. Apply sets the bones' local pose, and
 * UpdateWorldTransform must follow before a world position is read. The view tests go through
 * SkeletonView instead, where Initialize has to be called after SkeletonData is changed.
 */
using System.Numerics;
using MergeDefense.Engine.Skeleton;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Skeleton;

// inside this namespace the bare name would mean the namespace, not the posed skeleton
using Skeleton = MergeDefense.Engine.Skeleton.Skeleton;

/// <summary>The skeleton runtime on a small hand-written chain of bones.</summary>
public class SkeletonTests
{
    /// <summary>
    /// In the setup pose the tip lies at x = 20 + 2 * 5 = 30 and y = 10, because lower's scale
    /// doubles the tip's offset but not its own.
    /// </summary>
    private const string Chain = """
    { "name": "chain",
      "bones": [ { "name": "root" },
                 { "name": "upper", "parent": "root", "x": 0, "y": 10 },
                 { "name": "lower", "parent": "upper", "x": 20, "y": 0, "scaleX": 2, "scaleY": 2 },
                 { "name": "tip", "parent": "lower", "x": 5, "y": 0 } ],
      "slots": [ { "name": "s", "bone": "tip", "attachment": "" } ],
      "animations": [ { "name": "bend", "duration": 1,
          "timelines": [ { "bone": "upper", "type": "rotate", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] },
                         { "bone": "lower", "type": "translate", "keys": [ { "time": 0, "x": 0, "y": 0, "stepped": true }, { "time": 0.5, "x": 4, "y": 0 } ] } ] } ] }
    """;

    /// <summary>
    /// Sines, cosines and rounded expected values rule out exact equality, so a distance below
    /// 0.001 counts as a match.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // time, expected tip position: upper turns 0..90 degrees about (0,10); lower sits 20 along it (24 from
    // 0.5 s on, stepped), tip 5 further in lower's doubled scale
    [InlineData(0f, 30f, 10f)]
    [InlineData(0.25f, 27.7164f, 21.4805f)]   // 22.5 degrees, arm 30
    [InlineData(0.5f, 24.0416f, 34.0416f)]    // 45 degrees, arm 34 after the stepped key
    [InlineData(1f, 0f, 44f)]                 // 90 degrees: straight up
    public void ABoneChainPosesFromParentToChild(float time, float x, float y)
    {
        var data = SkeletonData.Parse(Chain);
        var sk = new Skeleton(data);
        data.FindAnimation("bend")!.Apply(sk, time, loop: false);
        sk.UpdateWorldTransform();
        // For 0.25 s: x = 30 * cos 22.5° = 27.7164 and y = 10 + 30 * sin 22.5° = 21.4805.
        Near(new Vector2(x, y), sk.FindBone("tip")!.WorldPosition);
    }

    [Fact]
    public void AnAnimationStateLoopsAndReturnsToTheSetupPose()
    {
        var data = SkeletonData.Parse(Chain);
        var sk = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        var track = state.SetAnimation(0, "bend", loop: true);
        Assert.NotNull(track);
        // The animation lasts 1 s, so a looping track at 1.25 s is posed at 0.25 s, a quarter of
        // the way to 90 degrees.
        state.Update(1.25f);
        state.Apply(sk);
        Assert.Equal(22.5f, sk.FindBone("upper")!.Rotation, 3);
        state.ClearTracks();
        // With no track left, Apply puts the bone back to its setup rotation instead of leaving
        // the last pose.
        state.Apply(sk);
        Assert.Equal(0f, sk.FindBone("upper")!.Rotation);
        // An unknown animation name gives null rather than an exception, so callers must check the
        // result.
        Assert.Null(state.SetAnimation(0, "fly", loop: true));
    }

    [Theory]
    [InlineData(true)]   // the track was cleared first (a pooled enemy changing kind)
    [InlineData(false)]  // the track's animation replaced while it plays
    public void ATrackHandsItsEntryOutAgainResetSoNothingOfTheLastAnimationCarriesOver(bool clearFirst)
    {
        var data = SkeletonData.Parse(Chain);
        var sk = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        var first = state.SetAnimation(0, "bend", loop: true)!;
        first.TimeScale = 3f;
        state.Update(0.25f);
        // 0.25 s at three times the speed.
        Assert.Equal(0.75f, first.TrackTime, 5);
        if (clearFirst)
        {
            state.ClearTracks();
            Assert.Null(state.GetCurrent(0));
            state.Apply(sk);
            Assert.Equal(0f, sk.FindBone("upper")!.Rotation);
        }

        var again = state.SetAnimation(0, "bend", loop: false)!;
        // The track reuses the same entry object, so a reference kept from the earlier animation
        // now shows the state of the new one.
        Assert.Same(first, again);
        Assert.Same(again, state.GetCurrent(0));
        Assert.Equal((0f, 1f, false), (again.TrackTime, again.TimeScale, again.Loop));
        state.Update(0.25f);
        state.Apply(sk);
        // as a new entry: 0.25 s at speed 1 = 22.5 degrees (the old speed would give 67.5)
        Assert.Equal(22.5f, sk.FindBone("upper")!.Rotation, 3);
        // Track 1 gets an entry of its own, as track 0 is still using the first.
        Assert.NotSame(again, state.SetAnimation(1, "bend", loop: true));
    }

    [Theory]
    [InlineData("""{ "bones": [] }""", "no bones")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "parent 'c'")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "a", "parent": "a" } ] }""", "repeated")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "unknown bone 'x'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": [ { "name": "w", "timelines": [ { "bone": "a", "type": "shear", "keys": [ { "time": 0 } ] } ] } ] }""", "shear")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": [ { "name": "w", "timelines": [ { "bone": "a", "type": "rotate", "keys": [ { "time": 1 }, { "time": 0 } ] } ] } ] }""", "time order")]
    public void AMalformedDocumentIsRefusedWithItsReason(string json, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => SkeletonData.Parse(json));
        // The message must contain the given fragment, so a document refused for a different
        // reason fails the test.
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void AViewThatChangesSkeletonAndBackReusesItsPoseFromTheSetupPoseWithNoTracks()
    {
        using var t = new TestLoop();
        var chain = SkeletonData.Parse(Chain);
        var other = SkeletonData.Parse("""{ "name": "dot", "bones": [ { "name": "root" } ] }""");
        var view = t.Create("Enemy").AddComponent<SkeletonView>();
        view.SkeletonData = chain;
        view.Initialize();
        var first = view.Skeleton;
        // Speed, track and pose are all moved away from their defaults here, so that the checks
        // after switching back can show each was reset.
        view.AnimationState!.TimeScale = 2f;
        view.AnimationState.SetAnimation(0, "bend", loop: true);
        t.Frames(30);
        Assert.NotEqual(0f, first!.FindBone("upper")!.Rotation);

        view.SkeletonData = other;
        view.Initialize();
        Assert.Same(other, view.Skeleton!.Data);
        view.SkeletonData = chain;
        view.Initialize();

        // The view hands back the same Skeleton object for the same data, so whoever held it sees
        // the reset pose.
        Assert.Same(first, view.Skeleton);
        Assert.Null(view.AnimationState!.GetCurrent(0));
        Assert.Equal(1f, view.AnimationState.TimeScale);
        Assert.Equal(0f, first.FindBone("upper")!.Rotation);
        Near(new Vector2(30, 10), first.FindBone("tip")!.WorldPosition);
    }

    [Fact]
    public void A_slot_matrix_is_attachment_times_bone_and_a_mirror_is_a_scale_of_minus_one_in_x_exactly()
    {
        using var t = new TestLoop();
        var data = SkeletonData.Parse("""
        { "name": "tilted", "bones": [ { "name": "root", "rotation": 17 }, { "name": "arm", "parent": "root", "x": 3.5, "y": -2, "rotation": 33, "scaleX": 1.5 } ],
          "slots": [ { "name": "s", "bone": "arm", "attachment": "", "x": 4.25, "y": 1.5, "rotation": 12 } ] }
        """);
        var view = t.Create("V").AddComponent<SkeletonView>();
        view.SkeletonData = data;
        view.Initialize();
        var slot = data.Slots[0];
        // Matrix3x2 products apply the left factor first: the slot's rotation, then its offset,
        // then the bone's world matrix. Both checks compare exactly, and another grouping of the
        // factors could change the last bits.
        var plain = Matrix3x2.CreateRotation(slot.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(slot.X, slot.Y) * view.Skeleton!.Bones[1].World;
        Assert.Equal(plain, view.SlotMatrix(0));
        view.FlipX = true;
        // The mirror is the last factor, so it negates x after the bone transform and leaves y
        // untouched.
        Assert.Equal(plain * Matrix3x2.CreateScale(-1f, 1f), view.SlotMatrix(0));
    }
}
