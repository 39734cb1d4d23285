/*
 * Draws one task as a row of the task window and lets the player claim its reward or go to the
 * window it names. Template builds a row's objects through BuildRow, which also wires them to the
 * component's fields with all three end states hidden. TaskView then calls Init on each copy, and
 * Init stores the task and fills the row through BindValue, which finishes in CheckBtnStates.
 * Until Init has run, the bind and click methods return without effect. A claim changes the task
 * entry first, then redraws the row and calls back to the window.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.Activities;

/// <summary>
/// One row of the task window: the task, its reward, its progress and one of three ends: a go button
/// while it runs, a claim button once finished, the claimed mark afterwards.
/// </summary>
public sealed class TaskGridItem : Behaviour
{
    public const float Width = 600;
    /// <summary>
    /// Also the distance between rows: TaskView centres row n at -75 - 150n, so the third row (n =
    /// 2) sits at -375.
    /// </summary>
    public const float Height = 150;

    public Text? TaskDes;
    public Text? RewardName;
    public Image? RewardIcon;
    public Slider? Progress;
    public Text? ProgressNum;
    public Button? GetBtn;
    public Button? GotoBtn;
    public GameObject? Rewarded;

    /// <summary>
    /// The same object the window holds in its list, so Rewarded set here is what the window's red
    /// dot check reads.
    /// </summary>
    private TaskItemData? _itemData;
    private TaskConfig? _config;
    private LocalizationManager? _lang;
    /// <summary>
    /// Null when no player data is loaded; the row still draws, but a claim then returns without a
    /// message.
    /// </summary>
    private PlayerData? _player;
    private Action? _rewardAction;

    public TaskItemData? ItemData => _itemData;

    protected override void Awake()
    {
        Listen(GetBtn?.OnClick, OnClickGetAward);
        Listen(GotoBtn?.OnClick, OnClickGoto);
    }

    public void Init(TaskItemData itemData, Action? rewardAction)
    {
        _itemData = itemData;
        _config = itemData.Config;
        _lang = LocalizationManager.Instance;
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        _rewardAction = rewardAction;
        BindValue();
    }

    public void BindValue()
    {
        var data = _itemData;
        var c = _config;
        if (data == null || c == null) return;
        if (RewardName != null) RewardName.Value = c.rewardName;
        if (TaskDes != null) TaskDes.Value = c.desc;
        // The cast prevents integer division: 3 of 10 gives 0.3, not 0. A target of zero or less
        // shows a full bar, which avoids dividing by zero and agrees with CheckBtnStates, where a
        // count of 0 already meets it.
        if (Progress != null) Progress.Value = c.needCount > 0 ? data.Count / (float)c.needCount : 1f;
        if (ProgressNum != null)
            ProgressNum.Value = _lang != null
                ? _lang.GetStringFormat("task_progress", data.Count, c.needCount)
                : data.Count.ToString(CultureInfo.InvariantCulture) + "/" + c.needCount.ToString(CultureInfo.InvariantCulture);
        if (RewardIcon != null)
        {
            var sprite = AtlasManager.Instance?.GetSprite(c.rewardIcon);
            RewardIcon.Sprite = sprite;
            // White goes with a found sprite; without one the icon's area takes a red fill
            // instead.
            RewardIcon.Colour = sprite != null ? Colour.White : Colour.FromHex("#E8503A");
        }
        CheckBtnStates();
    }

    public void CheckBtnStates()
    {
        var data = _itemData;
        if (data == null || _config == null) return;
        // Tested before the count, because a claimed task normally still meets its target and
        // would otherwise show the claim button again.
        if (data.Rewarded)
        {
            Rewarded?.SetActive(true);
            GetBtn?.GameObject.SetActive(false);
            GotoBtn?.GameObject.SetActive(false);
            return;
        }
        Rewarded?.SetActive(false);
        // Exactly one button follows from this: 9 of 10 shows the go button, 10 of 10 the claim
        // button.
        bool done = data.Count >= _config.needCount;
        GetBtn?.GameObject.SetActive(done);
        GotoBtn?.GameObject.SetActive(!done);
    }

    /// <summary>
    /// Claims a finished task: experience, the daily-task counter for a daily task, the claim marked, then
    /// the money offered through "ui_getmoney" (which pays and saves); a claim with nothing to pay there
    /// is saved at once.
    /// </summary>
    public void OnClickGetAward()
    {
        var data = _itemData;
        var c = _config;
        var p = _player;
        if (data == null || c == null || p == null) return;
        if (data.Count < c.needCount)
        {
            Toast("task_cannotreward");
            return;
        }
        if (data.Rewarded)
        {
            Toast("task_rewarded");
            return;
        }
        p.AddExp(ELevelUpExpType.Task);
        if (c.tabType == (int)ETaskTabType.DailyTask) p.TaskData.AddTaskCount(ETaskType.DailyTask, 1);
        // Set before either branch below, so that the save made there already holds the claim;
        // saved earlier, the task would load as unclaimed.
        data.Rewarded = true;
        if (c.rewardType == (int)ETaskRewardType.Money)
            UIManager.Instance?.ShowUI(GetMoneyView.WindowName, c.rewardCount, EGetMoneyType.Task);
        else
            DataManager.Instance?.SavePlayerData();
        BindValue();
        // TaskView passes BindTab here, which recomputes the red dots and so must run after the
        // claim is marked. It does not rebuild the list, so this callback leaves the row in its
        // place.
        _rewardAction?.Invoke();
    }

    /// <summary>Opens the task's window, or goes back to the main page when it names none.</summary>
    public void OnClickGoto()
    {
        var c = _config;
        var ui = UIManager.Instance;
        if (c == null || ui == null) return;
        if (string.IsNullOrEmpty(c.window)) ui.ReturnHome();
        else ui.ShowUI(c.window);
    }

    /// <summary>
    /// Shows the bare key when there is no localization manager.
    /// </summary>
    private void Toast(string key) => TipsView.Instance?.Show(_lang != null ? _lang.GetString(key) : key);

    /// <summary>The row template: a copy is named after its task id by the window.</summary>
    public static readonly Prefab Template = new("TaskTemp", BuildRow);

    private static void BuildRow(GameObject go)
    {
        // Rows are placed Height apart, so a background of 138 leaves a gap of 12 between
        // neighbours.
        go.Transform.SizeDelta = new Vector2(Width, Height - 12);
        var bg = go.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_card_bg", "#FBE9C6", sliced: true);
        bg.Colour = Colour.FromHex("#FFF0D2");

        var iconBg = new GameObject("RewardBg", go).AddComponent<Image>();
        iconBg.Transform.LocalPosition = new Vector3(-240, 8, 0);
        iconBg.Transform.SizeDelta = new Vector2(96, 96);
        WindowChrome.Skin(iconBg, "ui_item_bg", "#F3D49A", sliced: true);
        iconBg.RaycastTarget = false;
        var icon = new GameObject("RewardIcon", iconBg.GameObject).AddComponent<Image>();
        icon.Transform.SizeDelta = new Vector2(72, 72);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var rewardName = WindowChrome.Label(go, "RewardName", "", 20, Colour.FromHex("#C8321E"), new Vector2(120, 26));
        rewardName.Transform.LocalPosition = new Vector3(-240, -52, 0);

        var des = WindowChrome.LeftLabel(go, "TaskDes", "", 28, WindowChrome.Ink, new Vector2(300, 40), new Vector2(-176, 28));
        var slider = WindowChrome.ProgressBar(go, "Progress", new Vector2(-176, -22), new Vector2(220, 26));
        var num = WindowChrome.LeftLabel(go, "ProgressNum", "", 22, Colour.FromHex("#8A6A44"), new Vector2(110, 26), new Vector2(54, -22));

        // Both buttons and the claimed mark share the position (212, 0), which works because
        // CheckBtnStates shows only one of them at a time.
        var get = WindowChrome.Button(go, "GetBtn", UIText.Get("task_get", "领取"), new Vector2(140, 70), new Vector2(212, 0));
        var gotoBtn = WindowChrome.Button(go, "GotoBtn", UIText.Get("task_goto", "前往"), new Vector2(140, 70), new Vector2(212, 0), "ui_btn_green");
        var done = WindowChrome.DoneMark(go, "Rewarded", new Vector2(212, 0), new Vector2(150, 56), UIText.Get("task_done", "已领取"));

        var item = go.AddComponent<TaskGridItem>();
        item.TaskDes = des;
        item.RewardName = rewardName;
        item.RewardIcon = icon;
        item.Progress = slider;
        item.ProgressNum = num;
        item.GetBtn = get;
        item.GotoBtn = gotoBtn;
        item.Rewarded = done.GameObject;
        // All three stay hidden until Init picks one; for a task without a config none appears,
        // since BindValue returns early.
        get.GameObject.SetActive(false);
        gotoBtn.GameObject.SetActive(false);
        done.GameObject.SetActive(false);
    }
}
