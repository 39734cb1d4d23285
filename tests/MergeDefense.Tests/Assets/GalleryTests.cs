/*
 * Runs the gallery scene inside a TestGame and inspects the object tree it builds under "Gallery".
 * xUnit creates a new instance for each test, so the constructor loads a fresh scene every time
 * and no test sees pages turned by another. The tests then read images, skeleton views and
 * transforms, and step frames themselves where time matters.
 */
using MergeDefense.Engine.Skeleton;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Scenes;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Assets;

/// <summary>The art gallery scene, driven headless: it shows every sprite of every atlas once (enemy parts on
/// their walking skeletons), unsliced pictures at their native size on whole pixels, and turns its pages.</summary>
public class GalleryTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// The scene has to be registered before it can be loaded by name, and the frames run before
    /// any test looks up Root.
    /// </summary>
    public GalleryTests()
    {
        _game.Loop.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        _game.Loop.Scenes.LoadScene(GalleryScene.Name);
        _game.Frames(2);
    }

    public void Dispose() => _game.Dispose();

    private MergeDefense.Engine.Scenes.GameObject Root => _game.Loop.Scenes.Find("Gallery")!;

    [Fact]
    public void EverySpriteOfEveryAtlasIsShown()
    {
        var shown = new HashSet<string>(StringComparer.Ordinal);
        // Passing true has to bring in inactive pages as well, because only one page is active at
        // a time.
        foreach (var img in Root.GetComponentsInChildren<Image>(true))
            if (img.Sprite != null) shown.Add(img.Sprite.Name);
        var views = Root.GetComponentsInChildren<SkeletonView>(true);
        // One view for each of enemy_1 to enemy_8; their parts are drawn through slots and not
        // through Image, so they are collected separately.
        Assert.Equal(8, views.Count);
        foreach (var v in views)
            for (int i = 0; i < v.SkeletonData!.Slots.Count; i++)
                if (v.GetSlotSprite(i) is { } sp) shown.Add(sp.Name);
        var all = _game.Loop.Assets.Atlases.SelectMany(a => a.Sprites).Select(s => s.Name).ToList();
        // Guards against an empty pass: with no sprites loaded, nothing could be missing.
        Assert.True(all.Count > 200, "the atlases did not load");
        var missing = all.Where(n => !shown.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not in the gallery: " + string.Join(", ", missing));
        Assert.DoesNotContain(_game.LogSink.Entries, e => e.Level >= MergeDefense.Engine.Core.LogLevel.Warning);
    }

    [Fact]
    public void PicturesAreAtNativeSizeOnWholePixels()
    {
        // Sliced pictures are left out because they are stretched on purpose and have no native
        // size to keep.
        var images = Root.GetComponentsInChildren<Image>(true).Where(i => i.Sprite != null && i.Type == ImageType.Simple).ToList();
        Assert.NotEmpty(images);
        foreach (var img in images)
        {
            Assert.Equal(img.Sprite!.Size, img.Transform.SizeDelta);
            var p = img.Transform.LocalPosition;
            Assert.True(p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y), $"{img.GameObject.Name} sits between pixels at {p}");
        }
    }

    [Fact]
    public void EnemiesWalkAndPagesTurnOnTheirOwn()
    {
        var pages = Enumerable.Range(0, Root.Transform.ChildCount).Select(i => Root.Transform.GetChild(i).GameObject).ToList();
        Assert.True(pages.Count > 3);
        Assert.Single(pages, p => p.ActiveSelf);
        Assert.True(pages[0].ActiveSelf);

        var view = Root.GetComponentsInChildren<SkeletonView>(true)[0];
        var leg = view.Skeleton!.FindBone("leg_l")!;
        float before = leg.Rotation;
        _game.Frames(10);
        Assert.Equal("walk", view.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.NotEqual(before, leg.Rotation);

        // By now 2 + 10 + FramesPerPage frames have run, enough for one turn. FramesPerPage has to
        // stay well above 12, or a second turn could come before the check for page 1.
        _game.Frames(GalleryScene.FramesPerPage);
        Assert.Single(pages, p => p.ActiveSelf);
        Assert.True(pages[1].ActiveSelf);
    }
}
