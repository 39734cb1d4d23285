using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Hub;

/// <summary>
/// The jumping amount label by the balance: plays "fx_ui_ty_9p" once with the amount, then hides. A new
/// jump replaces a running one at once (crediting the running one first when it was to be credited).
/// </summary>
public sealed class JumpMoney : Behaviour
{
    public const string JumpState = "fx_ui_ty_9p";

    public Animator? JumpAnimator;
    public Text? AddValue;
    private bool _playing;
    private AnimatorStateInfo _stateInfo;
    private long _add;
    private EGetMoneyType _type;
    private bool _addMoney;

    public bool IsPlaying => _playing;

    public void Init(long add, EGetMoneyType type, bool addMoney)
    {
        if (_playing)
        {
            if (_addMoney) AddMoney();
            Hide();
            _playing = false;
        }
        _add = add;
        _type = type;
        _addMoney = addMoney;
        if (AddValue != null)
        {
            var lang = LocalizationManager.Instance;
            AddValue.Value = lang != null ? lang.GetStringFormat("addValue", add) : "+" + add;
        }
        Label?.SetActive(true);
        if (JumpAnimator != null && JumpAnimator.HasState(JumpState)) JumpAnimator.Play(JumpState);
        _playing = true;
    }

    /// <summary>Credits the amount of this jump and saves.</summary>
    public void AddMoney()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData) return;
        dm.PlayerData.AddMoney(_add, _type);
        dm.SavePlayerData();
    }

    protected override void Update()
    {
        if (!_playing) return;
        if (JumpAnimator == null || !JumpAnimator.HasState(JumpState))
        {
            Finish();
            return;
        }
        _stateInfo = JumpAnimator.GetCurrentAnimatorStateInfo(0);
        if (_stateInfo.normalizedTime > 1f) Finish();
    }

    private void Finish()
    {
        if (_addMoney) AddMoney();
        _playing = false;
        Hide();
    }

    private void Hide() => Label?.SetActive(false);

    /// <summary>
    /// What a jump shows and hides: the animated object when it sits below this one, else the amount text
    /// (this object itself stays active so that its update keeps running).
    /// </summary>
    private GameObject? Label => JumpAnimator != null && JumpAnimator.GameObject != GameObject
        ? JumpAnimator.GameObject
        : AddValue?.GameObject;
}
