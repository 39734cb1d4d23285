/*
 * Checks how ByteReader splits raw bytes into lines and turns key=value lines into a dictionary.
 * ReadDictionary is tested on line endings, comments, trimming, escapes and repeated keys, and
 * ReadLine on its own with and without skipping. The remaining tests cover the ways to construct a
 * reader, including from null and from a file that is gone.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Tables;

public class ByteReaderTests
{
    [Fact]
    public void CrLfAndLfDocumentsGiveTheSameMap()
    {
        // The doubled backslash puts a literal backslash and n in the document, which the reader
        // turns into a line break inside the value. The Replace below does not touch it, as it
        // matches real line feeds only.
        const string doc = "a=1\n// comment=x\n\nb = two words \nc=x\\ny\n";
        var lf = new ByteReader(doc).ReadDictionary();
        var crlf = new ByteReader(doc.Replace("\n", "\r\n")).ReadDictionary();
        Assert.Equal(lf, crlf);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "two words", ["c"] = "x\ny" }, lf);
    }

    /// <summary>
    /// Leading equals signs and a run after the key are dropped, but later ones belong to the
    /// value: k==v gives v, k=a=b gives a=b. A value of blanks is kept as empty text.
    /// </summary>
    [Theory]
    [InlineData("k=a=b", "k", "a=b")]
    [InlineData("k==v", "k", "v")]
    [InlineData("==k=v", "k", "v")]
    [InlineData("  key  =  value  ", "key", "value")]
    [InlineData("k=   ", "k", "")]
    [InlineData("k=line1\\nline2", "k", "line1\nline2")]
    [InlineData("\t\u0001k=v", "k", "v")]
    [InlineData("名字=值=等号", "名字", "值=等号")]
    public void LineYieldsKeyAndValue(string line, string key, string value)
    {
        var map = new ByteReader(line + "\n").ReadDictionary();
        Assert.Single(map);
        Assert.Equal(value, map[key]);
    }

    [Theory]
    [InlineData("k=")]
    [InlineData("k==")]
    [InlineData("//k=v")]
    [InlineData("no equals sign")]
    [InlineData("=")]
    [InlineData("")]
    public void UnusableLineYieldsNothing(string line)
    {
        // The second line has no equals sign, so it adds no entry either and the map stays empty.
        Assert.Empty(new ByteReader(line + "\nnext").ReadDictionary());
    }

    [Fact]
    public void LaterKeyReplacesEarlierAndEmptyDocumentGivesEmptyMap()
    {
        var map = new ByteReader("k=first\nk=second").ReadDictionary();
        Assert.Equal("second", map["k"]);
        Assert.Empty(new ByteReader(Array.Empty<byte>()).ReadDictionary());
        // The cast selects the byte array constructor; null then reads like an empty document.
        Assert.Empty(new ByteReader((byte[]?)null).ReadDictionary());
    }

    [Fact]
    public void LeadingByteOrderMarkIsNotPartOfTheFirstKey()
    {
        // EF BB BF is the UTF-8 byte order mark. Left in place it would become part of the first
        // key, and looking up "first" would fail.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("first=1\nsecond=2")).ToArray();
        var map = new ByteReader(bytes).ReadDictionary();
        Assert.Equal("1", map["first"]);
        Assert.Equal("2", map["second"]);
    }

    [Fact]
    public void ReadLineWithoutSkippingReturnsTheEmptyHalfOfCrLf()
    {
        // Carriage return and line feed each end a line here: the first ends "a", the second ends
        // an empty line. Null, unlike empty text, means the end of the data.
        var r = new ByteReader("a\r\nb");
        Assert.Equal("a", r.ReadLine(false));
        Assert.Equal("", r.ReadLine(false));
        Assert.Equal("b", r.ReadLine(false));
        Assert.Null(r.ReadLine(false));
        Assert.False(r.canRead);
    }

    [Fact]
    public void ReadLineSkipsControlBytesAndEmptyLines()
    {
        var r = new ByteReader("\r\n\r\n\tfirst\n\n\nsecond\r\n");
        Assert.Equal("first", r.ReadLine());
        Assert.Equal("second", r.ReadLine());
        Assert.Null(r.ReadLine());
    }

    [Fact]
    public void ConstructedFromTextAssetAndFile()
    {
        var asset = new TextAsset("zhhans", "hello=你好");
        Assert.Equal("你好", new ByteReader(asset).ReadDictionary()["hello"]);

        // The random name keeps parallel runs from sharing a file. It is deleted in the finally
        // block, so the last check opens a path that no longer exists and expects null.
        var path = Path.Combine(Path.GetTempPath(), "md-bytereader-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, "x=1");
        try
        {
            Assert.Equal("1", ByteReader.Open(path)!.ReadDictionary()["x"]);
        }
        finally { File.Delete(path); }
        Assert.Null(ByteReader.Open(path));
    }
}
