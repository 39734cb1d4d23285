using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Board;
using MergeDefense.Host.Scripting;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Host.Autoplay;

/// <summary>
/// A careful player that acts only through the input path: each decision is one line of an input script
/// (a tap or a drag at object centres) played by a <see cref="ScriptRunner"/> exactly as a script would,
/// and written to the action log. It looks at what is on the screen to choose: a dialog's way on first
/// (an advert's reward when adverts are on, a window's own action: sign in, spin, take), then once a
/// minute of play one of the money loop's windows in turn (sign-in, roulette, tasks, online rewards,
/// seven-day goals, the phone lottery, the withdrawal screen), and the withdrawal screen whenever an
/// amount can be paid (see AutoPlayer.Windows.cs), then the board: open a bag, merge the best pair of
/// equal units, buy when there is room and energy. Choices that tie are broken by its own seeded random source.
/// </summary>
public sealed partial class AutoPlayer : IDisposable
{
    /// <summary>Game seconds between two looks at the screen while nothing is being done.</summary>
    public const float ThinkSeconds = 0.25f;

    /// <summary>From this many bags on the board a bag's dialog pays without an advert.</summary>
    public const int BagsPaidWithoutAdvert = 3;

    // a dialog's ways on, best first; the advert ones only when adverts are on
    private static readonly string[] AdButtons = { "AdDoubleGetBtn", "AdGetBtn", "watchAdsBtn" };
    private static readonly string[] TakeButtons =
    {
        "AgreementOkBtn", "GuideBuyBtn", "GuideDrawBtn", "GetMoneyBtn", "LevelUpGetMoneyBtn", "GetBtn", "SmallGetBtn",
        "GetButton", "RewardBtn", "SignButton", "OnlineButton", "Go", "SureBtn", "SureButton", "SureTipBtn", "StayBtn", "CloseBtn", "CloseButton",
        "tipsCloseBtn", "ExplainCloseBtn", "RecordCloseBtn", "BonusDetailCloseBtn", "BackBtn",
    };

    // the money loop's windows, visited in turn, one every VisitSeconds of play when nothing else is open
    private static readonly string[] HubButtons = { "SignBtn", "RouletteBtn", "TaskBtn", "OnlineRewardBtn", "SevenGoalBtn", "WinPhoneBtn", WithdrawButton };
    public const double VisitSeconds = 60;
    /// <summary>Play seconds between two trips to the withdrawal screen for an amount that can be paid.</summary>
    public const double WithdrawLookSeconds = 20;

    private readonly EngineLoop _loop;
    private double _play, _nextVisit = VisitSeconds, _nextWithdraw;
    private int _visit;
    private readonly DesktopHost _host;
    private readonly bool _ads;
    private readonly GameRandom _random;
    private readonly TextWriter _actions;
    private readonly ScriptRunner _eyes;
    private ScriptRunner? _doing;
    private float _idle;
    private string _last = "";
    private int _repeats;
    private int _modalLooks;

    public int Actions { get; private set; }

    public AutoPlayer(EngineLoop loop, DesktopHost host, bool ads, int seed, TextWriter actions)
    {
        _loop = loop;
        _host = host;
        _ads = ads;
        _random = new GameRandom(seed);
        _actions = actions;
        // a runner with nothing to play: its finder sees what a script would see
        _eyes = new ScriptRunner(loop, InputScript.Parse(""), null, host);
    }

    /// <summary>Queues this frame's input: the current action's next step, or a new action.</summary>
    public void Step(double playSeconds)
    {
        if (_doing != null)
        {
            _doing.Step();
            if (!_doing.IsFinished && !_doing.Failed) return;
            _doing.Dispose();
            _doing = null;
        }
        _idle += _loop.Time.UnscaledDeltaTime;
        if (_idle < ThinkSeconds) return;
        _idle = 0;
        _play = playSeconds;
        var line = Decide();
        if (line == null) return;
        // a choice that changes nothing, again and again (a button under a dialog), gives way to Esc
        _repeats = line == _last ? _repeats + 1 : 0;
        _last = line;
        if (_repeats >= 8) { line = "key Escape"; _repeats = 0; }
        Actions++;
        _actions.WriteLine(playSeconds.ToString("0.00", CultureInfo.InvariantCulture) + "\t" + line);
        _doing = new ScriptRunner(_loop, InputScript.Parse(line), null, _host);
        _doing.Step();
    }

    private bool Visible(string name) => _eyes.FindVisible(name) != null;

    /// <summary>The next script line to play, or null to wait and look again.</summary>
    private string? Decide()
    {
        // an advert plays to its end (closing a video early pays nothing); a short one is skipped when it lets
        if (_host.Overlay.IsShowing(HostOverlay.Kind.Video)) return null;
        // the WeChat login a withdrawal asks for is allowed
        if (_host.Overlay.IsShowing(HostOverlay.Kind.WLogin)) return Visible("WLoginAllowBtn") ? "tap WLoginAllowBtn" : null;
        if (_host.Overlay.HasModal) return ++_modalLooks % 12 == 0 ? "key Escape" : null;
        _modalLooks = 0;
        if (Visible("StartBtn")) return "tap StartBtn";
        if (_ads) foreach (var b in AdButtons) if (Visible(b)) return "tap " + b;
        // the tutorial's merge comes before its other buttons
        if (Visible("GuideItem1") && Visible("GuideItem2")) return "dragto GuideItem1 GuideItem2 12";
        // a window of the money loop is played by its own rules; one that is busy (a wheel turning) is waited for
        var window = Window();
        if (window != null) return window.Length == 0 ? null : window;
        foreach (var b in TakeButtons) if (Visible(b)) return "tap " + b;
        // a withdrawal that can be paid is taken soon, outside the round of windows, and so is the day's
        // sign-in that the next amount wants
        if (_play >= _nextWithdraw && (Payable() != null || SignInWanted()) && Visible(WithdrawButton))
        {
            _nextWithdraw = _play + WithdrawLookSeconds;
            return "tap " + WithdrawButton;
        }
        if (_play >= _nextVisit)
        {
            for (int i = 0; i < HubButtons.Length; i++)
            {
                var b = HubButtons[(_visit + i) % HubButtons.Length];
                if (!Visible(b)) continue;
                _visit = (_visit + i + 1) % HubButtons.Length;
                _nextVisit = _play + VisitSeconds;
                return "tap " + b;
            }
        }
        return Board();
    }

    private string? Board()
    {
        var grid = _loop.Scenes.Active.Find("Canvas")?.GetComponentInChildren<PackageGrid>();
        if (grid == null || grid.Cells.Count == 0 || grid.IsDraging) return null;
        var dm = MergeDefense.Game.Data.DataManager.Instance;
        var cells = grid.Cells;
        // a bag opens with a tap; while there are few bags its dialog pays only through an advert, so
        // with adverts off they wait until there are enough to be paid without one
        var bags = cells.Where(c => c.CurrentType == ItemType.Bag).ToList();
        if (bags.Count >= (_ads ? 1 : BagsPaidWithoutAdvert)) return "tap Board/" + bags[_random.Range(0, bags.Count)].Index;
        // the best pair: two units of the highest level that has two
        var pair = cells.Where(c => c.CurrentType == ItemType.Item && !c.IsRising && c.Level < PackageGrid.MaxLevel)
            .GroupBy(c => c.Level).Where(g => g.Count() >= 2).OrderByDescending(g => g.Key).FirstOrDefault();
        if (pair != null)
        {
            var two = pair.OrderBy(c => c.Index).Take(2).ToArray();
            return $"dragto Board/{two[0].Index} Board/{two[1].Index} 10";
        }
        bool room = cells.Any(c => c.CurrentType == ItemType.Cell);
        // without energy a buy only asks for an advert: worth it only when adverts are on
        bool energy = dm is { HasPlayerData: true } && dm.PlayerData.Energy > 0;
        if (room && (energy || _ads) && Visible("BuyBtn")) return "tap BuyBtn";
        return null;
    }

    public void Dispose()
    {
        _doing?.Dispose();
        _eyes.Dispose();
    }
}
