/*
 * Checks how a SingletonBehaviour fills and empties its static Instance, which services outlive
 * the move from the boot scene to the main scene, and how ResManager reports folders and assets it
 * cannot find. Each test builds its own engine, a TestGame or a bare EngineLoop, and judges it by
 * the static accessors and an in-memory log. Because Instance is static, it would carry over into
 * the next test if the engine were left running, so each test ends by disposing the game or
 * shutting the loop down.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Game.Boot;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Boot;

public sealed class SampleService : SingletonBehaviour<SampleService> { }

public class SingletonTests
{
    /// <summary>
    /// The count follows directly after the colon, so a test appends it. The text holds the full
    /// type name: moving or renaming SampleService means changing it here too.
    /// </summary>
    private const string Duplicate = "Multi objects of singleton behaviour type MergeDefense.Tests.Boot.SampleService has been created.Count:";

    [Fact]
    public void First_component_registers_duplicates_are_logged_and_any_destruction_clears()
    {
        using var g = new TestGame();
        Assert.Null(SampleService.Instance);
        var first = g.Create("A").AddComponent<SampleService>();
        Assert.Same(first, SampleService.Instance);
        Assert.False(g.LogSink.Contains(Duplicate));

        // The newcomer is reported but does not take over: Instance stays the first one, and the
        // logged count is 2, both components being alive.
        var second = g.Create("B").AddComponent<SampleService>();
        Assert.Same(first, SampleService.Instance);
        Assert.True(g.LogSink.Contains(Duplicate + "2", LogLevel.Error));

        // destroying the duplicate empties the accessor, even though the first one lives on
        MergeDefense.Engine.Scenes.GameObject.Destroy(second.GameObject);
        // The accessor is read only after a frame has run, so nothing is claimed about its value
        // straight after Destroy.
        g.Frames();
        Assert.Null(SampleService.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_duplicate_check_is_silent_inside_the_editor()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // A bare loop is built because IsEditor has to be set in the options; the log is handed in
        // the same way.
        var loop = new EngineLoop(new EngineOptions { Log = log, IsEditor = true });
        loop.Scenes.Active.CreateObject("A").AddComponent<SampleService>();
        loop.Scenes.Active.CreateObject("B").AddComponent<SampleService>();
        Assert.False(sink.Contains("Multi objects"));
        // No using block ends this loop, so it is shut down by hand, which must also empty the
        // static accessor for the tests that follow.
        loop.Shutdown();
        Assert.Null(SampleService.Instance);
    }

    [Fact]
    public void Scene_loader_survives_the_switch_and_sets_the_frame_rate_and_single_touch()
    {
        using var g = new TestGame();
        MergeDefense.Game.GameApp.Attach(g.Loop);
        g.Frames();
        var loader = SceneLoader.Instance!;
        Assert.NotNull(loader);
        Assert.Equal(60, g.Loop.Time.TargetFrameRate);
        Assert.False(g.Loop.Time.MultiTouchEnabled);
        // Taken before the load, so that the same four accessors can be compared with these
        // objects once the main scene is up.
        var kept = new object?[]
        {
            MergeDefense.Game.Data.DataManager.Instance, MergeDefense.Game.Platform.SDKManager.Instance,
            MergeDefense.Game.UI.AudioManager.Instance, MergeDefense.Game.UI.LocalizationManager.Instance,
        };
        Assert.All(kept, Assert.NotNull);
        var audio = MergeDefense.Game.UI.AudioManager.Instance!;
        Assert.Equal(new[] { "login" }, Music(audio));
        loader.Load();
        // The name is still START straight after Load; only the frames that follow bring MAIN.
        Assert.Equal(SceneLoader.START, g.Scene.Name);
        g.Frames();
        Assert.Equal(SceneLoader.MAIN, g.Scene.Name);
        Assert.Same(loader, SceneLoader.Instance);
        Assert.Same(g.Loop.Scenes.Persistent, loader.GameObject.Scene);
        // the services of the boot scene are the very ones the main scene uses, records loaded
        Assert.Equal(kept, new object?[]
        {
            MergeDefense.Game.Data.DataManager.Instance, MergeDefense.Game.Platform.SDKManager.Instance,
            MergeDefense.Game.UI.AudioManager.Instance, MergeDefense.Game.UI.LocalizationManager.Instance,
        });
        Assert.True(MergeDefense.Game.Data.DataManager.Instance!.HasPlayerData);
        Assert.Equal(new[] { "main" }, Music(audio));
        Assert.Equal(60, g.Loop.Time.TargetFrameRate);
        Assert.False(g.Loop.Time.MultiTouchEnabled);

        // Reload: the loader no longer survives; the boot scene makes a new one
        loader.Reload();
        g.Frames();
        Assert.Equal(SceneLoader.START, g.Scene.Name);
        Assert.True(loader.IsDestroyed);
        Assert.NotNull(SceneLoader.Instance);
        Assert.NotSame(loader, SceneLoader.Instance);
    }

    /// <summary>
    /// Names the clips that are playing in a loop, so one-shot sounds do not disturb the comparison
    /// with a single music track.
    /// </summary>
    private static string[] Music(MergeDefense.Game.UI.AudioManager audio)
        => audio.Players.Where(p => p.IsPlaying && p.Looping).Select(p => p.Clip!.Name).ToArray();

    [Fact]
    public void Res_manager_logs_a_missing_or_empty_folder_and_returns_empty()
    {
        // The random part of the name keeps two runs from sharing, and deleting, one folder.
        var root = Path.Combine(Path.GetTempPath(), "md-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        Directory.CreateDirectory(Path.Combine(root, "Config_Audit"));
        File.WriteAllText(Path.Combine(root, "Config", "Hero.json"), "[]");
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it reads from.
            using var g = new TestGame(assetsRoot: root);
            var res = g.Create("Res").AddComponent<ResManager>();
            Assert.Equal(new[] { "Hero" }, res.LoadAllJson().Select(t => t.Name));
            Assert.Empty(res.LoadAllJson_Audit());
            Assert.True(g.LogSink.Contains("加载资源出错 请检查路径或者名字是否正确 :Config_Audit", LogLevel.Error));
            Assert.Equal("[]", res.LoadAsset("Hero", "Config")!.Text);
            Assert.Null(res.LoadAsset("Nope", "Config"));
            Assert.True(g.LogSink.Contains("加载资源出错 请检查路径或者名字是否正确 :Nope", LogLevel.Error));
        }
        finally { Directory.Delete(root, true); }
    }
}
