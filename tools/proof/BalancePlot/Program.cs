/*
 * Draws one PNG chart per measure from several play timelines and writes a Markdown table
 * comparing their pacing. Timeline.Read turns each CSV into rows of numbers, which the charts and
 * the table address by column position: 0 is the time in seconds, and the measures list names the
 * columns it plots. Chart.Draw receives points already converted to hours. Rows must be in time
 * order, because the table takes the first row that reaches a target and treats the last row as
 * the end of play.
 */
using System.Globalization;
using SkiaSharp;

// BalancePlot OUT_DIR NAME=TIMELINE.csv [NAME=TIMELINE.csv ...]
// One PNG a measure (money, record level, battle level, withdrawals, yuan withdrawn) with one line a run, over hours of
// play, and a pacing table (pacing.md) with the moments the targets were reached.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: BalancePlot OUT_DIR NAME=TIMELINE.csv [NAME=TIMELINE.csv ...]");
    return 2;
}
var outDir = args[0];
Directory.CreateDirectory(outDir);
// Splits at the first '=', so the path may contain more of them. ToList reads the files once,
// here; left lazy, the query would read them again for each chart.
var runs = args.Skip(1).Select(a =>
{
    int eq = a.IndexOf('=');
    return (Name: a[..eq], Rows: Timeline.Read(a[(eq + 1)..]));
}).ToList();

// Column is the zero-based position in a row. A target pairs a time in hours with a value: 20 /
// 60.0 is a third of an hour, where 20 / 60 in whole numbers would be 0.
var measures = new (string File, string Title, int Column, (double Hours, double Value, string Label)[] Targets)[]
{
    ("money.png", "Money (balance units; 10 000 = 1 yuan)", 2, Array.Empty<(double, double, string)>()),
    ("record-level.png", "Record level", 3, new[] { (1.0, 20.0, "target: record 20 within 1 h") }),
    ("battle-level.png", "Battle level", 4, Array.Empty<(double, double, string)>()),
    ("withdrawals.png", "Withdrawals", 7, new[] { (20 / 60.0, 1.0, "target: first withdrawal by 10-20 min") }),
    ("withdrawn.png", "Withdrawn (yuan received, all withdrawals)", 15, Array.Empty<(double, double, string)>()),
};
SKColor[] colours = { new(0xE0, 0x4A, 0x3A), new(0x2A, 0x7A, 0xD0), new(0x3A, 0xA0, 0x50), new(0x90, 0x50, 0xB0) };
// A run keeps its colour across the charts because the colour follows its position; a fifth run
// reuses the first colour. Rows too short for the column, or holding the -1 of a missing value,
// are left out of that chart. Seconds become hours, 7200 giving 2.
foreach (var m in measures)
    Chart.Draw(Path.Combine(outDir, m.File), m.Title, runs.Select((r, i) => (r.Name, colours[i % colours.Length],
        r.Rows.Where(x => x.Length > m.Column && x[m.Column] >= 0).Select(x => (x[0] / 3600, x[m.Column])).ToArray())).ToList(), m.Targets);

using var table = new StreamWriter(Path.Combine(outDir, "pacing.md"));
table.WriteLine("| run | play (h) | record 10 at | record 20 at | first withdrawal at | withdrawals | withdrawn (yuan) | money at end | record at end | battle at end | adverts |");
table.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
foreach (var (name, rows) in runs)
{
    // Gives the time of the first row at or above the target, so it is as exact as the spacing of
    // the rows: a hit at 2700 s prints "45 min". Missing values are -1 and cannot reach the
    // targets used here.
    string When(int col, double atLeast)
    {
        var hit = rows.FirstOrDefault(r => r[col] >= atLeast);
        return hit == null ? "not reached" : (hit[0] / 60).ToString("0", CultureInfo.InvariantCulture) + " min";
    }
    // The last row supplies the end values. Column 15 may be absent and then prints as 0; the
    // others used here are within the ten columns Read guarantees.
    var last = rows[^1];
    table.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {last[0] / 3600:0.0} | {When(3, 10)} | {When(3, 20)} | {When(7, 1)} | {last[7]:0} | {(last.Length > 15 ? last[15] : 0):0.##} | {last[2]:0} | {last[3]:0} | {last[4]:0} | {last[8]:0} |"));
}
Console.WriteLine("charts and pacing.md written to " + outDir);
return 0;

/// <summary>
/// Skips the header line and drops lines with fewer than ten fields, so columns 0 to 9 can be
/// indexed without a check. Fields are split at every comma, with no support for quoting.
/// </summary>
static class Timeline
{
    /// <summary>The rows of an autoplay timeline as numbers (a missing value is -1).</summary>
    public static List<double[]> Read(string path)
        => File.ReadAllLines(path).Skip(1).Select(l => l.Split(','))
            .Where(c => c.Length >= 10)
            .Select(c => c.Select(v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : -1).ToArray())
            .ToList();
}

static class Chart
{
    /// <summary>
    /// The margins leave a plot area of 1050 by 550 pixels for the data.
    /// </summary>
    const int W = 1200, H = 700, Left = 110, Right = 40, Top = 70, Bottom = 80;

    public static void Draw(string file, string title, List<(string Name, SKColor Colour, (double X, double Y)[] Points)> series,
        (double Hours, double Value, string Label)[] targets)
    {
        using var surface = SKSurface.Create(new SKImageInfo(W, H));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        // The fallback keeps Max from throwing when there are no points, and the floor of 0.01
        // keeps X from dividing by zero when all points are at time 0.
        double maxX = Math.Max(0.01, series.SelectMany(s => s.Points).Select(p => p.X).DefaultIfEmpty(1).Max());
        // Target values count towards the scale, so a target line fits even if no run reaches it.
        // The factor leaves headroom: a highest value of 20 gives an axis up to 21.
        double maxY = Math.Max(1, series.SelectMany(s => s.Points).Select(p => p.Y).Concat(targets.Select(t => t.Value)).DefaultIfEmpty(1).Max()) * 1.05;
        float X(double x) => (float)(Left + x / maxX * (W - Left - Right));
        // Canvas y grows downwards, so the value is subtracted: 0 lands at 620 and maxY at 70.
        float Y(double y) => (float)(H - Bottom - y / maxY * (H - Top - Bottom));

        using var font = new SKFont(SKTypeface.Default, 22);
        using var small = new SKFont(SKTypeface.Default, 18);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD), StrokeWidth = 1 };
        c.DrawText(title, Left, 40, font, ink);
        for (int i = 0; i <= 5; i++)
        {
            double y = maxY * i / 5, x = maxX * i / 5;
            c.DrawLine(Left, Y(y), W - Right, Y(y), grid);
            c.DrawLine(X(x), Top, X(x), H - Bottom, grid);
            c.DrawText(y.ToString(y >= 100 ? "0" : "0.#", CultureInfo.InvariantCulture), 10, Y(y) + 6, small, ink);
            c.DrawText(x.ToString("0.##", CultureInfo.InvariantCulture) + " h", X(x) - 20, H - Bottom + 28, small, ink);
        }
        c.DrawText("hours of play", W / 2 - 60, H - 20, small, ink);
        using var targetPaint = new SKPaint { Color = new SKColor(0x80, 0x80, 0x80), StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke,
            PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0) };
        foreach (var t in targets)
        {
            // Time does not stretch the axis for a target, so its vertical line is left out when
            // it lies beyond the longest run.
            if (t.Hours <= maxX) c.DrawLine(X(t.Hours), Top, X(t.Hours), H - Bottom, targetPaint);
            c.DrawLine(Left, Y(t.Value), W - Right, Y(t.Value), targetPaint);
            // The label is held at x = 780 or less, leaving 380 pixels for its text before the
            // right margin.
            c.DrawText(t.Label, Math.Min(X(Math.Min(t.Hours, maxX)) + 8, W - Right - 380), Y(t.Value) - 8, small, ink);
        }
        int legend = 0;
        foreach (var (name, colour, points) in series)
        {
            using var line = new SKPaint { Color = colour, StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
            using var path = new SKPath();
            for (int i = 0; i < points.Length; i++)
            {
                // The first point starts the path without drawing a line from the origin. A run
                // with no points draws no line but still gets its legend entry.
                if (i == 0) path.MoveTo(X(points[i].X), Y(points[i].Y));
                else path.LineTo(X(points[i].X), Y(points[i].Y));
            }
            c.DrawPath(path, line);
            using var swatch = new SKPaint { Color = colour, IsAntialias = true };
            c.DrawRect(W - Right - 260, Top + 10 + legend * 30, 24, 6, swatch);
            c.DrawText(name, W - Right - 226, Top + 18 + legend * 30, small, ink);
            legend++;
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces a chart of the same name from an earlier run.
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }
}
