using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Hub;

/// <summary>
/// Builds the main page object over the whole canvas: the hub's areas (the caption strip at the top, the
/// button columns beside the battlefield and the button row at the bottom, filled by the hub's own
/// builder) and the money animations (red pocket template and their layer, the end point at the balance,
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

        Area(root, "TopArea", new Vector2(0, 600), new Vector2(720, 80));
        Area(root, "LeftArea", new Vector2(-324, 320), new Vector2(72, 480));
        Area(root, "RightArea", new Vector2(324, 320), new Vector2(72, 480));
        Area(root, "BottomArea", new Vector2(0, -582), new Vector2(720, 116));

        var end = new GameObject("FlyEndPoint", root);
        end.Transform.LocalPosition = new Vector3(MoneyPoint, 0);
        end.Transform.SizeDelta = new Vector2(10, 10);
        page.FlyEndPoint = end.Transform;

        var burst = new GameObject("FlyRed2", root);
        burst.Transform.LocalPosition = new Vector3(MoneyPoint, 0);
        burst.Transform.SizeDelta = new Vector2(120, 120);
        var burstImg = burst.AddComponent<Image>();
        WindowChrome.Skin(burstImg, "ui_icon1", "#E8503A");
        burstImg.PreserveAspect = true;
        burstImg.RaycastTarget = false;
        var burstAnim = burst.AddComponent<Animator>();
        burstAnim.AddState(MoneyClips.FlyRed2State, MoneyClips.FlyRed2State);
        burstAnim.DefaultState = MoneyClips.FlyRed2State;
        burst.SetActive(false);
        page.FlyRed2 = burst;

        var content = new GameObject("FlyRedContent", root);
        content.Transform.SizeDelta = new Vector2(720, 1280);
        page.FlyRedContent = content.Transform;
        page.FlyRedObj = new Prefab("FlyRed", go =>
        {
            go.Transform.SizeDelta = new Vector2(72, 72);
            var img = go.AddComponent<Image>();
            WindowChrome.Skin(img, "fx_fly_redpocket", "#E8503A");
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            go.AddComponent<FlyRed>();
        });

        var jumpRoot = new GameObject("JumpMoney", root);
        jumpRoot.Transform.LocalPosition = new Vector3(JumpPoint, 0);
        jumpRoot.Transform.SizeDelta = new Vector2(240, 50);
        var jump = jumpRoot.AddComponent<JumpMoney>();
        var label = new GameObject("Jump", jumpRoot);
        label.Transform.SizeDelta = new Vector2(240, 50);
        var glow = new GameObject("Glow", label).AddComponent<Image>();
        glow.Transform.SizeDelta = new Vector2(200, 70);
        WindowChrome.Skin(glow, "fx_ui_ty_9p", "#FFFFFF");
        if (glow.Sprite == null) glow.Colour = new Colour(1f, 1f, 1f, 0f);
        glow.RaycastTarget = false;
        var text = new GameObject("AddValue", label).AddComponent<Text>();
        text.Transform.SizeDelta = new Vector2(240, 50);
        text.FontSize = 36;
        text.Colour = Colour.FromHex("#FFE14D");
        text.OutlineWidth = 3;
        text.OutlineColour = Colour.FromHex("#8A2A0A");
        var animator = label.AddComponent<Animator>();
        animator.AddState(JumpMoney.JumpState, JumpMoney.JumpState);
        label.SetActive(false);
        jump.JumpAnimator = animator;
        jump.AddValue = text;
        page.JumpMoney = jump;
        return page;
    }

    private static GameObject Area(GameObject root, string name, Vector2 pos, Vector2 size)
    {
        var area = new GameObject(name, root);
        area.Transform.LocalPosition = new Vector3(pos, 0);
        area.Transform.SizeDelta = size;
        return area;
    }
}
