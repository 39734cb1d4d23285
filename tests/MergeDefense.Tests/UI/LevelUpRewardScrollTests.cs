using System.Numerics;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.UI;

/// <summary>
/// The level-up rewards list over the shipped table: the rows a player can claim sit at the bottom, so
/// coming back from a claimed row's money dialog keeps the list where it was; opening the window afresh
/// starts at the top.
/// </summary>
public sealed class LevelUpRewardScrollTests : IDisposable
{
    private readonly HubFixture _f = new(tables: s => HubFixture.ShippedTable(s, "LevelUp"));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Claiming_a_row_far_down_keeps_the_list_scrolled_and_a_fresh_opening_starts_at_the_top()
    {
        _f.Player.PlayerLevel = 2;
        _f.UI.ShowUI("ui_levelupreward");
        _f.Game.Frames();
        var view = _f.Current<LevelUpRewardView>();
        var rows = view.RowsView!;
        rows.NormalizedPosition = new Vector2(0, 1);
        _f.Game.Frames();
        Assert.Equal(1f, rows.NormalizedPosition.Y, 3);
        var two = view.Items.Single(i => i.GameObject.ActiveSelf && i.Config!.Level == 2);

        two.RewardBtn!.Click();
        _f.Game.Frames();
        Assert.Single(_f.Probes["ui_getmoney"].Entries);
        // the dialog is closed (taken or not): the list comes back as it was, the row marked claimed
        _f.UI.CloseUI();
        _f.Game.Frames();
        Assert.Same(view, _f.UI.CurrentUI);
        Assert.Equal(1f, rows.NormalizedPosition.Y, 3);
        Assert.True(two.Finished!.ActiveSelf);

        // closed and opened again from the main page
        _f.UI.CloseUI();
        _f.UI.ShowUI("ui_levelupreward");
        _f.Game.Frames();
        Assert.Equal(0f, rows.NormalizedPosition.Y, 3);
    }
}
