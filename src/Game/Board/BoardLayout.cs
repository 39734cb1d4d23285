using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.Board;

/// <summary>
/// Builds the merge board of the main scene: the board of <see cref="Columns"/> × <see cref="Rows"/> slots
/// (objects named by their index, tagged "cell"), the bar below it with the buy button and its next-level
/// caption, the energy area with the generator's three stage marks and the sell zone, and the two hints.
/// Sizes are fixed in canvas units so the board looks the same whatever the sprites' own sizes are.
/// </summary>
public static class BoardLayout
{
    public const int Columns = 4;
    public const int Rows = 3;
    public const int SlotCount = Columns * Rows;
    public const float SlotSize = 146f;
    public const float SlotPitch = 158f;
    /// <summary>Centre of the board on the canvas.</summary>
    public static readonly Vector2 BoardCentre = new(0, -167);
    /// <summary>Centre of the bar with the buy button.</summary>
    public static readonly Vector2 BarCentre = new(0, -469);

    public const string CellTag = "cell";
    public const string SellTag = "sell";

    /// <summary>Creates the board and its bar under <paramref name="parent"/>; the drag picture comes later (<see cref="BuildDragItem"/>) so it draws above everything else.</summary>
    public static PackageGrid Build(GameObject parent)
    {
        BoardClips.Ensure(parent.Loop);
        var board = Child(parent, "Board", BoardCentre, new Vector2(Columns * SlotPitch + 20, Rows * SlotPitch + 20));
        var bg = board.AddComponent<Image>();
        Skin(bg, "ui_panel_inner", "#8B5A2B", sliced: true);
        bg.RaycastTarget = false;
        var grid = board.AddComponent<PackageGrid>();

        for (int i = 0; i < SlotCount; i++)
        {
            int col = i % Columns, row = i / Columns;
            var pos = new Vector2((col - (Columns - 1) / 2f) * SlotPitch, ((Rows - 1) / 2f - row) * SlotPitch);
            grid.Cells.Add(BuildSlot<PackageItem>(board, i.ToString(CultureInfo.InvariantCulture), pos));
        }

        var hand = new GameObject("MergeGuide", board);
        hand.Transform.SizeDelta = new Vector2(96, 96);
        hand.Transform.Pivot = new Vector2(0.3f, 0.9f);
        var handImg = hand.AddComponent<Image>();
        Skin(handImg, "ui_hand", "#FFFFFF");
        handImg.RaycastTarget = false;
        hand.SetActive(false);
        grid.MergeGuide = hand;

        BuildBar(parent, grid);
        return grid;
    }

    /// <summary>
    /// One slot named <paramref name="name"/> (tagged "cell"): its frame, outline, unit picture, red bag,
    /// level badge and merge effect. With <paramref name="picture"/> false the unit is drawn by something
    /// else (the tutorial's slots show a hero of their own) and the slot gets no picture of it.
    /// </summary>
    internal static T BuildSlot<T>(GameObject board, string name, Vector2 pos, bool picture = true) where T : PackageItem, new()
    {
        var slot = Child(board, name, pos, new Vector2(SlotSize, SlotSize));
        slot.Tag = CellTag;
        var cellImage = slot.AddComponent<Image>();
        Skin(cellImage, "ui_slot_bg", "#F3DFB0", sliced: true);
        cellImage.RaycastTarget = true;
        var item = slot.AddComponent<T>();
        item.CellImage = cellImage;

        var outline = new GameObject("OutLine", slot);
        outline.Transform.SizeDelta = new Vector2(SlotSize + 14, SlotSize + 14);
        var outlineImg = outline.AddComponent<Image>();
        Skin(outlineImg, "ui_slot_outline", "#FFE14D", sliced: true);
        if (outlineImg.Sprite == null) outlineImg.Colour = new Colour(1f, 0.88f, 0.3f, 0.75f);
        outlineImg.RaycastTarget = false;
        outline.SetActive(false);
        outline.Transform.SetAsFirstSibling();
        item.OutLine = outline;

        if (picture)
        {
            var unit = new GameObject("ItemImage", slot).AddComponent<Image>();
            unit.Transform.SizeDelta = new Vector2(SlotSize - 14, SlotSize - 14);
            unit.PreserveAspect = true;
            unit.RaycastTarget = false;
            unit.GameObject.SetActive(false);
            item.ItemImage = unit;
        }

        var bag = new GameObject("TopImage", slot).AddComponent<Image>();
        bag.Transform.SizeDelta = new Vector2(SlotSize - 30, SlotSize - 30);
        bag.PreserveAspect = true;
        bag.RaycastTarget = false;
        bag.GameObject.SetActive(false);
        item.TopImage = bag;

        var badge = Child(slot, "LevelObj", new Vector2(-SlotSize / 2 + 28, SlotSize / 2 - 24), new Vector2(52, 40));
        var badgeImg = badge.AddComponent<Image>();
        Skin(badgeImg, "ui_level_badge", "#D9452B", sliced: true);
        badgeImg.RaycastTarget = false;
        var label = Outlined(Label(badge, "LevelLabel", "", 28, Colour.White, new Vector2(52, 40)), 2, Colour.FromHex("#6A1A0A"));
        badge.SetActive(false);
        item.LevelObj = badge;
        item.LevelLabel = label;

        var eff = new GameObject("MergeEff", slot);
        eff.Transform.SizeDelta = new Vector2(SlotSize, SlotSize);
        var img1 = new GameObject("Image1", eff).AddComponent<Image>();
        var img2 = new GameObject("Image2", eff).AddComponent<Image>();
        foreach (var img in new[] { img1, img2 })
        {
            img.Transform.SizeDelta = new Vector2(SlotSize - 14, SlotSize - 14);
            img.PreserveAspect = true;
            img.RaycastTarget = false;
        }
        var flash = new GameObject("Flash", eff).AddComponent<Image>();
        flash.Transform.SizeDelta = new Vector2(SlotSize + 10, SlotSize + 10);
        Skin(flash, "fx_ui_heti1", "#FFFFFF");
        flash.Colour = flash.Colour.WithAlpha(0f);
        flash.RaycastTarget = false;
        var animator = Animated(eff, false, PackageItem.MergeEffState);
        eff.SetActive(false);
        item.MergeEff = animator;
        item.Image1 = img1;
        item.Image2 = img2;
        return item;
    }

    private static void BuildBar(GameObject parent, PackageGrid grid)
    {
        var bar = Child(parent, "BoardBar", BarCentre, new Vector2(720, 120));

        grid.BuyBtn = BuyButton(bar, "BuyBtn", out var next, out var buyHint);
        grid.BuyItemLabel = next;
        buyHint.SetActive(false);
        grid.BuyGuide = buyHint;

        var energy = Child(bar, "EnergyArea", new Vector2(-250, 0), new Vector2(190, 110));
        var energyBg = energy.AddComponent<Image>();
        Skin(energyBg, "ui_panel_inner", "#3A2A1A", sliced: true);
        if (energyBg.Sprite == null) energyBg.Colour = new Colour(0.2f, 0.13f, 0.08f, 0.55f);
        energyBg.RaycastTarget = false;
        Picture(energy, "EnergyIcon", new Vector2(-58, 14), new Vector2(56, 56), "ui_icon_nengliang", "#3FA9F5");
        // the energy caption; the main page writes it. Dark ink on the cream panel, white on the plain dark one
        var caption = Label(energy, "LeaveCount", "", 30, energyBg.Sprite != null ? Colour.FromHex("#5A3414") : Colour.White, new Vector2(120, 44));
        caption.Transform.LocalPosition = new Vector3(28, 14, 0);
        var marks = new GameObject[3];
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = Picture(energy, "Effet" + i.ToString(CultureInfo.InvariantCulture), new Vector2(-30 + i * 38, -28), new Vector2(34, 34),
                "ui_energy_stage_" + (i + 1).ToString(CultureInfo.InvariantCulture), "#7FE35A").GameObject;
            mark.SetActive(i == 0);
            marks[i] = mark;
        }
        grid.Effets = marks;

        var sell = Child(bar, "SellObj", new Vector2(250, 0), new Vector2(190, 110));
        sell.Tag = SellTag;
        var sellImg = sell.AddComponent<Image>();
        Skin(sellImg, "ui_sell_zone", "#E8503A", sliced: true);
        sellImg.RaycastTarget = true;
        var sellLabel = Outlined(Label(sell, "SellLabel", UIText.Get("board_sell", "拖到这里出售"), 22, Colour.White, new Vector2(190, 30)), 2, Colour.FromHex("#7A2010"));
        // the zone's picture carries a bin that says it all; the caption is for the plain look
        if (sellImg.Sprite != null) sellLabel.GameObject.SetActive(false);
        sell.SetActive(false);
        grid.SellObj = sell;
    }

    /// <summary>
    /// The yellow buy button named <paramref name="name"/>: its caption, the label of the next unit's level
    /// (<paramref name="next"/>, empty until written) and the pointer over it (<paramref name="pointer"/>).
    /// </summary>
    internal static Button BuyButton(GameObject parent, string name, out Text next, out GameObject pointer)
    {
        var buyObj = new GameObject(name, parent);
        buyObj.Transform.SizeDelta = new Vector2(290, 112);
        var buyImg = buyObj.AddComponent<Image>();
        Skin(buyImg, "ui_btn_yellow", "#FFC53D", sliced: true);
        var button = buyObj.AddComponent<Button>();
        var buyText = Label(buyObj, "BuyLabel", UIText.Get("buy_btn", "购买英雄"), 40, Colour.FromHex("#5A3414"), new Vector2(280, 60));
        buyText.Transform.LocalPosition = new Vector3(0, 14, 0);
        next = Label(buyObj, "BuyItemLabel", "", 26, Colour.FromHex("#7A4A10"), new Vector2(280, 36));
        next.Transform.LocalPosition = new Vector3(0, -32, 0);

        // the arrow points down with its tip on the button's upper right
        pointer = Child(buyObj, "BuyGuide", new Vector2(100, 40), new Vector2(60, 72));
        pointer.Transform.Pivot = new Vector2(0.5f, 0.07f);
        var hintImg = pointer.AddComponent<Image>();
        Skin(hintImg, "ui_pointer", "#FFFFFF");
        hintImg.RaycastTarget = false;
        return button;
    }

    /// <summary>The picture that follows the pointer during a drag; build it after everything it must draw above.</summary>
    public static GameObject BuildDragItem(GameObject parent, PackageGrid grid)
    {
        var drag = BuildDragPicture(parent, "DragItem");
        grid.DragItem = drag;
        return drag;
    }

    /// <summary>A hidden picture of a unit, the size of a slot, named <paramref name="name"/>: the one that follows the pointer.</summary>
    internal static GameObject BuildDragPicture(GameObject parent, string name)
    {
        var drag = new GameObject(name, parent);
        drag.Transform.SizeDelta = new Vector2(SlotSize, SlotSize);
        var picture = new GameObject("Image", drag).AddComponent<Image>();
        picture.Transform.SizeDelta = new Vector2(SlotSize - 4, SlotSize - 4);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        drag.SetActive(false);
        return drag;
    }
}
