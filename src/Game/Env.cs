using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Game;

/// <summary>
/// The engine loop the game runs on, for the game's class-wide helpers (tables, utilities) that are not
/// components, and the host activity it was started with. Set when the game is attached to a loop
/// (GameApp.Attach, or a test fixture) and cleared when it is detached; detaching also resets the
/// class-wide values the game keeps (the table registry, the lottery's round count, the board model's
/// slots), so the next attachment starts as a fresh run does. Components use their own Loop.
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

    /// <summary>The host activity given with <see cref="Attach"/> (null when there is none, as in most tests).</summary>
    public static Platform.IHostActivity? Host { get; private set; }

    /// <summary>Attaches the game to <paramref name="loop"/> with the host activity the SDK bridge will talk to.</summary>
    public static void Attach(EngineLoop loop, Platform.IHostActivity? host = null)
    {
        _loop = loop;
        Host = host;
    }

    /// <summary>Detaches the game from <paramref name="loop"/> (if attached to it) and resets the class-wide values.</summary>
    public static void Detach(EngineLoop loop)
    {
        if (_loop != loop) return;
        _loop = null;
        Host = null;
        Tables.TableManager.Reset();
        Tables.WinPhoneMiscTbl.ResetRounds();
        Board.PackageItemContainer.Instance.Reset();
    }
}
