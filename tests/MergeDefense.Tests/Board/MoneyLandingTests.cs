using System.Numerics;
using MergeDefense.Engine.UI;

namespace MergeDefense.Tests.Board;

/// <summary>
/// Kill and merge rewards fly to the balance every second or so during a wave: they land on the money icon
/// and are no longer drawn once they have landed, so the balance's digits stay readable.
/// </summary>
public sealed class MoneyLandingTests
{
    [Fact]
    public void A_red_pocket_lands_on_the_money_icon_and_is_not_drawn_after_it_landed()
    {
        using var fx = new BoardFixture();
        fx.Start();
        var page = Game.Hub.MainPage.Instance!;
        var icon = fx.Game.Loop.Scenes.Active.Find("Canvas")!.Transform.Find("MainPage/TopArea/MoneyObj/MoneyIcon")!;
        Assert.True(Vector3.Distance(icon.Position, page.FlyEndPoint!.Position) < 1f,
            $"lands at {page.FlyEndPoint.Position}, the icon is at {icon.Position}");

        bool Drawn(Image img)
        {
            foreach (var c in fx.Game.Loop.DrawList.Items) if (c.Owner == img) return true;
            return false;
        }

        int landed = 0;
        page.GenerateFlyRed(new Vector3(100, 300, 0), () => landed++);
        fx.Game.Seconds(0.3f);
        var pocket = page.FlyReds.Single();
        var picture = pocket.GetComponent<Image>()!;
        Assert.True(pocket.Flying);
        Assert.True(Drawn(picture));

        fx.Game.Seconds(0.5f);
        Assert.Equal(1, landed);
        Assert.True(pocket.Playing);    // still busy for the pool
        Assert.False(Drawn(picture));

        // reused for the next flight, it shows again
        fx.Game.Seconds(1f);
        page.GenerateFlyRed(new Vector3(-100, 200, 0), () => landed++);
        fx.Game.Frames(2);
        Assert.Same(pocket, page.FlyReds.Single());
        Assert.True(Drawn(picture));
    }
}
