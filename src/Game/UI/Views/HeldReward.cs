namespace MergeDefense.Game.UI.Views;

/// <summary>
/// A prize a window settled into the record while it was hidden (a hidden window opens no window of its
/// own), kept until the window is shown again and then shown with "ui_reward".
/// </summary>
public sealed class HeldReward
{
    private (ERewardType Type, int Count)? _held;

    public void Hold(ERewardType type, int count) => _held = (type, count);

    /// <summary>Shows the held prize, if there is one, and forgets it.</summary>
    public void Show()
    {
        if (_held is not { } held) return;
        _held = null;
        UIManager.Instance?.ShowUI(RewardView.WindowName, held.Type, held.Count);
    }
}
