using System.Numerics;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.Common;

/// <summary>Keeps a panel's height at half its parent's height plus <see cref="ExtraHeight"/>, every frame; the width is left alone.</summary>
public sealed class UIResize : Behaviour
{
    public float ExtraHeight;
    private Transform? _transform;
    private Transform? _parent;

    protected override void Awake()
    {
        _transform = Transform;
        _parent = Transform.Parent;
    }

    protected override void Update()
    {
        if (_transform == null || _parent == null) return;
        _transform.SizeDelta = new Vector2(_transform.SizeDelta.X, _parent.SizeDelta.Y / 2f + ExtraHeight);
    }
}
