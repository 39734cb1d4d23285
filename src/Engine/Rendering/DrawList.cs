namespace MergeDefense.Engine.Rendering;

/// <summary>
/// The frame's drawing, in draw order (earlier below later). Rebuilt every frame into reused storage, so
/// building it allocates nothing once the array has grown to the scene's size.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    // slots past Count that may still hold last frame's references
    private int _filled;
    public int Count { get; private set; }
    // the text runs, handed out again from the start at each build
    private readonly List<TextRun> _runs = new();
    private int _runCount, _runsFilled;

    public ref DrawCommand this[int index] => ref _items[index];
    public ReadOnlySpan<DrawCommand> Items => new(_items, 0, Count);

    public void Clear()
    {
        // drop references so sprites and texts of destroyed objects can be collected: the slots the last
        // list did not reach now, the ones it used as the next list reuses them (each new command starts empty)
        if (_filled > Count) Array.Clear(_items, Count, _filled - Count);
        _filled = Count;
        Count = 0;
        for (int i = _runCount; i < _runsFilled; i++) _runs[i].Reset();
        _runsFilled = _runCount;
        _runCount = 0;
    }

    /// <summary>A quad's slot: the caller writes every field a quad has (kind, owner, page, corners, texture
    /// corners, colour, clip, gray). A slot a quad used keeps the text fields at their defaults (quads never
    /// write them), so only a slot a text used is cleared first.</summary>
    internal ref DrawCommand AddQuad()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        if (c.Kind != DrawKind.Quad) c = default;
        return ref c;
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    /// <summary>A text's slot, with a run of this list's (reused from the last build, emptied).</summary>
    internal ref DrawCommand AddText()
    {
        ref var c = ref Add();
        if (_runCount == _runs.Count) _runs.Add(new TextRun());
        var run = _runs[_runCount++];
        run.Reset();
        c.Run = run;
        return ref c;
    }
}
