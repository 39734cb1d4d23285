using System.Runtime.CompilerServices;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// The clips one game knows by name: clips registered in code plus the clip documents (*.anim.json, format
/// in <see cref="AnimationClipJson"/>) of assets/Animations and assets/Sprites, read the first time a clip
/// is asked for. A clip registered in code wins over a document of the same name. A missing clip gives
/// null; the caller logs.
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>The folders whose clip documents are read, in order (a later document of the same name is ignored, with a warning).</summary>
    public static readonly IReadOnlyList<string> Folders = Array.AsReadOnly(new[] { "Animations", "Sprites" });

    private static readonly ConditionalWeakTable<EngineLoop, AnimationLibrary> ByLoop = new();

    private readonly EngineLoop _loop;
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private bool _loaded;

    private AnimationLibrary(EngineLoop loop) => _loop = loop;

    /// <summary>The library of one engine loop.</summary>
    public static AnimationLibrary For(EngineLoop loop) => ByLoop.GetValue(loop, l => new AnimationLibrary(l));

    /// <summary>Registers (or replaces) a clip under its name.</summary>
    public void Add(AnimationClip clip)
    {
        EnsureLoaded();
        _clips[clip.Name] = clip;
    }

    public AnimationClip? Get(string name)
    {
        EnsureLoaded();
        return _clips.GetValueOrDefault(name);
    }

    public bool Contains(string name) => Get(name) != null;

    public IEnumerable<string> Names { get { EnsureLoaded(); return _clips.Keys; } }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        foreach (var folder in Folders)
        {
            foreach (var doc in _loop.Assets.LoadAllText(folder))
            {
                if (!doc.Name.EndsWith(".anim", StringComparison.OrdinalIgnoreCase)) continue;
                var clip = AnimationClipJson.Parse(doc.Text, _loop.Log, doc.Name[..^".anim".Length]);
                if (clip == null) continue;
                if (!_clips.TryAdd(clip.Name, clip))
                    _loop.Log.Warning($"animation clip {clip.Name} is defined more than once; {folder}/{doc.Name} is ignored");
            }
        }
    }
}
