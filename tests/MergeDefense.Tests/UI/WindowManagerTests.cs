/*
 * Runs the window manager in a bare test game with a scripted host, using three probe windows and
 * one window with its own close control beside those the catalog builds. The constructor attaches
 * the host, builds services and windows, and runs the loop, so each test starts with a ready
 * manager and no window shown. Probes write every entry and hide to two lists, from which the
 * tests read the order of events. Key presses take effect only when frames run, so an Escape is
 * followed by a call to Frames. The toast and health bar tests build their own objects in the same
 * game.
 */
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.UI;

/// <summary>History rules of the window manager, the notice window, toasts and the health bar.</summary>
public sealed class WindowManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Counts the calls made to the platform, such as showing and closing ads, so that the tests
    /// can assert on them.
    /// </summary>
    private readonly ScriptedHost _host;
    private UIManager _ui = null!;
    private AudioManager _audio = null!;
    /// <summary>
    /// Entries are written as "name:parameters" in call order, so one comparison checks the
    /// sequence and the parameters together.
    /// </summary>
    private readonly List<string> _entered = new();
    private readonly List<string> _hidden = new();

    /// <summary>
    /// A window that reports through delegates and can be made busy at will. The delegates may be
    /// null, in which case nothing is reported.
    /// </summary>
    private sealed class Probe : UIBase
    {
        public Action<string, object?[]>? Entered;
        public Action<string>? HiddenBy;
        public bool Busy;
        public override void OnEnter(object?[] obj) => Entered?.Invoke(Name, obj);
        public override bool IsBusy => Busy;
        public override void OnHide() => HiddenBy?.Invoke(Name);
    }

    /// <summary>A window whose close control has a name of its own, and a busy switch.</summary>
    private sealed class Closable : UIBase
    {
        public Button? Control;
        public bool Busy;
        public int Closes;
        public override bool IsBusy => Busy;
        /// <summary>
        /// CloseWith receives whatever Control holds at this moment, so it must be assigned before
        /// Init runs. Counting inside the handler shows whether a close went through the control.
        /// </summary>
        public override void Init() => CloseWith(Control, () => { Closes++; UIManager.Instance?.CloseUI(); });
    }

    private Closable _closable = null!;

    public WindowManagerTests()
    {
        // The host shares the game's loop and is attached before the scene is built, so it is in
        // place when the components are created.
        _host = new ScriptedHost(_game.Loop);
        Env.Attach(_game.Loop, _host);
        _game.Build(s =>
        {
            var services = s.CreateObject("Services");
            services.AddComponent<SDKManager>();
            _audio = services.AddComponent<AudioManager>();
            UIBase Make(GameObject parent, string name)
            {
                var go = new GameObject(name, parent);
                // Deactivated before the component is added, so the window starts out hidden.
                go.SetActive(false);
                var p = go.AddComponent<Probe>();
                p.Entered = (n, o) => _entered.Add(n + ":" + string.Join(",", o));
                // The suffixes are a trap: if OnHide ran while the window was still active or
                // still current, the text would differ from the bare name that the tests expect.
                // _ui is read when the window is hidden, by which time it has been assigned.
                p.HiddenBy = n => _hidden.Add(n + (p.GameObject.ActiveSelf ? " still shown" : "") + (_ui.CurrentUI == p ? " still current" : ""));
                return p;
            }
            // The factories add windows to those of the catalog, which is why ui_gamequit and
            // ui_tipsView can be opened here too.
            _ui = WindowCatalog.BuildManager(s.CreateObject("Canvas"), new Func<GameObject, UIBase>[]
            {
                p => Make(p, "A"), p => Make(p, "B"), p => Make(p, "C"),
                p =>
                {
                    var go = new GameObject("D", p);
                    go.SetActive(false);
                    _closable = go.AddComponent<Closable>();
                    // Set before the window is returned to the manager, so that Init finds the
                    // control.
                    _closable.Control = new GameObject("BackBtn", go).AddComponent<Button>();
                    return _closable;
                },
            });
        });
        _game.Frames();
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private IEnumerable<string> Errors => _game.LogSink.Errors;

    [Fact]
    public void ClosingAWindowReopensThePreviousOneWithItsFirstParameters()
    {
        _ui.ShowUI("A", 1, "x");
        _ui.ShowUI("A", 2);                     // already visible: ignored
        _ui.ShowUI("B");
        Assert.Equal(new[] { "B", "A" }, _ui.History);
        _ui.CloseUI();
        Assert.Equal("A", _ui.CurrentUI?.Name);
        Assert.Equal(new[] { "A" }, _ui.History);
        // A is entered a second time with its first parameters; the 2 from the ignored call
        // appears nowhere.
        Assert.Equal(new[] { "A:1,x", "B:", "A:1,x" }, _entered);

        _ui.CloseUI();
        Assert.Null(_ui.CurrentUI);
        Assert.False(_ui.ShowingUI);
        // Two windows were closed, so both kinds of ad must have been told to close at least
        // twice. The lower bound leaves room for further calls.
        Assert.True(_host.Count("closeFeedAd") >= 2 && _host.Count("closeBannerAd") >= 2);
    }

    [Fact]
    public void UnknownNamesLeaveTheShownWindowAndEmptyClosesAreLoggedWithTheirCallback()
    {
        _ui.ShowUI("A");
        _ui.ShowUI("nope");
        Assert.Contains("ui not exist : nope", Errors);
        Assert.Equal("A", _ui.CurrentUI?.Name);  // an unknown name leaves the shown window alone
        Assert.Equal(new[] { "A" }, _ui.History);
        int calls = 0;
        _ui.CloseUI(() => calls++);
        Assert.Null(_ui.CurrentUI);
        _ui.CloseUI(() => calls++);              // nothing visible: logged, the callback still runs
        Assert.Contains("no ui showing", Errors);
        Assert.Equal(2, calls);
        Assert.Null(_ui.CurrentUI);
    }

    [Fact]
    public void ReturnHomeHidesEveryStackedWindow()
    {
        _ui.ShowUI("A"); _ui.ShowUI("B"); _ui.ShowUI("C");
        _ui.ReturnHome();
        Assert.False(_ui.ShowingUI);
        Assert.Null(_ui.CurrentUI);
        // Looks at the window objects themselves, since a covered window left active would not
        // show in CurrentUI.
        Assert.All(new[] { "A", "B", "C" }, n => Assert.False(_ui.Transform.Find(n)!.GameObject.ActiveSelf));
    }

    [Fact]
    public void EscapeClosesTheTopWindowAndAsksToQuitWhenNoneIsOpen()
    {
        _ui.ShowUI("A"); _ui.ShowUI("B");
        _game.Loop.Input.Key("Escape");
        _game.Frames();
        Assert.Equal("A", _ui.CurrentUI?.Name);
        _game.Loop.Input.Key("Escape");
        _game.Frames();
        Assert.Null(_ui.CurrentUI);
        // With no window left, Escape opens the quit question instead of quitting.
        _game.Loop.Input.Key("Escape");
        _game.Frames();
        Assert.Equal("ui_gamequit", _ui.CurrentUI?.Name);
        ((GameQuitView)_ui.CurrentUI!).StayBtn!.Click();
        Assert.Null(_ui.CurrentUI);
        Assert.False(_game.Loop.QuitRequested);
        _ui.ShowUI("ui_gamequit");
        ((GameQuitView)_ui.CurrentUI!).QuitBtn!.Click();
        Assert.True(_game.Loop.QuitRequested);
    }

    [Fact]
    public void EscapeClicksTheDeclaredCloseControlUnlessItIsHiddenOrTheWindowIsBusy()
    {
        void Escape() { _game.Loop.Input.Key("Escape"); _game.Frames(); }
        _ui.ShowUI("A"); _ui.ShowUI("D");
        _closable.Busy = true;
        Escape();
        Assert.Equal("D", _ui.CurrentUI?.Name);
        _closable.Busy = false;
        // A hidden close control means the window cannot be closed just now, so Escape must not
        // get round it.
        _closable.Control!.GameObject.SetActive(false);
        Escape();
        Assert.Equal("D", _ui.CurrentUI?.Name);
        _closable.Control.GameObject.SetActive(true);
        Escape();
        Assert.Equal("A", _ui.CurrentUI?.Name);
        // One close from three presses: the busy and the hidden case never reached the handler,
        // and the last press went through the control instead of closing the window directly.
        Assert.Equal(1, _closable.Closes);
        Assert.Same(_closable.Control, _closable.CloseControl);
    }

    [Fact]
    public void ABusyWindowIgnoresEscapeAndEveryWayOfHidingAWindowTellsItOnceAfterward()
    {
        _ui.ShowUI("A");
        var a = (Probe)_ui.CurrentUI!;
        a.Busy = true;
        _game.Loop.Input.Key("Escape");
        _game.Frames();
        Assert.Equal("A", _ui.CurrentUI?.Name);
        Assert.Empty(_hidden);

        a.Busy = false;
        _ui.ShowUI("B");                        // covered by another window
        _ui.CloseUI();                          // B closed, A entered again
        _ui.ShowUI("C");                        // A, entered again, is covered once more
        _ui.ReturnHome();                       // C put away; A and B in no state to be told again
        // A appears twice because it was entered twice. B was already told when it closed, so
        // ReturnHome does not tell it again.
        Assert.Equal(new[] { "A", "B", "A", "C" }, _hidden);
        _game.Loop.Input.Key("Escape");         // nothing open: the quit question, no hide
        _game.Frames();
        Assert.Equal(4, _hidden.Count);
    }

    [Fact]
    public void EveryButtonUnderTheManagerClicksHiddenOnesIncludedButNotOnesMadeLater()
    {
        // Counts the effects playing at this moment, not all those ever started, so it drops back
        // to 0 once they end.
        int Clicks() => _audio.Players.Count(p => p.IsPlaying && p.Clip!.Name == "click");
        var hidden = _ui.Transform.Find("ui_tipsView")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        // The window is hidden and cannot be hit by a tap, so its buttons are found by walking the
        // object tree and their click events are raised directly.
        UIManager.Traverse(hidden, go => go.GetComponent<MergeDefense.Engine.UI.Button>()?.OnClick.Invoke());
        Assert.True(Clicks() >= 2);                  // its confirm and close buttons

        _game.Seconds(3f);                           // the effects have ended
        Assert.Equal(0, Clicks());
        var late = new GameObject("LateBtn", _ui.GameObject).AddComponent<MergeDefense.Engine.UI.Button>();
        // This button joined the tree after the manager was set up, so it has not been given the
        // click sound.
        late.OnClick.Invoke();
        Assert.Equal(0, Clicks());
    }

    [Fact]
    public void NoticeShowsItsParameterAsTextAndBothButtonsClose()
    {
        _ui.ShowUI("ui_tipsView", 12.5);
        _game.Frames();
        var page = (TipsPage)_ui.CurrentUI!;
        // The parameter is a number, not a string, and the page turns it into text itself.
        Assert.Equal("12.5", page.DesLabel!.Value);
        Assert.Equal(1, _host.Count("showFeedAd"));
        page.SureBtn!.Click();
        Assert.Null(_ui.CurrentUI);
        _ui.ShowUI("ui_tipsView", "再见");
        ((TipsPage)_ui.CurrentUI!).CloseBtn!.Click();
        Assert.False(_ui.ShowingUI);
    }

    [Fact]
    public void ASecondToastReplacesTheFirstAndRunsItsWholeHoldAndRise()
    {
        TipsView tips = null!;
        _game.Build(s => tips = TipsView.Build(s.CreateObject("Overlay")));
        // With this hold time the second toast is still holding after 0.45 seconds, is half-way up
        // after 1.05 and has gone after 1.65.
        tips.ShowTime = 1f;
        _game.Frames();
        tips.Show("first");
        _game.Seconds(0.2f);
        tips.Show("second", new Vector3(0, 100, 0));
        // 0.65 seconds since the first toast but only 0.45 since the second, whose hold must be
        // counted from its own start.
        _game.Seconds(0.45f);
        Assert.Equal("second", tips.TipsText!.Value);
        Assert.Equal(100, tips.TipsText.Transform.LocalPosition.Y);   // still holding
        Assert.Equal(1f, tips.TipsText.Colour.A);
        _game.Seconds(0.6f);                                          // half-way up
        // The rise starts from the 100 passed to Show, so half-way up lies well above it while the
        // text is partly faded.
        Assert.InRange(tips.TipsText.Transform.LocalPosition.Y, 140, 190);
        Assert.InRange(tips.TipsText.Colour.A, 0.3f, 0.7f);
        _game.Seconds(0.6f);
        Assert.False(tips.Showing);
        Assert.False(tips.TipsText.GameObject.ActiveSelf);
        // Position and opacity are put back at the end, so the next toast does not inherit the
        // raised, transparent text.
        Assert.Equal(Vector3.Zero, tips.TipsText.Transform.LocalPosition);
        Assert.Equal(1f, tips.TipsText.Colour.A);
    }

    [Fact]
    public void AToastThatCutsOffAFadingOneStartsOpaque()
    {
        TipsView tips = null!;
        _game.Build(s => tips = TipsView.Build(s.CreateObject("Overlay")));
        _game.Frames();
        tips.Show("first");
        _game.Seconds(1.0f);                       // half faded
        Assert.InRange(tips.TipsText!.Colour.A, 0.2f, 0.8f);
        tips.Show("second");
        _game.Seconds(0.2f);
        // The first toast was cut off before its end could restore the opacity, so Show has to do
        // that itself.
        Assert.Equal(1f, tips.TipsText.Colour.A);
    }

    /// <summary>
    /// The width is Min + (Max - Min) * fraction, with the fraction held between 0 and 1: 0.5 gives
    /// 20 + 80 * 0.5 = 60, 1.5 counts as 1 and gives 100, and -1 counts as 0 and gives 20.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 100f)]
    [InlineData(-1f, 20f)]
    [InlineData(0.5f, 60f)]
    public void HealthBarWidthFollowsTheClampedFraction(float life, float width)
    {
        var bar = _game.Create("Bar");
        var fill = new GameObject("LifeBar", bar);
        fill.Transform.SizeDelta = new Vector2(100, 12);
        var top = bar.AddComponent<TopBar>();
        top.LifeBar = fill.Transform; top.Max = 100; top.Min = 20;
        top.SetLife(life);
        // Only the width follows the life; the height of 12 stays.
        Assert.Equal(new Vector2(width, 12), fill.Transform.SizeDelta);
    }
}
