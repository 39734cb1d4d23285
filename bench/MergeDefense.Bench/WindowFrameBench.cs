using System.Diagnostics;
using MergeDefense.Desktop.Rendering;
using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Host;
using MergeDefense.Host.Scripting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Bench;

/// <summary>
/// The whole drawn frame of the main scene in the real window against a bare SpriteBatch loop drawing the
/// same quads, in one process. A player at battle level 90 with every board slot holding a level-60 unit
/// enters the main scene; the wave is held on the road (its enemies cannot die) for 20 s of game time,
/// then the game stops ticking and the same DrawList is drawn again and again, in turn: the game's frame
/// (MonoGameRenderer.DrawToScreen), the frame as drawn before batching (<see cref="LegacyFrame"/>) and
/// the bare loop's (one SpriteBatch Begin/End into the back buffer: the same textures, the same quads as
/// the renderer was given, the same 720 x 1280 size), each ending with the swap, so all see the same
/// machine load. Prints the medians, their ratios to the bare loop, the draw calls and quads, and how
/// many canvas pixels the game's frame and the one before differ in (all, and outside the texts).
/// Run (needs a display):
///   xvfb-run -a -s "-screen 0 800x1400x24" env ALSOFT_DRIVERS=null dotnet run -c Release --project bench/MergeDefense.Bench -- window-frame [PAIRS]
/// </summary>
public static class WindowFrameBench
{
    public static int Run(string[] args)
    {
        int pairs = args.Length > 1 ? int.Parse(args[1]) : 600;
        var dir = Path.Combine(Path.GetTempPath(), "md-framebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            BusyPlayer.Save(dir);
            var options = HostOptions.Parse(new[] { "--data-dir", dir, "--check-update", "false", "--ads", "auto", "--seed", "7" }, out var error)
                ?? throw new InvalidOperationException(error);
            using var ctx = HostContext.Create(options);
            using var game = new FrameBenchGame(ctx, pairs);
            game.Run();
            Console.WriteLine(game.Report);
            return game.Report.StartsWith("window frame") ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Saves a player at battle level 90 with every board slot holding a level-60 unit, past the guide, the day's windows done.</summary>
public static class BusyPlayer
{
    public static void Save(string dataDir, int unitLevel = 60)
        => SavedPlayer.Save(dataDir, BattleSoak.LEVEL, record: 72, Enumerable.Repeat(unitLevel, BoardLayout.SlotCount).ToArray());
}

public sealed class FrameBenchGame : Microsoft.Xna.Framework.Game
{
    private const int HoldFrames = 1200;
    private readonly HostContext _ctx;
    private readonly int _pairs;
    private readonly UnitConfig _tough = new() { Attack = 0, Health = long.MaxValue / 4, Critical = 0 };
    private EngineLoop? _loop;
    private MonoGameRenderer? _renderer;
    private ScriptRunner? _runner;
    private SpriteBatch? _sprites;
    private BattleManager? _battle;
    private int _held;
    private int _drawn;
    private readonly List<CapturedQuad> _quads = new();
    private readonly List<double> _gameMs = new(), _bareMs = new(), _legacyMs = new();
    private LegacyFrame? _legacy;
    private string _pixels = "";
    private int _legacyCalls, _legacyQuads;
    private int _bareBatches;

    public string Report { get; private set; } = "window frame bench did not finish";

    public FrameBenchGame(HostContext ctx, int pairs)
    {
        _ctx = ctx;
        _pairs = pairs;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = MonoGameRenderer.Width,
            PreferredBackBufferHeight = MonoGameRenderer.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        var assetsRoot = AssetStore.FindRoot();
        _renderer = new MonoGameRenderer(GraphicsDevice, FontLocator.Find(assetsRoot, _ctx.Log), _ctx.Log);
        _loop = _ctx.CreateLoop(new HeadlessAudioBackend(), _renderer, assetsRoot);
        _renderer.Text.Warm(WarmTexts.From(_loop.Assets));
        _renderer.Preload(_loop.Assets.Atlases.SelectMany(a => a.Pages));
        var host = _ctx.StartGame(_loop);
        _runner = new ScriptRunner(_loop, InputScript.Parse("wait 5\ntap StartBtn\nwait 60\n"), null, host);
        _sprites = new SpriteBatch(GraphicsDevice);
        _legacy = new LegacyFrame(GraphicsDevice, _renderer.Text, _loop.Assets.Atlases.SelectMany(a => a.Pages));
    }

    protected override void Update(GameTime gameTime)
    {
        if (_loop == null || _runner == null) return;
        if (_held >= HoldFrames) return; // frozen: the same DrawList from here on
        if (!_runner.IsFinished) _runner.Step();
        if (_runner.Failed) { Report = "window frame bench: " + _runner.FailureMessage; Exit(); return; }
        _battle ??= _loop.World.FindObjectsOfType<BattleManager>().FirstOrDefault();
        if (_battle != null)
        {
            BattleSoak.Toughen(_battle.Enemies, _tough);
            BattleSoak.Toughen(_battle.Bosses, _tough);
            if (_runner.IsFinished) _held++;
        }
        _loop.Tick(1f / 60f);
    }

    protected override bool BeginDraw() => true;
    protected override void EndDraw() { }

    protected override void Draw(GameTime gameTime)
    {
        if (_loop == null || _renderer == null || _sprites == null) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (_held < HoldFrames)
        {
            _renderer.DrawToScreen(_loop.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
            GraphicsDevice.Present();
            return;
        }
        if (_quads.Count == 0)
        {
            // one frame to settle the glyph atlas, then one to capture what the renderer is given
            _renderer.DrawToScreen(_loop.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
            _renderer.Batch.Capture = _quads;
            _renderer.DrawToScreen(_loop.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
            _renderer.Batch.Capture = null;
            _bareBatches = CountSwitches();
            _pixels = ComparePixels();
            GraphicsDevice.Present();
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        int which = _drawn % 3;
        if (which == 0) _renderer.DrawToScreen(_loop.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
        else if (which == 1)
        {
            _legacy!.Render(_loop.DrawList);
            _legacy.Present(pp.BackBufferWidth, pp.BackBufferHeight);
            _legacyCalls = _legacy.LastDrawCalls;
            _legacyQuads = _legacy.LastQuads;
        }
        else DrawBare();
        GraphicsDevice.Present();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        (which == 0 ? _gameMs : which == 1 ? _legacyMs : _bareMs).Add(ms);
        _drawn++;
        if (_drawn >= 3 * _pairs + 30)
        {
            // the first ten rounds warm every path up
            var g = _gameMs.Skip(10).ToArray();
            var l = _legacyMs.Skip(10).ToArray();
            var b = _bareMs.Skip(10).ToArray();
            double gm = Median(g), lm = Median(l), bm = Median(b);
            Report = $"window frame, main scene with the wave held on the road, {g.Length} rounds (game, before, bare) in turn in one process, {pp.BackBufferWidth} x {pp.BackBufferHeight}:\n"
                + $"  game frame   median {gm:0.000} ms (p90 {Pct(g, 0.9):0.000}), ratio to bare {gm / bm:0.00}x; {_renderer.LastDrawCalls} draw calls, {_renderer.LastQuads} quads\n"
                + $"  before       median {lm:0.000} ms (p90 {Pct(l, 0.9):0.000}), ratio to bare {lm / bm:0.00}x; {_legacyCalls} draw calls, {_legacyQuads} quads\n"
                + $"  bare loop    median {bm:0.000} ms (p90 {Pct(b, 0.9):0.000}); the game frame's {_quads.Count} quads, {DistinctKeys()} distinct texture + clip pairs, {_bareBatches} texture runs\n"
                + $"  draw list {_loop.DrawList.Count} commands; canvas pixels, game against before: {_pixels}";
            Exit();
        }
    }

    /// <summary>
    /// Draws the frozen list into the canvas target both ways and counts the pixels that differ, all and
    /// outside the glyph and outline quads (texts); writes both pictures beside the benchmark's output.
    /// </summary>
    private string ComparePixels()
    {
        const int W = MonoGameRenderer.Width, H = MonoGameRenderer.Height;
        var a = new Color[W * H];
        var b = new Color[W * H];
        _renderer!.Render(_loop!.DrawList);
        _renderer.ReadCanvas(a);
        _legacy!.Render(_loop.DrawList);
        _legacy.ReadCanvas(b);
        var text = new bool[W * H];
        var atlas = _renderer.Text.Outlines.Texture;
        float hw = W / 2f, hh = H / 2f;
        foreach (var q in _quads)
        {
            if (q.Texture != atlas) continue;
            var ps = new[] { q.BottomLeft.Position, q.BottomRight.Position, q.TopRight.Position, q.TopLeft.Position };
            int x0 = Math.Max(0, (int)MathF.Floor(ps.Min(p => p.X) + hw) - 1), x1 = Math.Min(W, (int)MathF.Ceiling(ps.Max(p => p.X) + hw) + 1);
            int y0 = Math.Max(0, (int)MathF.Floor(hh - ps.Max(p => p.Y)) - 1), y1 = Math.Min(H, (int)MathF.Ceiling(hh - ps.Min(p => p.Y)) + 1);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) text[y * W + x] = true;
        }
        int all = 0, outside = 0, step = 0, stepOutside = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] == b[i]) continue;
            int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Abs(a[i].B - b[i].B));
            all++;
            step = Math.Max(step, d);
            if (!text[i]) { outside++; stepOutside = Math.Max(stepOutside, d); }
        }
        var dir = Path.GetFullPath(Path.Combine("BenchmarkDotNet.Artifacts", "window-frame"));
        Directory.CreateDirectory(dir);
        Save(a, Path.Combine(dir, "game.png"));
        Save(b, Path.Combine(dir, "before.png"));
        return $"{all} of {a.Length} differ (largest step {step}); outside the texts {outside} (largest step {stepOutside}); pictures in {dir}";
    }

    private void Save(Color[] pixels, string path)
    {
        var copy = (Color[])pixels.Clone();
        for (int i = 0; i < copy.Length; i++) copy[i].A = 255;
        using var tex = new Texture2D(GraphicsDevice, MonoGameRenderer.Width, MonoGameRenderer.Height);
        tex.SetData(copy);
        using var file = File.Create(path);
        tex.SaveAsPng(file, MonoGameRenderer.Width, MonoGameRenderer.Height);
    }

    /// <summary>The bare loop: the captured quads as SpriteBatch sprites from their top-left corner, no clipping.</summary>
    private void DrawBare()
    {
        var sprites = _sprites!;
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        float hw = MonoGameRenderer.Width / 2f, hh = MonoGameRenderer.Height / 2f;
        foreach (var q in _quads)
        {
            var tex = q.Texture;
            var tl = q.TopLeft; var br = q.BottomRight;
            var pos = new Vector2(tl.Position.X + hw, hh - tl.Position.Y);
            var size = new Vector2(br.Position.X - tl.Position.X, tl.Position.Y - br.Position.Y);
            var uv0 = tl.TextureCoordinate * new Vector2(tex.Width, tex.Height);
            var uv1 = br.TextureCoordinate * new Vector2(tex.Width, tex.Height);
            var src = new Rectangle((int)uv0.X, (int)uv0.Y, Math.Max(1, (int)(uv1.X - uv0.X)), Math.Max(1, (int)(uv1.Y - uv0.Y)));
            var scale = new Vector2(size.X / src.Width, size.Y / src.Height);
            sprites.Draw(tex, pos, src, tl.Color, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
        sprites.End();
    }

    private int CountSwitches()
    {
        int n = 0;
        Texture2D? last = null;
        foreach (var q in _quads) { if (q.Texture != last) n++; last = q.Texture; }
        return n;
    }

    private int DistinctKeys() => _quads.Select(q => (q.Texture, q.Scissor)).Distinct().Count();

    private static double Median(double[] xs) => Pct(xs, 0.5);

    private static double Pct(double[] xs, double p)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Min(s.Length - 1, (int)(s.Length * p))];
    }
}
