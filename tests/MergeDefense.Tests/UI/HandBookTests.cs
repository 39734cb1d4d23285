using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.UI;

/// <summary>The handbook: a card per unit of the shipped table, grey until unlocked, the progress caption, scrolling, audit mode.</summary>
public sealed class HandBookTests
{
    private static HubFixture Fixture(bool audit = false, string? maxLv = "72")
        => new(audit: audit, tables: s =>
        {
            HubFixture.ShippedTable(s, "Hero");
            var cfg = Data.SaveFixture.DefaultConfig.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
            cfg["MaxLv"] = maxLv;
            s.SetConfig(cfg);
        });

    private static HandBookView Open(HubFixture f)
    {
        f.UI.ShowUI("ui_handbook");
        f.Game.Frames();
        return f.Current<HandBookView>();
    }

    [Fact]
    public void EveryUnitHasACardAndOnlyUnitsUpToTheRecordLevelAreInColour()
    {
        using var f = Fixture();
        f.Player.Level = 10;
        var view = Open(f);

        Assert.Equal(72, view.Grid!.Transform.ChildCount);
        Assert.Equal(72, view.Cards.Count);
        Assert.Equal("1_木偶学徒", view.Grid.Transform.GetChild(0).GameObject.Name);
        for (int i = 0; i < 72; i++)
            Assert.Equal(i < 10 ? ImageMaterial.Default : ImageMaterial.Gray, view.Cards[i].Head!.Material);
        var first = view.Cards[0];
        Assert.Equal(("木偶学徒", "Lv.1", "攻击 10", "暴击 5%"), (first.Name!.Value, first.Lv!.Value, first.Attack!.Value, first.Speed!.Value));
        // attack is written compactly once it passes a thousand
        var top = view.Cards[71];
        Assert.Contains(top.Attack!.Value[^1], "KMBTPG");
        Assert.Equal(1, f.Host.Count("showBannerAd"));

        // opening again rebuilds the cards from the record: the old ones are gone after the frame
        f.UI.CloseUI();
        f.Player.Level = 30;
        view = Open(f);
        Assert.Equal(72, view.Grid!.Transform.ChildCount);
        Assert.Equal(30, view.Cards.Count(c => c.Head!.Material == ImageMaterial.Default));
    }

    [Theory]
    [InlineData(998, "999", "99.9%")]
    [InlineData(1, "72", "1.39%")]
    [InlineData(36, "72", "50%")]
    [InlineData(72, "72", "100%")]
    [InlineData(90, "72", "100%")]        // past the top level the bar is full
    [InlineData(10, null, "1%")]          // without the setting the top level is 999
    public void TheProgressCaptionIsTheRecordLevelOverTheTopLevel(int level, string? maxLv, string expected)
    {
        using var f = Fixture(maxLv: maxLv);
        f.Player.Level = level;
        var view = Open(f);
        Assert.Equal(expected, view.ProgressRate!.Value);
        Assert.Equal(Math.Min(1f, level / float.Parse(maxLv ?? "999", System.Globalization.CultureInfo.InvariantCulture)), view.Slider!.Value, 4);
    }

    [Fact]
    public void TheGridScrollsWithTheWheelAndByDraggingAndStaysInsideItsEnds()
    {
        using var f = Fixture();
        var view = Open(f);
        var grid = view.Grid!.Transform;
        float top = grid.LocalPosition.Y;
        var point = view.ScrollView!.Transform.TransformPoint(Vector2.Zero);

        f.Game.Loop.Input.Scroll(point, -3);                 // wheel towards the user: further down the list
        f.Game.Frames();
        Assert.Equal(top + 240, grid.LocalPosition.Y, 1);

        // a drag upwards moves the cards with the pointer
        f.Game.Drag(point, point + new Vector2(0, 300), 6);
        Assert.InRange(grid.LocalPosition.Y, top + 240 + 299, top + 240 + 400);

        // the wheel cannot lift the list past its top, nor past its bottom
        f.Game.Loop.Input.Scroll(point, 500);
        f.Game.Frames(30);
        Assert.Equal(top, grid.LocalPosition.Y, 1);
        f.Game.Loop.Input.Scroll(point, -500);
        f.Game.Frames();
        float bottom = grid.LocalPosition.Y;
        Assert.Equal(grid.SizeDelta.Y - view.ScrollView.Transform.SizeDelta.Y, bottom - top, 1);
        Assert.Equal(1f, view.ScrollView.NormalizedPosition.Y, 3);

        // reopening starts at the top again
        f.UI.CloseUI();
        view = Open(f);
        Assert.Equal(top, view.Grid!.Transform.LocalPosition.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDividendBoxShowsYesterdaysFigureOutsideAuditMode(bool audit)
    {
        using var f = Fixture(audit);
        f.Save.Data.PublicData.BonusData.OneBuildingYesterdayIncome = 12.5f;
        var view = Open(f);
        Assert.Equal(!audit, view.EveryDayObj!.ActiveSelf);
        Assert.Equal(("12.5元", "每日分红", "昨日分红"), (view.EveryDayMoney!.Value, view.Desc!.Value, view.Title!.Value));
        Assert.True(SDKManager.InAudit == audit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCardListStartsRightUnderWhatIsShownAboveIt(bool audit)
    {
        using var f = Fixture(audit);
        var view = Open(f);
        var list = view.ScrollView!.Transform;
        var panel = list.Parent!;
        float Top(Transform t) => t.LocalPosition.Y + t.SizeDelta.Y / 2;
        float Bottom(Transform t) => t.LocalPosition.Y - t.SizeDelta.Y / 2;

        // the nearest shown block above the list: the dividend box, or in audit mode the progress block
        var above = audit ? panel.Find("Progress")! : view.EveryDayObj!.Transform;
        Assert.InRange(Bottom(above) - Top(list), 0f, 16f);
        Assert.Equal(HandBookView.ListBottom, Bottom(list), 1);
        // the first row of cards sits at the list's top, scrolled to the start
        var first = view.Cards[0].Transform;
        float firstTop = list.InverseTransformPoint(first.TransformPoint(new System.Numerics.Vector2(0, first.SizeDelta.Y / 2))).Y;
        Assert.Equal(list.SizeDelta.Y / 2 - HandBookView.Spacing, firstTop, 1);

        // switching the mode between two openings moves the list back
        f.UI.CloseUI();
        SDKManager.Instance!.SetAudit(!audit);
        view = Open(f);
        Assert.Equal(audit ? HandBookView.ListTop : HandBookView.ListTopAudit, Top(view.ScrollView!.Transform), 1);
    }
}
