using System.Numerics;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.Assets;

/// <summary>One PNG page of an atlas. The renderer keeps its texture (and greyscale copy) in RendererData.</summary>
public sealed class AtlasPage
{
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public object? RendererData { get; set; }
    public AtlasPage(string path, int width, int height) { Path = path; Width = width; Height = height; }
}

/// <summary>A named rectangle of an atlas page with its pivot and 9-slice border.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public AtlasPage Page { get; }
    /// <summary>Pixels of the page, y down.</summary>
    public RectF Rect { get; }
    /// <summary>Normalised, (0,0) = bottom-left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Left, bottom, right, top insets in pixels.</summary>
    public Vector4 Border { get; }
    public string AtlasName { get; }

    public Sprite(string name, string atlasName, AtlasPage page, RectF rect, Vector2 pivot, Vector4 border)
    {
        Name = name; AtlasName = atlasName; Page = page; Rect = rect; Pivot = pivot; Border = border;
    }

    public Vector2 Size => new(Rect.Width, Rect.Height);
    public bool HasBorder => Border != Vector4.Zero;
    public override string ToString() => Name;
}

/// <summary>The sprites of one atlas document, by name.</summary>
public sealed class SpriteAtlas
{
    public string Name { get; }
    public IReadOnlyList<AtlasPage> Pages { get; }
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string name, IReadOnlyList<AtlasPage> pages, Dictionary<string, Sprite> sprites)
    {
        Name = name; Pages = pages; _sprites = sprites;
    }

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<Sprite> Sprites => _sprites.Values;
    public int SpriteCount => _sprites.Count;
}
