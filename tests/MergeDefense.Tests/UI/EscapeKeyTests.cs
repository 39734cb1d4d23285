/*
 * Drives the Escape key through the real input loop of a started BoardFixture and checks which
 * window is left open. Two tests open a money dialog with counting callbacks, once with its close
 * button visible and once while it is still hidden. The last one follows the quit question through
 * repeated presses. The fixture is started in the constructor and disposed after each test.
 */
using MergeDefense.Game.Data;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.Board;

namespace MergeDefense.Tests.UI;

/// <summary>
/// Esc in the real main scene does what the top window's close button does: the dialog's on-close action
/// runs, and while a money dialog keeps its way out hidden Esc leaves it open.
/// </summary>
public sealed class EscapeKeyTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public EscapeKeyTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private void Escape()
    {
        // The key is only queued as input here; the frames that follow let the game react before a
        // test asserts.
        _f.Game.Loop.Input.Key("Escape");
        _f.Game.Frames();
    }

    [Fact]
    public void Esc_on_a_money_dialog_with_its_close_button_shown_runs_the_on_close_action_and_pays_nothing()
    {
        int closed = 0, got = 0;
        long money = _f.Player.Money;
        _f.UI.ShowUI(GetMoneyView.WindowName, 3, EGetMoneyType.Sell, (Action)(() => closed++), (Action)(() => got++), null);
        _f.Game.Frames();
        Assert.True(_f.Window<GetMoneyView>().CloseBtn!.GameObject.ActiveInHierarchy);

        Escape();

        Assert.Null(_f.Current);
        Assert.Equal((1, 0), (closed, got));
        Assert.Equal(money, _f.Player.Money);
    }

    [Fact]
    public void Esc_waits_while_a_red_bag_dialog_hides_its_way_out_and_closes_it_once_shown()
    {
        int opened = 0;
        Action open = () => opened++;
        // Both callbacks share one counter, so a final 0 proves that neither ran.
        _f.UI.ShowUI(GetMoneyView.WindowName, 5, EGetMoneyType.Board, null, open, open);
        _f.Game.Seconds(0.5f);
        var close = _f.Window<GetMoneyView>().CloseBtn!;
        Assert.False(close.GameObject.ActiveInHierarchy);

        Escape();
        Assert.Equal(GetMoneyView.WindowName, _f.Current);

        // Half a second has already passed, so waiting the whole delay again goes safely beyond
        // it.
        _f.Game.Seconds(GetMoneyView.WayOutDelay);
        Assert.True(close.GameObject.ActiveInHierarchy);
        Escape();
        Assert.Null(_f.Current);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void Esc_on_the_quit_question_stays_in_the_game_and_a_second_Esc_asks_again()
    {
        Escape();
        Assert.Equal("ui_gamequit", _f.Current);
        // This press closes the question without requesting a quit, so the third press can open it
        // again.
        Escape();
        Assert.Null(_f.Current);
        Assert.False(_f.Game.Loop.QuitRequested);
        Escape();
        Assert.Equal("ui_gamequit", _f.Current);
    }
}
