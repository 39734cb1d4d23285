using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;

namespace MergeDefense.Game.Hub;

/// <summary>
/// The main page: the always-visible hub around the board and the battlefield. This part carries the money
/// animations that the board, the enemies and the reward dialog trigger: flying red pockets that land on
/// <see cref="FlyEndPoint"/> (0.7 s flight, pooled, each busy for 1.5 s), the second red-pocket effect and
/// the jumping amount label. In audit mode the animations are skipped.
/// </summary>
public sealed partial class MainPage : SingletonBehaviour<MainPage>
{
    /// <summary>Template of a flying red pocket; copies are made under <see cref="FlyRedContent"/>.</summary>
    public Prefab? FlyRedObj;
    public Transform? FlyRedContent;
    public GameObject? FlyRed2;
    public JumpMoney? JumpMoney;
    public Transform? FlyEndPoint;

    private List<FlyRed> _flyReds = new();

    /// <summary>The pooled red pockets (for tests).</summary>
    public IReadOnlyList<FlyRed> FlyReds => _flyReds;

    protected override void Awake()
    {
        base.Awake();
        _flyReds = new List<FlyRed>();
        AttachHubHandlers();
    }

    /// <summary>
    /// A red pocket flies from <paramref name="start"/> to the end point and runs <paramref name="onFinished"/>
    /// when it lands; in audit mode (or without a template) the callback runs at once.
    /// </summary>
    public void GenerateFlyRed(Vector3 start, Action? onFinished)
    {
        if (SDKManager.InAudit)
        {
            onFinished?.Invoke();
            return;
        }
        var fly = CheckFlyRed();
        if (fly == null)
        {
            if (FlyRedObj == null || FlyRedContent == null)
            {
                Loop.Log.Error("the main page has no red pocket template; the reward is paid without a flight");
                onFinished?.Invoke();
                return;
            }
            var copy = FlyRedObj.Instantiate(FlyRedContent);
            fly = copy.GetComponent<FlyRed>() ?? copy.AddComponent<FlyRed>();
            _flyReds.Add(fly);
        }
        var target = FlyEndPoint != null ? FlyEndPoint.Position : Vector3.Zero;
        fly.Init(start, target, onFinished);
    }

    /// <summary>The first pooled red pocket that is not busy, or null.</summary>
    public FlyRed? CheckFlyRed()
    {
        foreach (var f in _flyReds)
            if (!f.IsDestroyed && !f.Playing) return f;
        return null;
    }

    /// <summary>Shows the jumping label with <paramref name="add"/>; credits it when the jump ends only if <paramref name="addMoney"/>.</summary>
    public void ShowJumpMoney(long add, EGetMoneyType type, bool addMoney)
    {
        if (SDKManager.InAudit) return;
        JumpMoney?.Init(add, type, addMoney);
        PlaceJumpMoney(add);
    }

    /// <summary>Space between the balance's last digit and the jumping amount, canvas units.</summary>
    public const float JumpGap = 10f;

    /// <summary>
    /// Puts the jumping amount just right of the balance's digits, as wide as they read now or once
    /// <paramref name="add"/> is in, whichever is wider; it rises beside them instead of over them, so
    /// the balance stays readable while kill rewards come in every second.
    /// </summary>
    private void PlaceJumpMoney(long add)
    {
        if (JumpMoney?.AddValue == null || Money == null || JumpMoney.Transform.Parent == null) return;
        var renderer = Loop.Renderer;
        long after = (_player?.Money ?? 0) + add;
        float digits = Math.Max(Money.PreferredSize.X, renderer.MeasureText(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Money.FontSize).X);
        var rect = Money.Transform.LocalRect;
        var end = JumpMoney.Transform.Parent.InverseTransformPoint(Money.Transform.TransformPoint(new Vector2(rect.X + digits, 0)));
        // the label pops up to 1.2 times its size before it settles
        float half = JumpMoney.AddValue.PreferredSize.X * 0.6f;
        var at = JumpMoney.Transform.LocalPosition;
        JumpMoney.Transform.LocalPosition = new Vector3(end.X + JumpGap + half, at.Y, at.Z);
    }

    /// <summary>Restarts the second red-pocket effect (outside audit mode).</summary>
    public void ShowFlyRed()
    {
        if (SDKManager.InAudit || FlyRed2 == null) return;
        FlyRed2.SetActive(false);
        FlyRed2.SetActive(true);
    }
}
