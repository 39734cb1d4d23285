using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Engine.Storage;
using StbImageSharp;

namespace MergeDefense.Bench;

/// <summary>
/// What reaches the window, one build against another. Each built executable is run on the same frames:
/// the boot screen (fresh data folder, frame 40) and the battle on the road (a player at battle level 20
/// with eight units taps start; the boss wave under fire with its damage numbers, 550 frames later), every
/// run seeded and with the same player record, at each window size given (the client area; default
/// 720 x 1280 = scale 1, 800 x 1280 = scale 1 with bars, 540 x 960 = scale 0.75). The game is asked for
/// its screenshot of that frame (the 720 x 1280 canvas target), for its back buffer read before the frame is
/// presented (--backbuffer) and to keep the frame on the window (--hold); meanwhile the X server's copy of
/// the window is read from outside with xwd: the back buffer as presented. Then, pixel by pixel (RGB):
/// the X window against the game's own back buffer, at scale 1 the back buffer's letterbox against the
/// screenshot, and every build's X window against the first build's. Prints a table (pixels that differ,
/// largest channel step) and writes every picture into the output folder.
/// Run (needs a display large enough for the windows, xwd and xwininfo; every executable must know --hold
/// and --backbuffer; tools/screens/backbuffer.sh builds the one before the renderer drew into the window):
///   xvfb-run -a -s "-screen 0 1600x1400x24" env ALSOFT_DRIVERS=null dotnet run -c Release --project bench/MergeDefense.Bench -- window-screens A B [--out DIR] [--size WxH ...]
/// </summary>
public static class WindowScreensBench
{
    private const int CanvasW = 720, CanvasH = 1280;
    private const double HoldSeconds = 2.5;

    private sealed record Scene(string Name, Action<string> Prepare, string[] Args);

    public static int Run(string[] args)
    {
        var exes = new List<string>();
        var sizes = new List<(int W, int H)>();
        string? outDir = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--size" && i + 1 < args.Length)
            {
                var p = args[++i].Split('x');
                sizes.Add((int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)));
            }
            else exes.Add(Path.GetFullPath(args[i]));
        }
        if (exes.Count == 0) { Console.Error.WriteLine("window-screens: name one or more built executables (the first is the reference)"); return 2; }
        if (sizes.Count == 0) sizes.AddRange(new[] { (720, 1280), (800, 1280), (540, 960) });
        outDir = Path.GetFullPath(outDir ?? Path.Combine(Path.GetTempPath(), "md-screens-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)));
        Directory.CreateDirectory(outDir);

        var scenes = new[]
        {
            new Scene("boot", _ => { }, new[] { "--frames", "40" }),
            new Scene("battle", dir =>
            {
                SavedPlayer.Save(dir, gameLevel: 20, record: 5, 3, 2, 3, 2, 1, 2, 1, 3);
                File.WriteAllText(Path.Combine(dir, "battle.txt"), "wait 5\ntap StartBtn\nwait 550\n");
            }, new[] { "--script", "battle.txt" }),
        };

        var rows = new List<string>();
        bool complete = true;
        foreach (var scene in scenes)
        {
            foreach (var (w, h) in sizes)
            {
                Image? reference = null, referenceShot = null;
                for (int e = 0; e < exes.Count; e++)
                {
                    string tag = $"{scene.Name}-{w}x{h}-{Label(exes, e)}";
                    var run = Capture(exes[e], scene, w, h, outDir, tag);
                    if (run.Error != null)
                    {
                        complete = false;
                        rows.Add($"| {scene.Name} | {w} x {h} | {Label(exes, e)} | {run.Error} | | | |");
                        continue;
                    }
                    string own = run.BackBuffer == null ? "no back buffer" : Diff(run.Window!, run.BackBuffer);
                    string shot = "(scale not 1)";
                    var box = Fit(w, h);
                    if (run.Shot == null) shot = "no screenshot";
                    else if (box.Scale == 1f) shot = Diff(Crop(run.BackBuffer ?? run.Window!, box.X, box.Y, CanvasW, CanvasH), run.Shot);
                    string against = e == 0 ? "(reference)" : reference == null ? "no reference" : Diff(run.Window!, reference);
                    string shots = e == 0 ? "(reference)" : referenceShot == null || run.Shot == null ? "no screenshot" : Diff(run.Shot, referenceShot);
                    if (e == 0) { reference = run.Window; referenceShot = run.Shot; }
                    else if (reference != null && against != "identical" && reference.W == run.Window!.W && reference.H == run.Window.H)
                        WritePng(Path.Combine(outDir, $"diff-{tag}.png"), DiffPicture(reference, run.Window));
                    rows.Add($"| {scene.Name} | {w} x {h} | {Label(exes, e)} | {own} | {shot} | {against} | {shots} |");
                }
            }
        }

        Console.WriteLine("window screens: the X server's copy of the window (xwd), the game's back buffer and its screenshot of the same frame");
        for (int e = 0; e < exes.Count; e++) Console.WriteLine($"  {Label(exes, e)} = {exes[e]}");
        Console.WriteLine($"  pictures: {outDir}");
        Console.WriteLine("| scene | window | build | X window vs own back buffer | back buffer (canvas part) vs screenshot | X window vs " + Label(exes, 0)
            + "'s | screenshot vs " + Label(exes, 0) + "'s |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
        return complete ? 0 : 1;
    }

    private static string Label(List<string> exes, int i)
    {
        // the folder the executable lies in names the build; a build named again is a second run of it
        var name = Path.GetFileName(Path.GetDirectoryName(exes[i])) ?? "";
        if (name.Length == 0) name = ((char)('A' + i)).ToString();
        int before = exes.Take(i).Count(x => x == exes[i]);
        return before == 0 ? name : $"{name}-run{before + 1}";
    }

    private sealed record Captured(Image? Window, Image? BackBuffer, Image? Shot, string? Error);

    private static Captured Capture(string exe, Scene scene, int w, int h, string outDir, string tag)
    {
        var dir = Path.Combine(Path.GetTempPath(), "md-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            scene.Prepare(dir);
            using (var store = new SqliteSettingsStore(Path.Combine(dir, SqliteSettingsStore.FileName)))
            {
                store.SetInt("desktop.windowWidth", w);
                store.SetInt("desktop.windowHeight", h);
            }
            string shot = Path.Combine(outDir, $"shot-{tag}.png"), back = Path.Combine(outDir, $"back-{tag}.png");
            var info = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? new ProcessStartInfo("dotnet") { ArgumentList = { exe } }
                : new ProcessStartInfo(exe);
            foreach (var a in new[] { "--data-dir", dir, "--check-update", "false", "--ads", "auto", "--seed", "7",
                         "--screenshot", shot, "--backbuffer", back, "--hold", HoldSeconds.ToString(CultureInfo.InvariantCulture) }.Concat(scene.Args))
                info.ArgumentList.Add(a);
            info.WorkingDirectory = dir;
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.UseShellExecute = false;
            info.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(info)!;
            var holding = new ManualResetEventSlim();
            var log = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, d) =>
            {
                if (d.Data == null) return;
                lock (log) log.AppendLine(d.Data);
                if (d.Data.Contains("window: holding the last frame")) holding.Set();
            };
            p.ErrorDataReceived += (_, d) => { if (d.Data != null) lock (log) log.AppendLine(d.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!holding.Wait(TimeSpan.FromSeconds(90)))
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit();
                File.WriteAllText(Path.Combine(outDir, $"log-{tag}.txt"), log.ToString());
                return new Captured(null, null, null, "never held its last frame (log-" + tag + ".txt)");
            }
            // the held frame has been presented and is drawn again every 50 ms
            Thread.Sleep(400);
            Image? window = null;
            string? error = null;
            try { window = XWindow(p.Id); }
            catch (InvalidOperationException ex) { error = ex.Message; }
            if (!p.WaitForExit(TimeSpan.FromSeconds(HoldSeconds + 30))) { p.Kill(); p.WaitForExit(); }
            File.WriteAllText(Path.Combine(outDir, $"log-{tag}.txt"), log.ToString());
            if (window == null) return new Captured(null, null, null, error);
            WritePng(Path.Combine(outDir, $"x-{tag}.png"), window);
            if (window.W != w || window.H != h) return new Captured(null, null, null, $"window is {window.W} x {window.H}, not {w} x {h}");
            return new Captured(window, File.Exists(back) ? ReadPng(back) : null, File.Exists(shot) ? ReadPng(shot) : null, null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The X server's copy of the game's window: its id from xwininfo (the window titled
    /// MergeDefense), its pixels from xwd (ZPixmap, 24 or 32 bits a pixel).</summary>
    private static Image XWindow(int pid)
    {
        var tree = Tool("xwininfo", "-root", "-children");
        string? id = null;
        foreach (var line in System.Text.Encoding.UTF8.GetString(tree).Split('\n'))
            if (line.Contains("\"MergeDefense\"")) { id = line.Trim().Split(' ')[0]; break; }
        if (id == null) throw new InvalidOperationException($"no window titled MergeDefense (process {pid})");
        return ParseXwd(Tool("xwd", "-silent", "-id", id));
    }

    private static byte[] Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception ex) { throw new InvalidOperationException($"{name} could not be started: {ex.Message}"); }
        using (p)
        {
            using var ms = new MemoryStream();
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.BaseStream.CopyTo(ms);
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{name} failed ({p.ExitCode}): {err.Result.Trim()}");
            return ms.ToArray();
        }
    }

    /// <summary>RGB pixels, rows top down.</summary>
    public sealed record Image(int W, int H, byte[] Rgb);

    private static Image ParseXwd(byte[] d)
    {
        uint U(int field) => (uint)(d[field * 4] << 24 | d[field * 4 + 1] << 16 | d[field * 4 + 2] << 8 | d[field * 4 + 3]);
        uint headerSize = U(0), format = U(2), width = U(4), height = U(5), byteOrder = U(7), bpp = U(11), stride = U(12);
        uint redMask = U(14), greenMask = U(15), blueMask = U(16), colours = U(19);
        if (format != 2 || (bpp != 32 && bpp != 24)) throw new InvalidOperationException($"xwd: format {format}, {bpp} bits a pixel not read");
        long at = headerSize + colours * 12;
        var rgb = new byte[width * height * 3];
        int bytes = (int)bpp / 8;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                long o = at + y * stride + x * bytes;
                uint v = 0;
                for (int b = 0; b < bytes; b++)
                    v |= byteOrder == 0 ? (uint)d[o + b] << (8 * b) : (uint)d[o + b] << (8 * (bytes - 1 - b));
                int i = (int)((y * width + x) * 3);
                rgb[i] = Channel(v, redMask);
                rgb[i + 1] = Channel(v, greenMask);
                rgb[i + 2] = Channel(v, blueMask);
            }
        }
        return new Image((int)width, (int)height, rgb);
    }

    private static byte Channel(uint v, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return (byte)(((v & mask) >> shift) * 255 / max);
    }

    private static Image ReadPng(string path)
    {
        var r = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Image(r.Width, r.Height, r.Data);
    }

    /// <summary>Pixels that differ in any of R, G, B (and how many by more than 2 steps), the largest step in one channel, where they lie.</summary>
    public static string Diff(Image a, Image b)
    {
        if (a.W != b.W || a.H != b.H) return $"sizes differ ({a.W} x {a.H} against {b.W} x {b.H})";
        int pixels = 0, worst = 0, large = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < a.W * a.H; i++)
        {
            int d = Math.Max(Math.Abs(a.Rgb[3 * i] - b.Rgb[3 * i]), Math.Max(Math.Abs(a.Rgb[3 * i + 1] - b.Rgb[3 * i + 1]), Math.Abs(a.Rgb[3 * i + 2] - b.Rgb[3 * i + 2])));
            if (d == 0) continue;
            pixels++;
            if (d > 2) large++;
            worst = Math.Max(worst, d);
            int x = i % a.W, y = i / a.W;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        return pixels == 0 ? "identical" : $"{pixels:N0} of {a.W * a.H:N0} differ ({large:N0} by more than 2), largest step {worst}, in x {x0}-{x1}, y {y0}-{y1}";
    }

    /// <summary>The reference dimmed to grey, every pixel that differs in red (brighter for a larger step).</summary>
    private static Image DiffPicture(Image reference, Image other)
    {
        var rgb = new byte[reference.Rgb.Length];
        for (int i = 0; i < reference.W * reference.H; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(reference.Rgb[3 * i + c] - other.Rgb[3 * i + c]));
            if (d == 0)
            {
                byte g = (byte)(40 + (reference.Rgb[3 * i] + reference.Rgb[3 * i + 1] + reference.Rgb[3 * i + 2]) / 12);
                rgb[3 * i] = rgb[3 * i + 1] = rgb[3 * i + 2] = g;
            }
            else rgb[3 * i] = (byte)Math.Min(255, 160 + d * 3);
        }
        return new Image(reference.W, reference.H, rgb);
    }

    private static Image Crop(Image src, int x0, int y0, int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++) Array.Copy(src.Rgb, ((y0 + y) * src.W + x0) * 3, rgb, y * w * 3, w * 3);
        return new Image(w, h, rgb);
    }

    /// <summary>The window's letterbox as the game computes it (whole-pixel offset, canvas aspect kept).</summary>
    private static (int X, int Y, float Scale) Fit(int w, int h)
    {
        float scale = MathF.Min(w / (float)CanvasW, h / (float)CanvasH);
        return ((int)MathF.Floor((w - CanvasW * scale) / 2), (int)MathF.Floor((h - CanvasH * scale) / 2), scale);
    }

    /// <summary>An RGB PNG, unfiltered rows, deflated.</summary>
    public static void WritePng(string path, Image img)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)img.W);
        BigEndian(ihdr, 4, (uint)img.H);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(file, "IHDR", ihdr);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < img.H; y++)
            {
                z.WriteByte(0);
                z.Write(img.Rgb, y * img.W * 3, img.W * 3);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string kind, byte[] body)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)kind[i];
        s.Write(head);
        s.Write(body);
        var crcInput = new byte[4 + body.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        Array.Copy(body, 0, crcInput, 4, body.Length);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(crcInput));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
