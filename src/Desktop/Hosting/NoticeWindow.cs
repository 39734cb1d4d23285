/*
 * Displays a title and a detail text in a window that closes itself. Show creates and runs the
 * window; MonoGame then calls LoadContent, which builds the renderer, the engine loop and a single
 * scene, and after that Update and Draw repeat. Update only marks the window as closing once the
 * time is up, and the next Draw paints a last frame, saves the optional screenshot and exits.
 */
using System.Diagnostics;
using System.Numerics;
using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Engine.UI;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// A small window that shows one message for a few seconds and closes by itself (or at once when the
/// player closes it): used when the game cannot start, instead of a box that waits for a click. It runs
/// on its own engine loop with an in-memory store, so it touches nothing in the data folder.
/// </summary>
public sealed class NoticeWindow : Microsoft.Xna.Framework.Game
{
    public const double ShowSeconds = 4;

    private readonly string _title;
    private readonly string _detail;
    private readonly Log _log;
    private readonly string? _screenshot;
    /// <summary>
    /// Started at the end of LoadContent, so loading time does not shorten the time the message can
    /// be read.
    /// </summary>
    private readonly Stopwatch _shown = new();
    /// <summary>
    /// The loop and the renderer stay null until LoadContent has run, which is why Update, Draw and
    /// UnloadContent test for null.
    /// </summary>
    private EngineLoop? _loop;
    private MonoGameRenderer? _renderer;
    private bool _closing;

    public NoticeWindow(string title, string detail, Log log, string? screenshot = null)
    {
        _screenshot = screenshot;
        _title = title;
        _detail = detail;
        _log = log;
        // The manager registers itself with the game passed to it, so no reference is kept here.
        _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DesktopGame.DefaultWidth,
            PreferredBackBufferHeight = DesktopGame.DefaultHeight,
            SynchronizeWithVerticalRetrace = true,
        };
        IsMouseVisible = true;
        Window.Title = DesktopGame.Title;
    }

    protected override void LoadContent()
    {
        var assetsRoot = AssetStore.FindRoot();
        // Created here because GraphicsDevice is not available in the constructor, and before the
        // loop because the loop's options take it.
        _renderer = new MonoGameRenderer(GraphicsDevice, FontLocator.Find(assetsRoot, _log), _log);
        _loop = new EngineLoop(new EngineOptions
        {
            Log = _log, Settings = new MemorySettingsStore(), AssetsRoot = assetsRoot,
            Audio = new HeadlessAudioBackend(), Renderer = _renderer,
        });
        // The scene has to be registered under this name before LoadScene can ask for it.
        _loop.Scenes.Register("notice", Build);
        _loop.Scenes.LoadScene("notice");
        _shown.Start();
    }

    private void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(EngineLoop.CanvasWidth, EngineLoop.CanvasHeight);
        canvas.AddComponent<Image>().Colour = Colour.FromHex("#3C9A5F");
        Line(canvas, "Notice", _title, 44, new Vector2(620, 200), 60);
        // Only the detail wraps: it carries an exception message, whose length is not known here.
        Line(canvas, "Detail", _detail, 26, new Vector2(600, 300), -140).Wrap = true;
    }

    /// <summary>
    /// Adds one white text object under the canvas, offset vertically by y, and returns it so that
    /// the caller can set more, such as Wrap.
    /// </summary>
    private static Text Line(GameObject canvas, string name, string text, float size, Vector2 box, float y)
    {
        var t = new GameObject(name, canvas).AddComponent<Text>();
        t.Transform.SizeDelta = box;
        t.Transform.LocalPosition = new Vector3(0, y, 0);
        t.FontSize = size;
        t.Colour = new Colour(1, 1, 1, 1);
        t.Value = text;
        return t;
    }

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        _loop?.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        // Compares real elapsed time, not a sum of game steps. Closing is left to Draw so that the
        // last frame can still be drawn and saved.
        if (_shown.Elapsed.TotalSeconds >= ShowSeconds) _closing = true;
        base.Update(gameTime);
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (_loop == null || _renderer == null) return;
        // Needed only on the closing frame when a screenshot was asked for, ahead of the Save
        // below that reads from the renderer.
        if (_closing && _screenshot != null) _renderer.Render(_loop.DrawList);
        var pp = GraphicsDevice.PresentationParameters;
        _renderer.DrawToScreen(_loop.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
        base.Draw(gameTime);
        if (!_closing) return;
        // Save logs a file that cannot be written and returns false instead of throwing, so Exit
        // is still reached.
        if (_screenshot != null) ScreenshotFile.Save(_renderer, _screenshot, _log);
        Exit();
    }

    protected override void UnloadContent()
    {
        // The loop is shut down before the renderer it was given is disposed.
        if (_loop != null) _loop.Shutdown();
        _renderer?.Dispose();
        base.UnloadContent();
    }

    /// <summary>Shows the notice; a machine without a display just skips it (the log line has been written).</summary>
    public static void Show(string title, string detail, Log log, string? screenshot = null)
    {
        try
        {
            // Run blocks until the window closes. Construction, running and disposal all lie
            // inside the try, so a failure in any of them becomes a log line and the caller
            // carries on to its own exit code.
            using var window = new NoticeWindow(title, detail, log, screenshot);
            window.Run();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Info("the notice window could not be opened: " + ex.Message);
        }
    }
}
