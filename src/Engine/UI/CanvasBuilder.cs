using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.UI;

/// <summary>A pointer hit: the object under the pointer with its tag, name and depth (0 = nothing).</summary>
public readonly record struct HitResult(GameObject? GameObject, int Depth)
{
    public static readonly HitResult None = new(null, 0);
    public string Tag => GameObject?.Tag ?? "";
    public string Name => GameObject?.Name ?? "";
    public bool IsValid => GameObject != null && Depth > 0;
}

/// <summary>
/// Walks the drawn tree once per frame (roots of the active scene, then the kept objects, ordered by
/// SortingOrder) and fills the DrawList; it remembers every raycast target with its transform and clip
/// so the next frame's pointer events hit exactly what was on screen. Allocates nothing in steady state.
/// </summary>
public sealed class CanvasBuilder
{
    private struct HitEntry
    {
        public GameObject Object;
        public Matrix3x2 World;
        public RectF Rect;
        public RectF Clip;
    }

    private readonly EngineLoop _loop;
    private readonly List<GameObject> _roots = new();
    private readonly List<Scene> _scenes = new();
    private HitEntry[] _hits = new HitEntry[128];
    private int _hitCount;

    public DrawList DrawList { get; } = new();

    internal CanvasBuilder(EngineLoop loop) => _loop = loop;

    public void Build()
    {
        DrawList.Clear();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        _loop.Scenes.GetLoadedScenes(_scenes);
        _roots.Clear();
        foreach (var s in _scenes) _roots.AddRange(s.Roots);
        // stable insertion sort by SortingOrder (few roots; no allocation)
        for (int i = 1; i < _roots.Count; i++)
        {
            var x = _roots[i];
            int j = i - 1;
            while (j >= 0 && _roots[j].SortingOrder > x.SortingOrder) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = x;
        }
        foreach (var root in _roots) Visit(root, RectF.Infinite, 1f, true);
    }

    private void Visit(GameObject go, RectF clip, float alpha, bool raycasts)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        // kept by the transform: its local matrix times its parent's world matrix
        var world = t.WorldMatrix;
        var comps = go.ComponentList;
        var roles = go.CanvasRoles;
        if ((roles & CanvasRole.Group) != 0)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true } g) { alpha *= g.Alpha; raycasts &= g.BlocksRaycasts; }
            }
        var only = go.OnlyGraphic;
        if (only != null)
        {
            if (only.Enabled && !only.IsDestroyed)
            {
                only.Populate(this, world, clip, alpha);
                if (only.RaycastTarget && raycasts) AddHit(go, world, t.LocalRect, clip);
            }
        }
        else if ((roles & CanvasRole.Graphic) != 0)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
                gr.Populate(this, world, clip, alpha);
                if (gr.RaycastTarget && raycasts) AddHit(go, world, t.LocalRect, clip);
            }
        if ((roles & CanvasRole.Mask) != 0)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectMask { Enabled: true }) { clip = clip.Intersect(Bounds(world, t.LocalRect)); break; }
            }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // pooled objects wait hidden under their containers: skip them without a call
            var child = children[i].GameObject;
            if (child.ActiveSelf) Visit(child, clip, alpha, raycasts);
        }
    }

    private void AddHit(GameObject go, in Matrix3x2 world, RectF rect, RectF clip)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitEntry { Object = go, World = world, Rect = rect, Clip = clip };
    }

    /// <summary>The topmost raycast target under a canvas point, as drawn last frame.</summary>
    public HitResult Raycast(Vector2 canvasPoint)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (h.Object.IsDestroyed || !h.Object.ActiveInHierarchy) continue;
            if (!h.Clip.Contains(canvasPoint)) continue;
            if (!Matrix3x2.Invert(h.World, out var inv)) continue;
            if (h.Rect.Contains(Vector2.Transform(canvasPoint, inv))) return new HitResult(h.Object, i + 1);
        }
        return HitResult.None;
    }

    /// <summary>The canvas-space bounding box of a local rectangle.</summary>
    public static RectF Bounds(in Matrix3x2 world, RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), world);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), world);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), world);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), world);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Adds a textured quad: local rectangle <paramref name="r"/> showing page pixels <paramref name="tex"/> (y down).</summary>
    public void AddQuad(Component owner, AtlasPage? page, in Matrix3x2 world, in RectF clip, RectF r, RectF tex, Colour colour, bool gray)
    {
        ref var c = ref DrawList.AddQuad();
        c.Kind = DrawKind.Quad;
        c.Owner = owner;
        c.Page = page;
        c.P0 = Vector2.Transform(new Vector2(r.X, r.Y), world);
        c.P1 = Vector2.Transform(new Vector2(r.XMax, r.Y), world);
        c.P2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), world);
        c.P3 = Vector2.Transform(new Vector2(r.X, r.YMax), world);
        c.T0 = new Vector2(tex.X, tex.YMax);
        c.T1 = new Vector2(tex.XMax, tex.YMax);
        c.T2 = new Vector2(tex.XMax, tex.Y);
        c.T3 = new Vector2(tex.X, tex.Y);
        c.Colour = colour;
        c.Clip = clip;
        c.Gray = gray;
    }

    /// <summary>Adds a triangle (a quad whose last two corners coincide); texture coordinates follow the rectangle mapping.</summary>
    public void AddTriangle(Component owner, AtlasPage? page, in Matrix3x2 world, in RectF clip, RectF r, RectF tex, Vector2 a, Vector2 b, Vector2 d, Colour colour, bool gray)
    {
        ref var c = ref DrawList.AddQuad();
        c.Kind = DrawKind.Quad;
        c.Owner = owner;
        c.Page = page;
        c.P0 = Vector2.Transform(a, world);
        c.P1 = Vector2.Transform(b, world);
        c.P2 = Vector2.Transform(d, world);
        c.P3 = c.P2;
        c.T0 = Map(a); c.T1 = Map(b); c.T2 = Map(d); c.T3 = c.T2;
        c.Colour = colour;
        c.Clip = clip;
        c.Gray = gray;

        Vector2 Map(Vector2 p)
        {
            float u = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
            float v = r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height;
            return new Vector2(tex.X + u * tex.Width, tex.YMax - v * tex.Height);
        }
    }

    /// <summary>Adds a text command with its box; the caller fills the text fields.</summary>
    public ref DrawCommand AddText(Component owner, in Matrix3x2 world, in RectF clip, RectF box)
    {
        ref var c = ref DrawList.AddText();
        c.Kind = DrawKind.Text;
        c.Owner = owner;
        c.P0 = Vector2.Transform(new Vector2(box.X, box.Y), world);
        c.P1 = Vector2.Transform(new Vector2(box.XMax, box.Y), world);
        c.P2 = Vector2.Transform(new Vector2(box.XMax, box.YMax), world);
        c.P3 = Vector2.Transform(new Vector2(box.X, box.YMax), world);
        c.BoxSize = new Vector2(box.Width, box.Height);
        c.Clip = clip;
        return ref c;
    }
}
