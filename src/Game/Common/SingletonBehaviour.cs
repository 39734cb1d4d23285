using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.Common;

/// <summary>
/// Base of the single-instance services. On creation the first component of a class registers itself
/// as Instance (a duplicate is logged and left unregistered); destroying any component of the class
/// clears Instance. Instance never creates anything. Derived classes call base.Awake()/base.OnDestroy()
/// first. The instance belongs to the game's attachment (<see cref="Env"/>): a game detached from its loop
/// takes its instances with it, and a game attached on another test thread has its own.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static readonly Env.Attached<T> s_instance = new();

    public static T? Instance => s_instance.Value;

    protected override void Awake()
    {
        MultiObjectsOfSingletonBehaviourCreated<T>.Check(Loop);
        s_instance.Value ??= (T)this;
    }

    protected override void OnDestroy()
    {
        s_instance.Value = null;
    }
}

/// <summary>The duplicate check of the single-instance base: logs only, changes nothing.</summary>
public static class MultiObjectsOfSingletonBehaviourCreated<T> where T : class
{
    public static void Check(Engine.Core.EngineLoop loop)
    {
        if (loop.IsEditor) return;
        int count = loop.World.CountObjectsOfType(typeof(T));
        if (count < 2) return;
        loop.Log.Error("Multi objects of singleton behaviour type " + typeof(T).FullName + " has been created.Count:" + count);
    }
}
