using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Battle;
using MergeDefense.Game.UI;
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.Board;

/// <summary>
/// Builds the tutorial over the whole canvas: "Guide" (the manager, always there) and below it
/// "GuideView", which holds a dimmed backdrop that takes the taps, the tutorial's buy button
/// "GuideBuyBtn" over the real one, its two slots "GuideItem1" and "GuideItem2" over the board's first
/// two with a hand that shows the drag, the speech bubble "GuideDialog", the cash-out button "GuideDrawBtn" over the main page's with a
/// hand pointing at it, and the picture that follows a drag. Build it after the board and the main page
/// and before the windows, so that it lies over the first and under the second.
/// </summary>
public static class GuideLayout
{
    public const string HandState = "guide_hand";
    public const string MergeHandState = "guide_merge_hand";
    public static readonly Colour Dim = new(0, 0, 0, 0.6f);
    /// <summary>Where the cash-out button is when the main page has none to copy (the right column's second button).</summary>
    public static readonly Vector2 DefaultDrawPoint = new(324, 440);
    /// <summary>The tutorial slots' indices: no board slot has them.</summary>
    public const int FirstIndex = -1, SecondIndex = -2;

    public static GuideManager Build(GameObject canvas, PackageGrid grid)
    {
        EnsureClips(canvas.Loop);
        var root = Child(canvas, "Guide", Vector2.Zero, canvas.Transform.SizeDelta);
        var guide = root.AddComponent<GuideManager>();
        guide.Grid = grid;
        var view = Child(root, "GuideView", Vector2.Zero, canvas.Transform.SizeDelta);
        guide.View = view;

        var mask = Child(view, "GuideMask", Vector2.Zero, canvas.Transform.SizeDelta).AddComponent<Image>();
        mask.Colour = Dim;
        mask.RaycastTarget = true;

        var buyAt = At(grid.BuyBtn?.GameObject, BoardLayout.BarCentre);
        var buy = BoardLayout.BuyButton(view, "GuideBuyBtn", out var next, out var pointer);
        buy.Transform.LocalPosition = new Vector3(buyAt, 0);
        guide.BuyItemLabel = next;
        Animated(pointer, true, HandState);
        guide.BuyButton = buy;

        guide.MergeItem1 = BuildItem(view, "GuideItem1", At(grid.Cells.Count > 0 ? grid.Cells[0].GameObject : null, new Vector2(-237, -9)), FirstIndex);
        guide.MergeItem2 = BuildItem(view, "GuideItem2", At(grid.Cells.Count > 1 ? grid.Cells[1].GameObject : null, new Vector2(-79, -9)), SecondIndex);

        guide.MergeHand = BuildMergeHand(view, guide.MergeItem1.Transform.LocalPosition, guide.MergeItem2.Transform.LocalPosition);

        var drawAt = At(canvas.Find("MainPage/RightArea/WithdrawBtn"), DefaultDrawPoint);
        var drawObj = Child(view, "GuideDrawBtn", drawAt, new Vector2(96, 100));
        var halo = Picture(drawObj, "Halo", Vector2.Zero, new Vector2(120, 120), "ui_circle", "#FFF4DC");
        halo.Colour = halo.Sprite != null ? new Colour(1f, 0.95f, 0.75f, 0.9f) : new Colour(1f, 0.95f, 0.75f, 0.6f);
        var hit = drawObj.AddComponent<Image>();
        hit.Colour = Colour.Clear;
        var icon = Picture(drawObj, "Icon", new Vector2(0, 8), new Vector2(60, 60), "ui_icon_withdraw", "#E8503A");
        var caption = Caption(drawObj, "Label", new Vector2(0, -30), new Vector2(84, 24), 17, TextAnchor.MiddleCenter);
        caption.Value = UIText.Get("main_withdraw", "提现");
        var draw = drawObj.AddComponent<Button>();
        draw.TargetGraphic = icon;
        drawObj.SetActive(false);
        guide.DrawButton = draw;

        var ani = Child(view, "GuideDrawAni", drawAt + new Vector2(-44, -56), new Vector2(96, 112));
        var hand = Picture(ani, "Hand", Vector2.Zero, new Vector2(80, 94), "ui_hand", "#FFFFFF");
        // the hand's finger points up and to the left: turn it towards the button above it
        hand.Transform.LocalScale = new Vector3(-1, 1, 1);
        Animated(ani, true, HandState);
        ani.SetActive(false);
        guide.DrawAni = ani;

        var dialog = Child(view, "GuideDialog", Vector2.Zero, new Vector2(440, 132));
        var bg = Child(dialog, "DialogBg", Vector2.Zero, new Vector2(440, 132));
        var bgImg = bg.AddComponent<Image>();
        Skin(bgImg, "ui_bubble", "#FFF4DC", sliced: true);
        bgImg.RaycastTarget = false;
        var text = Label(dialog, "DialogText", "", 27, Ink, new Vector2(396, 96));
        text.Transform.LocalPosition = new Vector3(0, 8, 0);
        text.Wrap = true;
        dialog.SetActive(false);
        guide.Dialog = dialog;
        guide.DialogBg = bg;
        guide.DialogText = text;

        guide.DragItem = BoardLayout.BuildDragPicture(view, "GuideDragItem");
        return guide;
    }

    /// <summary>A tutorial slot: a board slot whose unit is a hero standing in it.</summary>
    private static GuideItem BuildItem(GameObject parent, string name, Vector2 at, int index)
    {
        var item = BoardLayout.BuildSlot<GuideItem>(parent, name, at, picture: false);
        item.InitIndex(index);
        var size = new Vector2(BoardLayout.SlotSize - 20, BoardLayout.SlotSize - 20);
        var heroObj = Child(item.GameObject, "Hero", Vector2.Zero, size);
        var animator = heroObj.AddComponent<Animator>();
        var imageObj = Child(heroObj, "Image", Vector3.Zero, size);
        // the unit pictures have their feet at 9 % of their height
        imageObj.Transform.Pivot = new Vector2(0.5f, 0.09f);
        imageObj.Transform.LocalPosition = new Vector3(0, -size.Y * 0.44f, 0);
        var image = imageObj.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var hero = heroObj.AddComponent<Hero>();
        hero.Image = image;
        hero.Animator = animator;
        heroObj.SetActive(false);
        // the level badge draws over the hero
        item.LevelObj?.Transform.SetAsLastSibling();
        item.Hero = hero;
        item.GameObject.SetActive(false);
        return item;
    }

    /// <summary>The hand that shows the merge step's drag: it presses on the first unit, carries it to the second and lets go, again and again.</summary>
    private static GameObject BuildMergeHand(GameObject parent, Vector3 from, Vector3 to)
    {
        var go = Child(parent, "GuideMergeHand", new Vector2(from.X, from.Y), new Vector2(96, 112));
        var hand = Picture(go, "Hand", Vector2.Zero, new Vector2(80, 94), "ui_hand", "#FFFFFF");
        // the finger tip is the point that moves
        hand.Transform.Pivot = new Vector2(0.375f, 0.93f);
        var clip = AnimationClip.Create(MergeHandState, 1.6f)
            .Position("", 0f, from.X, from.Y).Position("", 0.3f, from.X, from.Y)
            .Position("", 1.1f, to.X, to.Y, KeyInterpolation.EaseInOut).Position("", 1.6f, to.X, to.Y)
            .Alpha("Hand", 0f, 0f).Alpha("Hand", 0.2f, 1f).Alpha("Hand", 1.3f, 1f).Alpha("Hand", 1.6f, 0f)
            .Loop()
            .Build();
        var animator = go.AddComponent<Animator>();
        animator.AddState(MergeHandState, clip);
        animator.DefaultState = MergeHandState;
        go.SetActive(false);
        return go;
    }

    /// <summary>The canvas point of <paramref name="go"/>'s centre, or <paramref name="fallback"/> without it.</summary>
    private static Vector2 At(GameObject? go, Vector2 fallback) => go != null ? go.Transform.TransformPoint(Vector2.Zero) : fallback;

    /// <summary>The pointing hands' pulse, forever (a scale, so it keeps each hand where it was placed).</summary>
    public static AnimationClip HandClip() => AnimationClip.Create(HandState, 0.9f)
        .Scale("", 0f, 1f).Scale("", 0.45f, 1.18f, KeyInterpolation.EaseInOut).Scale("", 0.9f, 1f, KeyInterpolation.EaseInOut)
        .Loop()
        .Build();

    public static void EnsureClips(EngineLoop loop)
    {
        var library = AnimationLibrary.For(loop);
        if (!library.Contains(HandState)) library.Add(HandClip());
    }
}
