using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Tests.TestSupport;

/// <summary>Runs game code inside a frame (from an Update, as a click or a battle event does) and reports what LateUpdate saw.</summary>
public sealed class DuringFrame : Behaviour
{
    private Action? _update, _late;

    /// <summary>Runs <paramref name="update"/> in the next frame's Update and <paramref name="late"/> in its LateUpdate, then one frame.</summary>
    public static void Run(TestLoop t, Action update, Action? late = null)
    {
        var go = t.Create("DuringFrame");
        var d = go.AddComponent<DuringFrame>();
        d._update = update;
        d._late = late;
        t.Frames(1);
        GameObject.Destroy(go);
    }

    protected override void Update()
    {
        var a = _update;
        _update = null;
        a?.Invoke();
    }

    protected override void LateUpdate()
    {
        var a = _late;
        _late = null;
        a?.Invoke();
    }
}
