namespace MergeDefense.Game.Boot;

/// <summary>Switches between the boot scene and the main scene; lives across the switch.</summary>
public sealed class SceneLoader : SingletonBehaviour<SceneLoader>
{
    public const string MAIN = "main";
    public const string START = "start";

    protected override void Awake()
    {
        base.Awake();
        Loop.Scenes.DontDestroyOnLoad(GameObject);
        Loop.Time.TargetFrameRate = 60;
        Loop.Time.MultiTouchEnabled = false;
    }

    /// <summary>Enters the main scene (the switch takes effect at the start of the next frame).</summary>
    public void Load()
    {
        Data.DataManager.Instance?.Init();
        Loop.Scenes.LoadScene(MAIN);
        UI.AudioManager.Instance?.StopLogin();
        UI.AudioManager.Instance?.PlayMain();
    }

    /// <summary>Restarts from the boot scene; this object stops surviving the switch and is replaced.</summary>
    public void Reload()
    {
        Loop.Scenes.MoveGameObjectToScene(GameObject, Loop.Scenes.Active);
        Loop.Scenes.LoadScene(START);
    }
}
