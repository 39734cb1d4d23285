using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Platform;

namespace MergeDefense.Game.UI;

/// <summary>
/// Windows by object name: at most one visible at a time, with a history of the windows opened on top of
/// each other and their parameters; closing the top window re-opens the one below it. Every button under
/// the manager's object plays the click sound.
/// </summary>
public sealed class UIManager : SingletonBehaviour<UIManager>
{
    /// <summary>One history entry: a window name and the parameters it was opened with (compared by identity).</summary>
    public sealed class UICache
    {
        public readonly string _uiName;
        public readonly object?[] _objs;
        public UICache(string uiName, object?[] objs) { _uiName = uiName; _objs = objs; }
    }

    public UIBase[] AllUI = Array.Empty<UIBase>();

    private bool _inited;
    private UIBase? _currentUI;
    private Dictionary<string, UIBase> _uiDictionary = new(StringComparer.Ordinal);
    private Stack<UICache> _showingUI = new();

    public bool Inited => _inited;
    public UIBase? CurrentUI => _currentUI;
    public bool ShowingUI => _showingUI.Count > 0;
    /// <summary>
    /// True while a closed window hands back to the one it was opened from: that window is entered again
    /// and may keep what the player left it at (a list's scroll position).
    /// </summary>
    public bool Reopening { get; private set; }
    /// <summary>Names in the history, top first (for tests and diagnostics).</summary>
    public IEnumerable<string> History => _showingUI.Select(c => c._uiName);

    protected override void Awake()
    {
        base.Awake();
        _uiDictionary = new Dictionary<string, UIBase>(StringComparer.Ordinal);
        _showingUI = new Stack<UICache>();
        foreach (var ui in AllUI)
        {
            try { ui.Init(); }
            catch (Exception ex) { Loop.Log.Exception(ex, "Init of window " + ui.Name); }
            _uiDictionary[ui.Name] = ui;
        }
        Traverse(GameObject, go => Listen(go.GetComponent<Button>()?.OnClick, PlayClick));
        Loop.Input.KeyPressed += OnKey;
        Own(() => Loop.Input.KeyPressed -= OnKey);
        _inited = true;
    }

    /// <summary>
    /// Esc on the top window clicks the close control the window declared (<see cref="UIBase.CloseWith"/>),
    /// so the window's own close actions run (a money dialog's on-close action, the next online reward);
    /// while the window keeps that control hidden (a dialog before its way out shows), or says it is busy
    /// (<see cref="UIBase.IsBusy"/>), Esc does nothing. A window that declared no close control is simply
    /// closed. With no window open Esc asks whether to quit, as closing the window does.
    /// </summary>
    private void OnKey(string key)
    {
        if (key != "Escape" || !GameObject.ActiveInHierarchy) return;
        var top = _currentUI;
        if (top == null)
        {
            SDKManager.Instance?.GameQuit();
            return;
        }
        if (top.IsBusy) return;
        var close = top.CloseControl;
        if (close == null) CloseUI();
        else close.Click();
    }

    private static void PlayClick() => AudioManager.Instance?.Click();

    public static void Traverse(GameObject? root, Action<GameObject> onTraverse)
    {
        if (root == null) return;
        onTraverse(root);
        for (int i = 0; i < root.Transform.ChildCount; i++) Traverse(root.Transform.GetChild(i).GameObject, onTraverse);
    }

    public void ShowUI(string uiName, params object?[]? parms)
    {
        parms ??= Array.Empty<object?>();
        if (_currentUI != null && _currentUI.Name == uiName) return;
        // an unknown name leaves the shown window where it is (it used to hide it with its entry still in the history)
        if (!_uiDictionary.TryGetValue(uiName, out var ui))
        {
            Loop.Log.Error(string.Format("ui not exist : {0}", uiName));
            return;
        }
        if (_currentUI != null)
        {
            CloseAds();
            var covered = _currentUI;
            covered.GameObject.SetActive(false);
            _currentUI = null;
            Hidden(covered);
        }
        _currentUI = ui;
        _showingUI.Push(new UICache(uiName, parms));
        ui.Transform.SetAsFirstSibling();
        ui.GameObject.SetActive(true);
        try
        {
            ui.OnEnter(parms);
            ui.OnAfterShow();
        }
        catch (Exception ex) { Loop.Log.Exception(ex, "showing window " + uiName); }
    }

    public void CloseUI(Action? onFinished = null)
    {
        if (_currentUI != null)
        {
            CloseAds();
            var closed = _currentUI;
            closed.GameObject.SetActive(false);
            closed.Transform.SetAsLastSibling();
            _currentUI = null;
            if (_showingUI.Count > 0) _showingUI.Pop();
            Hidden(closed);
        }
        else
        {
            Loop.Log.Error("no ui showing");
        }
        try { onFinished?.Invoke(); }
        catch (Exception ex) { Loop.Log.Exception(ex, "CloseUI callback"); }
        if (_showingUI.Count > 0)
        {
            var prev = _showingUI.Pop();
            Reopening = true;
            try { ShowUI(prev._uiName, prev._objs); }
            finally { Reopening = false; }
        }
    }

    public void ReturnHome()
    {
        var current = _currentUI;
        _currentUI = null;
        while (_showingUI.Count > 0)
        {
            var entry = _showingUI.Pop();
            if (_uiDictionary.TryGetValue(entry._uiName, out var ui))
            {
                ui.GameObject.SetActive(false);
                ui.Transform.SetAsLastSibling();
                if (ui == current) Hidden(ui);
            }
        }
    }

    /// <summary>Tells a window it was just hidden (see <see cref="UIBase.OnHide"/>); its failure is logged.</summary>
    private void Hidden(UIBase ui)
    {
        try { ui.OnHide(); }
        catch (Exception ex) { Loop.Log.Exception(ex, "hiding window " + ui.Name); }
    }

    private static void CloseAds()
    {
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        sdk.CloseFeedAd();
        sdk.CloseBannerAd();
    }
}
