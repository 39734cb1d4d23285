using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Random_ranges_keep_their_ends()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(-2, 3);
            Assert.InRange(v, -2, 2); // max excluded
            seen.Add(v);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, r.Range(4, 4));

        // this seed's first float draw is the top step; rounding must not carry it past max
        const int TopStepSeed = 24917099;
        float min = 0.019303254783153534f, max = 0.16431589424610138f;
        Assert.Equal(max, new GameRandom(TopStepSeed).Range(min, max));
        Assert.Equal(max, new GameRandom(TopStepSeed).Range(max, min)); // either order
        Assert.Equal(1f, new GameRandom(TopStepSeed).Value);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(min, max), min, max);
    }
}
