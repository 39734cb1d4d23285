using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Scenes;

/// <summary>The steps a behaviour's Stage records as it is made, shown, started, hidden and destroyed.</summary>
public class LifeStageTests
{
    private sealed class Plain : Behaviour { }

    [Fact]
    public void TheStageFollowsTheLifeOfABehaviour()
    {
        using var g = new TestLoop();
        var go = g.Create("Hidden");
        go.SetActive(false);
        var b = go.AddComponent<Plain>();
        Assert.Equal(LifeStage.None, b.Stage);                     // never shown: not even awake

        go.SetActive(true);
        Assert.Equal(LifeStage.Awoken | LifeStage.Enabled | LifeStage.StartQueued, b.Stage);
        g.Frames();
        Assert.Equal(LifeStage.Awoken | LifeStage.Enabled | LifeStage.Started, b.Stage);

        b.Enabled = false;
        Assert.Equal(LifeStage.Awoken | LifeStage.Started, b.Stage);
        b.Enabled = true;
        Assert.Equal(LifeStage.Awoken | LifeStage.Enabled | LifeStage.Started, b.Stage);

        GameObject.Destroy(b);
        Assert.True(b.Stage.HasFlag(LifeStage.DestroyPending));
        Assert.False(b.IsDestroyed);                               // until the end of the frame
        g.Frames();
        Assert.True(b.IsDestroyed);
        Assert.False(b.Stage.HasFlag(LifeStage.Enabled));
    }
}
