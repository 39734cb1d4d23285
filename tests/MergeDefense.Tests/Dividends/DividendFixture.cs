using System.Globalization;
using System.Text;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Data;
using MergeDefense.Game.Dividends;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.Data;

namespace MergeDefense.Tests.Dividends;

/// <summary>
/// One run of the game for the dividend pool: the save services of <see cref="SaveFixture"/> plus the two
/// dividend components, a small robot table and a dividend table, and the pool's opening date. The
/// settings store can be handed on so that the next fixture plays a restart. <see cref="Start"/> loads the
/// records, which starts the schedule.
/// </summary>
public sealed class DividendFixture : IDisposable
{
    public static readonly DateTime OpenDay = new(2026, 3, 1);

    public SaveFixture Save { get; }
    public RobotTask Robots { get; }
    public BonusRobotTask Joins { get; }

    /// <param name="robots">rows of the robot table ("robot_1" is "名字1" ...)</param>
    /// <param name="newly">robots wanted per day (every row of the dividend table)</param>
    /// <param name="days">rows of the dividend table</param>
    public DividendFixture(DateTime now, ISettingsStore? store = null, int robots = 10, int newly = 4, int days = 30,
        string? openTime = null)
    {
        Save = new SaveFixture(now, store);
        TableManager.RefreshTbl("Robot", RobotTable(robots));
        TableManager.RefreshTbl("Bonus", BonusTable(days, newly));
        Save.Sdk.BonusOpenTime = openTime ?? OpenDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Robots = Save.Data.GameObject.AddComponent<RobotTask>();
        Joins = Save.Data.GameObject.AddComponent<BonusRobotTask>();
    }

    public static string RobotTable(int count)
    {
        var sb = new StringBuilder("[");
        for (int i = 1; i <= count; i++)
            sb.Append(i > 1 ? "," : "").Append(CultureInfo.InvariantCulture, $$"""{"id":{{i}},"nickName":"名字{{i}}","photo":"icon_head_{{i % 10 + 1}}"}""");
        return sb.Append(']').ToString();
    }

    /// <summary>Day d: one participant earns d yuan, the day's income is 100 × d and the total 1000 × d.</summary>
    public static string BonusTable(int days, int newly)
    {
        var sb = new StringBuilder("[");
        for (int d = 1; d <= days; d++)
            sb.Append(d > 1 ? "," : "").Append(CultureInfo.InvariantCulture,
                $$"""{"day":{{d}},"dailyEachOneBonus":{{d}},"baseBonusPeopleCount":5000,"newlyAddBonusPeopleCount":{{newly}},"todayAdIncome":{{100 * d}},"totalAdIncome":{{1000 * d}}}""");
        return sb.Append(']').ToString();
    }

    public DividendFixture Start()
    {
        Save.Data.Init();
        return this;
    }

    public PublicData Public => Save.Data.PublicData;
    public BonusData Figures => Public.BonusData;
    public ISettingsStore Store => Save.Settings;

    /// <summary>Runs frames while the wall clock moves with them, until the clock reads <paramref name="until"/>.</summary>
    public void RunUntil(DateTime until, float dt = 1f)
    {
        double seconds = (until - Save.Clock.Now).TotalSeconds;
        if (seconds > 0) Save.Game.Seconds((float)seconds, dt);
    }

    /// <summary>The settlement lines ("day n at time") in the order they were logged.</summary>
    public List<string> Settlements()
        => Save.Lines("机器人任务开始执行，当前天数：").Select(e => e.Message["机器人任务开始执行，当前天数：".Length..]).ToList();

    public void Dispose() => Save.Dispose();
}
