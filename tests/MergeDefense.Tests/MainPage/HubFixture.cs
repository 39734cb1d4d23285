using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using HubPage = MergeDefense.Game.Hub.MainPage;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Tests.Data;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.MainPage;

/// <summary>
/// A headless main scene for the hub and its windows: the save fixture's tables and records plus the
/// text, sprite, sound, toast and window services, a scripted host, and probe windows standing in for the
/// windows other screens own ("ui_getmoney", "ui_withdraw", ...). The texts are a small dictionary of the
/// keys these screens use, so tests can check exact captions.
/// </summary>
public sealed class HubFixture : IDisposable
{
    public const string Texts = """
        lv_prefix=Lv.{0}
        levelupreward_desc=达到{0}级
        levelupreward_exp=经验+{0}
        levelupreward_rewardtype1=红包{0}
        levelupreward_rewardtype2=体力{0}
        levelupreward_cannotreward=等级不足
        levelupreward_rewarded=已经领取过了
        handbook_attack=攻击 {0}
        handbook_critical=暴击 {0}%
        bouns_get1=每日分红
        bouns_title4=昨日分红
        qrmb_10={0}元
        redRecord_1=升级奖励
        redRecord_5=在线奖励
        redRecord_6=棋盘红包
        game_level=第{0}章 第{1}关
        buy_energy={0}/{1}
        addValue=+{0}
        seven_end=活动已结束
        """;

    /// <summary>Windows that stand in for screens built elsewhere; each records the parameters it was opened with.</summary>
    public static readonly string[] ProbeNames =
    {
        "ui_getmoney", "ui_sign", "ui_roulette", "ui_task", "ui_sevengoal", "ui_winPhone",
    };

    public sealed class Probe : UIBase
    {
        public readonly List<object?[]> Entries = new();
        public override void OnEnter(object?[] obj) => Entries.Add(obj);
    }

    public SaveFixture Save { get; }
    public ScriptedHost Host { get; }
    public UIManager UI { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public TipsView Tips { get; private set; } = null!;
    public GameObject Canvas { get; private set; } = null!;
    public Dictionary<string, Probe> Probes { get; } = new();

    /// <param name="real">Windows of <see cref="ProbeNames"/> that are wanted for real: no probe stands in for them.</param>
    public HubFixture(ISettingsStore? settings = null, bool audit = false, Action<SaveFixture>? tables = null, IEnumerable<AudioClip>? clips = null,
        IEnumerable<string>? real = null)
    {
        // the bridge takes its host when it is created inside the save fixture
        Host = new ScriptedHost();
        Save = new SaveFixture(settings: settings, host: Host);
        Save.Sdk.SetAudit(audit);
        tables?.Invoke(this.Save);
        Save.Game.Build(s =>
        {
            var services = s.CreateObject("HubServices");
            services.AddComponent<LocalizationManager>();
            services.AddComponent<AtlasManager>();
            var audio = services.AddComponent<AudioManager>();
            if (clips != null) audio.AudioClipList.AddRange(clips);
            Audio = audio;
            Tips = TipsView.Build(services);
            Canvas = s.CreateObject("Canvas");
            Canvas.Transform.SizeDelta = new System.Numerics.Vector2(720, 1280);
            var probes = ProbeNames.Except(real ?? Array.Empty<string>()).Select<string, Func<GameObject, UIBase>>(n => parent =>
            {
                var go = new GameObject(n, parent);
                go.SetActive(false);
                var p = go.AddComponent<Probe>();
                Probes[n] = p;
                return p;
            });
            UI = WindowCatalog.BuildManager(Canvas, probes);
        });
        LocalizationManager.Instance!.RefreshDic(Texts);
        Save.Data.Init();
        Save.Game.Frames();
    }

    public HubPage Page { get; private set; } = null!;

    /// <summary>
    /// Builds the main page with its hub over the canvas (with a stand-in for the board bar's energy
    /// caption, which the hub writes) and runs its first frame.
    /// </summary>
    public HubPage BuildPage()
    {
        Game.Build(_ =>
        {
            var bar = new GameObject("BoardBar", Canvas);
            bar.Transform.LocalPosition = new System.Numerics.Vector3(0, -500, 0);
            var energy = new GameObject("EnergyArea", bar);
            energy.AddComponent<MergeDefense.Engine.UI.Text>().Transform.SizeDelta = new System.Numerics.Vector2(1, 1);
            new GameObject("LeaveCount", energy).AddComponent<MergeDefense.Engine.UI.Text>();
            Page = MainPageLayout.Build(Canvas);
            MainPageLayout.BuildHub(Canvas);
        });
        Game.Frames();
        return Page;
    }

    public TestGame Game => Save.Game;
    public PlayerData Player => Save.Player;
    public MemoryLogSink Log => Save.Log;
    public IEnumerable<string> Errors => Log.Errors;

    /// <summary>The visible window as a T (fails the test when another window is visible).</summary>
    public T Current<T>() where T : UIBase => Assert.IsType<T>(UI.CurrentUI);

    /// <summary>Loads the shipped document of table <paramref name="name"/> from the assets folder.</summary>
    public static void ShippedTable(SaveFixture save, string name)
    {
        var text = save.Game.Loop.Assets.LoadText("Config/" + name) ?? throw new InvalidOperationException("no shipped table " + name);
        TableManager.RefreshTbl(name, text.Text);
    }

    public void Dispose()
    {
        Save.Dispose();
    }
}
