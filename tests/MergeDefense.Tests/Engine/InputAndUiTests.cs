/*
 * Feeds pointer presses, moves, releases and wheel turns to the engine and checks what is hit,
 * drawn, clicked, dragged or scrolled. Each test builds a small object tree with Box and Canvas
 * and runs a frame so that the draw list takes it in. It then raycasts or sends input and reads
 * the result from counters, the DragProbe or the draw list. A change to the tree needs a further
 * frame before the next check. Positions are relative to the parent's centre with y upwards, so a
 * canvas point such as (0, -150) lies below the middle.
 */
using System.Numerics;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Engine;

/// <summary>
/// Writes each callback down as text in the order of arrival, so a test can compare the whole
/// sequence. The begin and end entries carry the name of the object under the pointer at that
/// moment, which need not be the object that holds this probe.
/// </summary>
public class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Keeps the last end-of-drag hit whole, because the event text holds only its name and the
    /// tests also check Tag and Depth.
    /// </summary>
    public HitResult LastEndHit;
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.PointerCurrentRaycast.Name}");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) { LastEndHit = e.PointerCurrentRaycast; Events.Add($"end {e.PointerCurrentRaycast.Name}"); }
}

public class InputAndUiTests
{
    /// <summary>
    /// The Image is what makes the box both drawn and hit; an object without one, like the canvas,
    /// is passed over by the raycast.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, Vector2 pos, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.LocalPosition = new Vector3(pos, 0);
        go.Transform.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Spans x from -360 to 360 and y from -640 to 640 around the origin. It has no Image, so a
    /// point inside it that misses the boxes gives a hit of Depth 0.
    /// </summary>
    private static GameObject Canvas(TestGame g)
    {
        var c = g.Create("Canvas");
        c.Transform.SizeDelta = new Vector2(720, 1280);
        return c;
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_take_the_pointer_and_sibling_index_changes_it()
    {
        using var g = new TestGame();
        var canvas = Canvas(g);
        var a = Box(canvas, "A", Vector2.Zero, new Vector2(100, 100), "cell");
        var b = Box(canvas, "B", new Vector2(30, 0), new Vector2(100, 100), "sell");
        g.Frames();
        // A covers x from -50 to 50 and B from -20 to 80, so x = 10 lies in both and the later
        // sibling wins, while x = -40 lies in A alone.
        var hit = g.Loop.Input.Raycast(new Vector2(10, 0));
        Assert.Equal("B", hit.Name);
        Assert.Equal("sell", hit.Tag);
        Assert.True(hit.Depth > 0);
        Assert.Equal("A", g.Loop.Input.Raycast(new Vector2(-40, 0)).Name);
        Assert.Equal(0, g.Loop.Input.Raycast(new Vector2(300, 500)).Depth);

        // The first sibling is drawn first and so ends up underneath: the hit passes to A, and B
        // must come before A in the draw list.
        b.Transform.SetAsFirstSibling();
        g.Frames();
        Assert.Equal("A", g.Loop.Input.Raycast(new Vector2(10, 0)).Name);
        var order = g.Loop.DrawList.Items.ToArray().Select(c => c.Owner!.Name).ToList();
        Assert.True(order.IndexOf("B") < order.IndexOf("A"));

        // hidden and non-raycast objects are not hit
        a.SetActive(false);
        g.Frames();
        Assert.Equal("B", g.Loop.Input.Raycast(new Vector2(10, 0)).Name);
        b.GetComponent<Image>()!.RaycastTarget = false;
        g.Frames();
        Assert.Equal(0, g.Loop.Input.Raycast(new Vector2(10, 0)).Depth);
    }

    [Fact]
    public void Roots_draw_by_sorting_order_so_an_overlay_root_is_on_top()
    {
        using var g = new TestGame();
        var overlay = g.Create("Overlay");
        // The overlay is created before the canvas, so creation order alone would leave it
        // underneath; the sorting order has to lift it.
        overlay.SortingOrder = 100;
        Box(overlay, "Top", Vector2.Zero, new Vector2(50, 50));
        var canvas = Canvas(g);
        Box(canvas, "Under", Vector2.Zero, new Vector2(50, 50));
        g.Frames();
        Assert.Equal("Top", g.Loop.Input.Raycast(Vector2.Zero).Name);
    }

    [Fact]
    public void Click_is_press_and_release_on_the_same_button_without_a_drag()
    {
        using var g = new TestGame();
        var canvas = Canvas(g);
        var btnObj = Box(canvas, "Btn", Vector2.Zero, new Vector2(200, 80));
        var btn = btnObj.AddComponent<Button>();
        // Covers y from 260 to 340, clear of the button's -40 to 40, as a place to release over a
        // different object.
        var other = Box(canvas, "Other", new Vector2(0, 300), new Vector2(200, 80));
        int clicks = 0, anyClicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        g.Loop.Input.AnyClick += _ => anyClicks++;
        g.Frames();

        g.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(1, anyClicks);

        // a small wobble under the threshold is still a click
        g.Loop.Input.PointerPress(Vector2.Zero);
        // The move is about 7.8 units long (the root of 36 + 25), and the release is still inside
        // the button.
        g.Loop.Input.PointerMove(new Vector2(6, 5));
        g.Loop.Input.PointerRelease(new Vector2(6, 5));
        g.Frames();
        Assert.Equal(2, clicks);

        // a drag is not a click, and neither is a release elsewhere
        g.Drag(Vector2.Zero, new Vector2(0, 60));
        // No move is sent between press and release, so it is the release over the other box that
        // rules out the click and not a drag.
        g.Loop.Input.PointerPress(Vector2.Zero);
        g.Loop.Input.PointerRelease(new Vector2(0, 300));
        g.Frames();
        Assert.Equal(2, clicks);

        // while pressed the button darkens; not interactable: no click
        g.Loop.Input.PointerPress(Vector2.Zero);
        g.Frames();
        // The tint is read while the pointer is still down; the release that follows completes the
        // third click.
        Assert.Equal(Button.PressedTint, btnObj.GetComponent<Image>()!.Tint);
        g.Loop.Input.PointerRelease(Vector2.Zero);
        g.Frames();
        btn.Interactable = false;
        g.Click(Vector2.Zero);
        Assert.Equal(3, clicks); // the click before Interactable=false counted, this one did not
        btn.OnClick.RemoveAllListeners();
        // With the button interactable again, the count can stay at 3 only because the listener is
        // gone.
        btn.Interactable = true;
        g.Click(Vector2.Zero);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Drag_goes_to_the_handler_under_the_press_with_the_current_hit()
    {
        using var g = new TestGame();
        var canvas = Canvas(g);
        var board = new GameObject("Board", canvas);
        board.Transform.SizeDelta = new Vector2(720, 600);
        // The board has no Image, so the press hits box "0" and the drag has to find its handler
        // on that box's parent.
        var probe = board.AddComponent<DragProbe>();
        Box(board, "0", new Vector2(-100, 0), new Vector2(100, 100), "cell");
        Box(board, "1", new Vector2(100, 0), new Vector2(100, 100), "cell");
        // A second handler that is not an ancestor of the pressed box; it must hear nothing.
        var outsider = new GameObject("Outsider", canvas).AddComponent<DragProbe>();
        g.Frames();

        g.Drag(new Vector2(-100, 0), new Vector2(100, 0), 4);
        Assert.Equal("begin 0", probe.Events[0]);
        // One drag event for each of the four steps asked for.
        Assert.Equal(4, probe.Events.Count(e => e == "drag"));
        Assert.Equal("end 1", probe.Events[^1]);
        Assert.Equal("cell", probe.LastEndHit.Tag);
        Assert.Empty(outsider.Events);

        probe.Events.Clear();
        // The board reaches up to y = 300, so the drag ends outside it. The handler that began the
        // drag still gets the end, with an empty name and therefore the text "end " with its
        // trailing space.
        g.Drag(new Vector2(-100, 0), new Vector2(0, 500), 4);
        Assert.Equal("end ", probe.Events[^1]);
        Assert.Equal(0, probe.LastEndHit.Depth); // nothing under the pointer
    }

    [Fact]
    public void Scroll_view_clips_its_content_and_scrolls_with_drag_and_wheel_within_bounds()
    {
        using var g = new TestGame();
        var canvas = Canvas(g);
        var view = new GameObject("View", canvas);
        view.Transform.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Image>().Colour = Colour.Clear;
        view.AddComponent<RectMask>();
        var sr = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view);
        // With the pivot on the top edge, LocalPosition.Y is the height of the content's top. At
        // 200 it meets the view's top, and as 1000 units of content pass through a 400 unit view,
        // it can rise by 600, to 800.
        content.Transform.Pivot = new Vector2(0.5f, 1f);
        content.Transform.SizeDelta = new Vector2(400, 1000);
        content.Transform.LocalPosition = new Vector3(0, 200, 0);
        sr.Content = content.Transform;
        for (int i = 0; i < 10; i++)
        {
            // Before scrolling, item i is centred at canvas y = 150 - 100 * i: Item3 at -150,
            // Item4 at -250 and Item5 at -350, while the view ends at -200.
            var item = Box(content, "Item" + i, new Vector2(0, -50 - i * 100), new Vector2(380, 90));
            item.AddComponent<Button>();
        }
        g.Frames();

        // item 5 lies below the view: drawn clipped, and not hit through the mask
        var item5 = g.Loop.DrawList.Items.ToArray().First(c => c.Owner!.Name == "Item5");
        // The clip must stay within the view's own -200 to 200; the extra 0.01 allows for float
        // rounding.
        Assert.True(item5.Clip.YMax <= 200.01f && item5.Clip.Y >= -200.01f);
        Assert.Equal("Item3", g.Loop.Input.Raycast(new Vector2(0, -150)).Name);
        Assert.Equal(0, g.Loop.Input.Raycast(new Vector2(0, -250)).Depth); // Item4 is there, but masked

        // dragging on an item (which has a button) scrolls the view instead of clicking
        g.Loop.Input.PointerPress(new Vector2(0, -150));
        g.Frames();
        // Five moves of 60 units add up to 300, which takes the content from 200 to 500 with a
        // frame run after each move.
        for (int i = 1; i <= 5; i++) { g.Loop.Input.PointerMove(new Vector2(0, -150 + 60 * i)); g.Frames(); }
        Assert.Equal(500f, content.Transform.LocalPosition.Y, 1); // follows the pointer exactly while held
        g.Loop.Input.PointerRelease(new Vector2(0, 150));
        g.Frames(10);
        Assert.True(content.Transform.LocalPosition.Y > 500f); // a flick glides on

        // bounds: it cannot go past the end
        g.Drag(new Vector2(0, -150), new Vector2(0, 190), 5);
        Assert.Equal(800f, content.Transform.LocalPosition.Y, 1);
        // Two more seconds of frames show that no leftover glide moves it off the end.
        g.Frames(120);
        Assert.Equal(800f, content.Transform.LocalPosition.Y, 1);

        // the wheel scrolls back up, 80 units a notch, not past the top
        g.Loop.Input.Scroll(new Vector2(0, 0), 2);
        g.Frames();
        Assert.Equal(640f, content.Transform.LocalPosition.Y, 1);
        g.Loop.Input.Scroll(new Vector2(0, 0), 50);
        g.Frames();
        Assert.Equal(200f, content.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, sr.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Image_fill_and_slicing_produce_the_expected_quads()
    {
        using var g = new TestGame();
        var canvas = Canvas(g);
        var page = new MergeDefense.Engine.Assets.AtlasPage("x.png", 256, 256);
        // A 64 by 64 sprite with a border of 16 on each side, which slicing must keep at that size
        // however large the image gets.
        var sprite = new MergeDefense.Engine.Assets.Sprite("s", "A", page, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), new Vector4(16, 16, 16, 16));
        var sliced = Box(canvas, "Sliced", Vector2.Zero, new Vector2(300, 100)).GetComponent<Image>()!;
        sliced.Sprite = sprite; sliced.Type = ImageType.Sliced;
        var bar = Box(canvas, "Bar", new Vector2(0, 300), new Vector2(200, 20)).GetComponent<Image>()!;
        bar.Sprite = sprite; bar.Type = ImageType.Filled; bar.FillAmount = 0.25f;
        var radial = Box(canvas, "Radial", new Vector2(0, -300), new Vector2(100, 100)).GetComponent<Image>()!;
        radial.Sprite = sprite; radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.3f;
        var gray = Box(canvas, "Gray", new Vector2(200, 300), new Vector2(20, 20)).GetComponent<Image>()!;
        gray.Material = ImageMaterial.Gray;
        g.Frames();
        var items = g.Loop.DrawList.Items.ToArray();
        // Three columns by three rows of quads; the first one is the corner with the lowest x and
        // y.
        Assert.Equal(9, items.Count(c => c.Owner == sliced));
        var corner = items.First(c => c.Owner == sliced);
        Assert.Equal(new Vector2(-150, -50), corner.P0);
        Assert.Equal(new Vector2(-134, -34), corner.P2); // the corner keeps its 16 px
        var b = items.Single(c => c.Owner == bar);
        // A quarter of the 200 unit width is drawn with a quarter of the 64 pixel sprite, so the
        // bar is cut off and not squeezed.
        Assert.Equal(50f, b.P1.X - b.P0.X, 3);
        Assert.Equal(16f, b.T1.X - b.T0.X, 3);
        Assert.Equal(3, items.Count(c => c.Owner == radial)); // 0.3 of a turn = two full eighths and part of a third
        Assert.True(items.Single(c => c.Owner == gray).Gray);
    }
}
