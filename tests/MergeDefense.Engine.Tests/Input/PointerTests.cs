/*
 * Drives the pointer through a TestLoop: boxes are laid out on a canvas, a frame is run so that
 * they can be hit, and then presses, moves and releases are fed to the loop's input. Results are
 * read from raycasts, from button click counts and from DragProbe, which records the drag calls it
 * receives. Frames are run after each change to the tree or batch of input and before the outcome
 * is checked.
 */
using System.Numerics;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;
using MergeDefense.Engine.UI;
using static MergeDefense.Engine.Tests.Support.UiBoxes;

namespace MergeDefense.Engine.Tests.Input;

/// <summary>
/// Writes down each drag call in order, with the name of the object under the pointer at begin and
/// end, so a test can compare the whole sequence.
/// </summary>
public class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public HitResult LastEndHit;
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.PointerCurrentRaycast.Name}");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    /// <summary>
    /// The hit is kept as well as its name, so that a test can also read its tag and depth.
    /// </summary>
    public void OnEndDrag(PointerEventData e) { LastEndHit = e.PointerCurrentRaycast; Events.Add($"end {e.PointerCurrentRaycast.Name}"); }
}

public class PointerTests
{
    [Fact]
    public void Later_siblings_draw_on_top_and_take_the_pointer_and_sibling_index_changes_it()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var a = Box(canvas, "A", Vector2.Zero, new Vector2(100, 100), "cell");
        var b = Box(canvas, "B", new Vector2(30, 0), new Vector2(100, 100), "sell");
        g.Frames();
        // A covers x from -50 to 50 and B from -20 to 80, so both lie under x = 10 while only A
        // lies under x = -40.
        var hit = g.Loop.Input.Raycast(new Vector2(10, 0));
        Assert.Equal("B", hit.Name);
        Assert.Equal("sell", hit.Tag);
        Assert.True(hit.Depth > 0);
        Assert.Equal("A", g.Loop.Input.Raycast(new Vector2(-40, 0)).Name);
        // A miss is told by depth 0, which is why a real hit must have a depth above 0.
        Assert.Equal(0, g.Loop.Input.Raycast(new Vector2(300, 500)).Depth);

        // The first sibling is drawn first and so ends up beneath A; the draw list checked below
        // must agree with the raycast.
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
        using var g = new TestLoop();
        // Made before the canvas, so being created last cannot be what puts it on top.
        var overlay = g.Create("Overlay");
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
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var btnObj = Box(canvas, "Btn", Vector2.Zero, new Vector2(200, 80));
        var btn = btnObj.AddComponent<Button>();
        var other = Box(canvas, "Other", new Vector2(0, 300), new Vector2(200, 80));
        int clicks = 0, anyClicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        // AnyClick is counted apart from the button's own listener, to show that one click reaches
        // both.
        g.Loop.Input.AnyClick += _ => anyClicks++;
        g.Frames();

        g.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(1, anyClicks);

        // a small wobble under the threshold is still a click
        g.Loop.Input.PointerPress(Vector2.Zero);
        // The move is about 7.8 long (the root of 36 + 25), below the threshold of 10.
        g.Loop.Input.PointerMove(new Vector2(6, 5));
        g.Loop.Input.PointerRelease(new Vector2(6, 5));
        g.Frames();
        Assert.Equal(2, clicks);

        // a drag is not a click, and neither is a release elsewhere
        g.Drag(Vector2.Zero, new Vector2(0, 60));
        // There is no move between press and release, so this click is refused for ending over
        // another object and not for being a drag.
        g.Loop.Input.PointerPress(Vector2.Zero);
        g.Loop.Input.PointerRelease(new Vector2(0, 300));
        g.Frames();
        Assert.Equal(2, clicks);

        // while pressed the button darkens; not interactable: no click
        g.Loop.Input.PointerPress(Vector2.Zero);
        g.Frames();
        Assert.Equal(Button.PressedTint, btnObj.GetComponent<Image>()!.Tint);
        // This release completes the third click; the button is made non-interactable only after
        // the frame that follows.
        g.Loop.Input.PointerRelease(Vector2.Zero);
        g.Frames();
        btn.Interactable = false;
        g.Click(Vector2.Zero);
        Assert.Equal(3, clicks); // the click before Interactable=false counted, this one did not
        btn.OnClick.RemoveAllListeners();
        btn.Interactable = true;
        // The button takes clicks again but its listeners are gone, so the count stays at 3.
        g.Click(Vector2.Zero);
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// The diagonal cases sit close on either side of the limit: (6.1, 8) is about 10.06 long and
    /// (-7.1, -7.1) about 10.04, while (-7.07, -7.07) is about 9.998.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0f, false)]
    [InlineData(10f, 0f, false)]      // exactly the threshold is not yet a drag
    [InlineData(10.1f, 0f, true)]
    [InlineData(0f, -9.9f, false)]
    [InlineData(0f, -10.1f, true)]
    [InlineData(6f, 8f, false)]       // the distance counts, not each axis: 10 exactly
    [InlineData(6.1f, 8f, true)]
    [InlineData(-7.07f, -7.07f, false)]
    [InlineData(-7.1f, -7.1f, true)]
    public void A_move_of_more_than_ten_canvas_pixels_turns_a_press_into_a_drag(float dx, float dy, bool drags)
    {
        using var g = new TestLoop();
        var cell = Box(Canvas(g), "Cell", Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        cell.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Button and probe share one object, so every case must end as either a click or a drag,
        // never both or neither.
        var probe = cell.AddComponent<DragProbe>();
        g.Frames();

        var to = new Vector2(dx, dy);
        g.Loop.Input.PointerPress(Vector2.Zero);
        g.Loop.Input.PointerMove(to);
        g.Loop.Input.PointerRelease(to);
        g.Frames();

        // The move that crosses the threshold gives both the begin and the first drag call, so a
        // single move is enough for all three events.
        Assert.Equal(drags ? new[] { "begin Cell", "drag", "end Cell" } : Array.Empty<string>(), probe.Events);
        Assert.Equal(drags ? 0 : 1, clicks);
    }

    [Fact]
    public void Drag_goes_to_the_handler_under_the_press_with_the_current_hit()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var board = new GameObject("Board", canvas);
        board.Transform.SizeDelta = new Vector2(720, 600);
        // The probe sits on the parent and the boxes have no drag handler of their own, so the
        // calls must find their way up from the box that was pressed.
        var probe = board.AddComponent<DragProbe>();
        Box(board, "0", new Vector2(-100, 0), new Vector2(100, 100), "cell");
        Box(board, "1", new Vector2(100, 0), new Vector2(100, 100), "cell");
        // A handler elsewhere on the canvas, there to show that drag calls are not sent to every
        // handler.
        var outsider = new GameObject("Outsider", canvas).AddComponent<DragProbe>();
        g.Frames();

        g.Drag(new Vector2(-100, 0), new Vector2(100, 0), 4);
        Assert.Equal("begin 0", probe.Events[0]);
        // Each of the four moves gives one drag call, including the one that began the drag.
        Assert.Equal(4, probe.Events.Count(e => e == "drag"));
        Assert.Equal("end 1", probe.Events[^1]);
        Assert.Equal("cell", probe.LastEndHit.Tag);
        Assert.Empty(outsider.Events);

        probe.Events.Clear();
        g.Drag(new Vector2(-100, 0), new Vector2(0, 500), 4);
        // The board still gets its end call when the release is over nothing; the hit then has an
        // empty name.
        Assert.Equal("end ", probe.Events[^1]);
        Assert.Equal(0, probe.LastEndHit.Depth); // nothing under the pointer
    }
}
