/*
 * Checks TableWriter and TableReader on real files below the data folder, comparing file bytes,
 * typed values and the errors that TableFixture collects. Writing goes Init with titles, SetValue
 * per cell, Next to commit the row, then Close; reading goes Init, Next to step onto a row, then
 * the getters. Each test creates its fixture before using Env.Loop.
 */
using System.Text;
using MergeDefense.Engine.Core;
using MergeDefense.Game;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Tables;

public class TableCsvTests
{
    private enum Kind { A = 0, B = 1, C = 2 }

    /// <summary>
    /// A fresh GUID folder per call keeps tests and repeated runs from meeting each other's files.
    /// </summary>
    private static string RelativePath() => "csv-" + Guid.NewGuid().ToString("N") + "/t.csv";

    [Fact]
    public void WriterOutputReadsBackWithBomTitleRowAndTypedValues()
    {
        using var fx = new TableFixture();
        var rel = RelativePath();
        var w = new TableWriter(rel);
        Assert.True(w.Init(new[] { "id", "name", "big", "f", "d", "kind" }));
        w.SetValue("id", 7); w.SetValue("name", "小明"); w.SetValue("big", 1L << 40);
        w.SetValue("f", 0.5f); w.SetValue("d", 2.25); w.SetValue("kind", Kind.C);
        Assert.True(w.Next());
        // Only the id is set for this row; the expected "-3,,,,," proves that values of the first
        // row are not carried over.
        w.SetValue("id", -3);
        Assert.True(w.Next());
        w.SetValue("id", 99); // never reaches the file: no Next before Close
        w.Close();

        var full = Path.Combine(Env.Loop.DataFolder, rel);
        var bytes = File.ReadAllBytes(full);
        // The byte order mark is compared raw and then left out by decoding from offset 3. In the
        // expected text 1099511627776 is 1L << 40, and the final 2 is the number behind Kind.C.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        Assert.Equal("id,name,big,f,d,kind\n7,小明,1099511627776,0.5,2.25,2\n-3,,,,,\n", Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));

        var r = new TableReader(rel);
        Assert.True(r.Init());
        Assert.True(r.Next());
        Assert.Equal(7, r.GetInt("id", 0));
        Assert.Equal("小明", r.GetString("name", "x"));
        Assert.Equal(1L << 40, r.GetLong("big", 0));
        Assert.Equal(0.5f, r.GetFloat("f", 0));
        Assert.Equal(2.25, r.GetDouble("d", 0));
        Assert.True(r.Next());
        Assert.Equal(-3, r.GetInt("id", 0));
        // An empty cell counts as text, so GetString returns it instead of the default, while
        // GetInt falls back to 42. Neither logs, as the empty error list below confirms.
        Assert.Equal("", r.GetString("name", "default"));
        Assert.Equal(42, r.GetInt("kind", 42));
        Assert.False(r.Next());
        r.Close();
        Assert.Empty(fx.Errors);
        Directory.Delete(Path.GetDirectoryName(full)!, true);
    }

    [Theory]
    [InlineData("abc", "int", "value abc can't parse as int")]
    [InlineData("1.5", "int", "value 1.5 can't parse as int")]
    [InlineData("x1", "long", "value x1 can't parse as int")]
    [InlineData("one", "float", "value one can't parse as float")]
    [InlineData("1e", "double", "value 1e can't parse as double")]
    public void UnparsableNumberGivesDefaultAndLogs(string value, string kind, string message)
    {
        using var fx = new TableFixture();
        var rel = RelativePath();
        File.WriteAllText(EnsureDir(rel), "v\n" + value + "\n");
        var r = new TableReader(rel);
        Assert.True(r.Init());
        Assert.True(r.Next());
        // The default of 11 is exact in all four types, so widening to double cannot disturb the
        // comparison.
        double got = kind switch
        {
            "int" => r.GetInt("v", 11),
            "long" => r.GetLong("v", 11),
            "float" => r.GetFloat("v", 11f),
            _ => r.GetDouble("v", 11.0),
        };
        Assert.Equal(11, got);
        Assert.Contains(message, fx.Errors);
        r.Close();
    }

    [Fact]
    public void ShortRowAndUnknownTitleLogAndGiveDefault()
    {
        using var fx = new TableFixture();
        var rel = RelativePath();
        var full = EnsureDir(rel);
        // One cell stands under three titles. The leading mark must be dropped, or the first title
        // would not equal "a".
        File.WriteAllText(full, "\uFEFFa,b,c\n1\n");
        var r = new TableReader(rel);
        Assert.True(r.Init());
        Assert.Equal(new[] { "a", "b", "c" }, r.Titles);
        Assert.True(r.Next());
        Assert.Equal(1, r.GetInt("a", 0));
        Assert.Equal(5, r.GetInt("c", 5));
        Assert.Equal("d", r.GetString("zz", "d"));
        // Joined with a slash and not Path.Combine, because the messages are compared character by
        // character.
        var path = Env.Loop.DataFolder + "/" + rel;
        Assert.Contains("no c title in " + path, fx.Errors);
        Assert.Contains("no zz title in " + path, fx.Errors);
        r.Close();
    }

    [Fact]
    public void EmptyFileHasNoTitleAndClosedWriterRefusesInit()
    {
        using var fx = new TableFixture();
        var rel = RelativePath();
        File.WriteAllText(EnsureDir(rel), "");
        var r = new TableReader(rel);
        Assert.False(r.Init());
        Assert.Contains("No title: " + Env.Loop.DataFolder + "/" + rel, fx.Errors);

        // Closing before Init leaves the writer unusable, and Init reports that by returning
        // false.
        var w = new TableWriter(RelativePath());
        w.Close();
        Assert.False(w.Init(new[] { "a" }));

        var w2 = new TableWriter(rel);
        Assert.True(w2.Init(new[] { "a" }));
        // An unknown title is logged and does not throw.
        w2.SetValue("missing", 1);
        Assert.Contains(fx.Errors, e => e.StartsWith("no missing title in ", StringComparison.Ordinal));
        w2.Close();
    }

    /// <summary>
    /// WriteAllText does not create folders, so tests that write a file by hand call this first.
    /// </summary>
    private static string EnsureDir(string rel)
    {
        var full = Path.Combine(Env.Loop.DataFolder, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }
}
