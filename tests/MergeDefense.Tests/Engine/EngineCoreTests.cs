using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Engine;

/// <summary>The scene tree's name lookup, the scene-loaded notice and the engine's random ranges.</summary>
public class EngineCoreTests
{
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Ok", "Canvas/Panel/Ok")]
    [InlineData("Canvas/Panel", "Canvas/Panel")]
    [InlineData("/Canvas", "Canvas")]                  // a leading slash starts at a root
    [InlineData("/Canvas/Panel/Ok", "Canvas/Panel/Ok")]
    [InlineData("Panel/Ok", "Canvas/Panel/Ok")]        // a path may start below the roots
    [InlineData("Panel//Ok/", "Canvas/Panel/Ok")]      // empty names are skipped
    [InlineData("Row/Ok", "Canvas/List/Row/Ok")]       // the first Row has no Ok; the search goes on
    [InlineData("/Panel/Ok", null)]                    // Panel is not a root
    [InlineData("/", null)]
    [InlineData("Panel/Nope", null)]
    [InlineData("Nope", null)]
    public void Scene_find_takes_names_and_paths(string query, string? expected)
    {
        using var g = new TestGame();
        var canvas = g.Create("Canvas");
        var panel = new GameObject("Panel", canvas);
        new GameObject("Ok", panel);
        var list = new GameObject("List", canvas);
        new GameObject("Row", list);
        new GameObject("Ok", new GameObject("Row", list));
        g.Create("Other");
        Assert.Equal(expected, g.Scene.Find(query)?.ToString());
    }

    [Fact]
    public void A_throwing_scene_loaded_handler_is_logged_and_the_others_and_the_frame_go_on()
    {
        using var g = new TestGame();
        var j = new List<string>();
        g.Loop.Scenes.Register("one", s =>
        {
            var p = s.CreateObject("P").AddComponent<Probe>();
            p.Id = "p"; p.Journal = j;
        });
        g.Loop.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler fault");
        g.Loop.Scenes.SceneLoaded += s => j.Add("loaded " + s.Name);
        g.Loop.Scenes.LoadScene("one");
        g.Frames();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "loaded one", "p.Start", "p.Update", "p.LateUpdate" }, j);
        var ex = Assert.Single(g.LogSink.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("handler fault", ex.Message);
        Assert.Contains("scene one", ex.Message);
    }

    [Fact]
    public void Random_ranges_keep_their_ends()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(-2, 3);
            Assert.InRange(v, -2, 2); // max excluded
            seen.Add(v);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, r.Range(4, 4));

        // this seed's first float draw is the top step; rounding must not carry it past max
        const int TopStepSeed = 24917099;
        float min = 0.019303254783153534f, max = 0.16431589424610138f;
        Assert.Equal(max, new GameRandom(TopStepSeed).Range(min, max));
        Assert.Equal(max, new GameRandom(TopStepSeed).Range(max, min)); // either order
        Assert.Equal(1f, new GameRandom(TopStepSeed).Value);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(min, max), min, max);
    }
}
