/*
 * Checks how text keys become displayed strings: plain lookup, formatting with parameters,
 * replacement of the whole text map, and the component that fills a Text when it starts. Setup
 * writes the settings first and adds the manager last, because a stored replacement has to be
 * there when the manager loads its texts. The tests then read the errors logged by the fixture and
 * dispose it themselves.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.UI;

public class LocalizationTests
{
    /// <summary>
    /// The value of "empty" is blanks only and is read as an empty string. The other lines cover
    /// one placeholder, two placeholders and none.
    /// </summary>
    private const string Texts = "game_level=第{0}关\nbuy_energy=能量不足\nempty=   \nqrmb_5={0}天{1}小时\n";

    private static (TableFixture, LocalizationManager) Setup(Action<MergeDefense.Engine.Storage.MemorySettingsStore>? settings = null)
    {
        var store = new MergeDefense.Engine.Storage.MemorySettingsStore();
        settings?.Invoke(store);
        var fx = new TableFixture(new[] { ("Config/zhhans.txt", Texts), ("Config/zhhans_audit.txt", "buy_energy=钻石不足\n") }, store);
        var loc = fx.Game.Create("Texts").AddComponent<LocalizationManager>();
        return (fx, loc);
    }

    [Fact]
    public void KnownKeysGiveTextsAndMissingKeysGiveTheKeyWithAnError()
    {
        var (fx, loc) = Setup();
        // A tuple deconstruction cannot declare a using variable, so this second name ties the
        // fixture's disposal to the end of the test.
        using var _ = fx;
        Assert.Same(loc, LocalizationManager.Instance);
        Assert.Equal("能量不足", loc.GetString("buy_energy"));
        Assert.Equal("", loc.GetString("empty"));
        Assert.Empty(fx.Errors);
        Assert.Equal("no_such_key", loc.GetString("no_such_key"));
        Assert.Contains("can not find key in zhhans.txt, key : no_such_key", fx.Errors);
    }

    /// <summary>
    /// An empty parameter list gives back the key without an error, and so does an empty key. A key
    /// whose text is empty counts as missing here: the key comes back and an error is logged,
    /// although GetString returns the empty text quietly.
    /// </summary>
    [Theory]
    [InlineData("game_level", new object[] { 12 }, "第12关", false)]
    [InlineData("qrmb_5", new object[] { 1, 0 }, "1天0小时", false)]
    [InlineData("game_level", new object[0], "game_level", false)]
    [InlineData("", new object[] { 1 }, "", false)]
    [InlineData("empty", new object[] { 1 }, "empty", true)]
    [InlineData("missing", new object[] { 1 }, "missing", true)]
    public void GetStringFormat(string key, object[] pars, string expected, bool logs)
    {
        var (fx, loc) = Setup();
        using var _ = fx;
        Assert.Equal(expected, loc.GetStringFormat(key, pars));
        Assert.Equal(logs, fx.Errors.Any());
        Assert.Equal(key, loc.GetStringFormat(key, null));
    }

    [Fact]
    public void FormatWithTooFewParametersIsLoggedNotThrown()
    {
        var (fx, loc) = Setup();
        using var _ = fx;
        // One parameter for two placeholders cannot be formatted, so the raw text is returned and
        // one error is logged.
        Assert.Equal("{0}天{1}小时", loc.GetStringFormat("qrmb_5", 3));
        Assert.Single(fx.Errors);
    }

    [Fact]
    public void StoredReplacementWinsAtInitAndRefreshAndAuditReplaceTheMap()
    {
        // The stored document keeps all the packaged keys, changes one text and adds "extra",
        // which later shows whether a refresh merges or replaces.
        var (fx, loc) = Setup(s => s.SetString("zhhans", Texts.Replace("能量不足", "下载的文本") + "extra=多的\n"));
        using var _ = fx;
        Assert.Equal("下载的文本", loc.GetString("buy_energy"));
        Assert.True(loc.HasKey("extra"));

        Assert.True(loc.RefreshDownloadedDic(Texts.Replace("第{0}关", "关卡{0}")));
        Assert.Equal("关卡3", loc.GetStringFormat("game_level", 3));
        // The refreshed document has no "extra", so its absence proves that the old map was
        // dropped rather than merged.
        Assert.False(loc.HasKey("extra"));

        loc.SwitchAudit();
        Assert.Equal("钻石不足", loc.GetString("buy_energy"));

        // With the stored text gone, Init falls back to the packaged file, which also undoes the
        // switch to the audit texts.
        fx.Game.Settings.DeleteKey("zhhans");
        loc.Init();
        Assert.Equal("能量不足", loc.GetString("buy_energy"));
    }

    [Theory]
    [InlineData("", "holds no texts")]
    [InlineData("// only a comment\n", "holds no texts")]
    [InlineData("game_level=关卡{0}\n", "lacks keys the screens use (buy_energy, empty, qrmb_5)")]
    public void ADownloadedTextThatLacksScreenKeysIsRefusedNowAndAtTheNextStart(string text, string problem)
    {
        var (fx, loc) = Setup(s => s.SetString("zhhans", text));
        using var _ = fx;
        Assert.Equal("能量不足", loc.GetString("buy_energy"));   // the packaged texts, not a blank screen
        Assert.Contains(fx.Log.Entries, e => e.Message == "the downloaded texts kept in the settings " + problem + "; the packaged texts are used");

        // A refusal at refresh returns false and leaves the map alone: level 2 still reads 第2关,
        // not the 关卡2 that the third case's document would give.
        Assert.False(loc.RefreshDownloadedDic(text));
        Assert.Contains("the downloaded texts were refused: the document " + problem + "; the current texts stay", fx.Errors);
        Assert.Equal("第2关", loc.GetStringFormat("game_level", 2));
    }

    [Fact]
    public void UILocalizeFillsItsTextWhenItStarts()
    {
        var (fx, _) = Setup();
        using var __ = fx;
        Text? label = null;
        fx.Game.Build(scene =>
        {
            var go = scene.CreateObject("Label");
            label = go.AddComponent<Text>();
            label.Value = "before";
            go.AddComponent<UILocalize>().LanguageKey = "buy_energy";
            // This object has no Text beside the component; starting it must log no error.
            scene.CreateObject("Plain").AddComponent<UILocalize>().LanguageKey = "game_level";
        });
        // Nothing is filled in when the component is added, only once frames run. That is what
        // lets LanguageKey be assigned after AddComponent.
        Assert.Equal("before", label!.Value);
        fx.Game.Frames();
        Assert.Equal("能量不足", label.Value);
        Assert.Empty(fx.Errors);
    }
}
