using System.Collections;
using System.Globalization;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Board;

/// <summary>
/// One board slot: its state (kind, index, level, sub kind), its drawing (empty, a unit with its level
/// badge, or a red bag), its hero on the battlefield, the merge effect with the level rise 0.3 s later, the
/// outline shown while a unit of the same level is dragged, and the red bag's tap.
/// </summary>
public class PackageItem : Behaviour
{
    /// <summary>Seconds between the start of the merge effect and the level rise.</summary>
    public const float MergeRiseDelay = 0.3f;
    public const string MergeEffState = "fx_ui_heti1";

    public ItemType CurrentType;
    public Image? CellImage;
    public Image? TopImage;
    public GameObject? LevelObj;
    public Text? LevelLabel;
    public int Index;
    public int Level;
    public int SubType;
    public GameObject? OutLine;
    public Animator? MergeEff;
    public Image? Image1;
    public Image? Image2;
    protected AtlasManager? _atlas;
    private Button? _bagButton;
    protected LocalizationManager? _lang;
    public string BagSp_1 = "ui_icon1";
    private bool _clickBag;
    /// <summary>The unit's picture drawn in the slot itself.</summary>
    public Image? ItemImage;

    private Routine? _riseRoutine;

    /// <summary>The red bag may be opened by a tap.</summary>
    public bool ClickBag => _clickBag;

    /// <summary>True between the start of a merge effect and the level rise.</summary>
    public bool IsRising => _riseRoutine != null && !_riseRoutine.IsDone;

    /// <summary>
    /// The level the save keeps: during a merge rise already the level the unit rises to, so a quit or a
    /// crash before the rise keeps the merged unit; the rise itself is only what the player sees.
    /// </summary>
    public int SavedLevel => IsRising && CurrentType == ItemType.Item ? Level + 1 : Level;

    protected override void Awake()
    {
        _atlas = AtlasManager.Instance;
        _lang = LocalizationManager.Instance;
    }

    /// <summary>Stores the three values and draws the slot by kind.</summary>
    public void Init(ItemType type, int level, int subType)
    {
        CurrentType = type;
        Level = level;
        SubType = subType;
        switch (type)
        {
            case ItemType.Cell: HideItemTrans(); break;
            case ItemType.Item: ShowItemTrans(); break;
            case ItemType.Bag: BindRedBagValue(subType); break;
        }
    }

    /// <summary>Draws a unit: its picture and level badge, and shows hero <see cref="Index"/> at <see cref="Level"/>.</summary>
    public virtual void ShowItemTrans()
    {
        ShowHero();
        LevelObj?.SetActive(true);
        if (LevelLabel != null) LevelLabel.Value = Level.ToString(CultureInfo.InvariantCulture);
        TopImage?.GameObject.SetActive(false);
        SetBagTaps(false);
        if (ItemImage != null)
        {
            ItemImage.Sprite = GetItemSprite();
            ItemImage.GameObject.SetActive(true);
        }
    }

    /// <summary>Draws an empty slot and hides hero <see cref="Index"/>.</summary>
    public void HideItemTrans()
    {
        LevelObj?.SetActive(false);
        TopImage?.GameObject.SetActive(false);
        SetBagTaps(false);
        ItemImage?.GameObject.SetActive(false);
        HideHero();
    }

    /// <summary>Shows the unit's hero: the battlefield's hero <see cref="Index"/> for a board slot.</summary>
    protected virtual void ShowHero() => BoardHeroes.GenerateHero(Index, Level);

    /// <summary>Hides the unit's hero (the battlefield's hero <see cref="Index"/> for a board slot).</summary>
    protected virtual void HideHero() => BoardHeroes.HideHero(Index);

    /// <summary>Raises the unit's hero by a level after a merge (the battlefield's hero <see cref="Index"/> for a board slot).</summary>
    protected virtual void LevelUpHero() => BoardHeroes.LevelUpHero(Index);

    /// <summary>Draws a red bag that opens on a tap; <paramref name="subType"/> is not used.</summary>
    public void BindRedBagValue(int subType)
    {
        ItemImage?.GameObject.SetActive(false);
        if (TopImage != null)
        {
            TopImage.GameObject.SetActive(true);
            var btn = TopImage.GetComponent<Button>() ?? TopImage.GameObject.AddComponent<Button>();
            if (btn != _bagButton)
            {
                _bagButton = btn;
                Listen(btn.OnClick, OnClickBag);
            }
            TopImage.Sprite = Sprite(BagSp_1);
            btn.TargetGraphic = null;
        }
        LevelObj?.SetActive(false);
        SetBagTaps(true);
        _clickBag = true;
    }

    /// <summary>The picture of the unit at this slot's level (the hero table's ImageName from the unit atlas).</summary>
    public Engine.Assets.Sprite? GetItemSprite()
    {
        var row = TableManager.GetConfig<HeroTbl, HeroConfig>(Level);
        if (row == null) return null;
        var atlas = _atlas ?? AtlasManager.Instance;
        return atlas != null ? atlas.GetRoleSprite(row.ImageName) : Loop.Assets.GetSprite(row.ImageName);
    }

    public void LevelUp() => PlayEff();

    /// <summary>Plays the merge effect with the current picture and raises the level by one 0.3 s later.</summary>
    public void PlayEff()
    {
        var sprite = GetItemSprite();
        if (Image1 != null) Image1.Sprite = sprite;
        if (Image2 != null) Image2.Sprite = sprite;
        if (MergeEff != null)
        {
            MergeEff.GameObject.SetActive(true);
            if (MergeEff.HasState(MergeEffState)) MergeEff.Play(MergeEffState);
        }
        if (_riseRoutine != null && !_riseRoutine.IsDone) StopRoutine(_riseRoutine);
        _riseRoutine = StartRoutine(RiseAfterEffect());
    }

    private IEnumerator RiseAfterEffect()
    {
        yield return Wait.Seconds(MergeRiseDelay);
        MergeEff?.GameObject.SetActive(false);
        _riseRoutine = null;
        if (CurrentType != ItemType.Item) yield break;
        Level += 1;
        LevelUpHero();
        if (LevelLabel != null) LevelLabel.Value = Level.ToString(CultureInfo.InvariantCulture);
        if (ItemImage != null) ItemImage.Sprite = GetItemSprite();
        // the save has had the risen level since the drop; this keeps it in step with the picture
        var board = PackageItemContainer.Instance;
        if (board.Contains(this)) board.RefreshPackageDic();
    }

    public void ShowOutLine() => OutLine?.SetActive(true);
    public void HideOutLine() => OutLine?.SetActive(false);

    /// <summary>The red bag's tap: offers an amount in the money dialog; taking it empties the slot.</summary>
    public void OnClickBag()
    {
        if (!_clickBag || !(CurrentType == ItemType.Bag || SubType == 0)) return;
        var board = PackageItemContainer.Instance;
        bool few = board.GetBagCount() > 2;
        int min = Config.Get<int>(few ? "RedBagLessMin" : "RedBagMoreMin");
        int max = Config.Get<int>(few ? "RedBagLessMax" : "RedBagMoreMax");
        int amount = Loop.Random.Range(min, max);
        Action open = OpenBag;
        UIManager.Instance?.ShowUI("ui_getmoney", amount, EGetMoneyType.Board, null, open, open);
    }

    private void OpenBag()
    {
        PackageItemContainer.Instance.ClearItemByIndex(Index);
        _clickBag = false;
        SetBagTaps(false);
        DataManager.Instance?.SavePlayerData();
    }

    public void InitIndex(int temp) => Index = temp;
    public void BindCellValue() => HideItemTrans();
    public void BindItemValue() => ShowItemTrans();

    private void SetBagTaps(bool on)
    {
        if (TopImage != null) TopImage.RaycastTarget = on;
    }

    private Engine.Assets.Sprite? Sprite(string name)
    {
        var atlas = _atlas ?? AtlasManager.Instance;
        return atlas != null ? atlas.GetSprite(name) : Loop.Assets.GetSprite(name);
    }
}
