using System.Globalization;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Data;

/// <summary>
/// Owns the two saved records: the player record under "Player" and the device-wide record under
/// "Public", each stored as enciphered JSON (see <see cref="StoredForm"/>). <see cref="Init"/> loads both
/// when the game enters the main scene; features change the records in place and call
/// <see cref="SavePlayerData"/> / <see cref="SavePublicData"/> right after a change that must survive: a
/// save asked for during a frame is written once at that frame's end, one that must be durable before
/// something leaves the game (a payout request) is written at once.
/// A save either replaces the stored text completely or, when it fails, leaves it as it was. A stored
/// text that cannot be read is copied aside ("Player.damaged.yyyyMMddHHmmss") before a new record is
/// saved over it. Each frame the player record's online clocks and the advert cool-down advance.
/// </summary>
public sealed class DataManager : SingletonBehaviour<DataManager>
{
    public const string PlayerKey = "Player";
    public const string PublicKey = "Public";
    public const string VersionKey = "Version";
    public const string InAuditKey = "InAudit";

    /// <summary>The record key built into the game; the component setting <see cref="EncryptKey"/> starts with it.</summary>
    public const string DefaultEncryptKey = "60514230965071194403162559082036";

    private float adCDTimes;
    private PlayerData? _playerData;
    private PublicData? _publicData;
    private string _encryptKey = DefaultEncryptKey;
    private StoredForm? _rijndaelCipher;
    // Set when the settings store could not be read at load time: the stored text may still be good, so
    // this run never writes over it.
    private bool _playerKeyUnreadable;
    private bool _publicKeyUnreadable;
    // Saves asked for during the frame, written once by the frame-end hook.
    private bool _playerSavePending, _publicSavePending;
    private Action? _flushHook;
    private bool _destroyed;

    /// <summary>
    /// The cipher key (a setting of the component; 32 characters for AES-256). Records written under one
    /// key can be read only under the same key. Set it before <see cref="Init"/>.
    /// </summary>
    public string EncryptKey
    {
        get => _encryptKey;
        set => _encryptKey = value;
    }

    /// <summary>The current player record. Only valid after <see cref="Init"/>.</summary>
    public PlayerData PlayerData => _playerData ?? throw new InvalidOperationException("the player record is not loaded (DataManager.Init has not run)");

    /// <summary>The current device-wide record. Only valid after <see cref="Init"/>.</summary>
    public PublicData PublicData => _publicData ?? throw new InvalidOperationException("the device-wide record is not loaded (DataManager.Init has not run)");

    public bool HasPlayerData => _playerData != null;
    public bool HasPublicData => _publicData != null;

    /// <summary>The advert cool-down in seconds; it falls by the frame time without a lower bound.</summary>
    public float ADCDTimes
    {
        get => adCDTimes;
        set => adCDTimes = value;
    }

    /// <summary>The installed content version: the stored "Version", else the version built into the package.</summary>
    public int Version
    {
        get => Loop.Settings.HasKey(VersionKey) ? Loop.Settings.GetInt(VersionKey) : SDKManager.Instance?.Version ?? 0;
        set => Loop.Settings.SetInt(VersionKey, value);
    }


    /// <summary>Loads both records. Called by the scene switcher before the main scene loads.</summary>
    public void Init()
    {
        _rijndaelCipher = GetRijndaelCipher();
        LoadPlayerData();
        LoadPublicData();
    }

    /// <summary>
    /// A new cipher from <see cref="EncryptKey"/>. A key of a length AES cannot take is logged and the
    /// built-in key is used instead, so records stay readable.
    /// </summary>
    public StoredForm GetRijndaelCipher()
    {
        string key = _encryptKey ?? "";
        if (!RecordCipher.IsValidKey(System.Text.Encoding.UTF8.GetByteCount(key)))
        {
            Loop.Log.Error("the record key setting is not 16, 24 or 32 bytes long; the built-in key is used");
            key = DefaultEncryptKey;
        }
        return new StoredForm(new RecordCipher(key));
    }

    private StoredForm Cipher => _rijndaelCipher ??= GetRijndaelCipher();

    /// <summary>The stored form of a text: UTF-8, AES-ECB-PKCS#7, Base64.</summary>
    public string encrypt(string toEncrypt) => Cipher.Cipher.EncryptText(toEncrypt);

    /// <summary>The reverse of <see cref="encrypt"/>; throws on text that is not Base64, a wrong key or damaged padding.</summary>
    public string decrypt(string toDecrypt) => Cipher.Cipher.DecryptText(toDecrypt);

    /// <summary>
    /// Reads the player record (or makes a new one), adds the energy regained while away, runs the daily
    /// refresh and saves. An unreadable stored text is logged and kept aside before it is replaced.
    /// </summary>
    public void LoadPlayerData()
    {
        string? stored = ReadStored(PlayerKey);
        _playerKeyUnreadable = stored == null;
        PlayerData? loaded = null;
        if (!string.IsNullOrEmpty(stored))
        {
            try
            {
                loaded = Cipher.Read(stored, StoredForm.PlayerInfo) ?? throw new FormatException("the stored player record is null");
                loaded.IsNewPlayer = false;
            }
            catch (Exception ex)
            {
                Loop.Log.Error(string.Format("get error while load playerdata : {0} \n {1} ", ex.Message, ex.StackTrace));
                if (!KeepDamaged(PlayerKey, stored)) _playerKeyUnreadable = true;
                loaded = null;
            }
        }

        if (loaded != null)
        {
            _playerData = loaded;
            var clamped = RecordRanges.Clamp(loaded);
            if (clamped.Count > 0) Loop.Log.Warning("the stored player record had values out of range, brought into range: " + string.Join("; ", clamped));
            AddOfflineEnergy(loaded);
        }
        else
        {
            _playerData = PlayerData.CreatePlayerData();
            SDKManager.Instance?.SDKRegister(_playerData.GUID);
        }
        SDKManager.Instance?.Follow(_playerData);

        try
        {
            _playerData.DailyRefresh();
        }
        catch (Exception ex)
        {
            Loop.Log.Exception(ex, "daily refresh of the player record");
        }
        SavePlayerData();
    }

    /// <summary>
    /// Energy regained while the game was closed: one per "CreateEnergyTime" seconds since the last save,
    /// capped at "MaxEnergy" (which also lowers energy above the cap), when at least one second has passed.
    /// A settings problem here is logged and costs only the regained energy, never the record.
    /// </summary>
    private void AddOfflineEnergy(PlayerData player)
    {
        if (player.EndTime == 0) return;
        TimeSpan away;
        try { away = Loop.Clock.Now - new DateTime(player.EndTime); }
        catch (ArgumentException) { return; }
        AddAwayEnergy(player, away);
    }

    /// <summary>The offline rule for <paramref name="away"/>: whole seconds, one energy per "CreateEnergyTime", then the cap.</summary>
    private void AddAwayEnergy(PlayerData player, TimeSpan away)
    {
        try
        {
            long seconds = (long)away.TotalSeconds;
            if (seconds < 1) return;
            int perEnergy = Config.Get<int>("CreateEnergyTime");
            long gained = perEnergy <= 0 ? 0 : seconds / perEnergy;
            player.AddEnergy((int)Math.Clamp(gained, int.MinValue, int.MaxValue));
            int max = Config.Get<int>("MaxEnergy");
            if (player.Energy >= max) player.Energy = max;
        }
        catch (Exception ex)
        {
            Loop.Log.Error("offline energy was not added: " + ex.Message);
        }
    }

    /// <summary>
    /// The game was paused for <paramref name="paused"/> (its window minimised, no frames run): that time
    /// earns energy by the same rule as time with the game closed, and the record is saved at once, which
    /// also moves its save moment past the pause so the next start does not count it again.
    /// </summary>
    public void AddPausedTime(TimeSpan paused)
    {
        var player = _playerData;
        if (player == null || paused < TimeSpan.FromSeconds(1)) return;
        int before = player.Energy;
        AddAwayEnergy(player, paused);
        Loop.Log.Info($"paused for {(long)paused.TotalSeconds} s: counted as time away, energy {before} -> {player.Energy}");
        SavePlayerData();
    }

    /// <summary>Reads the device-wide record (or makes a new one), saves it and starts the dividend robots.</summary>
    public void LoadPublicData()
    {
        string? stored = ReadStored(PublicKey);
        _publicKeyUnreadable = stored == null;
        PublicData? loaded = null;
        if (!string.IsNullOrEmpty(stored))
        {
            try
            {
                loaded = Cipher.Read(stored, StoredForm.PublicInfo) ?? throw new FormatException("the stored device-wide record is null");
            }
            catch (Exception ex)
            {
                Loop.Log.Error(string.Format("get error while load publicdata : {0} \n {1} ", ex.Message, ex.StackTrace));
                if (!KeepDamaged(PublicKey, stored)) _publicKeyUnreadable = true;
                loaded = null;
            }
        }
        _publicData = loaded ?? PublicData.CreatePublicData();
        SavePublicData();
        StartDividendRobots();
    }

    /// <summary>
    /// Starts the daily dividend schedule once the device-wide record is loaded (when the services carry
    /// the dividend robots). A failure there is logged and never stops the load.
    /// </summary>
    private void StartDividendRobots()
    {
        try
        {
            Dividends.RobotTask.Instance?.Init();
        }
        catch (Exception ex)
        {
            Loop.Log.Exception(ex, "dividend schedule");
        }
    }

    /// <summary>
    /// Asks for the player record to be stored. Asked during a frame, it is written once at the end of
    /// that frame, however often it was asked (<see cref="FlushSaves"/>); asked outside a frame, at once.
    /// A save that must be durable before something leaves the game uses <see cref="SavePlayerDataNow"/>.
    /// </summary>
    public void SavePlayerData()
    {
        if (_playerData == null) return;
        if (DeferToFrameEnd()) _playerSavePending = true;
        else SavePlayerDataNow();
    }

    /// <summary>
    /// Stamps the save time into the player record and stores it now. A failure is logged and leaves the
    /// stored text as it was; so does a run whose load could not read the store.
    /// </summary>
    public void SavePlayerDataNow()
    {
        _playerSavePending = false;
        var player = _playerData;
        if (player == null) return;
        if (_playerKeyUnreadable)
        {
            Loop.Log.Error("the player record is not saved: the stored one could not be read at start and is left as it is");
            return;
        }
        try
        {
            player.EndTime = Loop.Clock.Now.Ticks;
            Loop.Settings.SetUtf8String(PlayerKey, Cipher.WriteUtf8(player, StoredForm.PlayerInfo));
        }
        catch (Exception ex)
        {
            Loop.Log.Error(string.Format("get error while save playerdata : {0} \n {1} ", ex.Message, ex.StackTrace));
        }
    }

    /// <summary>Asks for the device-wide record to be stored: at the end of the frame during one, else at once.</summary>
    public void SavePublicData()
    {
        if (_publicData == null) return;
        if (DeferToFrameEnd()) _publicSavePending = true;
        else SavePublicDataNow();
    }

    /// <summary>Stores the device-wide record now. A failure is logged and leaves the stored text as it was.</summary>
    public void SavePublicDataNow()
    {
        _publicSavePending = false;
        var data = _publicData;
        if (data == null) return;
        if (_publicKeyUnreadable)
        {
            Loop.Log.Error("the device-wide record is not saved: the stored one could not be read at start and is left as it is");
            return;
        }
        try
        {
            Loop.Settings.SetUtf8String(PublicKey, Cipher.WriteUtf8(data, StoredForm.PublicInfo));
        }
        catch (Exception ex)
        {
            Loop.Log.Error(string.Format("get error while save publicdata : {0} \n {1} ", ex.Message, ex.StackTrace));
        }
    }

    /// <summary>Whether a save was asked for and not written yet.</summary>
    public bool HasPendingSave => _playerSavePending || _publicSavePending;

    /// <summary>
    /// Writes the saves asked for and not written yet. Runs at the end of every frame, when the game ends,
    /// and before a request that pays something goes out.
    /// </summary>
    public void FlushSaves()
    {
        if (_playerSavePending) SavePlayerDataNow();
        if (_publicSavePending) SavePublicDataNow();
    }

    /// <summary>True (and the frame-end write is arranged) when the loop is inside a frame.</summary>
    private bool DeferToFrameEnd()
    {
        if (!Loop.InFrame || _destroyed) return false;
        if (_flushHook == null)
        {
            _flushHook = FlushSaves;
            Loop.AddFrameEndHook(_flushHook);
        }
        return true;
    }

    /// <summary>Starts the advert cool-down: "ADCD" seconds (default 3). Called after each completed rewarded advert.</summary>
    public void ResetADCDTime()
    {
        adCDTimes = Config.Get("ADCD", 3);
    }

    protected override void Update()
    {
        float dt = Loop.Time.DeltaTime;
        _playerData?.UpdateTime(dt);
        _publicData?.UpdateTime(dt);
        adCDTimes -= dt;
    }

    /// <summary>The stored text of <paramref name="key"/> ("" when there is none), or null when the store failed to read.</summary>
    private string? ReadStored(string key)
    {
        try
        {
            return Loop.Settings.GetString(key, "");
        }
        catch (Exception ex)
        {
            Loop.Log.Error("the settings store could not read " + key + " (" + ex.Message + "); a new record is used for this run and the stored one is not written over");
            return null;
        }
    }

    /// <summary>
    /// Copies an unreadable stored text to "&lt;key&gt;.damaged.yyyyMMddHHmmss" (a numbered suffix when that
    /// key is taken) and logs where it went, before the record is replaced. False when the copy failed: the
    /// stored text is then the only one, and this run leaves it untouched.
    /// </summary>
    private bool KeepDamaged(string key, string text)
    {
        string name = key + ".damaged." + Loop.Clock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            string unique = name;
            for (int i = 1; Loop.Settings.HasKey(unique); i++) unique = name + "-" + i.ToString(CultureInfo.InvariantCulture);
            Loop.Settings.SetString(unique, text);
            Loop.Log.Warning("the unreadable " + key + " record was kept under the settings key " + unique + " before a new one replaced it");
            return true;
        }
        catch (Exception ex)
        {
            Loop.Log.Error("the unreadable " + key + " record could not be kept aside (" + ex.Message + "); this run plays on with a new record in memory and leaves the stored one untouched");
            return false;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // the game is ending (or the services go): what was asked for is written first
        FlushSaves();
        _destroyed = true;
        if (_flushHook != null) Loop.RemoveFrameEndHook(_flushHook);
        _flushHook = null;
        _rijndaelCipher?.Cipher.Dispose();
    }
}
