/*
 * Loads each enemy skeleton, poses it at chosen moments of its "walk" and compares bone positions,
 * with y pointing up. Pose supplies an independent skeleton per moment, so several can be compared
 * side by side. Heights of pictures come from joining two sources: the bone and slot offset from
 * the skeleton, and the pivot and size of the attached sprite from Atlas_Role.
 */
using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Skeleton;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.Assets;

/// <summary>Every shipped enemy skeleton: it parses, its parts are in the role atlas, and its "walk" loops
/// and moves the legs.</summary>
public class SkeletonAssetTests
{
    private static readonly Lazy<AssetStore> Store = new(() => new AssetStore(ShippedContent.AssetsRoot, new Log(() => DateTime.UnixEpoch)));

    /// <summary>
    /// Allows a thousandth of a unit, since sampled positions carry float rounding.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The folder name is the whole test case: enemy_3 leads to
    /// Skeletons/enemy_3/enemy_3_SkeletonData, so folder and file prefix must match.
    /// </summary>
    public static TheoryData<string> ShippedSkeletons()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(ShippedContent.AssetsRoot, "Skeletons")).OrderBy(d => d, StringComparer.Ordinal))
            data.Add(Path.GetFileName(dir));
        return data;
    }

    [Fact]
    public void EveryEnemyKindHasASkeleton()
    {
        var names = Directory.GetDirectories(Path.Combine(ShippedContent.AssetsRoot, "Skeletons"))
            .Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // Both sides are sorted the same way and compared in full, so an extra folder fails as
        // well as a missing one.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "enemy_" + i).OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Theory]
    [MemberData(nameof(ShippedSkeletons))]
    public void ShippedSkeletonParsesPosesAndWalks(string name)
    {
        // A log of its own, apart from the store's, so the sink holds only what loading this
        // skeleton reported.
        var log = new Log(() => DateTime.UnixEpoch);
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var data = SkeletonData.Load(Store.Value, $"Skeletons/{name}/{name}_SkeletonData", log);
        Assert.NotNull(data);
        Assert.Empty(sink.Entries);

        // parts: body, head, two legs, two arms (or wings); every attachment is a role sprite
        var role = Store.Value.GetAtlas("Atlas_Role")!;
        foreach (var part in new[] { "body", "head", "leg_l", "leg_r", "arm_l", "arm_r" })
            Assert.Contains(data.Slots, s => s.Name == part);
        Assert.All(data.Slots, s => Assert.NotNull(role.GetSprite(s.Attachment)));

        var walk = data.FindAnimation("walk");
        Assert.NotNull(walk);
        Assert.InRange(walk.Duration, 0.2f, 2f);
        var a = Pose(data, walk, 0);
        // A quarter and three quarters are where the two legs are expected at their highest;
        // moving the lift keys in the clip means moving these samples.
        var q1 = Pose(data, walk, walk.Duration / 4);
        var q3 = Pose(data, walk, walk.Duration * 3 / 4);
        var end = Pose(data, walk, walk.Duration);
        // the legs step in turn: the left one is up and kicked out a quarter in, the right one three quarters in,
        // and the cycle ends where it started
        float Y(Skeleton sk, string bone) => sk.FindBone(bone)!.WorldPosition.Y;
        Assert.True(Y(q1, "leg_l") > Y(q1, "leg_r") + 2f, "left leg does not lift");
        Assert.True(Y(q3, "leg_r") > Y(q3, "leg_l") + 2f, "right leg does not lift");
        Assert.True(Math.Abs(q1.FindBone("leg_l")!.Rotation - a.FindBone("leg_l")!.Rotation) > 8f, "left leg does not swing");
        Assert.True(Math.Abs(q3.FindBone("leg_r")!.Rotation - a.FindBone("leg_r")!.Rotation) > 8f, "right leg does not swing");
        foreach (var bone in a.Bones)
            Near(bone.WorldPosition, end.FindBone(bone.Data.Name)!.WorldPosition);
        // the body bobs: its height changes over the cycle
        var heights = Enumerable.Range(0, 8).Select(i => Pose(data, walk, walk.Duration * i / 8).FindBone("body")!.WorldPosition.Y).ToList();
        Assert.True(heights.Max() - heights.Min() > 1f, "body does not bob");

        // the feet stand on the origin: the lowest leg pixel in the setup pose is near y = 0
        var setup = new Skeleton(data);
        float lowest = float.MaxValue;
        foreach (var slot in data.Slots.Where(s => s.Name.StartsWith("leg", StringComparison.Ordinal)))
        {
            var sp = role.GetSprite(slot.Attachment)!;
            // The pivot sits on the slot's point, so the bottom edge lies pivot times height below
            // it: a bone at 30 with offset 0, pivot 0.5 and height 60 gives 0. Rotation and scale
            // do not enter the sum.
            float bottom = setup.Bones[slot.BoneIndex].WorldPosition.Y + slot.Y - sp.Pivot.Y * sp.Rect.Height;
            lowest = Math.Min(lowest, bottom);
        }
        Assert.InRange(lowest, -4f, 4f);
    }

    [Fact]
    public void BossesAreLargerAndCrowned()
    {
        var role = Store.Value.GetAtlas("Atlas_Role")!;
        SkeletonData Data(string n) => SkeletonData.Parse(File.ReadAllText(Path.Combine(ShippedContent.AssetsRoot, "Skeletons", n, n + "_SkeletonData.json")));
        // the highest picture edge in the setup pose
        float Top(SkeletonData d)
        {
            var sk = new Skeleton(d);
            return d.Slots.Max(s =>
            {
                var sp = role.GetSprite(s.Attachment)!;
                // The mirror of the bottom edge: with pivot 0.25 and height 80 the picture reaches
                // 60 above its slot.
                return sk.Bones[s.BoneIndex].WorldPosition.Y + s.Y + (1 - sp.Pivot.Y) * sp.Rect.Height;
            });
        }
        // Bosses are measured against the tallest ordinary enemy, not the average: if that one is
        // 100 high, a boss must exceed 120.
        float normal = Enumerable.Range(1, 6).Max(i => Top(Data("enemy_" + i)));
        foreach (var boss in new[] { "enemy_7", "enemy_8" })
        {
            var data = Data(boss);
            Assert.Contains(data.Slots, s => s.Name == "crown");
            Assert.True(Top(data) > normal * 1.2f, $"{boss} stands {Top(data)} high, the tallest ordinary enemy {normal}");
        }
        // Spaces are removed so that the search does not depend on the gap after the colon in the
        // JSON.
        var bossRows = Store.Value.LoadText("Config/Enemy")!.Text.Replace(" ", "");
        Assert.Contains("\"ImageName\":\"enemy_7\"", bossRows);
    }

    /// <summary>
    /// Apply comes first because UpdateWorldTransform derives the world positions from the pose it
    /// sets. Looping is off because a time equal to Duration could otherwise wrap to 0, and the
    /// closing check would compare the start with itself.
    /// </summary>
    private static Skeleton Pose(SkeletonData data, SkeletonAnimation anim, float time)
    {
        var sk = new Skeleton(data);
        anim.Apply(sk, time, loop: false);
        sk.UpdateWorldTransform();
        return sk;
    }
}
