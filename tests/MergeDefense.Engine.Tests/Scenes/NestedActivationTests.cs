/*
 * Checks that showing or hiding an object from inside another object's hook works through a chain
 * A, B, C, where each Chain passes its own switch on to Next. Three rounds show that repeated
 * switches give the same order, apart from Awake in the first.
 */
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Scenes;

/// <summary>Enables another object from its OnEnable (showing and hiding reuses the engine's scratch lists at every nesting level).</summary>
public sealed class Chain : Behaviour
{
    public GameObject? Next;
    public List<string>? Journal;
    protected override void Awake() => Journal?.Add(Name + ".Awake");
    /// <summary>
    /// The entry is written before Next is switched, so the outer object's name comes first in the
    /// list.
    /// </summary>
    protected override void OnEnable() { Journal?.Add(Name + ".OnEnable"); Next?.SetActive(true); }
    protected override void OnDisable() { Journal?.Add(Name + ".OnDisable"); Next?.SetActive(false); }
}

public class NestedActivationTests
{
    [Fact]
    public void Activation_hooks_that_activate_more_objects_reach_every_object_once_per_switch()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        var a = g.Create("A");
        var b = g.Create("B");
        var c = g.Create("C");
        b.SetActive(false);
        c.SetActive(false);
        var cc = c.AddComponent<Chain>(); cc.Journal = j;
        var bc = b.AddComponent<Chain>(); bc.Journal = j; bc.Next = c;
        // Each object is hidden before its Chain is added, so no hook runs until Journal and Next
        // are set.
        a.SetActive(false);
        var ac = a.AddComponent<Chain>(); ac.Journal = j; ac.Next = b;
        for (int round = 0; round < 3; round++)
        {
            j.Clear();
            a.SetActive(true);
            Assert.Equal(round == 0
                ? new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }
                : new[] { "A.OnEnable", "B.OnEnable", "C.OnEnable" }, j);
            Assert.True(c.ActiveInHierarchy);
            j.Clear();
            a.SetActive(false);
            Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "C.OnDisable" }, j);
            Assert.False(b.ActiveSelf);
            Assert.False(c.ActiveSelf);
        }
    }
}
