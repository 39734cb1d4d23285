using System.Numerics;

namespace MergeDefense.Engine.Skeleton;

/// <summary>One bone of a posed skeleton: its current local values and, after UpdateWorldTransform, its
/// matrix from bone space to skeleton space (pixels, y up, the root bone's parent space).</summary>
public sealed class Bone
{
    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float X, Y, Rotation, ScaleX, ScaleY;
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;
    // the setup values, copied from Data: posing reads them every frame
    internal readonly float SetupX, SetupY, SetupRotation, SetupScaleX, SetupScaleY;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data; Parent = parent;
        SetupX = data.X; SetupY = data.Y; SetupRotation = data.Rotation; SetupScaleX = data.ScaleX; SetupScaleY = data.ScaleY;
        SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        X = SetupX; Y = SetupY; Rotation = SetupRotation; ScaleX = SetupScaleX; ScaleY = SetupScaleY;
    }

    /// <summary>Scale, then rotation, then translation (the product multiplied out).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var r = Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f));
            return new Matrix3x2(ScaleX * r.M11, ScaleX * r.M12, ScaleY * r.M21, ScaleY * r.M22, X, Y);
        }
    }

    /// <summary>The bone's origin in skeleton space.</summary>
    public Vector2 WorldPosition => new(World.M31, World.M32);
}

/// <summary>The pose of one skeleton instance. Bones keep the document's order, so parents are
/// always updated before their children.</summary>
public sealed class Skeleton
{
    public SkeletonData Data { get; }
    public Bone[] Bones { get; }

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, bd.ParentIndex < 0 ? null : Bones[bd.ParentIndex]);
        }
        UpdateWorldTransform();
    }

    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : Bones[i];
    }

    public void SetToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    /// <summary>Recomputes every bone's world matrix from the local values; call after posing.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones)
            b.World = b.Parent == null ? b.LocalMatrix : b.LocalMatrix * b.Parent.World;
    }
}
