using System.Numerics;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Board;

/// <summary>The board's clocks, run every frame while the board exists: red bags, the energy generator and the idle hints.</summary>
public sealed partial class PackageGrid
{
    /// <summary>Speed of the merge hint's hand in canvas units per second.</summary>
    public const float MergeGuideSpeed = 200f;

    public float MoneyItemTime => _moneyItemTime;
    public float MoneyItemMaxTime => _moneyItemMaxTime;
    public float CreateEnergyTime => _createEnergyTime;

    /// <summary>The set-up when the board starts: the board model from the saved record, then the clocks' settings.</summary>
    public void InitValues()
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        _itemContainer = PackageItemContainer.Instance;
        _itemContainer.Init(Cells);
        _itemContainer.InitPackage();
        _lang = LocalizationManager.Instance;
        _moneyItemMaxTime = GetMoneyItemTime();
        _maxEnergy = Config.Get<int>("MaxEnergy");
        _createEnergyMaxTime = Config.Get<int>("CreateEnergyTime");
        GuideStopSeconds = Config.Get<int>("GuideStopSeconds");
        GuideMaxLevel = Config.Get<int>("GuideMaxLevel");
        RewardEnergLevel = Config.Get<int>("RewardEnergLevel");
        MergeGuide?.SetActive(false);
    }

    /// <summary>Whole seconds until the next red bag, from "PackageMoneyTimeMin" (included) to "PackageMoneyTimeMax" (excluded).</summary>
    public int GetMoneyItemTime()
        => Loop.Random.Range(Config.Get<int>("PackageMoneyTimeMin"), Config.Get<int>("PackageMoneyTimeMax"));

    protected override void Update()
    {
        if (_player == null || _itemContainer == null) return;
        float dt = Loop.Time.DeltaTime;
        _dragTime -= dt;
        UpdateMoneyItem(dt);
        UpdateCreateEnergy(dt);
        if (_player.Level <= GuideMaxLevel && !_player.InGuide)
        {
            UpdateCheckMergeGuide(dt);
            UpdateMergeGuide(dt);
            UpdateBuyGuide(dt);
        }
    }

    /// <summary>A red bag into the first empty slot each time the drawn interval has passed (the clock restarts on a full board too).</summary>
    public void UpdateMoneyItem(float dt)
    {
        _moneyItemTime += dt;
        if (_moneyItemTime <= _moneyItemMaxTime) return;
        _itemContainer!.AddMoneyItem();
        _moneyItemMaxTime = GetMoneyItemTime();
        _itemContainer.RefreshPackageDic();
        _moneyItemTime = 0;
    }

    /// <summary>One energy per interval while below the cap; the stage marks follow the elapsed time in thirds of the cap.</summary>
    public void UpdateCreateEnergy(float dt)
    {
        _createEnergyTime += dt;
        if (_createEnergyTime >= _createEnergyMaxTime)
        {
            if (_player!.Energy < _maxEnergy) _player.AddEnergy(1);
            _createEnergyTime = 0;
        }
        float m = _maxEnergy;
        float t = _createEnergyTime;
        int stage = t <= m / 3f ? 0 : t <= 2f * m / 3f ? 1 : 2;
        SetEnergyStates(stage);
    }

    /// <summary>Shows the stage mark of index <paramref name="step"/> and hides the others.</summary>
    public void SetEnergyStates(int step)
    {
        for (int i = 0; i < Effets.Length; i++)
        {
            var mark = Effets[i];
            if (mark != null && mark.ActiveSelf != (i == step)) mark.SetActive(i == step);
        }
    }

    /// <summary>The pointer over the buy button after an idle spell, while the board has room; it stays until the button is tapped.</summary>
    public void UpdateBuyGuide(float dt)
    {
        if (BuyGuide == null || BuyGuide.ActiveSelf) return;
        _buyTime += dt;
        bool mergeShown = MergeGuide != null && MergeGuide.ActiveSelf;
        if (mergeShown || _buyTime < GuideStopSeconds) return;
        if (_itemContainer!.CheckPackageEmpty()) BuyGuide.SetActive(true);
    }

    /// <summary>After an idle spell, points the hand from the first unit to the next unit of the same level.</summary>
    public void UpdateCheckMergeGuide(float dt)
    {
        if (MergeGuide == null || MergeGuide.ActiveSelf) return;
        _mergeTime += dt;
        bool buyShown = BuyGuide != null && BuyGuide.ActiveSelf;
        if (buyShown || _mergeTime < GuideStopSeconds) return;
        for (int i = 0; i < Cells.Count - 1; i++)
        {
            var a = Cells[i];
            if (a.CurrentType != ItemType.Item) continue;
            for (int j = i + 1; j < Cells.Count; j++)
            {
                var b = Cells[j];
                if (b.CurrentType != ItemType.Item || b.Level != a.Level) continue;
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                _from = new Vector2(pa.X, pa.Y);
                _to = new Vector2(pb.X, pb.Y);
                MergeGuide.Transform.Position = new Vector3(_from, MergeGuide.Transform.Position.Z);
                MergeGuide.SetActive(true);
                return;
            }
        }
    }

    /// <summary>Moves the hand towards the second unit at 200 units a second, starting over when it arrives.</summary>
    public void UpdateMergeGuide(float dt)
    {
        if (MergeGuide == null || !MergeGuide.ActiveSelf) return;
        var pos = MergeGuide.Transform.Position;
        var p = new Vector2(pos.X, pos.Y);
        var d = _to - p;
        float step = MergeGuideSpeed * dt;
        var next = d.Length() < step || d == Vector2.Zero ? _from : p + Vector2.Normalize(d) * step;
        MergeGuide.Transform.Position = new Vector3(next, pos.Z);
    }

    public (Vector2 From, Vector2 To) MergeGuidePath => (_from, _to);
}
