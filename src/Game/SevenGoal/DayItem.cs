using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.SevenGoal;

/// <summary>
/// One tab of the seven-day strip: "第3天" on a lit tab while its day is shown, on a plain one otherwise.
/// Days still to come cannot be opened: the tap says so.
/// </summary>
public sealed class DayItem : Behaviour
{
    public const float Width = 118;
    public const float Height = 96;

    public Text? DayText1;
    public Text? DayText2;
    public Button? Button;
    public GameObject? ClickObj;
    public GameObject? UnClickObj;

    private int _day;
    private SevenGoalView? _sevenGoalView;

    public int Day => _day;

    protected override void Awake() => Listen(Button?.OnClick, OnClick);

    public void BindData(int day, SevenGoalView view)
    {
        _day = day;
        _sevenGoalView = view;
        string text = SevenGoalView.Format("day", day);
        if (DayText1 != null) DayText1.Value = text;
        if (DayText2 != null) DayText2.Value = text;
    }

    public void SetClick(bool click)
    {
        ClickObj?.SetActive(click);
        UnClickObj?.SetActive(!click);
    }

    private void OnClick()
    {
        var view = _sevenGoalView;
        var player = view?.Player;
        if (view == null || player == null) return;
        if (player.SevenGoalDatas.NowDay() >= _day) view.ShowTaskByDay(_day);
        else TipsView.Instance?.Show(SevenGoalView.Format("qrmb_3"));
    }

    /// <summary>The tab template; the window names each copy after its day.</summary>
    public static readonly Prefab Template = new("DayItem", Build);

    private static void Build(GameObject go)
    {
        go.Transform.SizeDelta = new Vector2(Width, Height);
        // the tap area carries both looks, so a script finds it drawn
        var hit = new GameObject("Button", go);
        hit.Transform.SizeDelta = new Vector2(Width, Height);
        hit.AddComponent<Image>().Colour = Colour.Clear;
        var on = WindowChrome.Picture(hit, "ClickObj", Vector2.Zero, new Vector2(Width, Height), "ui_tab_on", "#FFC53D", preserveAspect: false);
        var onText = WindowChrome.Outlined(WindowChrome.Label(on.GameObject, "DayText1", "", 28, Colour.White, new Vector2(Width, Height)), 2, Colour.FromHex("#9A4A10"));
        var off = WindowChrome.Picture(hit, "UnClickObj", Vector2.Zero, new Vector2(Width - 8, Height - 12), "ui_tab_off", "#F3D49A", preserveAspect: false);
        var offText = WindowChrome.Label(off.GameObject, "DayText2", "", 26, Colour.FromHex("#8A6A44"), new Vector2(Width, Height));
        var item = go.AddComponent<DayItem>();
        item.Button = hit.AddComponent<Button>();
        item.ClickObj = on.GameObject;
        item.UnClickObj = off.GameObject;
        item.DayText1 = onText;
        item.DayText2 = offText;
        off.GameObject.SetActive(false);
    }
}
