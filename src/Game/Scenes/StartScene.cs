/*
 * Builds the boot scene in code: the long-lived services first, then a canvas holding the boot
 * screen. Build creates the services only when no SceneLoader exists, then puts a StartPage on the
 * canvas and calls the helpers for the title, the agreement row, the agreement panel and the
 * notice. The helpers hand controls to StartPage through its public fields, so this class decides
 * layout while the page holds the references. Services must come before the screen, because the
 * version label reads SDKManager.Instance while it is built.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Dividends;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Scenes;

/// <summary>
/// Builds the boot scene "start": the services both scenes share (kept across the switch, with the toast
/// and the advert mask drawn above everything) and the boot screen with its title, start button,
/// agreement row and panel, progress bar and the package-update notice.
/// </summary>
public static class StartScene
{
    /// <summary>
    /// Set on the Services object, the parent of the overlay, so anything meant to cover the toast
    /// or the advert mask needs a higher order than this.
    /// </summary>
    public const int OverlaySortingOrder = 1000;

    public static void Build(Scene scene)
    {
        // The services outlive a scene switch, so entering this scene again must not create a
        // second set; an existing SceneLoader stands for all of them.
        if (SceneLoader.Instance == null) BuildServices(scene);

        var canvas = scene.CreateObject("Canvas");
        // Positions below are measured from the canvas centre with y upwards: x runs from -360 to
        // 360 and y from 640 at the top to -640 at the bottom.
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        WindowChrome.Skin(canvas.AddComponent<Image>(), "bg_start", "#3C9A5F");

        var page = canvas.AddComponent<StartPage>();
        BuildTitle(canvas);

        page.StartBtn = WindowChrome.Button(canvas, "StartBtn", UIText.Get("start_btn", "开始游戏"), new Vector2(360, 128), new Vector2(0, -300));

        var slider = new GameObject("ProgressSlider", canvas);
        slider.Transform.LocalPosition = new Vector3(0, -420, 0);
        slider.Transform.SizeDelta = new Vector2(560, 34);
        WindowChrome.Skin(slider.AddComponent<Image>(), "ui_progress_bg", "#5A3414", sliced: true);
        var fill = new GameObject("Fill", slider).AddComponent<Image>();
        // Smaller than the 560 × 34 track, which leaves a rim of 6 units at each end and 5 above
        // and below.
        fill.Transform.SizeDelta = new Vector2(548, 24);
        WindowChrome.Skin(fill, "ui_progress_fill", "#FFC53D");
        var bar = slider.AddComponent<Slider>();
        bar.Fill = fill;
        bar.Value = 0;
        page.ProgressSlider = bar;

        BuildAgreementRow(canvas, page);
        page.AgreementInfo = BuildAgreementPanel(canvas, page);
        page.TipsObj = BuildNotice(canvas, page);

        // The brackets make ?? apply to the version number alone, before it is joined to "v"; with
        // no SDKManager the label reads "v1".
        var version = WindowChrome.Label(canvas, "VersionLabel", "v" + (SDKManager.Instance?.Version ?? 1), 22, new Colour(1, 1, 1, 0.8f), new Vector2(200, 30));
        version.Transform.LocalPosition = new Vector3(240, -615, 0);
        version.Alignment = TextAnchor.MiddleRight;
    }

    /// <summary>The shared services; SceneLoader keeps their object alive when the main scene is entered.</summary>
    private static void BuildServices(Scene scene)
    {
        // Services and overlay hang under one object, so keeping that object alive keeps them all.
        var services = scene.CreateObject("Services");
        services.SortingOrder = OverlaySortingOrder;
        services.Transform.SizeDelta = new Vector2(720, 1280);
        services.AddComponent<SceneLoader>();
        services.AddComponent<ResManager>();
        services.AddComponent<SDKManager>();
        services.AddComponent<LocalizationManager>();
        services.AddComponent<AtlasManager>();
        services.AddComponent<AudioManager>();
        services.AddComponent<DataManager>();
        services.AddComponent<RobotTask>();
        services.AddComponent<BonusRobotTask>();
        services.AddComponent<CashOut.WeChatUtil>();
        var overlay = new GameObject("Overlay", services);
        overlay.Transform.SizeDelta = new Vector2(720, 1280);
        TipsView.Build(overlay);
        Mask.Build(overlay);
    }

    /// <summary>
    /// Uses the title picture when the assets have one and returns early; otherwise it writes the
    /// name and subtitle as outlined text, so the two forms never appear together.
    /// </summary>
    private static void BuildTitle(GameObject canvas)
    {
        var art = Env.Assets.GetSprite("ui_title");
        if (art != null)
        {
            var img = new GameObject("Title", canvas).AddComponent<Image>();
            img.Sprite = art;
            // The size comes from the sprite, so the sprite has to be assigned first.
            img.SetNativeSize();
            img.Transform.LocalPosition = new Vector3(0, 330, 0);
            img.RaycastTarget = false;
            return;
        }
        var title = WindowChrome.Label(canvas, "Title", UIText.Get("start_title", "合成守卫"), 96, Colour.FromHex("#FFE27A"), new Vector2(660, 140));
        title.Transform.LocalPosition = new Vector3(0, 340, 0);
        title.OutlineWidth = 4;
        title.OutlineColour = Colour.FromHex("#5A2E0C");
        var line = WindowChrome.Label(canvas, "Subtitle", UIText.Get("start_subtitle", "合成英雄，守住大本营！"), 36, Colour.White, new Vector2(640, 60));
        line.Transform.LocalPosition = new Vector3(0, 230, 0);
        line.OutlineWidth = 2;
        line.OutlineColour = Colour.FromHex("#1F4D2E");
    }

    /// <summary>
    /// Children are placed relative to the row's centre, so moving the row moves the tick box,
    /// caption and link together.
    /// </summary>
    private static void BuildAgreementRow(GameObject canvas, StartPage page)
    {
        var row = new GameObject("AgreementRow", canvas);
        row.Transform.LocalPosition = new Vector3(0, -520, 0);
        row.Transform.SizeDelta = new Vector2(620, 56);

        var box = new GameObject("AgreeToggle", row);
        box.Transform.LocalPosition = new Vector3(-270, 0, 0);
        box.Transform.SizeDelta = new Vector2(44, 44);
        WindowChrome.Skin(box.AddComponent<Image>(), "ui_checkbox", "#FFF4DC");
        var check = new GameObject("Checkmark", box);
        check.Transform.SizeDelta = new Vector2(40, 40);
        var checkImg = check.AddComponent<Image>();
        WindowChrome.Skin(checkImg, "gou", "#3BA55C");
        // The tick lies over the box that carries the Toggle; it must not take the pointer itself,
        // or it would cover the tap area.
        checkImg.RaycastTarget = false;
        var toggle = box.AddComponent<Toggle>();
        toggle.Graphic = check;
        // The box starts ticked.
        toggle.IsOn = true;
        page.AgreeToggle = toggle;

        var agree = WindowChrome.Label(row, "AgreeLabel", UIText.Get("start_agree", "我已阅读并同意"), 26, Colour.White, new Vector2(200, 50));
        agree.Transform.LocalPosition = new Vector3(-140, 0, 0);
        agree.Alignment = TextAnchor.MiddleLeft;

        var link = new GameObject("UserAgreement", row);
        link.Transform.LocalPosition = new Vector3(60, 0, 0);
        link.Transform.SizeDelta = new Vector2(320, 50);
        // An invisible image gives the link a tap area of its full 320 × 50.
        link.AddComponent<Image>().Colour = Colour.Clear;
        page.UserAgreement = link.AddComponent<Button>();
        var linkText = WindowChrome.Label(link, "Label", UIText.Get("start_agreement_link", "《用户协议与隐私政策》"), 26, Colour.FromHex("#FFE27A"), new Vector2(320, 50));
        linkText.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Returns the window's root rather than its inner panel, since the root is what must be
    /// switched to show or hide the whole window.
    /// </summary>
    private static GameObject BuildAgreementPanel(GameObject canvas, StartPage page)
    {
        var panel = WindowChrome.Window(canvas, "AgreementInfo", new Vector2(640, 980), out var root);
        WindowChrome.Title(panel, UIText.Get("start_agreement_title", "用户协议与隐私政策"));

        const float viewHeight = 760;
        WindowChrome.ScrollList(panel, "Viewport", new Vector2(0, -20), new Vector2(560, viewHeight), "Content", new Vector2(560, viewHeight), out var content);
        var text = WindowChrome.Label(content, "AgreementText", UIText.Get("start_agreement_text", DefaultAgreement), 24, WindowChrome.Ink, new Vector2(540, viewHeight));
        // Wrapping is set before the height is measured below, because that height depends on
        // breaking lines at the 540 width.
        text.Wrap = true;
        text.Alignment = TextAnchor.UpperLeft;
        // the list scrolls as far as the text goes and no further (a line to spare for the font's rounding
        // at other window sizes), so it cannot be dragged onto blank space
        float height = MathF.Max(viewHeight, text.PreferredWrappedHeight + text.FontSize * 1.5f);
        // For example, text 1200 high at size 24 gives 1200 + 36 = 1236, so the content exceeds
        // the 760 viewport by 476; text 300 high gives 336 and is raised to 760, leaving nothing
        // to scroll.
        content.Transform.SizeDelta = new Vector2(560, height);
        text.Transform.SizeDelta = new Vector2(540, height);
        // Lowering the centre by half the height keeps the text's top edge at the content's origin
        // whatever its length: -618 for a height of 1236.
        text.Transform.LocalPosition = new Vector3(0, -height / 2, 0);

        page.CloseUserAgreement = WindowChrome.CloseButton(panel);
        var ok = WindowChrome.Button(panel, "AgreementOkBtn", UIText.Get("tips_sure", "确定"), new Vector2(240, 84), new Vector2(0, -440));
        // Only hides the window, so the same object can be shown again; the close button gets no
        // listener here and is passed to the page instead.
        ok.OnClick.AddListener(() => root.SetActive(false));
        return root;
    }

    /// <summary>
    /// The message starts empty and is reached through page.Tips; the button is likewise handed
    /// over without a listener.
    /// </summary>
    private static GameObject BuildNotice(GameObject canvas, StartPage page)
    {
        var panel = WindowChrome.Window(canvas, "TipsObj", new Vector2(600, 420), out var root);
        WindowChrome.Title(panel, UIText.Get("tips_title", "提示"));
        var tips = WindowChrome.Label(panel, "Tips", "", 30, WindowChrome.Ink, new Vector2(520, 200));
        tips.Wrap = true;
        tips.Transform.LocalPosition = new Vector3(0, 20, 0);
        page.Tips = tips;
        page.SureTipBtn = WindowChrome.Button(panel, "SureTipBtn", UIText.Get("start_goupdate", "前往更新"), new Vector2(260, 96), new Vector2(0, -140));
        return root;
    }

    /// <summary>
    /// Passed to UIText.Get with the key "start_agreement_text". The panel measures whatever text
    /// results, so sections can grow or shrink without layout changes.
    /// </summary>
    private const string DefaultAgreement =
        "欢迎来到合成守卫！\n\n" +
        "一、服务内容\n本游戏为休闲合成塔防游戏。您可以购买、合成英雄并抵御怪物，参与签到、转盘、任务等活动获得游戏内奖励。\n\n" +
        "二、账号与存档\n游戏进度保存在您的电脑上。请勿修改或复制存档文件，否则可能导致进度丢失。\n\n" +
        "三、奖励与提现\n活动奖励与提现以游戏内规则为准。我们有权对异常行为（如使用外挂、刷取奖励）取消奖励。\n\n" +
        "四、隐私政策\n我们只在本机保存游戏进度和设置；提现时才会把账号标识和提现金额发送给结算服务。我们不会收集您的通讯录、位置或其他个人信息，也不会把您的信息出售给第三方。\n\n" +
        "五、广告\n游戏中的视频广告由平台提供，观看与否由您决定。\n\n" +
        "六、未成年人保护\n请合理安排游戏时间，注意休息。\n\n" +
        "如您对本协议有任何疑问，可在游戏内联系我们。";
}
