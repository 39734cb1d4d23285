using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;

namespace MergeDefense.Tests.MainPage;

/// <summary>
/// The jumping amount by the balance: kill rewards show it about every second, so it must rise beside the
/// balance's digits and never over them, whatever the balance's length.
/// </summary>
public sealed class JumpMoneyPlacementTests
{
    /// <summary>The box a one-line text's glyphs take in canvas space, from its alignment in its rectangle.</summary>
    private static RectF Glyphs(Text text)
    {
        var size = text.PreferredSize;
        var rect = text.Transform.LocalRect;
        float x = text.Alignment == TextAnchor.MiddleLeft ? rect.X : rect.X + (rect.Width - size.X) / 2;
        float y = rect.Y + (rect.Height - size.Y) / 2;
        var a = text.Transform.TransformPoint(new Vector2(x, y));
        var b = text.Transform.TransformPoint(new Vector2(x + size.X, y + size.Y));
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(0L, 1L)]
    [InlineData(696L, 2L)]
    [InlineData(9_999L, 400L)]
    [InlineData(99_999L, 3_000L)]
    public void The_amount_rises_just_right_of_the_balance_and_never_over_its_digits(long balance, long add)
    {
        using var f = new HubFixture();
        f.Player.IsNewPlayer = true;
        f.Player.Money = balance;
        var page = f.BuildPage();
        f.Game.Frames(2);

        // as an enemy's reward does: the label first, then the credit
        page.ShowJumpMoney(add, EGetMoneyType.Enemy, false);
        f.Player.AddMoney(add, EGetMoneyType.Enemy);
        var jump = page.JumpMoney!.AddValue!;
        var seenHigh = false;
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 70 && page.JumpMoney.IsPlaying; frame++)
        {
            f.Game.Frames();
            if (!jump.GameObject.ActiveInHierarchy) continue;
            RectF digits = Glyphs(page.Money!), label = Glyphs(jump);
            Assert.Equal((balance + add).ToString(), page.Money!.Value);
            Assert.False(Overlap(digits, label), $"frame {frame}: '{jump.Value}' at {label} covers the balance '{page.Money.Value}' at {digits}");
            nearest = Math.Min(nearest, label.X - digits.XMax);
            // it climbs to the digits' height on its way up
            seenHigh |= label.Y < digits.YMax && digits.Y < label.YMax;
        }
        Assert.True(seenHigh, "the amount never rose to the balance's height");
        // beside the digits at its widest, not thrown far away
        Assert.InRange(nearest, 0f, 20f);
    }
}
