using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// Serves the assets/ folder: text documents by folder, sprites by name from the atlases in Sprites/,
/// WAV clips and skeleton documents by path. Paths use '/' and omit the extension. A missing asset
/// gives null (or an empty array); the caller decides what to log.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".bytes" };

    private readonly Log _log;
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private bool _atlasesLoaded;

    public string Root { get; }

    public AssetStore(string root, Log log)
    {
        Root = Path.GetFullPath(root);
        _log = log;
    }

    /// <summary>Finds the assets folder beside the running program, or above it (for tests and dotnet run).</summary>
    public static string FindRoot(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Sprites")) || Directory.Exists(Path.Combine(candidate, "Config")))
                return candidate;
        }
        return Path.Combine(dir.FullName, "assets");
    }

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Every text document directly in <paramref name="folder"/>, sorted by name; empty when there is none.</summary>
    public TextAsset[] LoadAllText(string folder)
    {
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) return Array.Empty<TextAsset>();
        return Directory.GetFiles(dir)
            .Where(f => TextExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)))
            .ToArray();
    }

    /// <summary>One text document by path without extension ("Config/Hero"), or null.</summary>
    public TextAsset? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var f = FullPath(path + ext);
            if (File.Exists(f)) return new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f));
        }
        var exact = FullPath(path);
        return File.Exists(exact) ? new TextAsset(Path.GetFileNameWithoutExtension(exact), File.ReadAllBytes(exact)) : null;
    }

    public IReadOnlyCollection<SpriteAtlas> Atlases { get { EnsureAtlases(); return _atlases.Values; } }

    public SpriteAtlas? GetAtlas(string name) { EnsureAtlases(); return _atlases.GetValueOrDefault(name); }

    /// <summary>A sprite by name from any atlas, or null.</summary>
    public Sprite? GetSprite(string name) { EnsureAtlases(); return _sprites.GetValueOrDefault(name); }

    /// <summary>A WAV clip by path without extension ("Sounds/click"), cached; null when missing or unreadable.</summary>
    public AudioClip? LoadAudio(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        var f = FullPath(path + ".wav");
        if (File.Exists(f))
        {
            try { clip = AudioClip.FromWav(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)); }
            catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
            { _log.Error($"sound {path} could not be read: {ex.Message}"); }
        }
        _clips[path] = clip;
        return clip;
    }

    public IEnumerable<AudioClip> LoadedClips => _clips.Values.Where(c => c != null)!;

    private void EnsureAtlases()
    {
        if (_atlasesLoaded) return;
        _atlasesLoaded = true;
        var dir = FullPath("Sprites");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "*.atlas.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try { AddAtlas(AtlasFile.Parse(File.ReadAllText(file)), dir); }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException)
            { _log.Error($"atlas {Path.GetFileName(file)} could not be read: {ex.Message}"); }
        }
    }

    /// <summary>Adds an atlas document (also used by tests with documents built in code).</summary>
    public SpriteAtlas AddAtlas(AtlasFile file, string pageFolder)
    {
        var pages = file.Pages.Select(p => new AtlasPage(Path.Combine(pageFolder, p.File), p.Width, p.Height)).ToList();
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var e in file.Sprites)
        {
            if (e.Page < 0 || e.Page >= pages.Count) { _log.Error($"atlas {file.Name}: sprite {e.Name} names page {e.Page}"); continue; }
            var b = e.Border is { Length: 4 } ? new Vector4(e.Border[0], e.Border[1], e.Border[2], e.Border[3]) : Vector4.Zero;
            var s = new Sprite(e.Name, file.Name, pages[e.Page], new RectF(e.X, e.Y, e.W, e.H), new Vector2(e.PivotX, e.PivotY), b);
            sprites[e.Name] = s;
            if (!_sprites.TryAdd(e.Name, s)) _log.Warning($"sprite {e.Name} is in more than one atlas; {file.Name} is ignored for it");
        }
        var atlas = new SpriteAtlas(file.Name, pages, sprites);
        _atlases[file.Name] = atlas;
        return atlas;
    }
}
