using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Tests.Assets;

namespace MergeDefense.Tests.Board;

/// <summary>
/// Every caption of the board bar can be read against the picture it sits on: its colour (or its outline's)
/// differs enough in brightness from the middle of the nearest panel or button behind it.
/// </summary>
public sealed class BoardBarReadabilityTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Contrast ratio of two colours by relative luminance (1 = same brightness, 21 = black on white).</summary>
    public static double Contrast(Colour a, Colour b)
    {
        static double Lum(Colour c)
        {
            static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        }
        double la = Lum(a), lb = Lum(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour at the middle of the nearest drawn picture behind <paramref name="text"/>, tinted by its image colour.</summary>
    public static Colour? Backdrop(Text text)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            var img = t.GameObject.GetComponent<Image>();
            if (img?.Sprite == null || img.Colour.A < 0.5f) continue;
            var s = img.Sprite;
            var page = PngPixels.Read(s.Page.Path);
            int x = (int)(s.Rect.X + s.Rect.Width / 2), y = (int)(s.Rect.Y + s.Rect.Height / 2);
            int i = (y * page.Width + x) * 4;
            var px = new Colour(page.Rgba[i] / 255f, page.Rgba[i + 1] / 255f, page.Rgba[i + 2] / 255f);
            return px * img.Colour;
        }
        return null;
    }

    [Fact]
    public void Every_shown_caption_of_the_bar_stands_out_from_its_panel()
    {
        _f.Start();
        _f.Game.Frames(40); // the hub writes the energy caption
        var bar = _f.Game.Loop.Scenes.Active.Find("Canvas")!.Transform.Find("BoardBar")!.GameObject;
        var texts = bar.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToList();
        Assert.Contains(texts, t => t.GameObject.Name == "LeaveCount");

        var poor = new List<string>();
        foreach (var t in texts)
        {
            var back = Backdrop(t);
            if (back == null) continue;
            double ratio = Math.Max(Contrast(t.Colour, back.Value), t.OutlineWidth > 0 ? Contrast(t.OutlineColour, back.Value) : 1);
            if (ratio < 3) poor.Add($"{t.GameObject.Name} \"{t.Value}\" {ratio:0.00}:1");
        }
        Assert.Empty(poor);
    }
}
