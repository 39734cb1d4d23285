using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>
/// "ui_task": the tasks of one tab (daily tasks, achievements, bonus tasks; the last hidden in audit
/// mode) in a scrolling list, the claimable first, then the running ones, then the claimed, each group in
/// the table's display order. Each tab shows a red dot while one of its tasks can be claimed. Opened
/// afresh it shows the daily tab; entered again on the way back from a window it opened (a money
/// dialog, a go button's window) it keeps the tab and the scroll position.
/// </summary>
public sealed class TaskView : UIBase
{
    public const string WindowName = "ui_task";

    public Button? CloseBtn;
    public GameObject? Grid;
    public Prefab TaskTemp = TaskGridItem.Template;
    public List<TaskTab> Tabs = new();
    public ScrollRect? Scroll;

    private readonly List<TaskGridItem> _taskList = new();
    private List<TaskItemData>? _itemDataList;
    private PlayerData? _player;
    private ETaskTabType _tabType = ETaskTabType.DailyTask;

    public ETaskTabType TabType => _tabType;
    public IReadOnlyList<TaskGridItem> Rows => _taskList;

    /// <summary>Not rewarded before rewarded, finished before running, then the row's display order.</summary>
    public static readonly Sort<TaskItemData> Order = Sort<TaskItemData>.By(
        (a, b) => a.Rewarded.CompareTo(b.Rewarded),
        (a, b) => b.Finished.CompareTo(a.Finished),
        (a, b) => (a.Config?.sort ?? int.MaxValue).CompareTo(b.Config?.sort ?? int.MaxValue));

    public override void Init()
    {
        CloseWith(CloseBtn, ClickClose);
        if (Tabs.Count < 3) return;
        Listen(Tabs[0].Button?.OnClick, ClickDaily);
        Listen(Tabs[1].Button?.OnClick, ClickArchivement);
        Listen(Tabs[2].Button?.OnClick, ClickBonus);
    }

    public override void OnEnter(object?[] obj)
    {
        bool back = UIManager.Instance?.Reopening == true;
        if (!back || (SDKManager.InAudit && _tabType == ETaskTabType.Bonus)) _tabType = ETaskTabType.DailyTask;
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        if (_player == null)
        {
            Loop.Log.Error("ui_task opened without a player record");
            return;
        }
        if (_itemDataList == null)
        {
            _itemDataList = new List<TaskItemData>();
            var table = TableManager.GetTable<TaskTbl>();
            if (table != null)
                foreach (var row in table.list)
                    if (row != null) _itemDataList.Add(_player.TaskData.GetTask(row.taskId));
        }
        // stable, so tasks equal in every key keep the table's order
        var sorted = _itemDataList.OrderBy(t => t, Order).ToList();
        _itemDataList.Clear();
        _itemDataList.AddRange(sorted);
        var scroll = back ? Scroll?.NormalizedPosition : null;
        InitGrid();
        BindTab();
        if (scroll is { } s && Scroll != null) Scroll.NormalizedPosition = s;
        SDKManager.Instance?.PlayBannerAd();
    }

    public void ClickDaily() => ShowTab(ETaskTabType.DailyTask);
    public void ClickArchivement() => ShowTab(ETaskTabType.Archivement);
    public void ClickBonus() => ShowTab(ETaskTabType.Bonus);

    private void ShowTab(ETaskTabType type)
    {
        if (_tabType == type) return;
        _tabType = type;
        InitGrid();
        BindTab();
    }

    public void BindValue()
    {
        InitGrid();
        BindTab();
    }

    /// <summary>Rebuilds the rows of the shown tab, each named after its task id, and scrolls to the top.</summary>
    public void InitGrid()
    {
        foreach (var row in _taskList)
        {
            // hidden at once: the copy is destroyed at the end of the frame, and a new row takes its name now
            row.GameObject.SetActive(false);
            GameObject.Destroy(row.GameObject);
        }
        _taskList.Clear();
        if (Grid == null || _itemDataList == null) return;
        foreach (var data in _itemDataList)
        {
            if (data.Config is not { } c || c.tabType != (int)_tabType) continue;
            var go = TaskTemp.Instantiate(Grid);
            go.Name = data.TaskId;
            go.Transform.LocalPosition = new Vector3(0, -TaskGridItem.Height / 2 - _taskList.Count * TaskGridItem.Height, 0);
            var item = go.GetComponent<TaskGridItem>();
            if (item == null) continue;
            foreach (var b in go.GetComponentsInChildren<Button>(includeInactive: true))
                item.Listen(b.OnClick, Click);
            item.Init(data, BindTab);
            _taskList.Add(item);
        }
        var size = Grid.Transform.SizeDelta;
        Grid.Transform.SizeDelta = new Vector2(size.X, Math.Max(1, _taskList.Count) * TaskGridItem.Height);
        if (Scroll != null)
        {
            Scroll.StopMovement();
            Scroll.NormalizedPosition = Vector2.Zero;
        }
    }

    private static void Click() => AudioManager.Instance?.Click();

    /// <summary>Marks the shown tab and every tab with something to claim; the bonus tab is hidden in audit mode.</summary>
    public void BindTab()
    {
        foreach (var tab in Tabs)
        {
            bool canReward = false;
            if (_itemDataList != null)
                foreach (var d in _itemDataList)
                    if (d.Config is { } c && c.tabType == (int)tab.TabType && d.Finished && !d.Rewarded) { canReward = true; break; }
            tab.BindValue(tab.TabType == _tabType, canReward);
            if (tab.TabType == ETaskTabType.Bonus) tab.GameObject.SetActive(!SDKManager.InAudit);
        }
    }

    public void ClickClose() => UIManager.Instance?.CloseUI();

    /// <summary>Builds the window under the window manager's object.</summary>
    public static TaskView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(660, 1100), out var root);
        var view = root.AddComponent<TaskView>();
        WindowChrome.Title(panel, UIText.Get("task_title", "任务"));

        var tabs = new GameObject("Tabs", panel);
        tabs.Transform.LocalPosition = new Vector3(0, 410, 0);
        tabs.Transform.SizeDelta = new Vector2(600, 76);
        var size = new Vector2(190, 72);
        view.Tabs.Add(TaskTab.Build(tabs, ETaskTabType.DailyTask, UIText.Get("task_tab_daily", "每日任务"), new Vector2(-200, 0), size));
        view.Tabs.Add(TaskTab.Build(tabs, ETaskTabType.Archivement, UIText.Get("task_tab_archivement", "成就"), new Vector2(0, 0), size));
        view.Tabs.Add(TaskTab.Build(tabs, ETaskTabType.Bonus, UIText.Get("task_tab_bonus", "福利任务"), new Vector2(200, 0), size));

        view.Scroll = WindowChrome.ScrollList(panel, "TaskScroll", new Vector2(0, -60), new Vector2(TaskGridItem.Width + 20, 860),
            "Grid", new Vector2(TaskGridItem.Width, TaskGridItem.Height), out var grid, Colour.FromHex("#F3DDB0"));
        view.Grid = grid;
        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }
}
