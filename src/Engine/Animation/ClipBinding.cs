/*
 * Links a clip's tracks to the live objects they drive, so that posing a frame only evaluates
 * tracks and writes properties. Bind resolves every track once into a Target at the same index;
 * Sample later walks both lists together, and that shared index is all that ties a track to its
 * target. ClipBindingCache checks IsStale before it reuses a binding and calls Bind again when it
 * is true. Animator then calls Sample on entering a state and after each time step.
 */
using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one animated tree: the target object, transform, graphic, canvas
/// group and image of every track, and the sprites of sprite keys. Built when a clip is played (paths and
/// sprite names are looked up once, then sampling allocates nothing); rebuilt when a target was destroyed
/// or a missing one may have appeared.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// A default entry, with Object null, marks a track whose path found nothing; Sample skips it.
    /// </summary>
    private struct Target
    {
        public GameObject? Object;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public Image? Image;
        /// <summary>
        /// Indexed like the track's keys. It stays null for other kinds of track, and an entry is
        /// null when its key has no name or its sprite was not found.
        /// </summary>
        public Sprite?[]? Sprites;
    }

    private readonly Target[] _targets;
    /// <summary>
    /// Set only by paths that found no object. A missing graphic, image or sprite does not set it,
    /// so it causes no rebind.
    /// </summary>
    private readonly bool _anyMissing;

    public AnimationClip Clip { get; }
    public GameObject Root { get; }

    private ClipBinding(GameObject root, AnimationClip clip, Target[] targets, bool anyMissing)
    {
        Root = root; Clip = clip; _targets = targets; _anyMissing = anyMissing;
    }

    /// <summary>Resolves the clip's tracks; with <paramref name="quiet"/> (a rebind) problems already reported are not logged again.</summary>
    public static ClipBinding Bind(GameObject root, AnimationClip clip, bool quiet = false)
    {
        var loop = root.Loop;
        var tracks = clip.Tracks;
        var targets = new Target[tracks.Count];
        bool missing = false;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var go = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (go == null)
            {
                missing = true;
                if (!quiet) loop.Log.Warning($"animation {clip.Name} on {root}: no object at path \"{track.Path}\"");
                continue;
            }
            // Taken by reference so the fields are written into the array element, not into a
            // copy.
            ref var t = ref targets[i];
            t.Object = go;
            t.Graphic = go.GetComponent<Graphic>();
            t.Group = go.GetComponent<CanvasGroup>();
            t.Image = go.GetComponent<Image>();
            switch (track.Property)
            {
                // Alpha can go to either component, so it warns only when both are absent; Colour
                // needs the Graphic.
                case TrackProperty.Alpha when t.Group == null && t.Graphic == null:
                case TrackProperty.Colour when t.Graphic == null:
                    if (!quiet) loop.Log.Warning($"animation {clip.Name}: {go} has nothing to take the {track.Property.ToString().ToLowerInvariant()} track");
                    break;
                case TrackProperty.Sprite:
                    if (t.Image == null) { if (!quiet) loop.Log.Warning($"animation {clip.Name}: {go} has no image for the sprite track"); break; }
                    var keys = track.Keys;
                    t.Sprites = new Sprite?[keys.Count];
                    for (int k = 0; k < keys.Count; k++)
                    {
                        var name = keys[k].Text;
                        if (string.IsNullOrEmpty(name)) continue;
                        t.Sprites[k] = loop.Assets.GetSprite(name);
                        if (t.Sprites[k] == null && !quiet) loop.Log.Warning($"animation {clip.Name}: sprite {name} not found");
                    }
                    break;
            }
        }
        return new ClipBinding(root, clip, targets, missing);
    }

    /// <summary>True when a target was destroyed or detached from the root, or a path found nothing last time.</summary>
    public bool IsStale
    {
        get
        {
            // An unresolved path keeps the binding stale, so each cache lookup binds again and
            // picks up an object added since.
            if (_anyMissing) return true;
            foreach (var t in _targets)
                if (t.Object != null && (t.Object.IsDestroyed || !t.Object.Transform.IsChildOf(Root.Transform))) return true;
            return false;
        }
    }

    /// <summary>Poses every target at clip time <paramref name="time"/> (0..Length).</summary>
    public void Sample(float time)
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < _targets.Length; i++)
        {
            ref var t = ref _targets[i];
            var go = t.Object;
            // A layer keeps its binding until it enters a state again, without asking IsStale, so
            // targets destroyed during play are caught here.
            if (go == null || go.IsDestroyed) continue;
            var track = tracks[i];
            var tr = go.Transform;
            switch (track.Property)
            {
                case TrackProperty.Position:
                {
                    var v = track.Evaluate(time);
                    tr.LocalPosition = new Vector3(v.X, v.Y, tr.LocalPosition.Z);
                    break;
                }
                case TrackProperty.Scale:
                {
                    var v = track.Evaluate(time);
                    tr.LocalScale = new Vector3(v.X, v.Y, tr.LocalScale.Z);
                    break;
                }
                case TrackProperty.Rotation:
                    tr.LocalRotation = track.Evaluate(time).X;
                    break;
                case TrackProperty.Alpha:
                {
                    float a = track.Evaluate(time).X;
                    // The group takes precedence, and the Graphic's own alpha is then left
                    // untouched.
                    if (t.Group != null) t.Group.Alpha = a;
                    else if (t.Graphic != null) t.Graphic.Alpha = a;
                    break;
                }
                case TrackProperty.Colour:
                    if (t.Graphic != null) t.Graphic.Colour = Colour.FromVector4(track.Evaluate(time));
                    break;
                case TrackProperty.Sprite:
                    if (t.Image != null && t.Sprites != null)
                    {
                        // With keys at 0, 0.2 and 0.5, time 0.3 gives index 1, the sprite of the
                        // key at 0.2.
                        var s = t.Sprites[track.KeyIndexAt(time)];
                        // A null entry leaves the image showing whatever sprite it already has.
                        if (s != null) t.Image.Sprite = s;
                    }
                    break;
                case TrackProperty.Active:
                {
                    bool on = track.Evaluate(time).X >= 0.5f;
                    // Inactive objects are still sampled, which lets a track switch its object
                    // back on; SetActive runs only on a change.
                    if (go.ActiveSelf != on) go.SetActive(on);
                    break;
                }
            }
        }
    }
}
