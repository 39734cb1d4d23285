/*
 * Checks how Config.Get looks up a setting's text and converts it to the requested type. The tests
 * load a small Config table through the static TableManager, read it, and inspect the errors
 * collected by the fixture. They separate three failures: a missing key, a value that does not
 * convert, and a missing table.
 */
using System.Globalization;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Tables;

public class ConfigTests
{
    /// <summary>
    /// The caller disposes the returned fixture. The rows hold two MaxEnergy entries and one
    /// differing only in case, to pin down which row a lookup picks.
    /// </summary>
    private static TableFixture WithSettings()
    {
        var fx = new TableFixture();
        TableManager.RefreshTbl("Config",
            "[{\"key\":\"MaxEnergy\",\"value\":\"30\",\"desc\":\"\"},{\"key\":\"Half\",\"value\":\"0.5\",\"desc\":\"\"}," +
            "{\"key\":\"Big\",\"value\":\"12345678901\",\"desc\":\"\"},{\"key\":\"Name\",\"value\":\"abc\",\"desc\":\"\"}," +
            "{\"key\":\"maxenergy\",\"value\":\"1\",\"desc\":\"\"},{\"key\":\"MaxEnergy\",\"value\":\"77\",\"desc\":\"\"}]");
        return fx;
    }

    [Fact]
    public void ValuesConvertToTheRequestedType()
    {
        using var fx = WithSettings();
        Assert.Equal(30, Config.Get<int>("MaxEnergy"));
        Assert.Equal(30L, Config.Get<long>("MaxEnergy"));
        Assert.Equal(0.5f, Config.Get<float>("Half"));
        Assert.Equal(0.5, Config.Get<double>("Half"));
        // Above the int maximum of 2147483647, so it fits long only; the failure test below asks
        // for it as int.
        Assert.Equal(12345678901L, Config.Get<long>("Big"));
        Assert.Equal("abc", Config.Get<string>("Name"));
        Assert.Equal(1, Config.Get<int>("maxenergy")); // keys are case-sensitive; the first MaxEnergy row wins
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void DecimalPointIsReadTheSameUnderACommaCulture()
    {
        using var fx = WithSettings();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a dot for grouping, so culture-dependent
            // parsing would misread 0.5. The culture is restored afterwards so that later code on
            // the thread is unaffected.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(0.5f, Config.Get<float>("Half"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void MissingKeyGivesTheDefaultSilentlyOrLogsAndThrows()
    {
        using var fx = WithSettings();
        Assert.Equal(3, Config.Get("ADCD", 3));
        Assert.Equal(0.5, Config.Get("SignAdPro", 0.5));
        Assert.Empty(fx.Errors);

        // Without a default a missing key is an error: it is logged with its name, then thrown.
        Assert.Throws<KeyNotFoundException>(() => Config.Get<int>("CreateEnergyTime"));
        Assert.Contains("不存在的配置,key:CreateEnergyTime", fx.Errors);
    }

    /// <summary>
    /// Covers a fraction read as int, a number too large for int, and plain text. Overflow must
    /// surface as FormatException too, since Assert.Throws accepts the exact type only.
    /// </summary>
    [Theory]
    [InlineData("Half", typeof(int))]
    [InlineData("Big", typeof(int))]
    [InlineData("Name", typeof(float))]
    [InlineData("Name", typeof(long))]
    public void ValueThatDoesNotConvertLogsKeyAndValueAndFails(string key, Type type)
    {
        using var fx = WithSettings();
        var value = TableManager.GetTable<ConfigTbl>()!.GetConfig(key)!.value;
        // A Type value cannot serve as a generic argument in source, so the matching closed call
        // is chosen here.
        Action read = type == typeof(int) ? () => Config.Get<int>(key)
            : type == typeof(float) ? () => Config.Get<float>(key)
            : () => Config.Get<long>(key);
        Assert.Throws<FormatException>(read);
        Assert.Contains(fx.Errors, e => e.Contains("key:" + key, StringComparison.Ordinal) && e.Contains("value:" + value, StringComparison.Ordinal));

        // a default does not hide a broken value: the key is present, so its value must convert
        Assert.Throws<FormatException>(() => Config.Get(key, 0) );
    }

    [Fact]
    public void WithoutASettingsTableReadersWithoutDefaultFail()
    {
        using var fx = new TableFixture();
        // A default also covers an absent table; without one, the same absence is logged by table
        // name and ends in KeyNotFoundException.
        Assert.Equal(40, Config.Get("NewPlayerEnergy", 40));
        Assert.Throws<KeyNotFoundException>(() => Config.Get<int>("MaxEnergy"));
        Assert.Contains("没有该表格的数据 ConfigTbl", fx.Errors);
    }
}
