using MergeDefense.Engine.Storage;
using MergeDefense.Engine.Tests.Support;
using MergeDefense.Game;

namespace MergeDefense.Tests.TestSupport;

/// <summary>
/// The engine's test loop with the game attached: Dispose destroys every object (clearing the
/// single-instance services) and detaches the game.
/// </summary>
public sealed class TestGame : TestLoop
{
    public TestGame(DateTime? now = null, int seed = 1234, ISettingsStore? settings = null, string? assetsRoot = null,
        Game.Platform.IHostActivity? host = null)
        : base(now, seed, settings, assetsRoot)
    {
        Env.Attach(Loop, host);
    }

    public override void Dispose()
    {
        base.Dispose();
        Env.Detach(Loop);
    }
}
