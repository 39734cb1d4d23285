using System.Diagnostics;
using System.Security.Cryptography;
using MergeDefense.AssetGen;
using SkiaSharp;

// Writes every generated sprite atlas, skeleton and sound of the game into assets/ (and the contact sheet
// into docs/art/). Usage: AssetGen [--root DIR] [--out DIR] [--no-sheet]
//   --root  the repository root (default: found by walking up to MergeDefense.slnx)
//   --out   where assets go (default: ROOT/assets); the contact sheet goes beside it in ../docs/art unless
//           --out is given, then into OUT/contact-sheet.png
// Prints each file's SHA-256 in a manifest line at the end, so two runs can be compared.
var sw = Stopwatch.StartNew();
string? root = null, outDir = null;
bool sheet = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--no-sheet": sheet = false; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
root ??= FindRoot();
if (root == null) { Console.Error.WriteLine("repository root not found (no MergeDefense.slnx above the working folder); pass --root"); return 2; }
string assets = outDir ?? Path.Combine(root, "assets");
string sheetPath = outDir != null ? Path.Combine(outDir, "contact-sheet.png") : Path.Combine(root, "docs", "art", "contact-sheet.png");

var fontPath = Path.Combine(root, "assets", "Fonts", "NotoSansSC-Regular.ttf");
if (!File.Exists(fontPath)) { Console.Error.WriteLine($"font missing: {fontPath}"); return 2; }
using var face = SKTypeface.FromFile(fontPath) ?? throw new InvalidOperationException("font could not be read");

var written = new List<string>();
var sprites = Path.Combine(assets, "Sprites");
Clean(sprites, "*.png", "*.atlas.json");
var ui = UiSprites.Build(face);
var bg = Backgrounds.Build(face);
var role = new List<SpriteImage>();
role.AddRange(Units.Build());
role.AddRange(Enemies.BuildParts());
role.AddRange(Backgrounds.BuildBattlefield());
role.AddRange(Projectiles.Build());
var atlases = new[]
{
    AtlasPacker.Pack("Atlas_UI", ui, sprites, written),
    AtlasPacker.Pack("Atlas_Bg", bg, sprites, written),
    AtlasPacker.Pack("Atlas_Role", role, sprites, written),
};
var tSprites = sw.Elapsed;

AppIcon.Write(Path.Combine(assets, "Icon"), written);

var skeletons = Path.Combine(assets, "Skeletons");
Enemies.WriteSkeletons(skeletons, written);
var sounds = Path.Combine(assets, "Sounds");
Clean(sounds, "*.wav");
Clean(Path.Combine(sounds, "attackAudio"), "*.wav");
Sounds.WriteAll(sounds, written);
var tSounds = sw.Elapsed;

if (sheet)
{
    Directory.CreateDirectory(Path.GetDirectoryName(sheetPath)!);
    ContactSheet.Write(sheetPath, ui.Concat(bg).Concat(role).ToList(), face);
    written.Add(sheetPath);
}

foreach (var a in atlases)
    Console.WriteLine($"atlas {a.Name}: {a.Sprites.Count} sprites, pages {string.Join(", ", a.Pages.Select(p => $"{p.Width}x{p.Height}"))}");
long total = written.Where(f => f.StartsWith(assets, StringComparison.Ordinal)).Sum(f => new FileInfo(f).Length);
Console.WriteLine($"files {written.Count}, asset bytes {total}, sprites {tSprites.TotalSeconds:F2} s, sounds {(tSounds - tSprites).TotalSeconds:F2} s, total {sw.Elapsed.TotalSeconds:F2} s");
foreach (var f in written.OrderBy(f => f, StringComparer.Ordinal))
    Console.WriteLine($"sha256 {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))).ToLowerInvariant()} {Path.GetRelativePath(root, f).Replace('\\', '/')}");
return 0;

static string? FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MergeDefense.slnx"))) return d.FullName;
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MergeDefense.slnx"))) return d.FullName;
    return null;
}

// removes what an earlier run wrote, so a renamed sprite leaves no stale page behind
static void Clean(string dir, params string[] patterns)
{
    Directory.CreateDirectory(dir);
    foreach (var p in patterns)
        foreach (var f in Directory.GetFiles(dir, p)) File.Delete(f);
}
