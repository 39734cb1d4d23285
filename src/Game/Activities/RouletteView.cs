using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.Activities;

/// <summary>
/// "ui_roulette": a wheel of eight prizes. A spin is counted and saved before the wheel turns; the prize
/// is drawn by weight at once, and the wheel speeds up for three turns plus the prize's sector, slows
/// down for two more and stops exactly on it, then pays. Some spins of a period cost a video. While the
/// wheel turns the blocker takes every tap and Esc does nothing; if the window is hidden mid-spin (the
/// quit dialog) the prize is paid into the record at once and shown when the window comes back.
/// </summary>
public sealed class RouletteView : UIBase
{
    public const string WindowName = "ui_roulette";
    public const float ROUND = 360f;
    public const float SectorAngle = 45f;
    public const int SectorCount = 8;

    public enum State { Stop = 0, Start = 1, End = 2 }

    public Button? BackBtn;
    public GameObject? Table;
    public GameObject? AdObj;
    public GameObject? GoText;
    public Button? Go;
    public Text? LeaveCount;
    /// <summary>Degrees per second squared while speeding up (chosen with the others so a spin lasts 4.5 to 5.5 s).</summary>
    public float Acceleration = 540f;
    /// <summary>Degrees per second squared while slowing down.</summary>
    public float Deceleration = 400f;
    public float MaxSpeed = 720f;
    /// <summary>The crawl of the last few degrees; above 0, so the wheel always arrives.</summary>
    public float MinSpeed = 60f;
    public GameObject? BigMask;
    public List<RouletteItem> Items = new();
    /// <summary>The pointer on the hub: its "GO" knob spins too.</summary>
    public Button? Pointer;

    private PlayerData? _player;
    private RouletteData? _rouletteData;
    public LocalizationManager? Lang;
    private State _state = State.Stop;
    private float _speed;
    private float _acceleration;
    private float _deceleration;
    private float _rotationZ;
    private int _index;
    private RouletteConfig? _randReward;
    private bool _waitingAd;
    // a prize paid while the window was hidden, shown when it is entered again
    private readonly HeldReward _paidWhileHidden = new();

    public State CurrentState => _state;
    public float Speed => _speed;

    /// <summary>The wheel turns or its blocker is up: the window cannot be left.</summary>
    public override bool IsBusy => _state != State.Stop || (BigMask != null && BigMask.ActiveSelf);

    public override void Init()
    {
        _acceleration = Acceleration;
        _deceleration = Deceleration;
        if (MinSpeed <= 0)
        {
            Loop.Log.Warning("roulette MinSpeed must be above 0; using 1");
            MinSpeed = 1f;
        }
        BigMask?.SetActive(false);
        Lang = LocalizationManager.Instance;
        CloseWith(BackBtn, OnClickBack);
        Listen(Go?.OnClick, OnGo);
        Listen(Pointer?.OnClick, OnGo);
    }

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        _rouletteData = _player?.RouletteData;
        _state = State.Stop;
        BigMask?.SetActive(false);
        // opened afresh the wheel starts at 0; back from a prize dialog it still shows the prize it stopped on
        if (Table != null && UIManager.Instance?.Reopening != true) Table.Transform.LocalRotation = 0;
        var rows = Prizes();
        if (rows.Count < Items.Count)
            Loop.Log.Error("Roulette table has " + rows.Count.ToString(CultureInfo.InvariantCulture) + " prizes for " + Items.Count.ToString(CultureInfo.InvariantCulture) + " cells; the empty cells are hidden");
        for (int i = 0; i < Items.Count; i++)
        {
            bool has = i < rows.Count;
            Items[i].GameObject.SetActive(has);
            if (has) Items[i].BindValue(rows[i]);
        }
        BindValue();
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>A prize paid while the window was away is shown now that it is back.</summary>
    public override void OnAfterShow()
    {
        _paidWhileHidden.Show();
    }

    private static List<RouletteConfig> Prizes() => TableManager.GetTable<RouletteTbl>()?.list ?? new List<RouletteConfig>();

    public void BindValue()
    {
        var data = _rouletteData;
        if (data == null) return;
        int left = data.LeaveCount;
        if (LeaveCount != null) LeaveCount.Value = left.ToString(CultureInfo.InvariantCulture);
        // greyed when no spin is left, but still tapped: the tap says so
        AtlasManager.Instance?.SetButtonLook(Go, left > 0);
        bool ad = data.IsAdRoulette;
        AdObj?.SetActive(ad);
        if (GoText != null)
        {
            var p = GoText.Transform.LocalPosition;
            GoText.Transform.LocalPosition = new Vector3(ad ? 18 : 3, p.Y, 0);
        }
    }

    public void OnGo()
    {
        if (_state != State.Stop || _waitingAd || _rouletteData == null) return;
        if (_rouletteData.LeaveCount <= 0)
        {
            TipsView.Instance?.Show(Lang != null ? Lang.GetString("roulette_nocount") : "roulette_nocount");
            return;
        }
        if (!_rouletteData.IsAdRoulette)
        {
            StartRoulette();
            return;
        }
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        _waitingAd = true;
        sdk.PlayVideoAd(AdType.Roulette, () =>
        {
            _waitingAd = false;
            StartRoulette();
            // the answer came while the window was away: the spin it paid for is settled at once
            if (!GameObject.ActiveInHierarchy) Settle();
        }, () => _waitingAd = false);
    }

    /// <summary>Counts and saves the spin, draws the prize and sets the wheel turning with its sound.</summary>
    public void StartRoulette()
    {
        var p = _player;
        var data = _rouletteData;
        var table = TableManager.GetTable<RouletteTbl>();
        if (p == null || data == null || table == null || table.Count == 0)
        {
            Loop.Log.Error("the roulette has no prizes to spin for");
            return;
        }
        BigMask?.SetActive(true);
        data.TodayCount += 1;
        p.SevenGoalDatas.AddTaskProgress(SevenGoalType.Roulette, 1);
        DataManager.Instance?.SavePlayerData();
        if (LeaveCount != null) LeaveCount.Value = data.LeaveCount.ToString(CultureInfo.InvariantCulture);
        _randReward = table.Random();
        _index = _randReward?.index ?? 0;
        if (_index < 0 || _index >= SectorCount)
        {
            Loop.Log.Error("roulette prize index " + _index.ToString(CultureInfo.InvariantCulture) + " is not a sector 0 to 7; the wheel stops on sector " + Mod(_index, SectorCount).ToString(CultureInfo.InvariantCulture));
            _index = Mod(_index, SectorCount);
        }
        _state = State.Start;
        _rotationZ = Table != null ? Mod(Table.Transform.LocalRotation, ROUND) : 0f;
        AudioManager.Instance?.Roulette();
    }

    /// <summary>Where the wheel switches from speeding up to slowing down (three turns plus the sector).</summary>
    private float TurnPoint => _index * SectorAngle + 3 * ROUND;
    /// <summary>Where the wheel stops (five turns plus the sector).</summary>
    private float StopPoint => _index * SectorAngle + 5 * ROUND;

    protected override void Update()
    {
        if (_state == State.Stop) return;
        float dt = Loop.Time.DeltaTime;
        if (_state == State.Start)
        {
            _speed = Math.Clamp(_speed + _acceleration * dt, MinSpeed, MaxSpeed);
            _rotationZ += _speed * dt;
            SetAngle(_rotationZ);
            if (_rotationZ >= TurnPoint) _state = State.End;
        }
        else
        {
            _speed = Math.Clamp(_speed - _deceleration * dt, MinSpeed, MaxSpeed);
            _rotationZ += _speed * dt;
            SetAngle(_rotationZ);
            if (_rotationZ >= StopPoint)
            {
                SetAngle(StopPoint);
                _state = State.Stop;
                _rotationZ = 0;
                GetEndReward();
            }
        }
    }

    private void SetAngle(float degrees)
    {
        if (Table != null) Table.Transform.LocalRotation = degrees;
    }

    /// <summary>Lowers the blocker and pays the drawn prize: money through "ui_getmoney", energy at once with "ui_reward".</summary>
    public void GetEndReward()
    {
        BigMask?.SetActive(false);
        var p = _player;
        var prize = _randReward;
        if (p != null && prize != null)
        {
            var ui = UIManager.Instance;
            switch ((RouletteRewardType)prize.rewardType)
            {
                case RouletteRewardType.RedPocket:
                    ui?.ShowUI(GetMoneyView.WindowName, prize.count, EGetMoneyType.Roulette);
                    break;
                case RouletteRewardType.Energy:
                    p.AddEnergy(prize.count);
                    DataManager.Instance?.SavePlayerData();
                    ui?.ShowUI(RewardView.WindowName, ERewardType.Energy, prize.count);
                    break;
            }
            CountPaidSpin(p);
        }
        BindValue();
    }

    private static void CountPaidSpin(PlayerData p)
    {
        p.AddExp(ELevelUpExpType.Roulette);
        p.TaskData.AddTaskCount(ETaskType.Roulette, 1);
    }

    /// <summary>The window was hidden while the wheel turned: the spin ends on its prize now.</summary>
    public override void OnHide()
    {
        if (_state != State.Stop) Settle();
    }

    /// <summary>
    /// Ends a spin at once, with the wheel on its prize, and pays the prize straight into the record
    /// (money as a plain take, as the money dialog would) and saves; the prize is shown on the way back.
    /// </summary>
    private void Settle()
    {
        SetAngle(StopPoint);
        _state = State.Stop;
        _rotationZ = 0;
        BigMask?.SetActive(false);
        var p = _player;
        var prize = _randReward;
        if (p == null || prize == null) return;
        switch ((RouletteRewardType)prize.rewardType)
        {
            case RouletteRewardType.RedPocket:
                p.TakeMoney(prize.count, EGetMoneyType.Roulette);
                _paidWhileHidden.Hold(ERewardType.Money, prize.count);
                break;
            case RouletteRewardType.Energy:
                p.AddEnergy(prize.count);
                _paidWhileHidden.Hold(ERewardType.Energy, prize.count);
                break;
        }
        CountPaidSpin(p);
        DataManager.Instance?.SavePlayerData();
        Loop.Log.Info("roulette spin interrupted; its prize was paid");
    }

    public void OnClickBack() => UIManager.Instance?.CloseUI();

    private static float Mod(float a, float m) => ((a % m) + m) % m;
    private static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>Builds the window under the window manager's object.</summary>
    public static RouletteView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(660, 1060), out var root);
        var view = root.AddComponent<RouletteView>();
        WindowChrome.Title(panel, UIText.Get("roulette_title", "幸运转盘"));

        var halo = new GameObject("Halo", panel).AddComponent<Image>();
        halo.Transform.LocalPosition = new Vector3(0, 130, 0);
        halo.Transform.SizeDelta = new Vector2(620, 620);
        WindowChrome.Skin(halo, "ui_light_rays", new Colour(1, 0.85f, 0.4f, 0.3f));
        halo.Colour = new Colour(1, 1, 1, 0.55f);
        halo.RaycastTarget = false;

        var wheel = new GameObject("Table", panel);
        wheel.Transform.LocalPosition = new Vector3(0, 130, 0);
        wheel.Transform.SizeDelta = new Vector2(540, 540);
        var wheelImage = wheel.AddComponent<Image>();
        WindowChrome.Skin(wheelImage, "ui_roulette_wheel", "#FFE28A");
        wheelImage.RaycastTarget = false;
        view.Table = wheel;
        // sector k sits at the pointer (straight down from the hub) when the wheel is turned by k × 45°
        for (int i = 0; i < SectorCount; i++)
        {
            view.Items.Add(RouletteItem.Build(wheel, i, 168, 180f + i * SectorAngle));
        }

        var pointer = new GameObject("Pointer", panel);
        pointer.Transform.LocalPosition = new Vector3(0, 130, 0);
        pointer.Transform.SizeDelta = new Vector2(120, 170);
        var pointerImage = pointer.AddComponent<Image>();
        WindowChrome.Skin(pointerImage, "ui_roulette_pointer", "#E8503A");
        if (pointerImage.Sprite != null)
        {
            pointer.Transform.Pivot = pointerImage.Sprite.Pivot;
            pointer.Transform.SizeDelta = pointerImage.Sprite.Size * 1.25f;
        }
        view.Pointer = pointer.AddComponent<Button>();

        var count = new GameObject("LeaveCountObj", panel);
        count.Transform.LocalPosition = new Vector3(0, -200, 0);
        count.Transform.SizeDelta = new Vector2(360, 48);
        var countCaption = WindowChrome.Label(count, "LeaveCaption", UIText.Get("roulette_leave", "本时段剩余次数："), 28, WindowChrome.Ink, new Vector2(260, 48));
        countCaption.Alignment = TextAnchor.MiddleRight;
        countCaption.Transform.LocalPosition = new Vector3(-40, 0, 0);
        var leave = WindowChrome.Label(count, "LeaveCount", "", 34, Colour.FromHex("#C8321E"), new Vector2(80, 48));
        leave.Alignment = TextAnchor.MiddleLeft;
        leave.Transform.LocalPosition = new Vector3(130, 0, 0);
        view.LeaveCount = leave;

        var go = WindowChrome.Button(panel, "Go", "", new Vector2(340, 104), new Vector2(0, -300));
        view.Go = go;
        var goText = WindowChrome.Label(go.GameObject, "GoText", UIText.Get("roulette_go", "开始抽奖"), 40, WindowChrome.Ink, new Vector2(240, 90));
        goText.Transform.LocalPosition = new Vector3(3, 0, 0);
        view.GoText = goText.GameObject;
        var adObj = new GameObject("AdObj", go.GameObject).AddComponent<Image>();
        adObj.Transform.LocalPosition = new Vector3(-112, 2, 0);
        adObj.Transform.SizeDelta = new Vector2(56, 44);
        WindowChrome.Skin(adObj, "ui_icon_video_small", "#5CC85C");
        adObj.RaycastTarget = false;
        view.AdObj = adObj.GameObject;

        var hint = WindowChrome.Label(panel, "PeriodHint", UIText.Get("roulette_hint", "每天0点、12点、18点刷新次数"), 24, Colour.FromHex("#8A6A44"), new Vector2(560, 36));
        hint.Transform.LocalPosition = new Vector3(0, -400, 0);

        var back = WindowChrome.CloseButton(panel);
        back.GameObject.Name = "BackBtn";
        view.BackBtn = back;

        var mask = new GameObject("BigMask", root);
        mask.Transform.SizeDelta = new Vector2(720, 1280);
        var maskImage = mask.AddComponent<Image>();
        maskImage.Colour = Colour.Clear;
        maskImage.RaycastTarget = true;
        view.BigMask = mask;
        return view;
    }
}
