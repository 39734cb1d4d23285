using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Skeleton;

/// <summary>
/// Draws a skeleton on the canvas: each slot's sprite at its bone, in slot order, through the same draw
/// list as images. The skeleton's origin (root bone parent space) is the object's position; FlipX mirrors
/// it about the vertical axis. Every frame (Update) the animation state advances by the game time and poses
/// the skeleton; Populate only reads the pose. Assign SkeletonData and call Initialize to (re)build the pose.
/// </summary>
public sealed class SkeletonView : Graphic
{
    private Sprite?[] _sprites = Array.Empty<Sprite?>();
    // what each slot draws, side by side: its sprite's page (null: nothing), rectangle about the pivot and
    // texture rectangle, its attachment matrix (its rotation, then its offset on the bone) and its bone
    private struct DrawnSlot
    {
        public AtlasPage? Page;
        public RectF Local, Texture;
        public Matrix3x2 Attachment;
        public int Bone;
    }
    private DrawnSlot[] _drawn = Array.Empty<DrawnSlot>();
    // the poses this view has built, one per skeleton it has shown (a pooled enemy changes kind and back)
    private Dictionary<SkeletonData, (Skeleton Skeleton, SkeletonAnimationState State, Sprite?[] Sprites, DrawnSlot[] Drawn)>? _built;

    public SkeletonView() => RaycastTarget = false;

    public SkeletonData? SkeletonData { get; set; }
    public Skeleton? Skeleton { get; private set; }
    public SkeletonAnimationState? AnimationState { get; private set; }
    public bool FlipX { get; set; }
    public bool Freeze { get; set; }
    public ImageMaterial Material { get; set; } = ImageMaterial.Default;

    /// <summary>Puts the skeleton of SkeletonData in its setup pose with an animation state without tracks,
    /// and finds the slot sprites. The view keeps what it builds for each skeleton it has shown, so a
    /// view that changes skeleton and back reuses them instead of building them again. With
    /// <paramref name="overwrite"/> false nothing happens when the pose already belongs to that data.
    /// A slot whose sprite is not in any atlas draws nothing (logged once here).</summary>
    public void Initialize(bool overwrite = true)
    {
        var data = SkeletonData;
        if (data == null) { Skeleton = null; AnimationState = null; _sprites = Array.Empty<Sprite?>(); _drawn = Array.Empty<DrawnSlot>(); return; }
        if (!overwrite && Skeleton?.Data == data) return;
        _built ??= new();
        if (_built.TryGetValue(data, out var built))
        {
            Skeleton = built.Skeleton;
            AnimationState = built.State;
            _sprites = built.Sprites;
            _drawn = built.Drawn;
            AnimationState.ClearTracks();
            AnimationState.TimeScale = 1f;
            Skeleton.SetToSetupPose();
            Skeleton.UpdateWorldTransform();
            return;
        }
        Skeleton = new Skeleton(data);
        AnimationState = new SkeletonAnimationState(data);
        _sprites = new Sprite?[data.Slots.Count];
        _drawn = new DrawnSlot[data.Slots.Count];
        for (int i = 0; i < _sprites.Length; i++)
        {
            var slot = data.Slots[i];
            _drawn[i] = new DrawnSlot
            {
                Attachment = Matrix3x2.CreateRotation(slot.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(slot.X, slot.Y),
                Bone = slot.BoneIndex,
            };
            if (slot.Attachment.Length == 0) continue;
            var sp = _sprites[i] = Loop.Assets.GetSprite(slot.Attachment);
            if (sp == null) { Loop.Log.Warning($"skeleton {data.Name}: sprite {slot.Attachment} not found"); continue; }
            _drawn[i].Page = sp.Page;
            _drawn[i].Local = new RectF(-sp.Pivot.X * sp.Rect.Width, -sp.Pivot.Y * sp.Rect.Height, sp.Rect.Width, sp.Rect.Height);
            _drawn[i].Texture = sp.Rect;
        }
        _built[data] = (Skeleton, AnimationState, _sprites, _drawn);
    }

    protected internal override void Update()
    {
        if (Freeze || Skeleton == null || AnimationState == null) return;
        AnimationState.Update(Loop.Time.DeltaTime);
        AnimationState.Apply(Skeleton);
    }

    /// <summary>The sprite a slot draws, or null.</summary>
    public Sprite? GetSlotSprite(int slotIndex) => slotIndex >= 0 && slotIndex < _sprites.Length ? _sprites[slotIndex] : null;

    /// <summary>Matrix from a slot's attachment space (sprite pivot at the origin) to the object's local space.</summary>
    public Matrix3x2 SlotMatrix(int slotIndex)
    {
        if (Skeleton == null) return Matrix3x2.Identity;
        return SlotMatrix(_drawn[slotIndex], Skeleton.Bones);
    }

    private Matrix3x2 SlotMatrix(in DrawnSlot slot, Bone[] bones)
    {
        var m = slot.Attachment * bones[slot.Bone].World;
        // mirrored: times a scale of (-1, 1), which negates the x column
        if (FlipX) { m.M11 = -m.M11; m.M21 = -m.M21; m.M31 = -m.M31; }
        return m;
    }

    protected internal override void Populate(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, float alpha)
    {
        if (Skeleton == null) return;
        if (!TryGetDrawColour(alpha, out var col)) return;
        bool gray = Material == ImageMaterial.Gray;
        var bones = Skeleton.Bones;
        var slots = _drawn;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var d = ref slots[i];
            if (d.Page == null) continue;
            canvas.AddQuad(this, d.Page, SlotMatrix(d, bones) * world, clip, d.Local, d.Texture, col, gray);
        }
    }
}
