using MergeDefense.Engine.UI;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.Board;
using HubPage = MergeDefense.Game.Hub.MainPage;

namespace MergeDefense.Tests.MainPage;

/// <summary>The hub as the real main scene builds it: wired to the board's energy caption and to the windows of the catalog.</summary>
public sealed class MainSceneHubTests
{
    [Fact]
    public void TheMainSceneCarriesTheHubWithItsCaptionsAndButtons()
    {
        using var f = new BoardFixture();
        f.Player.Money = 4321;
        f.Player.Energy = 12;
        f.Start();
        f.Game.Seconds(0.7f);
        var page = HubPage.Instance!;

        Assert.Equal("4321", page.Money!.Value);
        Assert.Equal("12/" + MergeDefense.Game.Tables.Config.Get<int>("MaxEnergy"), page.LeaveCount!.Value);
        Assert.Equal("BoardBar/EnergyArea/LeaveCount", string.Join('/', page.LeaveCount.Transform.Path.Split('/')[^3..]));
        Assert.False(string.IsNullOrEmpty(page.Stage!.Value));
        Assert.StartsWith("00:", page.LeaveTime!.Value);
        Assert.NotNull(MergeDefense.Game.UI.HeadIcon.Instance);

        // every button of the hub is wired: a tap on the head opens the user centre, its handbook button the handbook
        f.Click(page.HeadBtn!.GameObject);
        Assert.Equal("ui_usercenter", f.Current);
        f.Window<UserCenterView>().HandBookBtn!.Click();
        Assert.Equal("ui_handbook", f.Current);
        Assert.Equal(72, f.Window<HandBookView>().Cards.Count);
        Assert.DoesNotContain(f.Errors, e => e.StartsWith("ui not exist", StringComparison.Ordinal));
        Assert.All(page.GameObject.GetComponentsInChildren<Button>(), b => Assert.True(b.OnClick.ListenerCount > 0, b.Name + " has no handler"));
    }
}
