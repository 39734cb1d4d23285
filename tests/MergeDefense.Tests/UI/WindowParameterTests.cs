/*
 * Takes two dialogs through the same sequence: open with a known kind, close, open again with the
 * value under test, then compare what the view holds. The first opening plants a fallback, so a
 * refused value shows as that kind still being there. xUnit builds a new instance for every case,
 * so the constructor starts a separate fixture and Dispose ends it.
 */
using MergeDefense.Game.Data;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.Board;

namespace MergeDefense.Tests.UI;

/// <summary>
/// The kind parameter of the money and reward dialogs in the real main scene: given as the kind or as its
/// number it is taken; a parameter of another type is logged and the dialog keeps the kind it showed last.
/// </summary>
public sealed class WindowParameterTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public WindowParameterTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The last two rows carry a 4 that is neither the enum nor a boxed int, so they expect Money,
    /// the kind shown beforehand.
    /// </summary>
    public static TheoryData<object, ERewardType> RewardKinds => new()
    {
        { ERewardType.Energy, ERewardType.Energy },
        { ERewardType.WinPhone_PhoneChip, ERewardType.WinPhone_PhoneChip },
        { 2, ERewardType.MaxLevel },
        { 4, ERewardType.WinPhone_MoneyChip },
        { "4", ERewardType.Money },
        { 4L, ERewardType.Money },
    };

    [Theory]
    [MemberData(nameof(RewardKinds))]
    public void The_reward_dialog_takes_its_kind_or_the_kinds_number(object given, ERewardType expected)
    {
        var view = _f.Window<RewardView>();
        _f.UI.ShowUI(RewardView.WindowName, ERewardType.Money, 1);
        _f.UI.CloseUI();
        // Counted before the second opening, so that errors logged earlier are skipped in the
        // tally below.
        int logged = _f.Errors.Count();

        _f.UI.ShowUI(RewardView.WindowName, given, 9);

        // The amount must change even when the kind is refused: "4" ends as Money with 9, not with
        // the earlier 1.
        Assert.Equal((expected, 9), (view.Type, view.Amount));
        bool wrongType = given is not (ERewardType or int);
        Assert.Equal(wrongType ? 1 : 0, _f.Errors.Skip(logged).Count(e => e.StartsWith("ui_reward needs a reward type", StringComparison.Ordinal)));
    }

    public static TheoryData<object, EGetMoneyType> MoneySources => new()
    {
        { EGetMoneyType.Task, EGetMoneyType.Task },
        { (int)EGetMoneyType.LevelUp, EGetMoneyType.LevelUp },
        { "Task", EGetMoneyType.Sign },
    };

    [Theory]
    [MemberData(nameof(MoneySources))]
    public void The_money_dialog_takes_its_source_or_the_sources_number(object given, EGetMoneyType expected)
    {
        var view = _f.Window<GetMoneyView>();
        _f.UI.ShowUI(GetMoneyView.WindowName, 10, EGetMoneyType.Sign);
        _f.UI.CloseUI();
        int logged = _f.Errors.Count();

        _f.UI.ShowUI(GetMoneyView.WindowName, 20, given);

        // The text "Task" leaves the source at Sign, while the money still goes from 10 to 20.
        Assert.Equal((expected, 20), (view.Type, view.Money));
        bool wrongType = given is not (EGetMoneyType or int);
        Assert.Equal(wrongType ? 1 : 0, _f.Errors.Skip(logged).Count(e => e.StartsWith("ui_getmoney needs an amount", StringComparison.Ordinal)));
    }
}
