/*
 * Checks the shipped table rows against rules written out here, one set per test case. A test
 * builds a ShippedTables, which fills the static TableManager, takes typed row lists from it with
 * Rows, and disposes it on leaving, so reads of TableManager and Config have to sit between those
 * two points. Row rules either go through NoneBroken, which turns the offending rows into one
 * failure message, or are asserted directly. Order rules share one idiom: a list zipped with
 * itself shifted by one yields neighbouring pairs to compare.
 */
using System.Globalization;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Tables;

/// <summary>
/// The tables the game ships, in both sets, loaded through the real registry: every document registers,
/// and the rules the screens and the battle take for granted hold (unique keys, complete ranges, sane
/// numbers). A failure names the rows that break a rule.
/// </summary>
public class ShippedTablesTests
{
    /// <summary>
    /// MemberData looks this up by name, so it has to stay public and static; an entry becomes one
    /// run of a theory with the set name as its argument.
    /// </summary>
    public static TheoryData<string> BothSets => new() { ShippedContent.NormalSet, ShippedContent.AuditSet };

    /// <summary>
    /// Callers pass a query that selects the rows breaking a rule, already formatted as text, so an
    /// empty sequence means that the rule holds.
    /// </summary>
    private static void NoneBroken(IEnumerable<string> broken, string rule)
    {
        // Materialised once because the count and the message both need the rows, and a lazy query
        // would otherwise run twice.
        var list = broken.ToList();
        Assert.True(list.Count == 0, rule + ":\n  " + string.Join("\n  ", list));
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void EveryDocumentOfTheSetRegistersWithRecords(string set)
    {
        using var t = new ShippedTables(set);
        Assert.Empty(t.Errors);
        // Both sides are sorted ordinally because Assert.Equal compares by position and the key
        // order of a dictionary is no contract. A table type that did not register and a key
        // without a table type both show up as a difference.
        var expected = TableTypes.All.Select(x => x.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, TableManager.allDics.Keys.OrderBy(n => n, StringComparer.Ordinal));
        // An empty array is a well-formed document and registers without an error, so missing
        // records need a check of their own.
        NoneBroken(TableManager.allDics.Where(p => p.Value.Count == 0).Select(p => p.Key), "tables without records");
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void HeroRowsCoverLevels1To72WithGrowingAttackAndValidRanges(string set)
    {
        using var t = new ShippedTables(set);
        var heroes = t.Rows<HeroTbl, HeroConfig>();
        // Compared in file order, so a gap, a duplicate and a misplaced row all fail here. The
        // neighbour check below relies on this: adjacent rows are adjacent levels.
        Assert.Equal(Enumerable.Range(1, 72), heroes.Select(h => h.Level));

        // Zip stops at the shorter sequence, so 72 rows give 71 pairs, from (1, 2) to (71, 72),
        // and the last row needs no partner. An equal attack counts as broken too.
        NoneBroken(heroes.Zip(heroes.Skip(1)).Where(p => p.Second.Attack <= p.First.Attack)
            .Select(p => $"level {p.Second.Level}: attack {p.Second.Attack} after {p.First.Attack}"), "attack must rise with every level");
        // Keeps 1 <= BuyLevelMin <= BuyLevelMax <= Level. At level 10 a range of 3..8 passes,
        // while 3..11 is reported because 11 is above the row's own level.
        NoneBroken(heroes.Where(h => h.BuyLevelMin < 1 || h.BuyLevelMin > h.BuyLevelMax || h.BuyLevelMax > h.Level)
            .Select(h => $"level {h.Level}: buys {h.BuyLevelMin}..{h.BuyLevelMax}"), "a purchase gives a level from 1 up to the record level");
        // Equal ends are allowed and zero is a valid minimum, so a level that pays nothing can be
        // written as 0..0.
        NoneBroken(heroes.Where(h => h.MergeRedPocketMin < 0 || h.MergeRedPocketMin > h.MergeRedPocketMax
                                     || h.MergeFlyRedPocketMin < 0 || h.MergeFlyRedPocketMin > h.MergeFlyRedPocketMax)
            .Select(h => $"level {h.Level}"), "merge money ranges run from min to max");
        // Both 0 and 100 are accepted. A level is listed once, however many of its five chances
        // are out of range.
        NoneBroken(heroes.Where(h => new[] { h.Critical, h.BuyFSAdRate, h.MergeFSAdPro, h.MergeRedPocketPro, h.LittleRedPocketPro }.Any(p => p is < 0 or > 100))
            .Select(h => $"level {h.Level}"), "chances are percentages");
        // The projectile range is fixed at 1 to 5 here, so a record with a sixth type fails until
        // this pattern is widened.
        NoneBroken(heroes.Where(h => h.AttackSpeed <= 0 || h.BulletSpeed <= 0 || h.BulletType is < 1 or > 5 || h.Name.Length == 0)
            .Select(h => $"level {h.Level}"), "every unit has a name, a shot interval, a speed and one of the five projectiles");
        // Tighter than the percentage rule above for these two fields, with 10 as the highest
        // accepted value. Only the upper end is tested since negative values are already reported
        // there.
        NoneBroken(heroes.Where(h => h.BuyFSAdRate > 10 || h.MergeFSAdPro > 10)
            .Select(h => $"level {h.Level}"), "advert chances stay moderate");
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void LevelsRun1To50WithKnownEnemiesAndABossEveryFifthLevel(string set)
    {
        using var t = new ShippedTables(set);
        var enemies = t.Rows<EnemyTbl, EnemyConfig>();
        var levels = t.Rows<LevelTbl, LevelConfig>();
        // ToDictionary throws on a repeated key, so two enemies of the same type end the test
        // here, before any wave is resolved through this map.
        var kinds = enemies.ToDictionary(e => e.type);
        Assert.Equal(enemies.Count, kinds.Count);
        // Both kinds are needed for the boss rule at the end: it wants a boss on the fifth levels
        // and waves without one on the others.
        Assert.Contains(enemies, e => e.isBoss == 1);
        Assert.Contains(enemies, e => e.isBoss == 0);
        // The boss flag is a number, and the boss rule compares it with 1. A value such as 2 would
        // pass there as an ordinary enemy, so it is refused here.
        NoneBroken(enemies.Where(e => e.baseHealth <= 0 || e.moveSpeed <= 0 || e.healthRadio < 1 || e.isBoss is not (0 or 1))
            .Select(e => $"type {e.type}"), "enemy factors are positive");

        // A level may own several rows, hence Distinct. Sorting leaves the file order out of this
        // check; the next one covers it.
        Assert.Equal(Enumerable.Range(1, 50), levels.Select(l => l.id).Distinct().Order());
        // Only a falling id is broken, because equal neighbours belong to the same level: 1, 1, 2
        // passes, while 1, 2, 1 reports "id 1 after 2".
        NoneBroken(levels.Zip(levels.Skip(1)).Where(p => p.Second.id < p.First.id).Select(p => $"id {p.Second.id} after {p.First.id}"),
            "rows of one level stay together in level order");
        // The upper bound of 72 matches the hero levels required above, so both have to change
        // together when hero rows are added.
        NoneBroken(levels.Where(l => !kinds.ContainsKey(l.type) || l.num < 1 || l.level is < 1 or > 72)
            .Select(l => $"level {l.id}: type {l.type} x{l.num} at {l.level}"), "every wave names a known enemy, at least once, at a unit level that exists");
        // Comparing the two booleans with != tests both directions: level 5 without a boss gives
        // false against true, level 6 with one gives true against false. TryGetValue makes an
        // unknown type count as no boss instead of throwing.
        NoneBroken(Enumerable.Range(1, 50).Where(id => levels.Any(l => l.id == id && kinds.TryGetValue(l.type, out var e) && e.isBoss == 1) != (id % 5 == 0))
            .Select(id => "level " + id), "bosses come on every fifth level and only there");
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void PlayerLevelsAndTimedRewardsAreConsecutiveAndRising(string set)
    {
        using var t = new ShippedTables(set);
        var up = t.Rows<LevelUpTbl, LevelUpConfig>();
        // The expected range takes its length from the table, so rows can be added without
        // touching this test as long as numbering starts at 1 and has no hole.
        Assert.Equal(Enumerable.Range(1, up.Count), up.Select(u => u.Level));
        NoneBroken(up.Zip(up.Skip(1)).Where(p => p.Second.LevelUpExp <= p.First.LevelUpExp).Select(p => "level " + p.Second.Level),
            "experience per level rises");
        // Only reward type 1 is held to a positive count; rows of other types are not judged here.
        NoneBroken(up.Where(u => u.LevelUpRewardType == 1 && u.LevelUpRewardCount <= 0).Select(u => "level " + u.Level),
            "a money reward pays something");

        var online = t.Rows<OnlineRewardTbl, OnlineRewardConfig>();
        Assert.Equal(Enumerable.Range(1, online.Count), online.Select(o => o.id));
        Assert.True(online.Zip(online.Skip(1)).All(p => p.Second.seconds > p.First.seconds), "online steps need more seconds each");
        // The rising order alone would still allow a first step at zero or below, so the sign is
        // tested separately.
        Assert.All(online, o => Assert.True(o.seconds > 0 && o.rewardCount > 0));

        var sign = t.Rows<SignTbl, SignConfig>();
        Assert.Equal(Enumerable.Range(1, 7), sign.Select(s => s.day));
        var signOnline = t.Rows<SignOnlineRewardTbl, SignOnlineRewardConfig>();
        Assert.Equal(4, signOnline.Count);
        Assert.True(signOnline.Zip(signOnline.Skip(1)).All(p => p.Second.min > p.First.min), "sign-online steps need more minutes each");
        Assert.All(sign.Select(s => s.rewardIcon).Concat(signOnline.Select(s => s.rewardIcon)), icon => Assert.False(string.IsNullOrEmpty(icon)));
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void RouletteAndLotteryWheelsHaveEightSlotsInOrder(string set)
    {
        using var t = new ShippedTables(set);
        var roulette = t.Rows<RouletteTbl, RouletteConfig>();
        // Sorted first, so the sectors may stand in any file order. The lottery wheel below is
        // stricter and must list its slots from 0 to 7 as they stand.
        Assert.Equal(Enumerable.Range(0, 8), roulette.Select(r => r.index).Order());
        Assert.All(roulette, r => Assert.True(r.rewardType is 1 or 2 && r.count > 0 && r.weight >= 0 && r.icon.Length > 0, "sector " + r.index));
        // Single weights may be zero, but a weighted draw needs a positive total.
        Assert.True(roulette.Sum(r => r.weight) > 0);

        var wheel = t.Rows<WinPhoneTurntableRewardsTbl, WinPhoneTurntableRewardsConfig>();
        // Distinct yields the rounds by first appearance, so they must turn up as 1, 2, 3. GroupBy
        // keeps the file order within a round, which makes the slot comparison an order check as
        // well.
        Assert.Equal(new[] { 1, 2, 3 }, wheel.Select(w => w.round).Distinct());
        foreach (var round in wheel.GroupBy(w => w.round))
        {
            Assert.Equal(Enumerable.Range(0, 8), round.Select(w => w.rewardIndex));
            Assert.All(round, w => Assert.True(w.rewardType is >= 1 and <= 3 && w.count > 0 && w.weight >= 0 && w.rewardName.Length > 0, $"round {w.round} slot {w.rewardIndex}"));
            Assert.Contains(round, w => w.rewardType == WinPhoneMiscTbl.MONEY); // the fallback prize of a spin
            // Summed per round, so a round with nothing but zero weights fails even when the other
            // rounds have some.
            Assert.True(round.Sum(w => w.weight) > 0, "round " + round.Key);
        }
    }

    /// <summary>
    /// Only the expected open flag differs between the sets. The other checks run for both, so the
    /// closed lottery still has to ship complete and well-formed rows.
    /// </summary>
    [Theory]
    [InlineData(ShippedContent.NormalSet, true)]
    [InlineData(ShippedContent.AuditSet, false)]
    public void PhoneLotteryIsOpenOnlyInTheNormalSet(string set, bool open)
    {
        using var t = new ShippedTables(set);
        var misc = Assert.Single(t.Rows<WinPhoneMiscTbl, WinPhoneMiscConfig>());
        // ParseExact throws on any other layout, so the date format is tested along with the
        // window, and the invariant culture keeps the result independent of the machine.
        var start = DateTime.ParseExact(misc.startTime, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var end = DateTime.ParseExact(misc.endTime, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.True(start < t.Game.Clock.Now && t.Game.Clock.Now < end, "the event window covers the test day");
        Assert.Equal(open, misc.openFunction);
        Assert.True(misc.huaWeiChipMax > 0 && misc.RMBChipMax > 0);
        // NumberStyles.None admits digits only, so signs, spaces and empty pieces fail: "5,10"
        // passes, while "5, 10" and "5,,10" do not.
        Assert.All(misc.signPhoneChipStr.Split(','), c => Assert.True(int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0, c));

        var notices = t.Rows<WinPhoneNoticeConfigTbl, WinPhoneNoticeConfigConfig>();
        Assert.NotEmpty(notices);
        Assert.All(notices, n => Assert.Contains("{0}", n.desc, StringComparison.Ordinal));
        // Formatting must use up the placeholder. An escaped {{0}} satisfies the check above yet
        // comes out as {0} and fails here; a stray brace or a second argument index makes
        // string.Format throw.
        Assert.All(notices, n => Assert.DoesNotContain("{0}", string.Format(CultureInfo.InvariantCulture, n.desc, "阿强"), StringComparison.Ordinal));
        Assert.True(notices.Sum(n => n.prob) > 0);

        var names = t.Rows<WinPhoneRobotConfigTbl, WinPhoneRobotConfigConfig>();
        Assert.NotEmpty(names);
        Assert.Equal(names.Count, names.Select(n => n.id).Distinct().Count());
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n.nickName)));
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void WithdrawalRowsHaveTheirIdsAndWellFormedConditions(string set)
    {
        using var t = new ShippedTables(set);
        var draw = t.Rows<WithDrawTbl, WithDrawConfig>();
        Assert.Equal(Enumerable.Range(1, 9), draw.Select(d => d.id));
        foreach (var d in draw)
        {
            // The paid amount may be lower than the nominal one but not higher, and neither may be
            // zero.
            Assert.True(d.amount > 0 && d.actualAmount > 0 && d.actualAmount <= d.amount, "id " + d.id);
            // Both spellings mean a row without conditions, so its limitCount is not looked at.
            if (d.limitType is "" or "0") continue;
            var types = d.limitType.Split(',');
            var counts = d.limitCount.Split(',');
            // The two texts are parallel comma lists, where count i belongs to condition i. The
            // lengths must match before the loop below uses an index from one list in the other.
            Assert.True(types.Length == counts.Length, $"id {d.id}: {d.limitType} against {d.limitCount}");
            Assert.All(types, x => Assert.Contains(int.Parse(x, CultureInfo.InvariantCulture), new[] { WithDrawTbl.CONDITION_SIGN, WithDrawTbl.CONDITION_LEVEL, WithDrawTbl.CONDITION_ADCOUNT }));
            Assert.All(counts, x => Assert.True(int.Parse(x, CultureInfo.InvariantCulture) > 0, $"id {d.id}: {x}"));
            for (int i = 0; i < types.Length; i++) // a level condition above the level cap could never be met
                if (int.Parse(types[i], CultureInfo.InvariantCulture) == WithDrawTbl.CONDITION_LEVEL)
                    Assert.True(int.Parse(counts[i], CultureInfo.InvariantCulture) <= Config.Get<int>("MaxLv"), $"id {d.id} needs level {counts[i]}");
        }
        // The ids are already known to run from 1 to 9 in file order, so neighbouring rows are
        // neighbouring ids.
        Assert.True(draw.Zip(draw.Skip(1)).All(p => p.Second.amount > p.First.amount), "amounts rise with the id");
        // If no row had a condition, the loop would skip them all and its condition checks would
        // prove nothing.
        Assert.Contains(draw, d => d.limitType is not ("" or "0"));

        var seven = t.Rows<SevenGoalWithDrawItemTbl, SevenGoalWithDrawItemConfig>();
        Assert.Equal(2, seven.Count);
        // Ids from 10 upwards stay clear of the 1 to 9 taken by the withdrawal rows above.
        Assert.All(seven, s => Assert.True(s.id >= 10 && s.maxProgress > 0 && s.amount > 0, "id " + s.id));
        Assert.True(seven[1].id != seven[0].id && seven[1].maxProgress > seven[0].maxProgress);

        var video = t.Rows<WithDrawVideoTbl, WithDrawVideoConfig>();
        Assert.Equal(video.Count, video.Select(v => v.id).Distinct().Count());
        // The ratios are fractions with 0 < min <= max <= 1, so equal ends are fine but a zero
        // ratio is not.
        Assert.All(video, v => Assert.True(v.amount > 0 && v.randomRatioMin > 0 && v.randomRatioMin <= v.randomRatioMax && v.randomRatioMax <= 1, "id " + v.id));
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void SevenDayGoalsCoverEveryDayAndGoalType(string set)
    {
        using var t = new ShippedTables(set);
        var goals = t.Rows<SevenGoalTbl, SevenGoalConfig>();
        // Value tuples compare by content, which lets Distinct find a day and type pair that
        // occurs twice.
        var pairs = goals.Select(g => (g.day, g.type)).ToList();
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        // Seven days times five types give 35 pairs, from (1, 1) to (7, 5), day by day. The actual
        // pairs are sorted the same way, so a missing or an extra goal breaks the comparison.
        var expected = from day in Enumerable.Range(1, 7) from type in Enumerable.Range(1, 5) select (day, type);
        Assert.Equal(expected, pairs.OrderBy(p => p.day).ThenBy(p => p.type));
        Assert.All(goals, g => Assert.True(g.maxProgress > 0 && g.score > 0 && g.desc.Contains('x'), $"day {g.day} type {g.type}"));
        Assert.All(goals.Where(g => g.type == 2), g => Assert.InRange(g.maxProgress, 2, 72)); // a unit level that exists
        // The larger of the two targets decides. Each goal's score is counted once and an exact
        // match is enough: for a target of 100, scores adding up to 100 pass and 99 fail.
        var topPoints = t.Rows<SevenGoalWithDrawItemTbl, SevenGoalWithDrawItemConfig>().Max(s => s.maxProgress);
        Assert.True(goals.Sum(g => g.score) >= topPoints, "the last seven-day amount can be reached");
    }

    /// <summary>
    /// The closed list of windows a task may name. It compares ordinally, so "ui_getmoney" is found
    /// but "ui_getMoney" is not, and a task that opens a new window needs its name added here.
    /// </summary>
    private static readonly HashSet<string> Windows = new(StringComparer.Ordinal)
    {
        "ui_bonus", "ui_gamequit", "ui_getFreeEnergy", "ui_getmoney", "ui_handbook", "ui_levelupreward", "ui_reward", "ui_roulette",
        "ui_sevengoal", "ui_sign", "ui_task", "ui_tipsView", "ui_usercenter", "ui_winPhone", "ui_withdraw", "ui_withDrawVideo",
    };

    [Theory]
    [MemberData(nameof(BothSets))]
    public void TasksSitOnTheThreeTabsWithKnownCountersAndWindows(string set)
    {
        using var t = new ShippedTables(set);
        var tasks = t.Rows<TaskTbl, TaskConfig>();
        Assert.Equal(tasks.Count, tasks.Select(x => x.taskId).Distinct(StringComparer.Ordinal).Count());
        // Holds in both directions: a tab without a task fails, and so does a task on a tab number
        // that the enum lacks.
        Assert.Equal(Enum.GetValues<ETaskTabType>().Select(v => (int)v).Order(), tasks.Select(x => x.tabType).Distinct().Order());
        // A cast from int to an enum accepts any number, so IsDefined is what finds an unknown
        // task type.
        NoneBroken(tasks.Where(x => !Enum.IsDefined((ETaskType)x.taskType) || x.needCount < 1 || x.rewardCount < 1
                                    || x.desc.Length == 0 || x.rewardName.Length == 0 || x.rewardIcon.Length == 0)
            .Select(x => x.taskId), "tasks count a known action towards a positive target and show a reward");
        // An empty window is allowed and means no target to look up; the comparison covers the
        // rest.
        NoneBroken(tasks.Where(x => x.window.Length > 0 && !Windows.Contains(x.window)).Select(x => x.taskId + " -> " + x.window),
            "a task's go button opens a window that exists");
        // These five names are also in Windows, so the check above lets them pass; only the audit
        // set forbids them.
        if (set == ShippedContent.AuditSet)
            NoneBroken(tasks.Where(x => x.window is "ui_withdraw" or "ui_winPhone" or "ui_withDrawVideo" or "ui_sevengoal" or "ui_bonus")
                .Select(x => x.taskId), "the review build sends no task to a money screen");
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void CastsAreLargeEnoughAndTheDividendTableLastsYears(string set)
    {
        using var t = new ShippedTables(set);
        var robots = t.Rows<RobotTbl, RobotConfig>();
        Assert.True(robots.Count >= 150, robots.Count + " robots");
        Assert.Equal(robots.Count, robots.Select(r => r.id).Distinct().Count());
        Assert.All(robots, r => Assert.True(r.nickName.Length > 0 && r.photo.Length > 0, "robot " + r.id));

        var bonus = t.Rows<BonusTbl, BonusConfig>();
        // Three years of 365 days make 1095 rows, one per day, as the consecutive numbering below
        // confirms.
        Assert.True(bonus.Count >= 3 * 365, bonus.Count + " days");
        Assert.Equal(Enumerable.Range(1, bonus.Count), bonus.Select(b => b.day));
        Assert.All(bonus, b => Assert.True(b.dailyEachOneBonus > 0 && b.baseBonusPeopleCount > 0, "day " + b.day));
        // Equal neighbours pass, so a day may add nothing to the total.
        Assert.True(bonus.Zip(bonus.Skip(1)).All(p => p.Second.totalAdIncome >= p.First.totalAdIncome), "the total income never shrinks");
    }

    /// <summary>Every key of the settings table that some reader takes, with the type it is read as.</summary>
    private static readonly (string Key, Type Type)[] SettingKeys =
        new[]
        {
            "ADCD", "AdGetMoneyLimit", "CreateEnergyTime", "EnergyDailyCount", "FreeEnergy", "FreeEnergyCount", "GuideMaxLevel",
            "GuideStopSeconds", "MaxEnergy", "MaxLevelEnergy", "MaxLv", "MergeEnergy", "NewPlayerEnergy", "PackageMoneyTimeMax",
            "PackageMoneyTimeMin", "RecommendationLimitLevel", "RedBagLessMax", "RedBagLessMin", "RedBagMoreMax", "RedBagMoreMin",
            "RewardEnergLevel", "RouletteCount",
        }.Concat(Enumerable.Range(1, 7).Select(i => "LevelUpExp_" + i)).Select(k => (k, typeof(int)))
        .Append(("EnergyFSADPro", typeof(float))).Append(("LevelRewardCoe", typeof(float)))
        .Append(("LevelRewardMax", typeof(long))).Append(("SignAdPro", typeof(double)))
        .ToArray();

    [Theory]
    [MemberData(nameof(BothSets))]
    public void EverySettingIsPresentAndReadsAsItsType(string set)
    {
        using var t = new ShippedTables(set);
        var broken = new List<string>();
        foreach (var (key, type) in SettingKeys)
        {
            // Caught inside the loop so that one missing or malformed key does not hide the
            // others; they are reported together. Other exception types still end the test.
            try
            {
                // The branches widen to double, which is precise enough because only the sign is
                // examined afterwards.
                double value = type == typeof(int) ? Config.Get<int>(key)
                    : type == typeof(long) ? Config.Get<long>(key)
                    : type == typeof(float) ? Config.Get<float>(key)
                    : Config.Get<double>(key);
                if (value < 0) broken.Add(key + " is negative");
            }
            catch (Exception e) when (e is KeyNotFoundException or FormatException)
            {
                broken.Add(key + " as " + type.Name + ": " + e.Message);
            }
        }
        NoneBroken(broken, "settings the game reads");
        // The loop shows that the listed keys can be read. With equal counts as well, the table
        // can hold no key beyond them, so a new setting must also be entered in SettingKeys.
        Assert.Equal(SettingKeys.Length, t.Rows<ConfigTbl, ConfigConfig>().Select(c => c.key).Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(BothSets))]
    public void PairedSettingsFormRangesAndChancesAreFractions(string set)
    {
        using var t = new ShippedTables(set);
        // Strict, unlike the hero ranges: a minimum equal to its maximum fails for these three
        // pairs.
        Assert.True(Config.Get<int>("PackageMoneyTimeMin") < Config.Get<int>("PackageMoneyTimeMax"));
        Assert.True(Config.Get<int>("RedBagLessMin") < Config.Get<int>("RedBagLessMax"));
        Assert.True(Config.Get<int>("RedBagMoreMin") < Config.Get<int>("RedBagMoreMax"));
        // These chances run from 0 to 1, whereas the hero table writes its own as 0 to 100.
        Assert.InRange(Config.Get<float>("EnergyFSADPro"), 0f, 1f);
        Assert.InRange(Config.Get<double>("SignAdPro"), 0d, 1d);
        Assert.InRange(Config.Get<int>("FreeEnergy"), 0, 10000);
        // The division is between integers and rounds down: with NewPlayerEnergy at 61 the bound
        // is 30.
        Assert.True(Config.Get<int>("MaxEnergy") >= Config.Get<int>("NewPlayerEnergy") / 2 && Config.Get<int>("CreateEnergyTime") > 0);
        Assert.Equal(t.Rows<HeroTbl, HeroConfig>().Count, Config.Get<int>("MaxLv"));
    }
}
