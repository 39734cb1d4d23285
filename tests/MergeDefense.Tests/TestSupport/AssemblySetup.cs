// The single-instance services, the table registry and the other class-wide values belong to the game's
// attachment (Env), which follows each test's own flow: test classes run in parallel. Tests that time
// real exchanges on loopback against the wall clock join the WallClock collection and run alone.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace MergeDefense.Tests.TestSupport
{
    internal static class ThreadPoolSetup
    {
        /// <summary>
        /// Tests that wait for real exchanges block their thread between frames; with many of them running
        /// at once the pool would grow too slowly for the loopback servers' and the game's own answers,
        /// which then miss their time-outs. Start with enough threads.
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Init()
        {
            ThreadPool.GetMinThreads(out int workers, out int io);
            ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        }
    }

    /// <summary>Tests whose outcome depends on how fast a real exchange answers: run after the others, one at a time.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WallClock
    {
        public const string Name = "WallClock";
    }
}
