using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Game;

/// <summary>
/// The engine loop the game runs on, for the game's class-wide helpers (tables, utilities) that are not
/// components. Set once when the game is attached to a loop (GameApp.Attach, or a test fixture) and
/// cleared when it is detached. Components use their own Loop.
/// </summary>
public static class Env
{
    private static EngineLoop? _loop;

    public static EngineLoop Loop => _loop ?? throw new InvalidOperationException("the game is not attached to an engine loop");
    public static bool IsAttached => _loop != null;

    public static Log Log => Loop.Log;
    public static IClock Clock => Loop.Clock;
    public static GameRandom Random => Loop.Random;
    public static ISettingsStore Settings => Loop.Settings;
    public static AssetStore Assets => Loop.Assets;
    public static Engine.Core.Time Time => Loop.Time;

    /// <summary>The host activity given by the launcher (null when there is none, as in most tests).</summary>
    public static Platform.IHostActivity? Host { get; set; }

    public static void Attach(EngineLoop loop) => _loop = loop;
    public static void Detach(EngineLoop loop) { if (_loop == loop) _loop = null; }
}
