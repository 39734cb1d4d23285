using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.Hub;

/// <summary>
/// Builds the main page object over the whole canvas: the hub's areas (the caption strip at the top, the
/// button columns beside the battlefield and the button row at the bottom, filled by <see cref="BuildHub"/>)
/// and the money animations (red pocket template and their layer, the end point at the balance,
/// the burst effect and the jumping label).
/// </summary>
public static class MainPageLayout
{
    /// <summary>Where flying red pockets land: the money icon at the left end of the balance pill in the top strip.</summary>
    public static readonly Vector2 MoneyPoint = new(-202, 600);

    /// <summary>
    /// Where the jumping amount starts: a little under the balance, from where it rises to the strip's top
    /// as it fades; each jump moves it sideways to just right of the digits (<see cref="MainPage.ShowJumpMoney"/>).
    /// </summary>
    public static readonly Vector2 JumpPoint = new(-150, 544);

    public static MainPage Build(GameObject parent)
    {
        MoneyClips.Ensure(parent.Loop);
        var root = new GameObject("MainPage", parent);
        root.Transform.SizeDelta = new Vector2(720, 1280);
        var page = root.AddComponent<MainPage>();

        Child(root, "TopArea", new Vector2(0, 600), new Vector2(720, 80));
        Child(root, "LeftArea", new Vector2(-324, 320), new Vector2(72, 480));
        Child(root, "RightArea", new Vector2(324, 320), new Vector2(72, 480));
        Child(root, "BottomArea", new Vector2(0, -582), new Vector2(720, 116));

        page.FlyEndPoint = Child(root, "FlyEndPoint", MoneyPoint, new Vector2(10, 10)).Transform;

        var burst = Picture(root, "FlyRed2", MoneyPoint, new Vector2(120, 120), "ui_icon1", "#E8503A").GameObject;
        Animated(burst, true, MoneyClips.FlyRed2State);
        burst.SetActive(false);
        page.FlyRed2 = burst;

        page.FlyRedContent = Child(root, "FlyRedContent", Vector2.Zero, new Vector2(720, 1280)).Transform;
        page.FlyRedObj = new Prefab("FlyRed", go =>
        {
            go.Transform.SizeDelta = new Vector2(72, 72);
            var img = go.AddComponent<Image>();
            Skin(img, "fx_fly_redpocket", "#E8503A");
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            go.AddComponent<FlyRed>();
        });

        var jumpRoot = Child(root, "JumpMoney", JumpPoint, new Vector2(240, 50));
        var jump = jumpRoot.AddComponent<JumpMoney>();
        var label = Child(jumpRoot, "Jump", Vector2.Zero, new Vector2(240, 50));
        var glow = new GameObject("Glow", label).AddComponent<Image>();
        glow.Transform.SizeDelta = new Vector2(200, 70);
        Skin(glow, "fx_ui_ty_9p", "#FFFFFF");
        if (glow.Sprite == null) glow.Colour = new Colour(1f, 1f, 1f, 0f);
        glow.RaycastTarget = false;
        var text = Outlined(Label(label, "AddValue", "", 36, Colour.FromHex("#FFE14D"), new Vector2(240, 50)), 3, Colour.FromHex("#8A2A0A"));
        var animator = Animated(label, false, JumpMoney.JumpState);
        label.SetActive(false);
        jump.JumpAnimator = animator;
        jump.AddValue = text;
        page.JumpMoney = jump;
        return page;
    }

    /// <summary>
    /// Fills the main page's areas (made by the page layout under <paramref name="canvas"/>) with the hub:
    /// the caption strip at the top, the two button columns beside the battlefield and the strip at the
    /// bottom. The energy caption is the board bar's "LeaveCount". Call it after the board and the page.
    /// </summary>
    public static void BuildHub(GameObject canvas)
    {
        var root = canvas.Find("MainPage");
        var page = root?.GetComponent<MainPage>();
        if (root == null || page == null)
        {
            canvas.Loop.Log.Error("the hub needs the main page object under " + canvas.Name);
            return;
        }
        MoneyClips.Ensure(canvas.Loop);
        var top = root.Find("TopArea") ?? root;
        var left = root.Find("LeftArea") ?? root;
        var right = root.Find("RightArea") ?? root;
        var bottom = root.Find("BottomArea") ?? root;

        // top strip: head and level, balance, dividend figure, stage
        var strip = top.AddComponent<Image>();
        strip.Colour = new Colour(0.16f, 0.1f, 0.05f, 0.45f);
        strip.RaycastTarget = false;
        var headObj = Child(top, "HeadBtn", new Vector2(-318, 0), new Vector2(68, 68));
        var head = headObj.AddComponent<Image>();
        Skin(head, "icon_head_1", "#F6C86B");
        head.PreserveAspect = true;
        page.HeadBtn = headObj.AddComponent<Button>();
        page.Head = head;
        page.Level = Caption(top, "Level", new Vector2(-258, -22), new Vector2(64, 30), 22, TextAnchor.MiddleCenter);

        var moneyPill = Plate(top, "MoneyObj", new Vector2(-132, 0), new Vector2(176, 54));
        var moneyIcon = new GameObject("MoneyIcon", moneyPill).AddComponent<Image>();
        moneyIcon.Transform.LocalPosition = new Vector3(-70, 0, 0);
        moneyIcon.Transform.SizeDelta = new Vector2(40, 46);
        moneyIcon.PreserveAspect = true;
        moneyIcon.RaycastTarget = false;
        moneyIcon.Colour = Colour.White;
        moneyIcon.GameObject.AddComponent<AuditImage>().Image = moneyIcon;
        page.Money = Caption(moneyPill, "Money", new Vector2(14, 0), new Vector2(128, 44), 28, TextAnchor.MiddleLeft);

        var rmbPill = Plate(top, "RMBObj", new Vector2(62, 0), new Vector2(170, 54));
        Picture(rmbPill, "RMBIcon", new Vector2(-64, 0), new Vector2(40, 40), "ui_icon_bonus", "#FFC53D");
        page.RMB = Caption(rmbPill, "RMB", new Vector2(16, 0), new Vector2(120, 44), 26, TextAnchor.MiddleLeft);

        var stagePlate = Plate(top, "StageObj", new Vector2(252, 0), new Vector2(196, 54));
        page.Stage = Caption(stagePlate, "Stage", Vector2.Zero, new Vector2(190, 44), 28, TextAnchor.MiddleCenter);

        // left column: the daily activities and the collection
        float[] slots = { 200, 120, 40, -40, -120, -200 };
        page.SignBtn = ColumnButton(page, left, "SignBtn", slots[0], "ui_icon_sign", "#5CC85C", UIText.Get("main_sign", "签到"), "main_sign", out _);
        page.SignAni = Dot(page.SignBtn.GameObject, "SignAni");
        page.RouletteBtn = ColumnButton(page, left, "RouletteBtn", slots[1], "ui_icon117", "#F29D38", UIText.Get("main_roulette", "转盘"), "main_roulette", out _);
        page.TaskBtn = ColumnButton(page, left, "TaskBtn", slots[2], "ui_icon_task", "#4FA3E0", UIText.Get("main_task", "任务"), "main_task", out _);
        page.TaskRedPoint = Dot(page.TaskBtn.GameObject, "TaskRedPoint");
        page.TaskRedPoint.SetActive(false);
        page.LevelUpRewardBtn = ColumnButton(page, left, "LevelUpRewardBtn", slots[3], "ui_icon19", "#B277E0", UIText.Get("main_levelup", "等级奖励"), "main_levelup", out _);
        page.HandBookBtn = ColumnButton(page, left, "HandBookBtn", slots[4], "ui_icon_handbook", "#D9A441", UIText.Get("main_handbook", "图鉴"), "main_handbook", out _);
        page.HandbookAni = Dot(page.HandBookBtn.GameObject, "HandbookAni");
        page.BoxBtn = ColumnButton(page, left, "BoxBtn", slots[5], "ui_icon_gift", "#E86A8A", UIText.Get("main_box", "推荐"), "main_box", out _);
        page.BoxBtn.GameObject.SetActive(false);

        // right column: the money side
        page.OnlineRewardBtn = ColumnButton(page, right, "OnlineRewardBtn", slots[0], "ui_icon_online", "#E8503A", "", "", out var onlineIcon);
        page.LeaveTime = Caption(page.OnlineRewardBtn.GameObject, "LeaveTime", new Vector2(0, -30), new Vector2(84, 24), 19, TextAnchor.MiddleCenter);
        page.CanRewardOnline = Dot(page.OnlineRewardBtn.GameObject, "CanRewardOnline");
        page.CanRewardOnline.SetActive(false);
        var wobble = Animated(onlineIcon, false, MainPage.OnlineState);
        wobble.Enabled = false;
        page.OnlineAnimator = wobble;
        page.WithdrawBtn = ColumnButton(page, right, "WithdrawBtn", slots[1], "ui_icon_withdraw", "#E8503A", UIText.Get("main_withdraw", "提现"), "main_withdraw", out _);
        page.EveryDayWithDrawBtn = ColumnButton(page, right, "EveryDayWithDrawBtn", slots[2], "ui_icon17", "#F29D38", UIText.Get("main_everyday", "每日提现"), "main_everyday", out _);
        page.SevenGoalBtn = ColumnButton(page, right, "SevenGoalBtn", slots[3], "ui_icon_seven", "#5CC85C", UIText.Get("main_seven", "七日目标"), "main_seven", out _);
        page.WinPhoneBtn = ColumnButton(page, right, "WinPhoneBtn", slots[4], "ui_phone", "#4FA3E0", UIText.Get("main_winphone", "抽手机"), "main_winphone", out _);
        page.BonusBtn = ColumnButton(page, right, "BonusBtn", slots[5], "ui_icon_bonus", "#D9A441", UIText.Get("main_bonus", "分红"), "main_bonus", out _);

        // bottom strip: the best unit so far, and the cash-out hint
        var best = Plate(bottom, "BestObj", new Vector2(-220, 0), new Vector2(240, 84));
        var itemIcon = Picture(best, "ItemIcon", new Vector2(-80, 0), new Vector2(72, 72), "", "#C9A46A");
        page.ItemIcon = itemIcon;
        var bestCaption = Caption(best, "BestCaption", new Vector2(36, 16), new Vector2(150, 30), 20, TextAnchor.MiddleLeft);
        bestCaption.Value = UIText.Get("main_best", "最高英雄");
        page.Captions.Add((bestCaption, "main_best"));
        page.ItemLevel = Caption(best, "ItemLevel", new Vector2(36, -16), new Vector2(150, 34), 28, TextAnchor.MiddleLeft);
        var hint = Plate(bottom, "WithDrawObj", new Vector2(150, 0), new Vector2(400, 84));
        Picture(hint, "WithDrawIcon", new Vector2(-165, 0), new Vector2(56, 56), "ui_icon_redpocket3", "#E8503A");
        var hintText = Caption(hint, "WithDrawHint", new Vector2(28, 0), new Vector2(330, 70), 24, TextAnchor.MiddleLeft);
        hintText.Value = UIText.Get("main_withdraw_hint", "攒够红包币就能提现到微信");
        page.Captions.Add((hintText, "main_withdraw_hint"));
        hintText.Wrap = true;
        page.WithDrawObj = hint;

        // head pictures from the network, for the screens that show other players
        if (HeadIcon.Instance == null) root.AddComponent<HeadIcon>();

        page.LeaveCount = canvas.Find("BoardBar/EnergyArea/LeaveCount")?.GetComponent<Text>();
        if (page.LeaveCount == null) canvas.Loop.Log.Error("the hub found no energy caption BoardBar/EnergyArea/LeaveCount");
    }

    /// <summary>A button of a side column: an icon with its caption below; <paramref name="icon"/> is the icon's object.</summary>
    private static Button ColumnButton(MainPage page, GameObject column, string name, float y, string sprite, string fallbackHex, string caption, string key, out GameObject icon)
    {
        var go = Child(column, name, new Vector2(0, y), new Vector2(72, 78));
        var hit = go.AddComponent<Image>();
        hit.Colour = Colour.Clear;
        var img = Picture(go, "Icon", new Vector2(0, 8), new Vector2(60, 60), sprite, fallbackHex);
        icon = img.GameObject;
        var btn = go.AddComponent<Button>();
        btn.TargetGraphic = img;
        if (caption.Length > 0)
        {
            var label = Caption(go, "Label", new Vector2(0, -30), new Vector2(84, 24), 17, TextAnchor.MiddleCenter);
            label.Value = caption;
            page.Captions.Add((label, key));
        }
        return btn;
    }

    /// <summary>The red notice dot at a button's top-right corner.</summary>
    private static GameObject Dot(GameObject button, string name)
    {
        var dot = Picture(button, name, new Vector2(24, 32), new Vector2(20, 20), "ui_red_dot", "#FF3B30");
        return dot.GameObject;
    }
}
