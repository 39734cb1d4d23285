using System.Collections;
using System.Numerics;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Board;

/// <summary>
/// The new player's tutorial over the board, in four steps: buy a unit with the tutorial's own buy button,
/// buy a second one, drag the first onto the second to merge them, then open the cash-out screen. The two
/// units live in the tutorial's own slots (<see cref="GuideItem"/>); only the merged unit is written into the
/// real board. Every step is saved as it starts and reported to the host, so a restart resumes at the
/// step reached, with the units that step needs already in the tutorial slots. Hidden in audit mode.
/// While it shows, its dimmed backdrop takes every tap that does not land on one of its own controls.
/// </summary>
public sealed class GuideManager : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int FirstStep = 1;
    public const int MergeStep = 3;
    public const int LastStep = 4;
    public const int Finished = -1;
    /// <summary>The level of the unit the merge makes.</summary>
    public const int MergedLevel = 2;
    /// <summary>The real board slot the merged unit goes to when it is free.</summary>
    public const int MergeSlot = 1;

    /// <summary>Where the bubble sits at each step, from the control it talks about (canvas units).</summary>
    public static readonly Vector2 BuyBubbleOffset = new(-80, 182);
    public static readonly Vector2 MergeBubbleOffset = new(40, 160);
    public static readonly Vector2 DrawBubbleOffset = new(-196, -130);
    /// <summary>At the last step the bubble is turned to point up at the cash-out button and its text moves down onto its body.</summary>
    public const float DrawTextDrop = 30f;

    public PackageGrid? Grid;
    /// <summary>Everything the tutorial shows; hidden while it does not run or in audit mode.</summary>
    public GameObject? View;
    public Button? BuyButton;
    /// <summary>The buy button's label of the unit it gives (always level 1).</summary>
    public Text? BuyItemLabel;
    public GameObject? Dialog;
    public PackageItem? MergeItem1;
    public PackageItem? MergeItem2;
    public GameObject? DragItem;
    public Text? DialogText;
    public GameObject? DialogBg;
    public Button? DrawButton;
    public GameObject? DrawAni;
    /// <summary>The hand that shows the merge step's drag from the first unit to the second.</summary>
    public GameObject? MergeHand;
    private PlayerData? _player;
    public LocalizationManager? Lang;
    private int _guideStep = Finished;
    private Vector2 _offset;
    private string _cellTag = BoardLayout.CellTag;
    private bool _isDraging;
    private Routine? _showRoutine;
    private Vector3 _textPosition;

    public int GuideStep => _guideStep;
    public bool IsDraging => _isDraging;

    /// <summary>
    /// True while the tutorial is to be played: the record is in it and it shows (audit mode hides it).
    /// Windows that would open by themselves wait while this holds.
    /// </summary>
    public static bool Holds(PlayerData player) => player.InGuide && !SDKManager.InAudit;

    protected override void Awake()
    {
        Listen(BuyButton?.OnClick, OnClickBuy);
        Listen(DrawButton?.OnClick, OnClickDrawGuide);
        if (DialogText != null) _textPosition = DialogText.Transform.LocalPosition;
    }

    protected override void Start()
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        Lang = LocalizationManager.Instance;
        DragItem?.SetActive(false);
        if (BuyItemLabel != null) BuyItemLabel.Value = Lang != null ? Lang.GetStringFormat("buy_nextLevel", 1) : "1";
        if (_player == null)
        {
            Loop.Log.Error("the tutorial has no player record");
            View?.SetActive(false);
            return;
        }
        if (!_player.InGuide)
        {
            View?.SetActive(false);
            return;
        }
        int step = _player.GuideStep;
        if (step < FirstStep || step > LastStep)
        {
            // a step the tutorial does not know would leave its backdrop up with nothing to tap
            Loop.Log.Warning("the saved tutorial step " + step + " is not one of 1 to 4; the tutorial starts again at step 1");
            step = FirstStep;
        }
        StartGuide(step);
    }

    protected override void Update()
    {
        if (View == null || _player == null) return;
        bool show = Holds(_player);
        if (View.ActiveSelf != show) View.SetActive(show);
    }

    /// <summary>Saves <paramref name="guideStep"/> as the step to resume at, reports it to the host and draws it.</summary>
    public void StartGuide(int guideStep)
    {
        _guideStep = guideStep;
        if (_player != null)
        {
            _player.GuideStep = guideStep;
            DataManager.Instance?.SavePlayerData();
        }
        SDKManager.Instance?.Guide(guideStep);
        if (_showRoutine != null && !_showRoutine.IsDone) StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(ShowGuide());
    }

    /// <summary>Ends the tutorial for good: the record leaves it and is saved, and it is put away.</summary>
    public void StopGuide()
    {
        _guideStep = Finished;
        _isDraging = false;
        if (_player != null)
        {
            _player.InGuide = false;
            DataManager.Instance?.SavePlayerData();
        }
        if (_showRoutine != null && !_showRoutine.IsDone) StopRoutine(_showRoutine);
        _showRoutine = null;
        DragItem?.SetActive(false);
        View?.SetActive(false);
    }

    /// <summary>Draws the current step at the end of the frame; the merge step's rise is let to finish first.</summary>
    private IEnumerator ShowGuide()
    {
        yield return Wait.EndOfFrame;
        if (_guideStep == LastStep && MergeItem2 != null && MergeItem2.IsRising)
            yield return Wait.While(() => MergeItem2.IsRising);
        if (_player != null && Holds(_player)) View?.SetActive(true);
        Dialog?.SetActive(true);
        MergeHand?.SetActive(_guideStep == MergeStep);
        switch (_guideStep)
        {
            case 1:
            case 2:
                BuyButton?.GameObject.SetActive(true);
                // the first unit is there from step 2 on, also when the step is resumed after a restart
                if (_guideStep == 2) PutUnit(MergeItem1); else Clear(MergeItem1);
                Clear(MergeItem2);
                SetDrawShown(false);
                PlaceBubble(BuyButton?.GameObject, BuyBubbleOffset, pointsUp: false);
                break;
            case MergeStep:
                BuyButton?.GameObject.SetActive(false);
                PutUnit(MergeItem1);
                PutUnit(MergeItem2);
                SetDrawShown(false);
                PlaceBubble(MergeItem2?.GameObject, MergeBubbleOffset, pointsUp: false);
                break;
            case LastStep:
                BuyButton?.GameObject.SetActive(false);
                MergeItem1?.GameObject.SetActive(false);
                MergeItem2?.GameObject.SetActive(false);
                SetDrawShown(true);
                PlaceBubble(DrawButton?.GameObject, DrawBubbleOffset, pointsUp: true);
                break;
        }
        SetBubbleText();
    }

    /// <summary>A level-1 unit in a tutorial slot (nothing of it is saved).</summary>
    private static void PutUnit(PackageItem? item)
    {
        if (item == null) return;
        item.GameObject.SetActive(true);
        item.Init(ItemType.Item, 1, 0);
    }

    private static void Clear(PackageItem? item)
    {
        if (item == null) return;
        item.Init(ItemType.Cell, 0, 0);
        item.GameObject.SetActive(false);
    }

    private void SetDrawShown(bool on)
    {
        DrawButton?.GameObject.SetActive(on);
        DrawAni?.SetActive(on);
    }

    private void PlaceBubble(GameObject? anchor, Vector2 offset, bool pointsUp)
    {
        if (Dialog == null || anchor == null) return;
        var at = Dialog.Transform.Parent != null
            ? Dialog.Transform.Parent.InverseTransformPoint(anchor.Transform.TransformPoint(Vector2.Zero))
            : anchor.Transform.TransformPoint(Vector2.Zero);
        Dialog.Transform.LocalPosition = new Vector3(at + offset, 0);
        if (DialogBg != null) DialogBg.Transform.LocalRotation = pointsUp ? 180f : 0f;
        if (DialogText != null) DialogText.Transform.LocalPosition = _textPosition - new Vector3(0, pointsUp ? DrawTextDrop : 0, 0);
    }

    private void SetBubbleText()
    {
        if (DialogText == null || _guideStep < FirstStep) return;
        var key = "guide_" + _guideStep.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DialogText.Value = Lang != null ? Lang.GetString(key) : key;
    }

    /// <summary>The tutorial's buy button: steps 1 and 2 each put a level-1 unit into a tutorial slot, free of energy, and go on.</summary>
    public void OnClickBuy()
    {
        if (_player == null || !_player.InGuide) return;
        var slot = _guideStep switch { 1 => MergeItem1, 2 => MergeItem2, _ => null };
        if (slot == null) return;
        AudioManager.Instance?.Buy();
        PutUnit(slot);
        StartGuide(_guideStep + 1);
    }

    /// <summary>The last step's button: ends the tutorial and opens the cash-out screen.</summary>
    public void OnClickDrawGuide()
    {
        if (_player == null || !_player.InGuide) return;
        UIManager.Instance?.ShowUI("ui_withdraw");
        StopGuide();
    }

    /// <summary>At the merge step a drag may begin only on the first unit.</summary>
    public void OnBeginDrag(PointerEventData e)
    {
        var hit = e.PointerPressRaycast;
        var item = MergeItem1;
        if (hit.GameObject == null || hit.Tag != _cellTag || _guideStep != MergeStep || item == null
            || !item.GameObject.ActiveSelf || item.CurrentType != ItemType.Item || hit.Name != item.GameObject.Name)
            return;
        var centre = item.Transform.TransformPoint(Vector2.Zero);
        _offset = centre - e.PressPosition;
        if (DragItem != null)
        {
            DragItem.SetActive(true);
            var picture = DragItem.Transform.ChildCount > 0 ? DragItem.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
            if (picture != null) picture.Sprite = item.GetItemSprite();
            PlaceDragItem(e.Position);
        }
        item.Init(ItemType.Cell, item.Level, item.SubType);
        MergeHand?.SetActive(false);
        _isDraging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_guideStep == MergeStep && _isDraging) PlaceDragItem(e.Position);
    }

    private void PlaceDragItem(Vector2 pointer)
    {
        if (DragItem == null) return;
        var p = DragItem.Transform.Parent != null ? DragItem.Transform.Parent.InverseTransformPoint(pointer + _offset) : pointer + _offset;
        DragItem.Transform.LocalPosition = new Vector3(p, DragItem.Transform.LocalPosition.Z);
    }

    /// <summary>Dropped on the second unit the two merge; dropped anywhere else the first unit comes back.</summary>
    public void OnEndDrag(PointerEventData e)
    {
        DragItem?.SetActive(false);
        var first = MergeItem1;
        var second = MergeItem2;
        if (_guideStep == MergeStep && _isDraging && first != null && second != null)
        {
            var hit = e.PointerCurrentRaycast;
            if (hit.GameObject != null && hit.Name == second.GameObject.Name) Merge(first, second);
            else
            {
                first.Init(ItemType.Item, first.Level, first.SubType);
                MergeHand?.SetActive(true);
            }
        }
        _isDraging = false;
    }

    private void Merge(PackageItem first, PackageItem second)
    {
        AudioManager.Instance?.Merge();
        second.LevelUp();
        first.GameObject.SetActive(false);
        PlaceMergedUnit();
        if (_player != null) _player.Level += 1;
        // this save keeps the step, the record level and the board together
        StartGuide(LastStep);
        BoardHeroes.GenerateBigHero(_player?.Level ?? MergedLevel);
    }

    /// <summary>
    /// The merged unit goes to real slot 1 when it is empty, else to the first empty slot; on a full board
    /// nothing the player has there is replaced (the record level still rises).
    /// </summary>
    private void PlaceMergedUnit()
    {
        var board = PackageItemContainer.Instance;
        var cells = Grid?.Cells;
        PackageItem? target = cells != null && cells.Count > MergeSlot && cells[MergeSlot].CurrentType == ItemType.Cell
            ? cells[MergeSlot]
            : board.GetEmptyItem();
        if (target == null)
        {
            Loop.Log.Info("the board is full: the tutorial's merged unit only raises the record level");
            return;
        }
        target.Init(ItemType.Item, MergedLevel, 0);
        board.RefreshPackageDic();
    }
}
