using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Scenes;

/// <summary>Listeners and releases a behaviour owns end with it, whether it ever woke or not.</summary>
public class OwnedListenerTests
{
    private sealed class Owner : Behaviour
    {
        public readonly List<string> Journal = new();
        public void Clicked() => Journal.Add("click");
        public void Changed(bool on) => Journal.Add("value " + on);
        protected override void OnDestroy() => Journal.Add("OnDestroy");
    }

    [Theory]
    [InlineData(true, false)]   // woken, the object destroyed
    [InlineData(false, false)]  // never woken (a hidden window), the object destroyed
    [InlineData(true, true)]    // woken, only the behaviour destroyed
    public void ListenersAndReleasesEndWhenTheBehaviourIsDestroyed(bool active, bool componentOnly)
    {
        using var g = new TestLoop();
        var controls = g.Create("Controls");
        var button = controls.AddComponent<Button>();
        var toggle = controls.AddComponent<Toggle>();
        var go = g.Create("Owner");
        go.SetActive(active);
        var owner = go.AddComponent<Owner>();
        owner.Listen(button.OnClick, owner.Clicked);
        owner.Listen(toggle.OnValueChanged, owner.Changed);
        owner.Listen((UIEvent?)null, owner.Clicked);     // a missing control is skipped
        owner.Own(() => owner.Journal.Add("first release"));
        owner.Own(() => throw new InvalidOperationException("release fails"));
        owner.Own(() => owner.Journal.Add("last release"));
        button.Click();
        Assert.Equal(new[] { "click" }, owner.Journal);

        if (componentOnly) GameObject.Destroy(owner); else GameObject.Destroy(go);
        g.Frames();

        var expected = new List<string> { "click" };
        if (active) expected.Add("OnDestroy");
        expected.AddRange(new[] { "last release", "first release" });   // newest first, after OnDestroy
        Assert.Equal(expected, owner.Journal);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(0, toggle.OnValueChanged.ListenerCount);
        Assert.True(g.LogSink.Contains("Owner release: System.InvalidOperationException: release fails", LogLevel.Exception));
        // a destroyed behaviour subscribes nothing
        owner.Listen(button.OnClick, owner.Clicked);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
