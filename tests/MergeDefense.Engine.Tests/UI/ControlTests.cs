/*
 * Checks what scroll views, images and texts put into the loop's draw list, and how a scroll view
 * answers the pointer. Each test builds a small tree under a canvas, runs a frame so that the list
 * is filled, then copies the list and picks out commands by their Owner. A change to a component
 * is therefore checked after a further frame. Positions have their origin at the canvas centre
 * with y up, while texture rows count from the top.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;
using MergeDefense.Engine.UI;
using static MergeDefense.Engine.Tests.Support.UiBoxes;

namespace MergeDefense.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Scroll_view_clips_its_content_and_scrolls_with_drag_and_wheel_within_bounds()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var view = new GameObject("View", canvas);
        view.Transform.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Image>().Colour = Colour.Clear;
        view.AddComponent<RectMask>();
        var sr = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view);
        // With the pivot on the top edge, LocalPosition.Y is the height of the content's top. At
        // 200 it meets the top of the 400-unit view; 1000 - 400 leaves 600 units of travel, so the
        // far end is at 800.
        content.Transform.Pivot = new Vector2(0.5f, 1f);
        content.Transform.SizeDelta = new Vector2(400, 1000);
        content.Transform.LocalPosition = new Vector3(0, 200, 0);
        sr.Content = content.Transform;
        for (int i = 0; i < 10; i++)
        {
            // Seen from the view, item i is centred at 150 - 100 * i: Item3 at -150 is inside,
            // while Item4 at -250 and Item5 at -350 lie below the edge at -200.
            var item = Box(content, "Item" + i, new Vector2(0, -50 - i * 100), new Vector2(380, 90));
            item.AddComponent<Button>();
        }
        g.Frames();

        // item 5 lies below the view: drawn clipped, and not hit through the mask
        var item5 = g.Loop.DrawList.Items.ToArray().First(c => c.Owner!.Name == "Item5");
        Assert.True(item5.Clip.YMax <= 200.01f && item5.Clip.Y >= -200.01f);
        Assert.Equal("Item3", g.Loop.Input.Raycast(new Vector2(0, -150)).Name);
        Assert.Equal(0, g.Loop.Input.Raycast(new Vector2(0, -250)).Depth); // Item4 is there, but masked

        // dragging on an item (which has a button) scrolls the view instead of clicking
        g.Loop.Input.PointerPress(new Vector2(0, -150));
        g.Frames();
        // Five moves of 60 lift the pointer by 300, from -150 to 150, which takes the content from
        // 200 to 500.
        for (int i = 1; i <= 5; i++) { g.Loop.Input.PointerMove(new Vector2(0, -150 + 60 * i)); g.Frames(); }
        Assert.Equal(500f, content.Transform.LocalPosition.Y, 1); // follows the pointer exactly while held
        g.Loop.Input.PointerRelease(new Vector2(0, 150));
        g.Frames(10);
        Assert.True(content.Transform.LocalPosition.Y > 500f); // a flick glides on

        // bounds: it cannot go past the end
        g.Drag(new Vector2(0, -150), new Vector2(0, 190), 5);
        Assert.Equal(800f, content.Transform.LocalPosition.Y, 1);
        // Two seconds of frames give any glide left from the release time to show; it must not
        // carry the content past its end.
        g.Frames(120);
        Assert.Equal(800f, content.Transform.LocalPosition.Y, 1);

        // the wheel scrolls back up, 80 units a notch, not past the top
        g.Loop.Input.Scroll(new Vector2(0, 0), 2);
        g.Frames();
        Assert.Equal(640f, content.Transform.LocalPosition.Y, 1);
        // Fifty notches would move 4000 units, far more than the 440 left, so the content stops at
        // its starting height, where the normalized position is 0.
        g.Loop.Input.Scroll(new Vector2(0, 0), 50);
        g.Frames();
        Assert.Equal(200f, content.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, sr.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Image_fill_and_slicing_produce_the_expected_quads()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var page = new MergeDefense.Engine.Assets.AtlasPage("x.png", 256, 256);
        var sprite = new MergeDefense.Engine.Assets.Sprite("s", "A", page, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), new Vector4(16, 16, 16, 16));
        var sliced = Box(canvas, "Sliced", Vector2.Zero, new Vector2(300, 100)).GetComponent<Image>()!;
        sliced.Sprite = sprite; sliced.Type = ImageType.Sliced;
        var bar = Box(canvas, "Bar", new Vector2(0, 300), new Vector2(200, 20)).GetComponent<Image>()!;
        bar.Sprite = sprite; bar.Type = ImageType.Filled; bar.FillAmount = 0.25f;
        var radial = Box(canvas, "Radial", new Vector2(0, -300), new Vector2(100, 100)).GetComponent<Image>()!;
        // Fills 0.3 of the circle; in eighths that is 2.4.
        radial.Sprite = sprite; radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.3f;
        var gray = Box(canvas, "Gray", new Vector2(200, 300), new Vector2(20, 20)).GetComponent<Image>()!;
        gray.Material = ImageMaterial.Gray;
        g.Frames();
        var items = g.Loop.DrawList.Items.ToArray();
        Assert.Equal(9, items.Count(c => c.Owner == sliced));
        // The first of the nine cells is the bottom left one: a 300 by 100 box around the origin
        // starts at (-150, -50).
        var corner = items.First(c => c.Owner == sliced);
        Assert.Equal(new Vector2(-150, -50), corner.P0);
        Assert.Equal(new Vector2(-134, -34), corner.P2); // the corner keeps its 16 px
        var b = items.Single(c => c.Owner == bar);
        // A quarter of the 200-unit bar is 50, and a quarter of the 64-pixel sprite is 16: the
        // texture is cut along with the quad, not squeezed into it.
        Assert.Equal(50f, b.P1.X - b.P0.X, 3);
        Assert.Equal(16f, b.T1.X - b.T0.X, 3);
        Assert.Equal(3, items.Count(c => c.Owner == radial)); // 0.3 of a turn = two full eighths and part of a third
        Assert.True(items.Single(c => c.Owner == gray).Gray);
    }

    [Theory]
    [InlineData(300f, 100f, 0f)]   // every cell
    [InlineData(20f, 100f, 0f)]    // corners shrunk to the width: no middle column
    [InlineData(23f, 7f, 30f)]     // both shrunk, turned
    public void Sliced_cells_are_laid_row_by_row_from_the_border_edges_bit_for_bit(float w, float h, float degrees)
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var page = new MergeDefense.Engine.Assets.AtlasPage("x.png", 256, 256);
        // Four different borders and a rectangle away from the page's corner make a swapped side
        // or a forgotten offset show up in the numbers.
        var sprite = new MergeDefense.Engine.Assets.Sprite("s", "A", page, new RectF(8, 24, 64, 40), new Vector2(0.5f, 0.5f), new Vector4(10, 7, 16, 13));
        var img = Box(canvas, "Sliced", new Vector2(3.3f, -7.1f), new Vector2(w, h)).GetComponent<Image>()!;
        img.Sprite = sprite; img.Type = ImageType.Sliced;
        img.Transform.LocalRotation = degrees;
        g.Frames();
        var got = g.Loop.DrawList.Items.ToArray().Where(c => c.Owner == img).ToArray();

        // the cells from the edges: x from the left, y from the bottom; texture rows from the top
        var r = img.Transform.LocalRect; var src = sprite.Rect; var bd = sprite.Border;
        // Border X is left, Y bottom, Z right and W top. Across they need 10 + 16 = 26, so a width
        // of 20 scales them by 20/26; upright they need 7 + 13 = 20, so a height of 7 scales them
        // by 0.35. Max keeps a sprite without borders from dividing by zero.
        float sx = MathF.Min(1f, r.Width / MathF.Max(1f, bd.X + bd.Z)), sy = MathF.Min(1f, r.Height / MathF.Max(1f, bd.Y + bd.W));
        float[] xs = { r.X, r.X + bd.X * sx, r.XMax - bd.Z * sx, r.XMax };
        float[] ys = { r.Y, r.Y + bd.Y * sy, r.YMax - bd.W * sy, r.YMax };
        float[] us = { src.X, src.X + bd.X, src.XMax - bd.Z, src.XMax };
        // Runs from the largest v to the smallest, because the bottom row of cells shows the
        // bottom of the sprite. That is why the texture rectangle below starts at vs[j + 1].
        float[] vs = { src.YMax, src.YMax - bd.Y, src.Y + bd.W, src.Y };
        var world = img.Transform.WorldMatrix;
        var want = new List<(Vector2 P0, Vector2 P2, Vector2 T0, Vector2 T2)>();
        // The list is compared in order, so the loops must run rows from the bottom and, within a
        // row, columns from the left.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // When the corners are shrunk to fit, the middle cell has no size left and no quad
                // is expected for it.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                var tex = new RectF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                want.Add((Vector2.Transform(new Vector2(cell.X, cell.Y), world), Vector2.Transform(new Vector2(cell.XMax, cell.YMax), world),
                          new Vector2(tex.X, tex.YMax), new Vector2(tex.XMax, tex.Y)));
            }
        // The floats are compared exactly. Rewriting the sums above in another algebraically equal
        // form could change the last bits and fail the test.
        Assert.Equal(want, got.Select(c => (c.P0, c.P2, c.T0, c.T2)).ToArray());
    }

    [Fact]
    public void A_quad_drawn_where_a_text_was_last_frame_carries_none_of_the_text()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var label = new GameObject("Label", canvas).AddComponent<Text>();
        // Every value set here is one that a plain image quad should not carry, so a leftover in
        // the reused slot would break the comparison.
        label.Value = "twelve"; label.FontSize = 31; label.Wrap = true; label.OutlineWidth = 2; label.OutlineColour = Colour.Red;
        label.Transform.SizeDelta = new Vector2(120, 40);
        var img = Box(canvas, "Bar", new Vector2(5, -60), new Vector2(80, 20)).GetComponent<Image>()!;
        g.Frames();
        var first = g.Loop.DrawList.Items.ToArray();
        int textAt = Array.FindIndex(first, c => c.Owner == label);
        var quad = first.Single(c => c.Owner == img);

        // With the label gone, the bar's command moves up into the slot at textAt, where the text
        // was written the frame before.
        label.GameObject.SetActive(false);
        g.Frames();
        var second = g.Loop.DrawList.Items.ToArray();
        // the bar's quad now sits in the text's slot and is the same command as before, field for field
        Assert.Same(img, second[textAt].Owner);
        Assert.Equal(quad, second[textAt]);
        Assert.Null(second[textAt].Text);

        // The other direction: the slot that held the quad must give back a text command equal to
        // the first one.
        label.GameObject.SetActive(true);
        g.Frames();
        var third = g.Loop.DrawList.Items.ToArray();
        Assert.Equal(first[textAt], third[textAt]);
        Assert.Equal(quad, third.Single(c => c.Owner == img));
    }

    [Fact]
    public void A_text_given_the_run_another_text_had_last_frame_shows_only_its_own_fields()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var loud = new GameObject("Loud", canvas).AddComponent<Text>();
        loud.Value = "twelve"; loud.FontSize = 31; loud.Wrap = true; loud.OutlineWidth = 2; loud.OutlineColour = Colour.Red;
        loud.Transform.SizeDelta = new Vector2(120, 40);
        var plain = new GameObject("Plain", canvas).AddComponent<Text>();
        plain.Value = "7"; plain.FontSize = 18;
        plain.Transform.SizeDelta = new Vector2(30, 20);
        // Hidden for the first frame, so that Loud takes the run which Plain is given in the
        // second.
        plain.GameObject.SetActive(false);
        g.Frames();
        var loudRun = g.Loop.DrawList.Items.ToArray().Single(c => c.Owner == loud).Run;

        loud.GameObject.SetActive(false);
        plain.GameObject.SetActive(true);
        g.Frames();
        var c = g.Loop.DrawList.Items.ToArray().Single(c => c.Owner == plain);
        Assert.Same(loudRun, c.Run); // the list hands its runs out again in order
        Assert.Equal(("7", 18f, false, 0f, plain.OutlineColour, new Vector2(30, 20)), (c.Text, c.FontSize, c.Wrap, c.OutlineWidth, c.OutlineColour, c.BoxSize));
    }

    [Fact]
    public void An_object_draws_each_of_its_graphics_in_order_as_they_are_added_and_destroyed()
    {
        using var g = new TestLoop();
        var canvas = Canvas(g);
        var go = new GameObject("Badge", canvas);
        var back = go.AddComponent<Image>();
        // Names each command by its kind first and then by its owner; a quad that does not belong
        // to back is taken for front.
        string[] Drawn() => g.Loop.DrawList.Items.ToArray().Where(c => c.Owner?.GameObject == go)
            .Select(c => c.Kind == DrawKind.Text ? "text" : c.Owner == back ? "back" : "front").ToArray();
        g.Frames();
        Assert.Equal(new[] { "back" }, Drawn());

        var front = go.AddComponent<Image>();
        var label = go.AddComponent<Text>();
        label.Value = "9";
        g.Frames();
        Assert.Equal(new[] { "back", "front", "text" }, Drawn());

        // Removes the first and the last of the three, so the one in the middle has to go on
        // drawing without its neighbours.
        GameObject.Destroy(back);
        GameObject.Destroy(label);
        g.Frames();
        Assert.Equal(new[] { "front" }, Drawn());
        front.Enabled = false;
        g.Frames();
        Assert.Empty(Drawn());
    }
}
