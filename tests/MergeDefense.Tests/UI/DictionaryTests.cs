using System.Globalization;
using System.Text.RegularExpressions;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.UI;

/// <summary>
/// The two shipped dictionaries: well-formed, in step with each other, covering every key the screens ask
/// for (the list below and every literal key in the game's sources), formats that fit their arguments, a
/// review build that never speaks of money, and a font that can draw every character shipped.
/// </summary>
public class DictionaryTests
{
    public static TheoryData<string> BothDictionaries => new() { ShippedContent.NormalTexts, ShippedContent.AuditTexts };

    /// <summary>
    /// Keys the screens look up, with the number of values they pass (0 = shown as it stands). Keys that a
    /// screen builds from a prefix are listed expanded (see <see cref="BuiltFromPrefix"/>).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> ScreenKeys = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        // boot, notices and adverts
        ["start_updatepackage"] = 0, ["rewardadfail"] = 0, ["adcdtiming"] = 1,
        // main page, board, tutorial, battle
        ["game_level"] = 2, ["buy_energy"] = 2, ["lv_prefix"] = 1, ["seven_end"] = 0, ["buy_nextLevel"] = 1,
        ["tips_fullPackage"] = 0, ["tipsView_full"] = 0, ["guide_1"] = 0, ["guide_2"] = 0, ["guide_3"] = 0, ["guide_4"] = 0,
        ["criticalHurt"] = 1,
        // money and reward dialogs
        ["getmoney_adget"] = 1, ["message_des_energy"] = 0, ["message_des_money"] = 0, ["message_des_maxLevel"] = 0,
        ["message_des_phoneChip"] = 0, ["message_des_moneyChip"] = 0, ["getfree_energy"] = 0,
        // level-up rewards, handbook, user centre and its money ledger
        ["levelupreward_desc"] = 1, ["levelupreward_exp"] = 1, ["levelupreward_rewardtype1"] = 1, ["levelupreward_rewardtype2"] = 1,
        ["levelupreward_cannotreward"] = 0, ["levelupreward_rewarded"] = 0, ["handbook_attack"] = 1, ["handbook_critical"] = 1,
        ["qrmb_10"] = 1,
        ["redRecord_1"] = 0, ["redRecord_2"] = 0, ["redRecord_3"] = 0, ["redRecord_4"] = 0, ["redRecord_5"] = 0, ["redRecord_6"] = 0,
        ["redRecord_7"] = 0, ["redRecord_8"] = 0, ["redRecord_9"] = 0, ["redRecord_10"] = 0, ["redRecord_11"] = 0, ["redRecord_12"] = 0,
        // sign-in, online rewards, roulette, tasks
        ["sign_haveSignToday"] = 0, ["online_timeNotEnough"] = 0, ["online_getMax"] = 0, ["roulette_nocount"] = 0,
        ["task_progress"] = 2, ["task_cannotreward"] = 0, ["task_rewarded"] = 0,
        // daily video cash-out
        ["withdrawvideo_price"] = 1, ["withdrawvideo_showProgressText"] = 1, ["withdrawvideo_withdraw"] = 0,
        ["withdrawvideo_finished"] = 0, ["withdrawvideo_showtip"] = 0, ["withdrawvideo_success"] = 0, ["withdrawvideo_rewardenergy"] = 0,
        // withdrawal screen and payout
        ["money_rule"] = 1, ["money_rule1"] = 1, ["withdraw_true_money"] = 1, ["choose_money"] = 0, ["not_sufficient_funds"] = 0,
        ["withDraw_tips3"] = 0, ["withdraw_haveDone"] = 0, ["withdraw_deposit_tips"] = 0, ["withdraw_needPrior"] = 0,
        ["withdraw_processNotEnough"] = 0, ["withdraw_signed"] = 0, ["withdraw_signsuccess"] = 0, ["withdraw_noWeChat"] = 0,
        ["withdraw_success"] = 0, ["withdraw_subtitle_1"] = 0, ["withdraw_content_1"] = 0, ["withdraw_subtitle_2"] = 0,
        ["withdraw_content_2"] = 0, ["extraDes"] = 1, ["extraDes1"] = 3, ["extraDes2"] = 3, ["extraDes3"] = 3, ["appdesc"] = 0,
        // seven-day goals
        ["day"] = 1, ["qrmb_1"] = 2, ["qrmb_2"] = 1, ["qrmb_3"] = 0, ["qrmb_5"] = 2, ["qrmb_7"] = 2, ["qrmb_8"] = 0, ["qrmb_9"] = 1,
        // phone lottery
        ["win_phone_phone_name"] = 0, ["win_phone_redpocket_name"] = 0, ["win_phone_turntable_title"] = 1, ["win_phone_left_times"] = 1,
        ["chip_count"] = 1, ["win_phoneNotOpen"] = 0, ["winPhoneSigned"] = 0, ["win_phone_no_drawtimes"] = 0, ["win_phone_noCount"] = 0,
        ["exchange_alltips"] = 0, ["win_phone_tips_desc"] = 0,
        // dividend pool
        ["bouns_title1"] = 0, ["bouns_title2"] = 0, ["bouns_title3"] = 0, ["bouns_title4"] = 0, ["bouns_get"] = 0, ["bouns_get1"] = 0,
        ["bouns_detail_title"] = 0, ["bouns_detail_notice1_title"] = 0, ["bouns_detail_notice1_desc"] = 0,
        ["bouns_detail_notice2_title"] = 0, ["bouns_detail_notice2_desc"] = 0, ["bouns_detail_notice3_title"] = 0,
        ["bouns_detail_notice3_desc"] = 0,
    };

    /// <summary>Prefixes the screens complete with a number, and the numbers they use.</summary>
    public static readonly IReadOnlyDictionary<string, int[]> BuiltFromPrefix = new Dictionary<string, int[]>(StringComparer.Ordinal)
    {
        ["guide_"] = Enumerable.Range(1, 4).ToArray(),        // tutorial steps
        ["redRecord_"] = Enumerable.Range(1, 13).ToArray(),   // money sources of the ledger
        ["extraDes"] = Enumerable.Range(1, 3).ToArray(),      // missing withdrawal condition
    };

    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}", RegexOptions.Compiled);

    private static SortedSet<int> Placeholders(string text)
        => new(Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));

    [Theory]
    [MemberData(nameof(BothDictionaries))]
    public void EveryLineIsACommentOrAKeyWithAValueAndNoKeyRepeats(string name)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var broken = new List<string>();
        var lines = File.ReadAllLines(ShippedContent.TextPath(name));
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || line[(eq + 1)..].Trim().Length == 0) { broken.Add($"line {i + 1}: {line}"); continue; }
            var key = line[..eq].Trim();
            if (seen.TryGetValue(key, out var first)) broken.Add($"line {i + 1}: {key} again (first on line {first})");
            else seen[key] = i + 1;
        }
        Assert.True(broken.Count == 0, name + ":\n  " + string.Join("\n  ", broken));
        Assert.Equal(seen.Count, ShippedContent.ReadDictionary(name).Count);
    }

    [Fact]
    public void BothDictionariesHaveTheSameKeysWithTheSamePlaceholders()
    {
        var normal = ShippedContent.ReadDictionary(ShippedContent.NormalTexts);
        var audit = ShippedContent.ReadDictionary(ShippedContent.AuditTexts);
        Assert.Equal(normal.Keys.Order(StringComparer.Ordinal), audit.Keys.Order(StringComparer.Ordinal));
        var differ = normal.Where(p => !Placeholders(p.Value).SetEquals(Placeholders(audit[p.Key]))).Select(p => p.Key).ToList();
        Assert.True(differ.Count == 0, "placeholders differ: " + string.Join(", ", differ));
    }

    [Theory]
    [MemberData(nameof(BothDictionaries))]
    public void EveryScreenKeyHasATextThatFitsItsValues(string name)
    {
        var dic = ShippedContent.ReadDictionary(name);
        var broken = new List<string>();
        foreach (var (key, count) in ScreenKeys)
        {
            if (!dic.TryGetValue(key, out var text) || text.Length == 0) { broken.Add(key + " is missing"); continue; }
            var used = Placeholders(text);
            if (!used.SetEquals(Enumerable.Range(0, count))) broken.Add($"{key} takes {count} value(s) but its text uses {{{string.Join("},{", used)}}}: {text}");
            try { _ = string.Format(CultureInfo.InvariantCulture, text, Enumerable.Repeat((object)12.5f, count).ToArray()); }
            catch (FormatException) { broken.Add(key + " is not a valid format: " + text); }
        }
        Assert.True(broken.Count == 0, name + ":\n  " + string.Join("\n  ", broken));
    }

    [Fact]
    public void TheReviewBuildSpeaksOfDiamondsNotMoney()
    {
        string[] moneyWords = { "元", "现金", "提现", "红包", "微信", "分红", "人民币" };
        var audit = ShippedContent.ReadDictionary(ShippedContent.AuditTexts);
        var found = audit.Where(p => moneyWords.Any(w => p.Value.Contains(w, StringComparison.Ordinal))).Select(p => p.Key + "=" + p.Value).ToList();
        Assert.True(found.Count == 0, "money words in the review texts:\n  " + string.Join("\n  ", found));
        Assert.Contains("钻石", audit["message_des_money"], StringComparison.Ordinal);
        Assert.Contains("红包", ShippedContent.ReadDictionary(ShippedContent.NormalTexts)["message_des_money"], StringComparison.Ordinal);
    }

    // A literal key, and the start of a key completed by "+ number" or an interpolation.
    private const string Key = @"""(?<key>[A-Za-z][A-Za-z0-9_]*)""\s*(?<built>\+|(?=[,)]))";
    private const string InterpolatedKey = @"\$""(?<key>[A-Za-z][A-Za-z0-9_]*)\{";

    /// <summary>The text service's own entry points (a settings store's GetString/HasKey is not one).</summary>
    private const string Lookup = @"(?<![Ss]ettings\??\.|[Ss]tore\??\.)\b(?:GetString|GetStringFormat)\(\s*";

    /// <summary>
    /// A method of the game that takes a key and looks it up (a screen's own toast or caption helper): its
    /// callers pass keys too. Found by its declaration, a "string key" first parameter and a lookup of it in the
    /// next lines.
    /// </summary>
    private static readonly Regex WrapperDeclaration = new(
        @"(?:static\s+)?(?:string\??|void)\s+(?<name>[A-Z]\w*)\s*\(\s*string\??\s+(?<param>\w*[Kk]ey)\b[^)]*\)(?=(?<body>[\s\S]{0,600}))",
        RegexOptions.Compiled);

    // where the member's body ends at the latest: the next member or the end of its type
    private static readonly Regex NextMember = new(@"\n\s*(?:public|private|internal|protected)\s|\n    \}", RegexOptions.Compiled);

    private static readonly Regex ClassDeclaration = new(@"\bclass\s+(?<name>\w+)", RegexOptions.Compiled);

    private sealed record Wrapper(string Class, string Method, string File);

    private static List<Wrapper> FindWrappers(IEnumerable<(string Rel, string Text)> files)
    {
        var found = new List<Wrapper>();
        foreach (var (rel, text) in files)
        {
            foreach (Match m in WrapperDeclaration.Matches(text))
            {
                var body = NextMember.Split(m.Groups["body"].Value, 2)[0];
                var param = Regex.Escape(m.Groups["param"].Value);
                bool looksUp = Regex.IsMatch(body, Lookup + param + @"\b")
                               || Regex.IsMatch(body, @"(?<![Ss]ettings\??\.|[Ss]tore\??\.)\bHasKey\(\s*" + param + @"\b")
                               || Regex.IsMatch(body, @"\b(?:UIText\.Get|ViewText\.\w+)\(\s*" + param + @"\b");
                if (!looksUp) continue;
                var owner = ClassDeclaration.Matches(text[..m.Index]).LastOrDefault()?.Groups["name"].Value ?? "";
                found.Add(new Wrapper(owner, m.Groups["name"].Value, rel));
            }
        }
        return found;
    }

    /// <summary>
    /// Every text key written as a literal in the game's sources, with where it is used: arguments of the text
    /// service, of any helper that passes its key on to it, and values given to <c>LanguageKey</c>. Keys that
    /// are completed by a number come back in <paramref name="prefixes"/>.
    /// </summary>
    private static List<(string Key, string Where)> SourceKeys(out List<(string Prefix, string Where)> prefixes, out List<Wrapper> wrappers)
    {
        var root = Path.Combine(ShippedContent.RepoRoot, "src", "Game");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ShippedContent.RepoRoot, f))
            .Where(rel => !rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(rel => (Rel: rel, Text: File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, rel))))
            .ToList();
        wrappers = FindWrappers(files);

        var keys = new List<(string, string)>();
        prefixes = new List<(string, string)>();
        foreach (var (rel, text) in files)
        {
            var calls = new List<Regex> { new(Lookup + Key), new(Lookup + InterpolatedKey), new(@"\bLanguageKey\s*=\s*" + Key) };
            foreach (var w in wrappers)
            {
                calls.Add(new Regex($@"\b{w.Class}\.{w.Method}\(\s*" + Key));
                if (w.File == rel) calls.Add(new Regex($@"(?<![.\w]){w.Method}\(\s*" + Key));
            }
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                var where = rel + ":" + (i + 1);
                foreach (var re in calls)
                {
                    foreach (Match m in re.Matches(lines[i]))
                    {
                        bool built = m.Groups["built"].Value == "+" || !m.Groups["built"].Success;
                        if (built) prefixes.Add((m.Groups["key"].Value, where));
                        else keys.Add((m.Groups["key"].Value, where));
                    }
                }
            }
        }
        return keys;
    }

    [Fact]
    public void TheScanFindsTheLookupHelpersOfTheScreens()
    {
        var keys = SourceKeys(out _, out var wrappers);
        Assert.Contains(wrappers, w => w.Class == "UIText" && w.Method == "Get");
        Assert.Contains(keys, k => k.Key == "rewardadfail");  // LocalizationManager.Instance?.GetString
        Assert.Contains(keys, k => k.Key == "start_btn");     // UIText.Get
        Assert.DoesNotContain(keys, k => k.Key is "MaxEnergy" or "ADCD" or "Player" or "sound"); // settings, not texts
    }

    [Theory]
    [MemberData(nameof(BothDictionaries))]
    public void EveryKeyTheGameSourcesUseIsInTheDictionary(string name)
    {
        var dic = ShippedContent.ReadDictionary(name);
        var keys = SourceKeys(out var prefixes, out _);

        var missing = keys.Where(k => !dic.ContainsKey(k.Key)).Select(k => $"{k.Key}  ({k.Where})").Distinct().ToList();
        foreach (var (prefix, where) in prefixes)
        {
            if (!BuiltFromPrefix.TryGetValue(prefix, out var numbers))
                missing.Add($"{prefix}…  ({where}): a key built from this prefix; list its numbers in {nameof(DictionaryTests)}.{nameof(BuiltFromPrefix)}");
            else
                missing.AddRange(numbers.Select(n => prefix + n).Where(k => !dic.ContainsKey(k)).Select(k => $"{k}  ({where})"));
        }
        Assert.True(missing.Count == 0,
            $"text keys used in src/Game but missing from assets/Config/{name}.txt (add them under their screen's // heading, in both dictionaries):\n  "
            + string.Join("\n  ", missing));
    }

    [Fact]
    public void TheFontDrawsEveryCharacterOfTheShippedTextsAndTables()
    {
        var fontFile = Directory.GetFiles(Path.Combine(ShippedContent.AssetsRoot, "Fonts"), "*.ttf").Single();
        var cmap = new FontCmap(File.ReadAllBytes(fontFile));
        Assert.True(cmap.Has('合') && cmap.Has('A') && cmap.Count > 3000, "the font's character map was read");

        var files = ShippedContent.Sets.SelectMany(set => Directory.GetFiles(Path.Combine(ShippedContent.AssetsRoot, set)))
            .Concat(Directory.GetFiles(Path.Combine(ShippedContent.AssetsRoot, "Config"), "*.txt"));
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files.Distinct())
        {
            var text = File.ReadAllText(file);
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(text, i);
                if (cp < 0x20 || cmap.Has(cp)) continue;
                missing.TryAdd(char.ConvertFromUtf32(cp), Path.GetFileName(file));
            }
        }
        Assert.True(missing.Count == 0,
            "characters the font cannot draw (rerun tools/fonts/subset.py):\n  " + string.Join("\n  ", missing.Select(p => p.Key + " in " + p.Value)));
    }
}
