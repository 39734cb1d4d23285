/*
 * Shows one message in a modal window that either button closes. Build makes the window, hidden,
 * and hands the page its widgets; Init ties both buttons to the same close handler, and OnEnter
 * writes the message at each opening before it asks for a feed advert.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Platform;

namespace MergeDefense.Game.UI.Views;

/// <summary>"ui_tipsView": a modal notice; its first parameter's text is the message. Both buttons close it.</summary>
public sealed class TipsPage : UIBase
{
    public Button? SureBtn;
    public Button? CloseBtn;
    public Text? DesLabel;

    public override void Init()
    {
        Listen(SureBtn?.OnClick, OnClickClose);
        CloseWith(CloseBtn, OnClickClose);
    }

    public override void OnEnter(object?[] obj)
    {
        // The invariant culture keeps a number such as 1.5 written with a point on any device. No
        // argument, or a null one, clears the label, so an earlier message cannot linger.
        if (DesLabel != null)
            DesLabel.Value = obj.Length > 0 ? Convert.ToString(obj[0], CultureInfo.InvariantCulture) ?? "" : "";
        SDKManager.Instance?.PlayFeedAd();
    }

    private void OnClickClose() => UIManager.Instance?.CloseUI();

    public static TipsPage Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, "ui_tipsView", new Vector2(600, 460), out var root);
        var page = root.AddComponent<TipsPage>();
        WindowChrome.Title(panel, UIText.Get("tips_title", "提示"));
        var des = WindowChrome.Label(panel, "DesLabel", "", 32, WindowChrome.Ink, new Vector2(520, 220));
        des.Wrap = true;
        des.Transform.LocalPosition = new Vector3(0, 20, 0);
        page.DesLabel = des;
        page.SureBtn = WindowChrome.Button(panel, "SureBtn", UIText.Get("tips_sure", "确定"), new Vector2(260, 96), new Vector2(0, -150));
        page.CloseBtn = WindowChrome.CloseButton(panel);
        return page;
    }
}
