using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Game;
using MergeDefense.Game.Platform;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Desktop.Tests.Host;

/// <summary>The simulated host behind the game's own SDK bridge (the game keeps class-wide state: not in parallel).</summary>
[Collection(GameProcessCollection.Name)]
public sealed class GameBridgeTests
{
    [Theory]
    [InlineData(AdMode.Auto, true)]
    [InlineData(AdMode.Fail, false)]
    public void The_game_bridge_gets_the_video_answer_through_the_host(AdMode mode, bool paid)
    {
        var h = new HostHarness(mode, adSeconds: 0.5f);
        GameApp.Attach(h.Loop, new GameStartOptions { Host = h.Host });
        try
        {
            Assert.True(h.Loop.RunUntil(() => SDKManager.Instance != null, 5f));
            Assert.NotNull(h.Host.MessageReceiver); // the bridge listens to the host from its start

            int rewarded = 0;
            SDKManager.Instance!.PlayVideoAd(AdType.DoubleMoney, () => rewarded++);
            h.RunSeconds(1f);

            Assert.Equal(paid ? 1 : 0, rewarded);
            Assert.True(h.LogSink.Contains(paid ? "reward video success" : "reward video fail"));
        }
        finally { GameApp.Detach(h.Loop); }
        Assert.Null(h.Host.MessageReceiver);
    }
}
