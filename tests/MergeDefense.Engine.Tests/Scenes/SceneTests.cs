/*
 * Checks how Scene.Find resolves a name or slash-separated path, and how a frame treats
 * SceneLoaded handlers when one throws. The lookup cases share one tree and compare the found
 * object's path; the handler test reads the shared journal and the log.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Scenes;

/// <summary>The scene tree's name lookup and the scene-loaded notice.</summary>
public class SceneTests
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
        using var g = new TestLoop();
        var canvas = g.Create("Canvas");
        var panel = new GameObject("Panel", canvas);
        new GameObject("Ok", panel);
        var list = new GameObject("List", canvas);
        new GameObject("Row", list);
        // This second Row is the one with an Ok, so "Row/Ok" is found only if the search continues
        // past the first Row.
        new GameObject("Ok", new GameObject("Row", list));
        g.Create("Other");
        // ToString gives the full path from the root, which tells the two Ok objects apart; a
        // failed lookup gives null.
        Assert.Equal(expected, g.Scene.Find(query)?.ToString());
    }

    [Fact]
    public void A_throwing_scene_loaded_handler_is_logged_and_the_others_and_the_frame_go_on()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        g.Loop.Scenes.Register("one", s =>
        {
            var p = s.CreateObject("P").AddComponent<Probe>();
            p.Id = "p"; p.Journal = j;
        });
        // Added before the journal handler, so "loaded one" in the list shows that the fault did
        // not stop the handlers after it.
        g.Loop.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler fault");
        g.Loop.Scenes.SceneLoaded += s => j.Add("loaded " + s.Name);
        g.Loop.Scenes.LoadScene("one");
        g.Frames();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "loaded one", "p.Start", "p.Update", "p.LateUpdate" }, j);
        var ex = Assert.Single(g.LogSink.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("handler fault", ex.Message);
        Assert.Contains("scene one", ex.Message);
    }
}
