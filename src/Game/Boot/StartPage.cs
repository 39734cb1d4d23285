using System.Text.Json;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Boot;

/// <summary>
/// The boot screen: decides audit mode, loads the tables, and when start is pressed checks the published
/// version document. A newer table set is downloaded and installed, a newer package sends the player to its
/// download page; otherwise (and on any failure) the bar runs to full and the main scene is entered.
/// </summary>
public sealed class StartPage : Behaviour
{
    public enum State { Start = 0, Wait = 1, CheckVersion = 2, UpdateTbl = 3, UpdatePackage = 4, EnterGame = 5 }

    public enum EUpdateType { Config = 1, Package = 2 }

    /// <summary>The published version document; missing keys read as 0 or empty.</summary>
    public sealed class VersionJson
    {
        public int Version;
        public int UpdateType;
        public string UpdateURL = "";
        public int Audit;
    }

    /// <summary>The table update document: the items in install order.</summary>
    public sealed class TableJson
    {
        public List<TableItem> TableList = new();
    }

    public sealed class TableItem
    {
        public string TableName = "";
        public string TableValue = "";
    }

    public Button? StartBtn;
    public Toggle? AgreeToggle;
    public Slider? ProgressSlider;
    public Button? UserAgreement;
    public Button? CloseUserAgreement;
    public GameObject? AgreementInfo;
    public GameObject? TipsObj;
    public Text? Tips;
    public Button? SureTipBtn;

    private State _state;
    private VersionJson? _version;
    private float _currentPro;
    private float _progress;
    private Action? _tipsSureAction;

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public State CurrentState => _state;
    public float CurrentProgress => _currentPro;
    public VersionJson? KeptVersion => _version;

    protected override void Awake()
    {
        Listen(StartBtn?.OnClick, OnClickStartBtn);
        Listen(UserAgreement?.OnClick, OnClickUserAgreement);
        Listen(CloseUserAgreement?.OnClick, OnClickCloseAgreement);
        Listen(SureTipBtn?.OnClick, OnClickSureTipBtn);
        Loop.Input.KeyPressed += OnKey;
        Own(() => Loop.Input.KeyPressed -= OnKey);
    }

    /// <summary>Esc closes the agreement panel, as its close button does; otherwise the boot screen ignores keys.</summary>
    private void OnKey(string key)
    {
        if (key == "Escape" && AgreementInfo != null && AgreementInfo.ActiveSelf) OnClickCloseAgreement();
    }

    protected override void Start()
    {
        var sdk = SDKManager.Instance;
        if (sdk != null && sdk.BeCheckAudit()) sdk.CheckAuditTime();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        TableManager.Init();
        Loop.Log.Info($"tables: {TableManager.allDics.Count} read in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms");
        _state = State.Start;
        _progress = 0;
        AudioManager.Instance?.PlayLogin();
    }

    protected override void Update()
    {
        switch (_state)
        {
            case State.Start: StartBtn?.GameObject.SetActive(true); break;
            case State.Wait: StartBtn?.GameObject.SetActive(false); break;
            case State.CheckVersion: UpdateCheckVersion(); break;
            case State.UpdateTbl: UpdateTbl(); break;
            case State.UpdatePackage: UpdatePackage(); break;
            case State.EnterGame:
                _state = State.Wait;
                _progress = 1;
                break;
        }
        UpdateProcess();
    }

    public void OnClickStartBtn()
    {
        var sdk = SDKManager.Instance;
        if (sdk == null || !sdk.BeCheckUpdate())
        {
            _state = State.EnterGame;
            return;
        }
        if (_version == null) _state = State.CheckVersion;
        else RefreshUpdateState();
    }

    public void OnClickUserAgreement() => AgreementInfo?.SetActive(true);
    public void OnClickCloseAgreement() => AgreementInfo?.SetActive(false);
    public void OnClickSureTipBtn() => _tipsSureAction?.Invoke();

    public void SetProgress(float value) => _progress = value;

    /// <summary>Sets the state from the kept version document's update type.</summary>
    public void RefreshUpdateState()
    {
        if (_version == null) return;
        if (_version.UpdateType == (int)EUpdateType.Config) _state = State.UpdateTbl;
        else if (_version.UpdateType == (int)EUpdateType.Package) _state = State.UpdatePackage;
    }

    private void UpdateCheckVersion()
    {
        Loop.Log.Info("检查Version");
        _progress = 0.3f;
        _state = State.Wait;
        var url = SDKManager.Instance?.VersionURL ?? "";
        StartRoutine(NetWork.Request(url, OnVersion, () => EnterAfterFailure("更新失败，直接进入游戏"),
            () => EnterAfterFailure("版本文件为空，直接进入游戏")));
    }

    private void OnVersion(string text)
    {
        VersionJson? doc = Parse<VersionJson>(text);
        if (doc == null)
        {
            EnterAfterFailure("版本文件无法解析，直接进入游戏");
            return;
        }
        var dm = DataManager.Instance;
        int installed = dm?.Version ?? SDKManager.Instance?.Version ?? 0;
        if (installed < doc.Version)
        {
            if (doc.UpdateType == (int)EUpdateType.Config || doc.UpdateType == (int)EUpdateType.Package)
            {
                _version = doc;
                RefreshUpdateState();
            }
            else
            {
                Loop.Log.Warning("unknown update type " + doc.UpdateType + "，直接进入游戏");
                _state = State.EnterGame;
            }
        }
        else
        {
            Loop.Log.Info("最新版本，进入游戏");
            _state = State.EnterGame;
        }
        Loop.Settings.SetInt("InAudit", doc.Audit);
        SDKManager.Instance?.SetAudit(doc.Audit == 1);
        TableManager.Init();
        LocalizationManager.Instance?.Init();
    }

    private void UpdateTbl()
    {
        var url = _version?.UpdateURL ?? "";
        Loop.Log.Info(string.Format("版本低，开始更新:{0}", url));
        _progress = 0.6f;
        _state = State.Wait;
        StartRoutine(NetWork.Request(url, OnTables, () => EnterAfterFailure("更新失败，直接进入游戏"),
            () => EnterAfterFailure("更新文件为空，直接进入游戏")));
    }

    private void OnTables(string text)
    {
        var doc = Parse<TableJson>(text);
        // "TableList":null reads as no list at all: nothing to install, like a document that does not parse
        if (doc?.TableList == null)
        {
            EnterAfterFailure("更新文件无法解析，直接进入游戏");
            return;
        }
        var loc = LocalizationManager.Instance;
        var locName = loc == null ? null : loc.Text?.Name ?? Path.GetFileName(LocalizationManager.DefaultTextPath);
        int skipped = 0;
        foreach (var item in doc.TableList)
        {
            if (!Install(item, loc, locName)) skipped++;
        }
        if (skipped > 0)
        {
            // the version stays where it was, so the update is offered again at the next start
            Loop.Log.Warning(skipped + " item(s) of the table update were skipped; the installed version is not raised");
        }
        else if (DataManager.Instance != null && _version != null) DataManager.Instance.Version = _version.Version;
        Loop.Log.Info("更新完成，进入游戏");
        _state = State.EnterGame;
    }

    /// <summary>
    /// Installs one item of a table update. A downloaded item is outside input: only a table of the game
    /// or the localization document is taken, and only once it reads (every row of a table by its own
    /// reader, at least one row; texts with every key the screens use). Its text is stored only then, so
    /// the settings never keep what the next start could not use. False when the item was skipped.
    /// </summary>
    private bool Install(TableItem? item, LocalizationManager? loc, string? locName)
    {
        string name = item?.TableName ?? "";
        string value = item?.TableValue ?? "";
        bool isTexts = locName != null && name == locName;
        if (!isTexts && !TableManager.IsTableName(name))
        {
            Loop.Log.Error("downloaded item \"" + (name.Length > 60 ? name[..60] + "…" : name) + "\" is not a table of the game; skipped");
            return false;
        }
        bool taken = isTexts ? loc!.RefreshDownloadedDic(value) : TableManager.RefreshDownloadedTbl(name, value);
        if (!taken)
        {
            Loop.Log.Error("downloaded table does not read, skipped: " + name);
            return false;
        }
        Loop.Settings.SetString(name, value);
        return true;
    }

    private void UpdatePackage()
    {
        _state = State.Wait;
        TipsObj?.SetActive(true);
        if (Tips != null) Tips.Value = LocalizationManager.Instance?.GetString("start_updatepackage") ?? "start_updatepackage";
        var url = _version?.UpdateURL ?? "";
        _tipsSureAction = () =>
        {
            // the address comes from a downloaded document: only web pages are opened
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                Loop.OpenUrl(uri.AbsoluteUri);
            else
                Loop.Log.Error("package page address is not a web address: " + url);
        };
    }

    private void UpdateProcess()
    {
        if (_currentPro >= 1)
        {
            SceneLoader.Instance?.Load();
            return;
        }
        if (_currentPro < _progress)
        {
            _currentPro += 0.01f;
            if (ProgressSlider != null) ProgressSlider.Value = _currentPro;
        }
    }

    private void EnterAfterFailure(string reason)
    {
        Loop.Log.Info(reason);
        _state = State.EnterGame;
    }

    private T? Parse<T>(string text) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(text, s_json); }
        catch (JsonException ex)
        {
            Loop.Log.Error("json parse failed: " + ex.Message);
            return null;
        }
    }
}
