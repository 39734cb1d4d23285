using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;

namespace MergeDefense.Host.Sdk;

/// <summary>
/// What the simulated host shows above the game: the advert overlays, the advert strips at the bottom and
/// the WeChat consent dialog. It lives on a root of the kept objects with a sorting order above anything
/// the game draws, so it is drawn last and hit first; a modal overlay covers the whole canvas and takes
/// every click. Count-downs run on unscaled engine time, so a paused game still finishes its advert.
/// Every way out of an overlay (its buttons, Esc, the end of its count-down) answers the request once,
/// through the host's message queue.
/// </summary>
public sealed class HostOverlay : Behaviour
{
    public const string RootName = "HostOverlay";
    public const int OverlaySortingOrder = 100_000;
    /// <summary>How long full-screen and interaction adverts stay up unless skipped.</summary>
    public const float ShortAdSeconds = 3f;
    public const float FeedHeight = 200f;
    public const float BannerHeight = 100f;

    public enum Kind { Video, FullScreen, Interaction, WLogin }

    private sealed class Modal
    {
        public Kind Kind;
        public GameObject Root = null!;
        public Text? Count;
        public Text? Hint;
        public float Left;
        public int Shown = -1;
        public bool Auto;
        public bool Ready;
    }

    private static readonly Colour Dim = new(0, 0, 0, 0.6f);
    private static readonly Colour Ink = Colour.FromHex("#4A2A10");
    private static readonly Colour Gold = Colour.FromHex("#FFE27A");
    private static readonly Colour CloseRed = Colour.FromHex("#E5533D");
    private static readonly Colour Cream = Colour.FromHex("#FFF4DC");

    private readonly List<Modal> _modals = new();
    private GameObject? _feed;
    private GameObject? _banner;
    private DesktopHost _host = null!;

    /// <summary>Makes the overlay root among the kept objects of the loop.</summary>
    public static HostOverlay Create(EngineLoop loop, DesktopHost host)
    {
        var root = loop.Scenes.Persistent.CreateObject(RootName);
        root.SortingOrder = OverlaySortingOrder;
        root.Transform.SizeDelta = new Vector2(EngineLoop.CanvasWidth, EngineLoop.CanvasHeight);
        var overlay = root.AddComponent<HostOverlay>();
        overlay._host = host;
        return overlay;
    }

    public bool IsShowing(Kind kind) => Find(kind) != null;
    public int ModalCount => _modals.Count;
    public bool HasModal => _modals.Count > 0;
    public bool FeedShown => _feed != null;
    public bool BannerShown => _banner != null;

    // ---- rewarded video ----------------------------------------------------------------------------

    /// <summary>
    /// A full-window video with a count-down. Closing it before the end answers failure; after the end the
    /// close button pays. With <paramref name="auto"/> it pays and closes by itself when the count-down ends.
    /// </summary>
    public void ShowVideo(float seconds, bool auto)
    {
        var m = Open(Kind.Video, "AdVideo", seconds, auto, new Colour(0.04f, 0.04f, 0.06f, 1f));
        Label(m.Root, "AdTitle", "视频广告（模拟）", 40, Colour.White, new Vector2(600, 60), new Vector2(0, 520));
        var stage = Box(m.Root, "AdStage", new Vector2(600, 340), new Vector2(0, 150), Colour.FromHex("#3A6EA5"), raycast: false);
        Label(stage, "AdStageLabel", "广告视频播放中……", 36, Colour.White, new Vector2(560, 80), Vector2.Zero);
        m.Count = Label(m.Root, "AdCount", "", 96, Gold, new Vector2(300, 120), new Vector2(0, -150));
        m.Hint = Label(m.Root, "AdHint", "看完才有奖励，提前关闭没有奖励", 30, Colour.White, new Vector2(620, 60), new Vector2(0, -260));
        Button(m.Root, "AdCloseBtn", "关闭", new Vector2(150, 70), new Vector2(265, 560), CloseRed, () => Finish(m, byUser: true));
        Refresh(m);
    }

    // ---- full-screen and interaction adverts -------------------------------------------------------

    /// <summary>A full-window advert that ends by itself after a short time; skipping it answers "true".</summary>
    public void ShowFullScreen(float seconds)
    {
        var m = Open(Kind.FullScreen, "AdFullScreen", seconds, auto: true, Colour.FromHex("#1F3B57"));
        Label(m.Root, "AdTitle", "全屏广告（模拟）", 44, Colour.White, new Vector2(600, 70), new Vector2(0, 200));
        m.Count = Label(m.Root, "AdCount", "", 72, Gold, new Vector2(300, 100), new Vector2(0, 0));
        Button(m.Root, "AdSkipBtn", "跳过", new Vector2(150, 70), new Vector2(265, 560), Colour.FromHex("#6B7C8F"), () => Finish(m, byUser: true));
        Refresh(m);
    }

    /// <summary>A panel advert over the dimmed game that ends by itself after a short time or when skipped.</summary>
    public void ShowInteraction(float seconds)
    {
        var m = Open(Kind.Interaction, "AdInteraction", seconds, auto: true, Dim);
        var panel = Box(m.Root, "AdPanel", new Vector2(560, 640), Vector2.Zero, Cream, raycast: true);
        Label(panel, "AdTitle", "插屏广告（模拟）", 40, Ink, new Vector2(500, 60), new Vector2(0, 220));
        m.Count = Label(panel, "AdCount", "", 72, Colour.FromHex("#E08A00"), new Vector2(300, 100), new Vector2(0, 0));
        Button(panel, "AdSkipBtn", "跳过", new Vector2(130, 64), new Vector2(195, 270), Colour.FromHex("#6B7C8F"), () => Finish(m, byUser: true));
        Refresh(m);
    }

    // ---- WeChat login ------------------------------------------------------------------------------

    /// <summary>The consent dialog: allowing answers the account's code, declining (or Esc) an empty one.</summary>
    public void ShowWLogin()
    {
        var m = Open(Kind.WLogin, "WLoginDialog", 0, auto: false, Dim);
        var panel = Box(m.Root, "WLoginPanel", new Vector2(600, 520), Vector2.Zero, Colour.White, raycast: true);
        Label(panel, "WLoginTitle", "微信登录（模拟）", 40, Ink, new Vector2(540, 60), new Vector2(0, 190));
        var des = Label(panel, "WLoginDes", "游戏申请使用你的微信账号登录，并获得你的公开信息（名字、头像）。", 30, Ink, new Vector2(520, 160), new Vector2(0, 40));
        des.Wrap = true;
        Button(panel, "WLoginAllowBtn", "允许", new Vector2(220, 88), new Vector2(125, -170), Colour.FromHex("#2AAE67"), () => AnswerLogin(m, allow: true));
        Button(panel, "WLoginDeclineBtn", "拒绝", new Vector2(220, 88), new Vector2(-125, -170), Colour.FromHex("#9AA3AD"), () => AnswerLogin(m, allow: false));
    }

    // ---- strips ------------------------------------------------------------------------------------

    public void ShowFeed()
    {
        if (_feed != null) return;
        _feed = Strip("AdFeed", FeedHeight, Cream, "信息流广告（模拟）");
        LayoutStrips();
    }

    public void CloseFeed()
    {
        if (_feed == null) return;
        GameObject.Destroy(_feed);
        _feed = null;
        LayoutStrips();
    }

    public void ShowBanner()
    {
        if (_banner != null) return;
        _banner = Strip("AdBanner", BannerHeight, Colour.FromHex("#DDE8F5"), "横幅广告（模拟）");
        LayoutStrips();
    }

    public void CloseBanner()
    {
        if (_banner == null) return;
        GameObject.Destroy(_banner);
        _banner = null;
        LayoutStrips();
    }

    // ---- closing -----------------------------------------------------------------------------------

    /// <summary>Esc: closes the top modal overlay as its close, skip or decline button would. False when none is up.</summary>
    public bool CloseTop()
    {
        if (_modals.Count == 0) return false;
        var m = _modals[^1];
        if (m.Kind == Kind.WLogin) AnswerLogin(m, allow: false);
        else Finish(m, byUser: true);
        return true;
    }

    protected override void Update()
    {
        float dt = Loop.Time.UnscaledDeltaTime;
        for (int i = _modals.Count - 1; i >= 0; i--)
        {
            if (i >= _modals.Count) continue;
            var m = _modals[i];
            if (m.Kind == Kind.WLogin || m.Ready) continue;
            m.Left -= dt;
            if (m.Left <= 0)
            {
                m.Left = 0;
                m.Ready = true;
                if (m.Auto) { Finish(m, byUser: false); continue; }
            }
            Refresh(m);
        }
    }

    private void Finish(Modal m, bool byUser)
    {
        if (!Remove(m)) return;
        switch (m.Kind)
        {
            case Kind.Video:
                // the close button pays only once the count-down is over
                _host.Send("PlayVideoCallBack", m.Ready ? DesktopHost.RewardChannel : "");
                break;
            case Kind.FullScreen:
                _host.Send("PlayFullScreenCallBack", byUser && !m.Ready ? "true" : "false");
                break;
            case Kind.Interaction:
                _host.Send("PlayInteractionCallBack", "");
                break;
        }
    }

    private void AnswerLogin(Modal m, bool allow)
    {
        if (!Remove(m)) return;
        _host.AnswerLogin(allow);
    }

    private bool Remove(Modal m)
    {
        if (!_modals.Remove(m)) return false;
        GameObject.Destroy(m.Root);
        return true;
    }

    private void Refresh(Modal m)
    {
        int whole = (int)MathF.Ceiling(m.Left);
        if (whole == m.Shown) return;
        m.Shown = whole;
        if (m.Count != null) m.Count.Value = m.Ready && m.Kind == Kind.Video ? "" : whole.ToString(CultureInfo.InvariantCulture);
        if (m.Hint != null && m.Ready) m.Hint.Value = "奖励已可领取，点击关闭领取";
    }

    private Modal? Find(Kind kind)
    {
        foreach (var m in _modals) if (m.Kind == kind) return m;
        return null;
    }

    /// <summary>A new modal of a kind replaces one still showing; the older request gets no answer of its own.</summary>
    private Modal Open(Kind kind, string name, float seconds, bool auto, Colour background)
    {
        var old = Find(kind);
        if (old != null)
        {
            Loop.Log.Info($"host: a new {name} replaces the one still showing");
            Remove(old);
        }
        var root = Box(GameObject, name, new Vector2(EngineLoop.CanvasWidth, EngineLoop.CanvasHeight), Vector2.Zero, background, raycast: true);
        root.Transform.SetAsLastSibling();
        var m = new Modal { Kind = kind, Root = root, Left = MathF.Max(0, seconds), Auto = auto };
        _modals.Add(m);
        return m;
    }

    private GameObject Strip(string name, float height, Colour colour, string text)
    {
        var strip = Box(GameObject, name, new Vector2(EngineLoop.CanvasWidth, height), Vector2.Zero, colour, raycast: true);
        // strips sit below any modal overlay
        strip.Transform.SetAsFirstSibling();
        Label(strip, name + "Label", text, 32, Ink, new Vector2(680, height), Vector2.Zero);
        return strip;
    }

    /// <summary>The banner at the very bottom, the feed advert just above it (or at the bottom alone).</summary>
    private void LayoutStrips()
    {
        float bottom = -EngineLoop.CanvasHeight / 2;
        if (_banner != null)
        {
            _banner.Transform.LocalPosition = new Vector3(0, bottom + BannerHeight / 2, 0);
            bottom += BannerHeight;
        }
        if (_feed != null) _feed.Transform.LocalPosition = new Vector3(0, bottom + FeedHeight / 2, 0);
    }

    /// <summary>A plain plate of <paramref name="colour"/> (the game's kit, without its sprites: the host has its own look).</summary>
    private static GameObject Box(GameObject parent, string name, Vector2 size, Vector2 pos, Colour colour, bool raycast)
    {
        var go = WindowChrome.Child(parent, name, pos, size);
        var img = go.AddComponent<Image>();
        img.Colour = colour;
        img.RaycastTarget = raycast;
        return go;
    }

    private static Text Label(GameObject parent, string name, string value, float size, Colour colour, Vector2 box, Vector2 pos)
    {
        var t = WindowChrome.Label(parent, name, value, size, colour, box);
        t.Transform.LocalPosition = new Vector3(pos, 0);
        return t;
    }

    private static void Button(GameObject parent, string name, string label, Vector2 size, Vector2 pos, Colour colour, Action onClick)
    {
        var go = Box(parent, name, size, pos, colour, raycast: true);
        var btn = go.AddComponent<Button>();
        Label(go, "Label", label, 34, Colour.White, size, Vector2.Zero);
        btn.OnClick.AddListener(onClick);
    }
}
