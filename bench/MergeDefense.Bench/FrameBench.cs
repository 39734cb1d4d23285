using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Bench;

/// <summary>A behaviour that moves a little every frame, like a unit bobbing on the board.</summary>
public sealed class Bobber : Behaviour
{
    private float _t;
    protected override void Update()
    {
        _t += Loop.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(_t) * 0.01f, 0);
    }
}

/// <summary>
/// One frame (update, routines, destruction, DrawList build) of a scene with 2,000 objects that carry
/// images and texts, 1,000 of them with a per-frame behaviour. Goal: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Seed = 1 });
        var root = _loop.Scenes.Active.CreateObject("Canvas");
        root.Transform.SizeDelta = new Vector2(720, 1280);
        var sprite = _loop.Assets.Atlases.SelectMany(a => a.Sprites).FirstOrDefault();
        for (int i = 0; i < 1000; i++)
        {
            var cell = new GameObject("Cell" + i, root);
            cell.Transform.LocalPosition = new Vector3(i % 20 * 30 - 300, i / 20 * 20 - 500, 0);
            cell.Transform.SizeDelta = new Vector2(28, 18);
            cell.AddComponent<Image>().Sprite = sprite;
            cell.AddComponent<Bobber>();
            var label = new GameObject("Label", cell).AddComponent<Text>();
            label.Value = "等级" + i;
            label.FontSize = 12;
        }
        for (int i = 0; i < 60; i++) _loop.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _loop.Tick(1f / 60f);
}
