using System.Diagnostics;
using MergeDefense.Desktop.Audio;
using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Game;
using MergeDefense.Host;
using MergeDefense.Host.Scripting;
using MergeDefense.Host.Sdk;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// The game in a native window (MonoGame DesktopGL). MonoGame calls Update and Draw once per drawn frame
/// (vsync, no fixed step); Update feeds input and advances the engine in fixed steps of 1/60 s (at most
/// five per drawn frame, the rest of a long stall is dropped), Draw draws the engine's DrawList
/// letterboxed into the back buffer (and into the canvas target for a frame a screenshot is taken of). Drawn frames are capped at loop.Time.TargetFrameRate, and
/// nothing runs while the window is minimised. The window's size and position (not fullscreen) are kept
/// in the settings; the window cannot be made smaller than <see cref="MinWidth"/> x <see cref="MinHeight"/>,
/// below which the canvas would be unreadable.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    public const string Title = "MergeDefense";
    public const string WidthKey = "desktop.windowWidth";
    public const string HeightKey = "desktop.windowHeight";
    public const string XKey = "desktop.windowX";
    public const string YKey = "desktop.windowY";
    public const float Step = 1f / 60f;
    public const int MaxStepsPerFrame = 5;
    /// <summary>Closing the window again this soon after the game was asked quits without asking again.</summary>
    public const double CloseAgainSeconds = 10;

    private const string AtlasWarmDocument = "{\"name\":\"\",\"pages\":[{\"file\":\"\",\"width\":1,\"height\":1}],"
        + "\"sprites\":[{\"name\":\"\",\"page\":0,\"x\":0,\"y\":0,\"w\":1,\"h\":1,\"pivotX\":0.5,\"pivotY\":0.5,\"border\":[0,0,0,0]}]}";

    private readonly HostContext _ctx;
    private Task<PageSheet.Prepared?>? _pages;
    private readonly InputScript? _script;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private EngineLoop? _loop;
    private MonoGameRenderer? _renderer;
    private MonoGameAudioBackend? _audio;
    private ScriptRunner? _runner;
    private DesktopHost? _host;
    private DesktopInput? _input;
    private SdlMouseButtons? _buttons;
    private double _accumulator;
    private int _frames;
    private int _drawn;
    private bool _shownFirst;
    private double _firstTickAt = -1;
    private bool _finishing;
    private bool _resizing;
    private bool _minimized;
    private DateTime _minimisedAt;
    private string? _pendingShot;
    private Point _windowedSize;
    private Point _windowedPosition;
    private Point? _restoredPosition;
    private double _settleUntil = -1;
    private double _lastFrameStart;
    private double _saveWindowAt = -1;
    private double _closeAskedAt = -1;
    private double _holdUntil = -1;

    /// <summary>The video driver SDL started with the window ("x11", "wayland", "offscreen", ...); null when
    /// SDL cannot be asked.</summary>
    public string? VideoDriver { get; }

    /// <summary>0 after a normal end; 1 when the game could not start or the script failed.</summary>
    public int ExitCode { get; private set; }

    /// <param name="ahead">what <see cref="LoadAhead"/> started, if the caller started it earlier; else it starts now</param>
    public DesktopGame(HostContext ctx, InputScript? script, Task<PageSheet.Prepared?>? ahead = null)
    {
        _ctx = ctx;
        _script = script;
        _pages = ahead ?? LoadAhead();
        var size = SavedWindowSize();
        _windowedSize = size;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.X,
            PreferredBackBufferHeight = size.Y,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        try { VideoDriver = SdlNative.GetCurrentVideoDriver(); }
        catch (Exception ex) when (SdlNative.IsUnavailable(ex)) { VideoDriver = null; }
    }

    /// <summary>
    /// Starts, on worker threads, what the window's content needs before the device exists: the atlas pages
    /// decoded into one sheet, and the serializer's reading of the atlas documents (in a fresh process that
    /// costs more than reading them), so that loading them later finds it ready. Started as early as the
    /// host can, it runs beside the data folder, the window and the device being made.
    /// </summary>
    public static Task<PageSheet.Prepared?> LoadAhead()
    {
        Task.Run(() =>
        {
            try { AtlasFile.Parse(AtlasWarmDocument); }
            catch (System.Text.Json.JsonException) { }
        });
        return PageSheet.PrepareAhead(Path.Combine(AssetStore.FindRoot(), "Sprites"));
    }

    protected override void Initialize()
    {
        // before base.Initialize, which loads the content and with it builds the input
        _buttons = SdlMouseButtons.TryStart(_ctx.Log);
        base.Initialize();
        try { SdlNative.SetWindowMinimumSize(Window.Handle, MinWidth, MinHeight); }
        catch (Exception ex) when (SdlNative.IsUnavailable(ex)) { _ctx.Log.Warning("window: the minimum size could not be set"); }
        RestoreWindowPosition();
        _windowedPosition = Window.Position;
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    protected override void LoadContent()
    {
        var started = Stopwatch.StartNew();
        var assetsRoot = AssetStore.FindRoot();
        var font = FontLocator.Find(assetsRoot, _ctx.Log);
        _renderer = new MonoGameRenderer(GraphicsDevice, font, _ctx.Log);
        _audio = new MonoGameAudioBackend(_ctx.Log);
        _loop = _ctx.CreateLoop(_audio, _renderer, assetsRoot);
        _loop.OpenUrlHandler = UrlOpener.Open(_ctx.Log);
        _renderer.Preload(_loop.Assets.Atlases.SelectMany(a => a.Pages), _pages?.Result);
        _pages = null; // the decoded pixels are on the GPU now
        _host = _ctx.StartGame(_loop);
        _input = new DesktopInput(_loop.Input, _buttons) { KeyFilter = _host.TakeKey };
        _input.FullscreenToggled += ToggleFullscreen;
        if (_script != null) _runner = new ScriptRunner(_loop, _script, path => _pendingShot = path, _host);
        _ctx.Log.Info($"window: {GraphicsDevice.Adapter.Description}; {GraphicsDevice.PresentationParameters.BackBufferWidth} x {GraphicsDevice.PresentationParameters.BackBufferHeight}; loaded in {started.ElapsedMilliseconds} ms");
        _lastFrameStart = double.NegativeInfinity; // the first frame does not wait for its share of the frame rate
    }

    protected override void Update(GameTime gameTime)
    {
        if (_loop == null || _input == null) return;
        if (_holdUntil >= 0)
        {
            // --hold: the last frame stays on the window (drawn again, nothing else runs) until the time is up
            if (_frameClock.Elapsed.TotalSeconds >= _holdUntil) { SuppressDraw(); Exit(); }
            else Thread.Sleep(50);
            return;
        }
        LimitFrameRate();

        bool minimized = SdlWindowState.IsMinimized(Window.Handle) ?? (!IsActive && Window.ClientBounds.Width <= 0);
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _audio?.SetSuspended(minimized);
            _ctx.Log.Info(minimized ? "window: minimised, game paused" : "window: restored, game resumed");
            // the paused time earns what the same time with the game closed would
            if (minimized) _minimisedAt = _ctx.Clock.Now;
            else GameApp.Resumed(_loop, _ctx.Clock.Now - _minimisedAt);
        }
        if (_minimized)
        {
            // paused: no engine frames and no catching up afterwards
            _accumulator = 0;
            SuppressDraw();
            Thread.Sleep(50);
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var bounds = Window.ClientBounds;
        float fx = bounds.Width > 0 ? pp.BackBufferWidth / (float)bounds.Width : 1f;
        float fy = bounds.Height > 0 ? pp.BackBufferHeight / (float)bounds.Height : 1f;
        bool scripted = _runner is { IsFinished: false };
        _input.Poll(Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight), fx, fy, feedPointer: IsActive && !scripted, feedKeys: IsActive && !scripted);

        _accumulator += Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxStepsPerFrame * Step);
        // the first drawn frame shows the first step (the boot screen) rather than an empty canvas
        if (_frames == 0 && _accumulator < Step) _accumulator = Step;
        int steps = 0;
        // a screenshot the script asked for is taken of the next drawn frame, before the script goes on
        while (_accumulator >= Step && steps < MaxStepsPerFrame && !_finishing && _pendingShot == null)
        {
            _accumulator -= Step;
            steps++;
            _runner?.Step();
            if (_runner is { Failed: true })
            {
                ExitCode = 1;
                _finishing = true;
                break;
            }
            if (_firstTickAt < 0) _firstTickAt = _frameClock.Elapsed.TotalSeconds;
            _loop.Tick(Step);
            _frames++;
            if (_ctx.Options.Frames > 0 && _frames >= _ctx.Options.Frames) _finishing = true;
            else if (_ctx.Options.Frames == 0 && _runner is { IsFinished: true }) _finishing = true;
            if (_loop.QuitRequested) _finishing = true;
        }
        if (steps == MaxStepsPerFrame && _accumulator > Step) _accumulator = 0;

        NoteWindowMoved();
        if (_saveWindowAt >= 0 && _frameClock.Elapsed.TotalSeconds >= _saveWindowAt) SaveWindowPlace();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_loop == null || _renderer == null) return;
        if (_holdUntil >= 0)
        {
            var held = GraphicsDevice.PresentationParameters;
            _renderer.DrawToScreen(_loop.DrawList, held.BackBufferWidth, held.BackBufferHeight);
            base.Draw(gameTime);
            return;
        }
        // the canvas target is drawn only for a frame a screenshot is taken of
        if (_pendingShot != null || (_finishing && _ctx.Options.ScreenshotPath != null)) _renderer.Render(_loop.DrawList);
        _drawn++;
        var pp = GraphicsDevice.PresentationParameters;
        _renderer.DrawToScreen(_loop.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
        base.Draw(gameTime);

        if (_pendingShot != null)
        {
            Screenshot(_pendingShot);
            _pendingShot = null;
        }
        if (_finishing)
        {
            // read before the frame is presented, while the back buffer still holds it
            if (_ctx.Options.BackBufferPath is { } backBuffer && ScreenshotFile.SaveBackBuffer(GraphicsDevice, backBuffer, _ctx.Log))
                _ctx.Log.Info($"backbuffer: {Path.GetFullPath(backBuffer)} ({pp.BackBufferWidth} x {pp.BackBufferHeight})");
            if (_ctx.Options.ScreenshotPath != null) Screenshot(_ctx.Options.ScreenshotPath);
            double secs = _firstTickAt < 0 ? 0 : _frameClock.Elapsed.TotalSeconds - _firstTickAt;
            _ctx.Log.Info($"window: exiting after {_frames} frames ({_drawn} drawn) in {secs:0.00} s; last frame {_renderer.LastDrawCalls} draw calls, {_renderer.LastQuads} quads");
            if (_ctx.Options.HoldSeconds > 0)
            {
                _holdUntil = _frameClock.Elapsed.TotalSeconds + _ctx.Options.HoldSeconds;
                _ctx.Log.Info($"window: holding the last frame for {_ctx.Options.HoldSeconds:0.###} s");
            }
            else Exit();
        }
        if (!_shownFirst && _frames > 0)
        {
            _shownFirst = true;
            _ctx.Log.Info($"window: first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            if (!_finishing) AfterFirstFrame();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // the player closed the window: the game asks first (its quit dialog) and ends with loop.Quit;
        // a second close soon after quits at once, for screens without a quit dialog or a game that hangs
        if (!_finishing && _host != null)
        {
            double now = _frameClock.Elapsed.TotalSeconds;
            if (_closeAskedAt >= 0 && now - _closeAskedAt < CloseAgainSeconds)
                _ctx.Log.Info("window: closed again; quitting at once");
            else if (_host.RequestQuit())
            {
                args.Cancel = true;
                _closeAskedAt = now;
                _ctx.Log.Info("window: close asked; the game decides");
                return;
            }
        }
        if (_saveWindowAt >= 0) SaveWindowPlace();
        if (_runner is { IsFinished: false, Failed: false })
            _ctx.Log.Warning("script: not finished when the run ended");
        _runner?.Dispose();
        _buttons?.Dispose();
        if (_loop != null) GameApp.Detach(_loop);
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _renderer?.Dispose();
        base.UnloadContent();
    }

    /// <summary>
    /// Once the first frame is on the screen: rasterizes the glyphs most texts use (so later screens do not
    /// stall on them), then one compacting collection returns the garbage of loading to the system.
    /// </summary>
    private void AfterFirstFrame()
    {
        var started = Stopwatch.StartNew();
        _renderer!.Text.Warm(WarmTexts.From(_loop!.Assets));
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _ctx.Log.Info($"window: glyphs warmed and memory compacted in {started.ElapsedMilliseconds} ms");
    }

    private void Screenshot(string path)
    {
        if (_renderer == null || _drawn == 0) return;
        if (ScreenshotFile.Save(_renderer, path, _ctx.Log)) _ctx.Log.Info($"screenshot: {Path.GetFullPath(path)}");
    }

    /// <summary>Sleeps away what is left of this frame's share of the target frame rate (vsync may already have).</summary>
    private void LimitFrameRate()
    {
        int target = _loop?.Time.TargetFrameRate ?? 60;
        if (target > 0)
        {
            double frame = 1.0 / target;
            double now = _frameClock.Elapsed.TotalSeconds;
            double wait = _lastFrameStart + frame - now;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0005));
            while (_frameClock.Elapsed.TotalSeconds < _lastFrameStart + frame) Thread.SpinWait(64);
            now = _frameClock.Elapsed.TotalSeconds;
            // after a long stall start counting afresh instead of racing to catch up
            _lastFrameStart = now - _lastFrameStart > 2 * frame ? now : _lastFrameStart + frame;
        }
        else _lastFrameStart = _frameClock.Elapsed.TotalSeconds;
    }

    private void ToggleFullscreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        _resizing = true;
        try { _graphics.ApplyChanges(); }
        finally { _resizing = false; }
        _ctx.Log.Info(_graphics.IsFullScreen ? "window: fullscreen" : $"window: windowed {_windowedSize.X} x {_windowedSize.Y}");
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width < 1 || b.Height < 1) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
        _windowedSize = new Point(b.Width, b.Height);
        // written once the size has settled, not for every step of a drag
        _saveWindowAt = _frameClock.Elapsed.TotalSeconds + 0.5;
    }

    /// <summary>Notices that the player moved the window (MonoGame has no event for it); fullscreen and a
    /// minimised window do not count.</summary>
    private void NoteWindowMoved()
    {
        if (_graphics.IsFullScreen || _minimized) return;
        var p = Window.Position;
        if (p == _windowedPosition) return;
        if (_restoredPosition is { } wanted && _frameClock.Elapsed.TotalSeconds < _settleUntil)
        {
            // a window manager that frames the window after it was placed shifts it by its title bar;
            // placing it once more, now that the frame is known, puts the inside back where it was
            _restoredPosition = null;
            Window.Position = wanted;
            _windowedPosition = Window.Position;
            return;
        }
        _windowedPosition = p;
        _saveWindowAt = _frameClock.Elapsed.TotalSeconds + 0.5;
    }

    private void SaveWindowPlace()
    {
        _saveWindowAt = -1;
        _ctx.Settings.SetInt(WidthKey, _windowedSize.X);
        _ctx.Settings.SetInt(HeightKey, _windowedSize.Y);
        _ctx.Settings.SetInt(XKey, _windowedPosition.X);
        _ctx.Settings.SetInt(YKey, _windowedPosition.Y);
    }

    /// <summary>
    /// Puts the window where it was last time, when that place still shows its top on one of the screens
    /// (a screen may have gone since); otherwise the window stays where the system put it.
    /// </summary>
    private void RestoreWindowPosition()
    {
        if (!_ctx.Settings.HasKey(XKey) || !_ctx.Settings.HasKey(YKey)) return;
        var saved = new Point(_ctx.Settings.GetInt(XKey), _ctx.Settings.GetInt(YKey));
        var top = new Rectangle(saved.X, saved.Y, _windowedSize.X, 48);
        bool onScreen = false;
        try
        {
            int n = SdlNative.GetNumVideoDisplays();
            for (int i = 0; i < n && !onScreen; i++)
            {
                if (SdlNative.GetDisplayBounds(i, out var d) != 0) continue;
                var shown = Rectangle.Intersect(top, new Rectangle(d.X, d.Y, d.W, d.H));
                onScreen = shown.Width >= 100 && shown.Height >= 24;
            }
        }
        catch (Exception ex) when (SdlNative.IsUnavailable(ex)) { return; }
        if (!onScreen)
        {
            _ctx.Log.Warning($"window: saved position {saved.X}, {saved.Y} is off every screen; placing the window afresh");
            return;
        }
        Window.Position = saved;
        _restoredPosition = saved;
        _settleUntil = _frameClock.Elapsed.TotalSeconds + 3;
        _ctx.Log.Info($"window: placed at {saved.X}, {saved.Y} as last time");
    }

    /// <summary>The size saved last time, raised to the minimum where it is smaller; 540 x 960 when none
    /// was saved or the saved one makes no sense.</summary>
    private Point SavedWindowSize()
    {
        int w = _ctx.Settings.GetInt(WidthKey, DefaultWidth);
        int h = _ctx.Settings.GetInt(HeightKey, DefaultHeight);
        if (w < 1 || h < 1 || w > 16384 || h > 16384)
        {
            _ctx.Log.Warning($"window: saved size {w} x {h} is out of range; using {DefaultWidth} x {DefaultHeight}");
            return new Point(DefaultWidth, DefaultHeight);
        }
        if (w < MinWidth || h < MinHeight)
        {
            _ctx.Log.Info($"window: saved size {w} x {h} is below the minimum; using {Math.Max(w, MinWidth)} x {Math.Max(h, MinHeight)}");
            return new Point(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        }
        return new Point(w, h);
    }
}
