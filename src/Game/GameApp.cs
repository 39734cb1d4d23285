using MergeDefense.Engine.Core;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Scenes;

namespace MergeDefense.Game;

/// <summary>How the host starts the game.</summary>
public sealed class GameStartOptions
{
    /// <summary>The first scene: "start" normally; "gallery" shows every sprite (art review).</summary>
    public string FirstScene { get; init; } = SceneLoader.START;

    /// <summary>The host activity the SDK bridge talks to; null runs with a silent host that answers nothing.</summary>
    public Platform.IHostActivity? Host { get; init; }
}

/// <summary>Ties the game to an engine loop: registers the scenes and opens the first one on the next frame.</summary>
public static class GameApp
{
    public static void Attach(EngineLoop loop, GameStartOptions? options = null)
    {
        options ??= new GameStartOptions();
        Env.Attach(loop, options.Host);
        loop.Time.TargetFrameRate = 60;
        loop.Scenes.Register(SceneLoader.START, StartScene.Build);
        loop.Scenes.Register(SceneLoader.MAIN, MainScene.Build);
        loop.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        loop.Scenes.LoadScene(options.FirstScene);
    }

    /// <summary>
    /// The host ran no frames for <paramref name="paused"/> (its window was minimised) and goes on now: the
    /// player record counts that time as time away.
    /// </summary>
    public static void Resumed(EngineLoop loop, TimeSpan paused)
    {
        if (Env.IsAttached) Data.DataManager.Instance?.AddPausedTime(paused);
    }

    /// <summary>Ends the game: destroys every object and detaches.</summary>
    public static void Detach(EngineLoop loop)
    {
        loop.Shutdown();
        Env.Detach(loop);
    }
}
