/*
 * Checks that saved records outlive a restart, and what happens when the stored text is damaged,
 * out of range, unreadable or cannot be written. A typical test saves in one run, may alter the
 * enciphered text in the store, then starts a second run over the same store and compares the
 * loaded fields, the stored JSON and the log. Run and NextRun start those runs, and the store
 * object carries the state between them, so both must get the same instance. The gap between the
 * two start times drives offline energy and daily resets, and the second start's time names the
 * set-aside copies. Stores that fail or count calls replace the plain one where the write itself
 * is under test.
 */
using System.Text.Json;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Dividends;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Data;

/// <summary>
/// DataManager across runs: each run is a fresh fixture over the same settings store, as a restart of
/// the game is. The first run always starts at <see cref="SaveFixture.DefaultNow"/>.
/// </summary>
public sealed class SaveStorageTests
{
    /// <summary>A memory store that can be told to fail its reads or writes, as a broken disk would.</summary>
    private sealed class FailingStore : MemorySettingsStore
    {
        /// <summary>
        /// The flags are independent and may be switched in the middle of a run. FailCopies hits
        /// just the keys holding ".damaged.", so ordinary saves still work and a test can tell a
        /// refused save from a failed one.
        /// </summary>
        public bool FailWrites, FailReads, FailCopies;
        public override void SetString(string key, string value)
        {
            // Throws before the base call, so a failed write leaves the former text in place, and
            // tests can compare it with what they read earlier.
            if (FailWrites || (FailCopies && key.Contains(".damaged.", StringComparison.Ordinal))) throw new IOException("disk full");
            base.SetString(key, value);
        }
        public override string GetString(string key, string defaultValue = "")
        {
            // While FailReads is set, a test's own GetString calls on this store throw as well, so
            // it must be cleared before the stored texts are checked.
            if (FailReads) throw new IOException("read error");
            return base.GetString(key, defaultValue);
        }
    }

    /// <summary>Runs the game once: loads, lets <paramref name="play"/> change and save, then quits.</summary>
    private static void Run(ISettingsStore store, Action<SaveFixture>? play = null, DateTime? now = null, IDictionary<string, string?>? config = null)
    {
        // Leaving the method disposes the fixture, which ends the run. Whatever the next run sees
        // must therefore have reached the store by then, since the fixture's objects are gone.
        using var f = new SaveFixture(now, store, config);
        f.Data.Init();
        play?.Invoke(f);
    }

    /// <summary>
    /// Starts a run and hands it over still alive, so that a test can look at the loaded state. The
    /// caller owns the fixture and must dispose it, and the given time is the clock at which Init
    /// loads the records.
    /// </summary>
    private static SaveFixture NextRun(ISettingsStore store, DateTime now, IDictionary<string, string?>? config = null)
    {
        var f = new SaveFixture(now, store, config);
        f.Data.Init();
        return f;
    }

    /// <summary>
    /// Reads the record past DataManager: takes the text from the store, deciphers it with
    /// ExternalAes under its default key and parses it. A changed field that was not saved
    /// therefore shows its old value here. The JsonDocument is not disposed, because the returned
    /// element would be unusable afterwards.
    /// </summary>
    private static JsonElement StoredJson(ISettingsStore store, string key = DataManager.PlayerKey)
        => JsonDocument.Parse(ExternalAes.Decipher(store.GetString(key))).RootElement;

    /// <summary>
    /// Returns the text with one character replaced, at the same length. The index must lie inside
    /// the text; negative positions are turned into real ones by the caller.
    /// </summary>
    private static string Changed(string text, int at)
    {
        var chars = text.ToCharArray();
        // Writing 'A' over an 'A' would change nothing, so that case gets 'B'. Both letters belong
        // to the Base64 alphabet, so the text still decodes and the damage shows up later, in the
        // deciphered bytes.
        chars[at] = chars[at] == 'A' ? 'B' : 'A';
        return new string(chars);
    }

    /// <summary>
    /// Covers both halves of a first start: Init alone must create and store the two records, and a
    /// start one minute later must load them instead of creating new ones. The GUID is the proof,
    /// as a replacement record would carry a different one.
    /// </summary>
    [Fact]
    public void FirstStartCreatesRefreshesAndSavesANewRecordThatTheNextStartLoads()
    {
        var store = new MemorySettingsStore();
        string guid = "";
        Run(store, f =>
        {
            Assert.True(f.Player.IsNewPlayer);
            guid = f.Player.GUID;
            Assert.True(store.HasKey(DataManager.PlayerKey));
            Assert.True(store.HasKey(DataManager.PublicKey));
            // The test has not asked for a save yet, so this shows that Init wrote the record
            // itself and stamped it with the clock's current time. Offline energy is later counted
            // from this stamp.
            Assert.Equal(SaveFixture.DefaultNow.Ticks, StoredJson(store).GetProperty("EndTime").GetInt64());
            Assert.DoesNotContain(f.Log.Entries, e => e.Level >= LogLevel.Error);
        });

        using var next = NextRun(store, SaveFixture.DefaultNow.AddMinutes(1));
        Assert.False(next.Player.IsNewPlayer);
        Assert.Equal(guid, next.Player.GUID);
        // The second start finds a known player, so the host must not be asked to register one
        // again.
        Assert.Empty(next.Lines("host call SDKRegister"));
        Assert.DoesNotContain(next.Log.Entries, e => e.Level >= LogLevel.Error);
        Assert.DoesNotContain(store.Keys(), k => k.Contains(".damaged.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The player and device records are saved by separate calls, so the test changes fields in
    /// both and calls both. Leaving out either call would let that record's changes depend on some
    /// other save.
    /// </summary>
    [Fact]
    public void ChangesSurviveARestart()
    {
        var store = new MemorySettingsStore();
        Run(store, f =>
        {
            f.Player.AddMoney(2500, EGetMoneyType.Sign);
            f.Player.Level = 9;
            f.Player.GuideStep = 4;
            f.Data.SavePlayerData();
            f.Data.PublicData.TimerMap.Add("2026-03-02");
            f.Data.PublicData.BonusRandomSeed = 99;
            f.Data.SavePublicData();
        });
        using var next = NextRun(store, SaveFixture.DefaultNow.AddHours(1));
        Assert.Equal((2500L, 9, 4), (next.Player.Money, next.Player.Level, next.Player.GuideStep));
        Assert.Equal(new[] { "2026-03-02" }, next.Data.PublicData.TimerMap);
        Assert.Equal(99, next.Data.PublicData.BonusRandomSeed);
    }

    /// <summary>
    /// Energy comes back in whole intervals, cut down and then capped. For 7200 seconds, 7200 / 300
    /// gives 24 points: 40 becomes 64, while 90 would reach 114 and stops at 100. For 600.9 seconds
    /// the result is 2 points, so 40 becomes 42, and 299 seconds give none.
    /// </summary>
    [Theory]
    // energy at the save, seconds away, energy at the next start ("CreateEnergyTime" 300, "MaxEnergy" 100)
    [InlineData(40, 7200.0, 64)]
    [InlineData(90, 7200.0, 100)]
    [InlineData(150, 7200.0, 100)]    // above the cap from adverts: lowered once a second has passed
    [InlineData(150, 1.0, 100)]
    [InlineData(150, 0.5, 150)]       // saved less than a second ago: neither regained nor capped
    [InlineData(40, 0.5, 40)]
    [InlineData(40, 299.0, 40)]
    [InlineData(40, 600.9, 42)]
    [InlineData(40, -3600.0, 40)]     // the clock went back
    public void EnergyIsRegainedForTheTimeAwayUpToTheCap(int energy, double secondsAway, int expected)
    {
        var store = new MemorySettingsStore();
        // The clock does not move inside this run, so the record is stamped with DefaultNow and
        // secondsAway is exactly the time that the next start sees.
        Run(store, f => { f.Player.Energy = energy; f.Data.SavePlayerData(); });
        using var next = NextRun(store, SaveFixture.DefaultNow.AddSeconds(secondsAway));
        Assert.Equal(expected, next.Player.Energy);
    }

    /// <summary>Stores a copy of the saved record with <paramref name="field"/> set to the JSON <paramref name="value"/>.</summary>
    private static void StoreWith(ISettingsStore store, string field, string value)
    {
        // Edits the JSON tree and not a PlayerData, so the other fields stay as they were saved
        // and values the game would not write can be put in. The value is parsed as JSON, so a
        // text needs its own quotes. A misspelt field name would add a key and not fail.
        var json = System.Text.Json.Nodes.JsonNode.Parse(ExternalAes.Decipher(store.GetString(DataManager.PlayerKey)))!.AsObject();
        json[field] = System.Text.Json.Nodes.JsonNode.Parse(value);
        store.SetString(DataManager.PlayerKey, ExternalAes.Encipher(json.ToJsonString()));
    }

    /// <summary>Stored values out of their ranges, what the next start loads (and saves) instead, and the log's note of it.</summary>
    [Theory]
    [InlineData("Level", "999999", "72", "Level 999999 -> 72")]
    [InlineData("Level", "-4", "1", "Level -4 -> 1")]
    [InlineData("PlayerLevel", "999999", "3", "PlayerLevel 999999 -> 3")]
    [InlineData("PlayerLevel", "0", "1", "PlayerLevel 0 -> 1")]
    [InlineData("GameLevel", "-1", "1", "GameLevel -1 -> 1")]
    [InlineData("Exp", "-50", "0", "Exp -50 -> 0")]
    [InlineData("Money", "-9223372036854775808", "0", "Money -9223372036854775808 -> 0")]
    [InlineData("TotalADCount", "-7", "0", "TotalADCount -7 -> 0")]
    [InlineData("TodayEnergyCount", "-2", "0", "TodayEnergyCount -2 -> 0")]
    [InlineData("TotalOnlineTime", "-5", "0", "TotalOnlineTime -5 -> 0")]
    [InlineData("ItemDatas", """[{"index":0,"itemData":{"Index":0,"ItemType":1,"Level":999,"SubType":0}},{"index":1,"itemData":{"Index":1,"ItemType":1,"Level":0,"SubType":0}},{"index":2,"itemData":{"Index":2,"ItemType":7,"Level":3,"SubType":0}}]""",
        """[{"index":0,"itemData":{"Index":0,"ItemType":1,"Level":72,"SubType":0}},{"index":1,"itemData":{"Index":1,"ItemType":1,"Level":1,"SubType":0}},{"index":2,"itemData":{"Index":2,"ItemType":0,"Level":0,"SubType":0}}]""",
        "board slot 0 level 999 -> 72; board slot 1 level 0 -> 1; board slot 2 kind 7 -> empty")]
    [InlineData("TaskData", """{"Tasks":[{"TaskId":"d_ad","Count":-3,"Rewarded":false}]}""", """{"Tasks":[{"TaskId":"d_ad","Count":0,"Rewarded":false}]}""", "task d_ad count -3 -> 0")]
    [InlineData("Level", "12", "12", null)]
    public void AStoredRecordWithValuesOutOfRangeLoadsThemInRange(string field, string stored, string loaded, string? logged)
    {
        var store = new MemorySettingsStore();
        // A start with nothing else done is enough to leave a stored record, which StoreWith needs
        // as its base.
        Run(store);
        StoreWith(store, field, stored);

        using var next = NextRun(store, SaveFixture.DefaultNow.AddMinutes(5));
        Assert.False(next.Player.IsNewPlayer);
        // Looks in the store and not at the player: the test asks for no save after loading, so
        // the start itself must have written the corrected value. GetRawText compares character by
        // character, which is why the expected JSON has no spaces and keeps the record's key
        // order.
        Assert.Equal(loaded, StoredJson(store).GetProperty(field).GetRawText());
        // All corrections of one load share a single message, joined by "; " as in the board case.
        // A record already in range, such as Level 12, must give no message.
        var notes = next.Lines("the stored player record had values out of range").Select(e => e.Message);
        Assert.Equal(logged == null ? [] : new[] { "the stored player record had values out of range, brought into range: " + logged }, notes);
    }

    /// <summary>A save moment long ago or out of the calendar gives at most a full bar, never a wrapped count.</summary>
    [Theory]
    [InlineData("1", 100)]                     // year 1: the time away is huge
    [InlineData("-5", 40)]                     // no usable moment: nothing regained
    [InlineData("3155378975999999999", 40)]    // the last tick of the calendar: in the future, nothing regained
    [InlineData("9223372036854775807", 40)]
    public void ASaveMomentOutOfRangeGivesSaneOfflineEnergy(string endTime, int energy)
    {
        var store = new MemorySettingsStore();
        Run(store, f => { f.Player.Energy = 40; f.Data.SavePlayerData(); });
        // Must come after the last save of the run, because a save stamps EndTime anew and would
        // overwrite the value put in here.
        StoreWith(store, "EndTime", endTime);

        // Five minutes would earn one point if the true save moment were used, giving 41. The
        // expected 40 therefore shows that nothing was regained, and 100 that the gap was counted
        // from the stored moment and capped.
        using var next = NextRun(store, SaveFixture.DefaultNow.AddMinutes(5));
        Assert.Equal(energy, next.Player.Energy);
        Assert.False(next.Player.IsNewPlayer);
    }

    /// <summary>
    /// Minimised (no frames) for a while and restored: the pause earns energy as the same time closed would,
    /// saved at once, and a quit just afterwards does not earn it a second time at the next start.
    /// </summary>
    [Theory]
    [InlineData(0.5, 40)]
    [InlineData(3600, 52)]
    [InlineData(36000, 100)]
    public void APauseEarnsEnergyLikeTimeAwayAndOnlyOnce(double pausedSeconds, int energy)
    {
        var store = new MemorySettingsStore();
        var paused = TimeSpan.FromSeconds(pausedSeconds);
        using (var f = NextRun(store, SaveFixture.DefaultNow))
        {
            f.Player.Energy = 40;
            // Saving stamps the record with the current clock, which fixes the moment that the
            // pause is counted from.
            f.Data.SavePlayerData();
            f.Clock.Advance(paused);              // the window is minimised: the clock goes on, no frames run
            // An hour gives 3600 / 300 = 12 points, so 40 becomes 52. Ten hours would give 120
            // points and stop at the cap of 100, and half a second gives nothing.
            GameApp.Resumed(f.Game.Loop, paused);
            Assert.Equal(energy, f.Player.Energy);
            // The test does not save after the pause, so for the longer pauses the new energy can
            // be in the store only if Resumed led to a save.
            Assert.Equal(energy, StoredJson(store).GetProperty("Energy").GetInt32());
        }

        // Ten closed minutes give 600 / 300 = 2 points. If the save moment had stayed at the start
        // of the pause, the one-hour case would count 4200 seconds, earn 14 points and reach 66,
        // not the expected 54.
        using var next = NextRun(store, SaveFixture.DefaultNow + paused + TimeSpan.FromMinutes(10));
        Assert.Equal(Math.Min(100, energy + 2), next.Player.Energy);   // only the ten minutes closed
    }

    /// <summary>
    /// An interval of zero means no regaining at all. Two hours at the usual 300 seconds would have
    /// given 24 points, so the unchanged 40 shows that the setting was honoured and that the load
    /// got past it.
    /// </summary>
    [Fact]
    public void WithoutAnEnergyIntervalNothingIsRegained()
    {
        var store = new MemorySettingsStore();
        Run(store, f => { f.Player.Energy = 40; f.Data.SavePlayerData(); });
        using var next = NextRun(store, SaveFixture.DefaultNow.AddHours(2), new Dictionary<string, string?> { ["CreateEnergyTime"] = "0" });
        Assert.Equal(40, next.Player.Energy);
    }

    /// <summary>
    /// A setting missing during the energy step must not be taken for a damaged record. The money
    /// and the known player survive, and the error is logged under a text of its own.
    /// </summary>
    [Fact]
    public void AMissingEnergySettingCostsTheRegainedEnergyButNotTheRecord()
    {
        var store = new MemorySettingsStore();
        Run(store, f => { f.Player.Energy = 40; f.Player.Money = 777; f.Data.SavePlayerData(); });
        using var next = NextRun(store, SaveFixture.DefaultNow.AddHours(2), new Dictionary<string, string?> { ["MaxEnergy"] = null });
        // The expected 64 is the stored 40 plus 24 points for two hours at 300 seconds each. Money
        // is compared as well, to show that the loaded record was kept.
        Assert.Equal((64, 777L), (next.Player.Energy, next.Player.Money));
        Assert.False(next.Player.IsNewPlayer);
        Assert.True(next.Log.Contains("offline energy was not added", LogLevel.Error));
        // This is the log line of an unreadable record. Ending up on that path would set the
        // record aside and start a new player, losing the 777.
        Assert.Empty(next.Lines("get error while load playerdata"));
    }

    /// <summary>
    /// The positions hit the first, a middle and the last cipher block. Blocks are enciphered
    /// independently, so one changed character garbles the 16 bytes of its own block. The last
    /// position stays ahead of the Base64 padding, which takes two characters at most.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-6)]
    public void AStoredTextChangedByOneCharacterIsKeptAsideAndReplaced(int position)
    {
        var store = new MemorySettingsStore();
        string guid = "";
        Run(store, f => { guid = f.Player.GUID; f.Player.Money = 123456; f.Data.SavePlayerData(); });
        string good = store.GetString(DataManager.PlayerKey);
        // A negative position counts back from the end, so -6 is the sixth character from the
        // last, whatever the length of the record.
        string damaged = Changed(good, position < 0 ? good.Length + position : position);
        store.SetString(DataManager.PlayerKey, damaged);

        // The copy's key ends in the start time as yyyyMMddHHmmss, so 12:00:05 on 3 March 2026
        // gives 20260303120005. The odd second shows that seconds are part of it.
        var later = new DateTime(2026, 3, 3, 12, 0, 5);
        using var next = NextRun(store, later);

        var error = Assert.Single(next.Lines("get error while load playerdata : "));
        Assert.Equal(LogLevel.Error, error.Level);
        // The (?s) option lets the dot match line breaks, as the part after the first line break
        // may itself run over several lines. The pattern also demands the trailing space.
        Assert.Matches(@"(?s)^get error while load playerdata : .+ \n .+ $", error.Message);
        // The damaged text is kept, word for word, before a new record is saved over it.
        Assert.Equal(damaged, store.GetString("Player.damaged.20260303120005"));
        Assert.Single(next.Lines("Player.damaged.20260303120005"), e => e.Level == LogLevel.Warning);
        Assert.True(next.Player.IsNewPlayer);
        Assert.NotEqual(guid, next.Player.GUID);
        Assert.Equal(0, next.Player.Money);
        // The new record must already be stored after Init, or the next start would meet the
        // damaged text again and set it aside a second time.
        Assert.Equal(next.Player.GUID, StoredJson(store).GetProperty("GUID").GetString());
    }

    /// <summary>
    /// Uses two kinds of bad content: a text that is not enciphered at all, and one that deciphers
    /// to valid JSON but holds an array where a record object is expected. Both must be kept and
    /// replaced.
    /// </summary>
    [Fact]
    public void TextsThatAreNoRecordAreKeptAsideEachUnderItsOwnKey()
    {
        var store = new MemorySettingsStore();
        Run(store);
        store.SetString(DataManager.PlayerKey, "not a record");
        store.SetString(DataManager.PublicKey, ExternalAes.Encipher("[1,2,3]"));
        var at = new DateTime(2026, 3, 3, 8, 0, 0);
        Run(store, now: at);
        // The previous run has already stored a new player record, so it is spoilt again and the
        // next run starts at the very same second. The plain key is then taken, and the second
        // copy gets "-1" so that the first is not overwritten.
        store.SetString(DataManager.PlayerKey, "still not a record");
        Run(store, now: at);

        Assert.Equal("not a record", store.GetString("Player.damaged.20260303080000"));
        Assert.Equal("still not a record", store.GetString("Player.damaged.20260303080000-1"));
        Assert.Equal("[1,2,3]", ExternalAes.Decipher(store.GetString("Public.damaged.20260303080000")));
        // Shows that the replacements left by the earlier runs load cleanly, so one damaged text
        // does not cause an error at each later start.
        using var last = NextRun(store, at.AddMinutes(1));
        Assert.Empty(last.Lines("get error while load"));
    }

    /// <summary>
    /// The stored text may be replaced only after a copy exists. If the copy fails, both records
    /// must stay as they are for the whole run, even when the game asks for saves.
    /// </summary>
    [Fact]
    public void ADamagedRecordThatCannotBeCopiedAsideIsLeftUntouchedForTheRun()
    {
        var store = new FailingStore();
        Run(store);
        store.SetString(DataManager.PlayerKey, "not a record");
        store.SetString(DataManager.PublicKey, "not one either");
        // Writes to the normal keys would still succeed with this flag. The texts can therefore
        // stay the same only because DataManager holds its own saves back.
        store.FailCopies = true;

        using (var f = NextRun(store, SaveFixture.DefaultNow.AddHours(1)))
        {
            Assert.True(f.Player.IsNewPlayer);                  // plays on with a new record in memory
            f.Player.Money = 50;
            f.Data.SavePlayerData();
            f.Data.SavePublicData();
            Assert.True(f.Log.Contains("the unreadable Player record could not be kept aside (disk full); this run plays on with a new record in memory and leaves the stored one untouched", LogLevel.Error));
            Assert.True(f.Log.Contains("the unreadable Public record could not be kept aside", LogLevel.Error));
        }
        // Checked after the fixture is disposed, so a write made while the run shuts down would be
        // noticed too.
        Assert.Equal("not a record", store.GetString(DataManager.PlayerKey));
        Assert.Equal("not one either", store.GetString(DataManager.PublicKey));

        // once the copy can be written, the next start keeps it aside as usual
        store.FailCopies = false;
        using var next = NextRun(store, SaveFixture.DefaultNow.AddHours(2));
        Assert.Equal("not a record", store.GetString("Player.damaged.20260302120000"));
        Assert.Equal(next.Player.GUID, StoredJson(store).GetProperty("GUID").GetString());
    }

    /// <summary>
    /// The device record takes the same path as the player record, but on its own: the player
    /// record must load without an error. The seed saved as 5 falls back to 2020, both in memory
    /// and in the store.
    /// </summary>
    [Fact]
    public void AnUnreadableDeviceRecordIsLoggedKeptAsideAndReplaced()
    {
        var store = new MemorySettingsStore();
        Run(store, f => { f.Data.PublicData.BonusRandomSeed = 5; f.Data.SavePublicData(); });
        string damaged = Changed(store.GetString(DataManager.PublicKey), 3);
        store.SetString(DataManager.PublicKey, damaged);

        using var next = NextRun(store, new DateTime(2026, 3, 4, 9, 0, 0));
        var error = Assert.Single(next.Lines("get error while load publicdata : "));
        Assert.Matches(@"(?s)^get error while load publicdata : .+ \n .+ $", error.Message);
        Assert.Equal(damaged, store.GetString("Public.damaged.20260304090000"));
        Assert.Equal(2020, next.Data.PublicData.BonusRandomSeed);
        Assert.Equal(2020, StoredJson(store, DataManager.PublicKey).GetProperty("BonusRandomSeed").GetInt32());
        Assert.Empty(next.Lines("get error while load playerdata"));
    }

    /// <summary>
    /// A text written under the default key is intact but cannot be read with another one. It is
    /// set aside unchanged, so it could still be read with its own key, and the new record is
    /// written under the key now in use.
    /// </summary>
    [Fact]
    public void RecordsWrittenUnderAnotherKeyAreTreatedAsDamaged()
    {
        var store = new MemorySettingsStore();
        Run(store);
        string written = store.GetString(DataManager.PlayerKey);
        // NextRun would call Init at once. The key has to be set between construction and Init,
        // because Init already reads the stored records with it.
        using var f = new SaveFixture(SaveFixture.DefaultNow.AddDays(1), store);
        f.Data.EncryptKey = "abcdefghijklmnopqrstuvwxyz012345";
        f.Data.Init();
        Assert.Single(f.Lines("get error while load playerdata : "));
        Assert.Equal(written, store.GetString("Player.damaged.20260303100000"));
        Assert.True(f.Player.IsNewPlayer);
        Assert.Equal(f.Player.GUID, JsonDocument.Parse(ExternalAes.Decipher(store.GetString(DataManager.PlayerKey), "abcdefghijklmnopqrstuvwxyz012345")).RootElement.GetProperty("GUID").GetString());
    }

    [Fact]
    public void AKeySettingOfTheWrongLengthFallsBackToTheBuiltInKey()
    {
        var store = new MemorySettingsStore();
        using var f = new SaveFixture(settings: store);
        f.Data.EncryptKey = "too short";
        f.Data.Init();
        // The length counts in bytes, and "too short" has 9. The next check makes sure that the
        // setting's value does not appear in the log.
        Assert.True(f.Log.Contains("the record key setting is not 16, 24 or 32 bytes long", LogLevel.Error));
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains("too short", StringComparison.Ordinal));
        // StoredJson deciphers with ExternalAes' default key, so finding the right GUID proves
        // that the record was written with the built-in key.
        Assert.Equal(f.Player.GUID, StoredJson(store).GetProperty("GUID").GetString());
    }

    /// <summary>
    /// The cipher gives the same text for the same JSON, so a difference between two saves comes
    /// from the content. The device record has no save moment and repeats itself, while the player
    /// record carries EndTime.
    /// </summary>
    [Fact]
    public void TheDeviceRecordSavesToTheSameTextAndThePlayerRecordToANewOneEachTime()
    {
        using var f = NextRun(new MemorySettingsStore(), SaveFixture.DefaultNow);
        string pub = f.Settings.GetString(DataManager.PublicKey);
        f.Data.SavePublicData();
        Assert.Equal(pub, f.Settings.GetString(DataManager.PublicKey));

        string player = f.Settings.GetString(DataManager.PlayerKey);
        // Without this step both saves would carry the same EndTime, and the player texts would be
        // equal.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.Data.SavePlayerData();
        Assert.NotEqual(player, f.Settings.GetString(DataManager.PlayerKey));
        Assert.Equal(f.Clock.Now.Ticks, f.Player.EndTime);
    }

    /// <summary>A memory store that counts the writes of each key.</summary>
    private sealed class CountingStore : MemorySettingsStore
    {
        public readonly Dictionary<string, int> Writes = new();
        public override void SetString(string key, string value)
        {
            // Counted before the value is stored. A key that was not written yet counts from zero,
            // here and in Of.
            Writes[key] = Writes.GetValueOrDefault(key) + 1;
            base.SetString(key, value);
        }
        public int Of(string key) => Writes.GetValueOrDefault(key);
    }

    /// <summary>
    /// Within a frame a save request just marks the record as pending, and the end of the frame
    /// writes it once. Three player and two device requests must therefore give one write each,
    /// holding the state at the end and not at the first request.
    /// </summary>
    [Fact]
    public void SavesAskedForDuringAFrameAreOneWriteAtItsEndAndSavesOutsideAFrameAreWrittenAtOnce()
    {
        var store = new CountingStore();
        using var f = NextRun(store, SaveFixture.DefaultNow);
        // The start has already written both keys, so the test compares with these counts and not
        // with zero.
        int player = store.Of(DataManager.PlayerKey), pub = store.Of(DataManager.PublicKey);
        int seenLate = -1;
        DuringFrame.Run(f.Game, () =>
        {
            f.Player.Money = 111; f.Data.SavePlayerData();
            f.Player.Money = 222; f.Data.SavePlayerData();
            f.Data.SavePublicData(); f.Data.SavePublicData();
            f.Player.Money = 333; f.Data.SavePlayerData();
            // The late callback below reads the count while the frame is still going on, which
            // tells a delayed write from one made at the first request.
            Assert.True(f.Data.HasPendingSave);
        }, late: () => seenLate = store.Of(DataManager.PlayerKey));

        Assert.Equal(player, seenLate);                                   // nothing written during the frame
        Assert.Equal(player + 1, store.Of(DataManager.PlayerKey));        // one write at its end, of the last state
        Assert.Equal(pub + 1, store.Of(DataManager.PublicKey));
        Assert.False(f.Data.HasPendingSave);
        Assert.Equal(333, StoredJson(store).GetProperty("Money").GetInt64());
        f.Game.Frames(3);
        Assert.Equal(player + 1, store.Of(DataManager.PlayerKey));        // frames that asked for nothing write nothing

        f.Player.Money = 444;
        f.Data.SavePlayerData();                                          // outside a frame
        Assert.Equal(player + 2, store.Of(DataManager.PlayerKey));
        Assert.Equal(444, StoredJson(store).GetProperty("Money").GetInt64());
    }

    /// <summary>
    /// A pending save normally waits for the end of the frame. If the object that would write it is
    /// destroyed first, it has to write on its way out, or the last change would be lost.
    /// </summary>
    [Fact]
    public void ASaveAskedForInTheFrameWhoseEndTheServicesDoNotSeeIsWrittenWhenTheyGo()
    {
        var store = new CountingStore();
        using var f = NextRun(store, SaveFixture.DefaultNow);
        DuringFrame.Run(f.Game, () =>
        {
            f.Player.Money = 555;
            f.Data.SavePlayerData();
            MergeDefense.Engine.Scenes.GameObject.Destroy(f.Data.GameObject);   // gone before the frame ends
        });
        Assert.Equal(555, StoredJson(store).GetProperty("Money").GetInt64());
    }

    /// <summary>
    /// A failing disk must not stop the game: the exception ends in the log, the old texts stay,
    /// and the change remains in memory for a later save.
    /// </summary>
    [Fact]
    public void ASaveThatFailsIsLoggedAndLeavesTheStoredTextsAsTheyWere()
    {
        var store = new FailingStore();
        using var f = NextRun(store, SaveFixture.DefaultNow);
        string player = store.GetString(DataManager.PlayerKey), pub = store.GetString(DataManager.PublicKey);

        store.FailWrites = true;
        f.Player.Money = 999;
        // Moves the clock so that the new text would differ from the stored one by its EndTime as
        // well as by the money.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Data.SavePlayerData();
        f.Data.PublicData.BonusRandomSeed = 1;
        f.Data.SavePublicData();

        Assert.Equal(player, store.GetString(DataManager.PlayerKey));
        Assert.Equal(pub, store.GetString(DataManager.PublicKey));
        var errors = f.Log.Errors.ToArray();
        Assert.Contains(errors, m => m.StartsWith("get error while save playerdata : disk full \n ", StringComparison.Ordinal) && m.EndsWith(' '));
        Assert.Contains(errors, m => m.StartsWith("get error while save publicdata : disk full \n ", StringComparison.Ordinal));

        // The game goes on, and the next save that works writes the current state.
        store.FailWrites = false;
        // The record is not changed again after the failure, so the stored 999 shows that the
        // failed save did not lose or reset the state in memory.
        f.Data.SavePlayerData();
        Assert.Equal(999, StoredJson(store).GetProperty("Money").GetInt64());
    }

    /// <summary>
    /// A failed read says nothing about what is stored, so the records may still be good. The run
    /// gets a record of its own but must not save it, which keeps the 4242 for the start after.
    /// </summary>
    [Fact]
    public void AStoreThatCannotBeReadAtStartIsNeverWrittenOver()
    {
        var store = new FailingStore();
        Run(store, f => { f.Player.Money = 4242; f.Data.SavePlayerData(); });
        string player = store.GetString(DataManager.PlayerKey), pub = store.GetString(DataManager.PublicKey);

        store.FailReads = true;
        // The read failure has to be on before this start, as Init is where the records are read.
        // Writes stay possible, so unchanged texts mean that DataManager held back.
        using (var f = NextRun(store, SaveFixture.DefaultNow.AddHours(1)))
        {
            Assert.True(f.Log.Contains("the settings store could not read Player", LogLevel.Error));
            // The run goes on with a record of its own, but the stored texts stay as they were.
            Assert.True(f.Data.HasPlayerData);
            f.Data.SavePlayerData();
            f.Data.SavePublicData();
            Assert.True(f.Log.Contains("the player record is not saved", LogLevel.Error));
        }
        // Has to come before the comparisons, since they read through the same store.
        store.FailReads = false;
        Assert.Equal(player, store.GetString(DataManager.PlayerKey));
        Assert.Equal(pub, store.GetString(DataManager.PublicKey));
        using var next = NextRun(store, SaveFixture.DefaultNow.AddHours(2));
        Assert.Equal(4242, next.Player.Money);
    }

    /// <summary>
    /// The calendar date decides, not 24 hours passed. The first run starts at 10:00:00 on 2 March:
    /// a load almost 14 hours later on the same date resets nothing, while one two seconds after
    /// that, past midnight, resets all the daily counters.
    /// </summary>
    [Theory]
    // Loaded again on the day of the last reset, at its last second, at the first second of the next day, days later.
    [InlineData("2026-03-02 23:59:59", false)]
    [InlineData("2026-03-03 00:00:01", true)]
    [InlineData("2026-03-09 18:00:00", true)]
    public void TheDailyCountersResetOnTheFirstLoadOfACalendarDay(string loadAt, bool reset)
    {
        var store = new MemorySettingsStore();
        Run(store, f =>
        {
            // Ten frames of one second give the ten seconds of online time that the checks below
            // expect. The daily counter falls to zero on a new day, while the total keeps its 10.
            f.Game.Frames(10, 1f);
            f.Player.OnlineRewardData.Reward(2);
            f.Player.SignData.OnlineRewardGet = 10;
            f.Player.TodayEnergyCount = 3;
            // Raises both the daily task "d_ad" and the achievement "a_ad" to 1, so the reset can
            // be seen to clear the one and leave the other.
            f.Player.AddAdCount();
            f.Player.TaskData.GetTask("d_ad").Rewarded = true;
            f.Data.SavePlayerData();
        });
        var at = DateTime.ParseExact(loadAt, "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        using var next = NextRun(store, at);
        var p = next.Player;

        Assert.Equal(reset ? 0f : 10f, p.TodayOnlineTime, 3);
        Assert.Equal(10f, p.TotalOnlineTime, 3);
        Assert.Equal(reset ? 0 : 2, p.OnlineRewardData.RewardedId);
        Assert.Equal(reset ? (0, 0f) : (10, 10f), (p.SignData.OnlineRewardGet, MathF.Round(p.SignData.OnlineTime)));
        Assert.Equal(reset ? 50 : 3, p.TodayEnergyCount);
        Assert.Equal(reset ? (0, false) : (1, true), (p.TaskData.GetTask("d_ad").Count, p.TaskData.GetTask("d_ad").Rewarded));
        Assert.Equal(1, p.TaskData.GetTask("a_ad").Count); // achievements are not daily
        // A reset records its own moment as the login time. Without one, the time of the first run
        // stays, so LoginDateTime shows when the counters were last reset.
        Assert.Equal(reset ? loadAt : "2026-03-02 10:00:00", p.LoginDateTime);
    }

    /// <summary>
    /// The load comes five minutes later on the same day, so the trimming does not depend on the
    /// daily reset. Lines are appended in order: of the amounts 1 to 60 the first ten go, and 11 to
    /// 60 remain.
    /// </summary>
    [Fact]
    public void EveryLoadTrimsTheLedgerToTheNewestFiftyLines()
    {
        var store = new MemorySettingsStore();
        Run(store, f =>
        {
            for (int i = 1; i <= 60; i++) f.Player.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord("2026-03-02 10:00:00", i, 4));
            f.Data.SavePlayerData();
        });
        using var next = NextRun(store, SaveFixture.DefaultNow.AddMinutes(5));
        var ledger = next.Player.WithDrawData.RedPocketRecordList;
        Assert.Equal(50, ledger.Count);
        Assert.Equal((11f, 60f), (ledger[0].Rmb, ledger[^1].Rmb));
    }

    /// <summary>
    /// Some upkeep belongs to each load and some to the first load of a day. The test puts the
    /// event, the sign-in cycle and the ledger out of date, then loads ten hours later on the same
    /// date, where the daily reset must stay away.
    /// </summary>
    [Fact]
    public void ALoadOnTheDayOfTheLastResetStillRunsTheGoalLedgerAndSignInChecks()
    {
        var store = new MemorySettingsStore();
        Run(store, f =>
        {
            var p = f.Player;
            p.Level = 2;                                   // the record level, not the player level, seeds level goals
            p.SevenGoalDatas.StartTime = "2026-02-28";     // the event began two days ago
            p.SevenGoalDatas.Goals.RemoveAll(g => g.Day == 7 && g.Type == SevenGoalType.MaxLevel);
            p.SignData.StartTime = "2026-02-20";           // the sign-in cycle is over
            p.SignData.SignTimeList.Add("2026-02-21");
            for (int i = 1; i <= 55; i++) p.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord("2026-03-02 10:00:00", i, 4));
            p.TodayEnergyCount = 3;
            f.Data.SavePlayerData();
        });
        using var next = NextRun(store, SaveFixture.DefaultNow.AddHours(10));
        var player = next.Player;

        // The start day counts as day one: 28 February, 1 March and 2 March 2026 make three.
        Assert.Equal(3, player.SevenGoalDatas.LastDay);
        // The goal was removed before the save, so finding exactly one shows that the load put it
        // back without doubling it. Its progress is taken from Level, which the test set to 2.
        var levelGoal = Assert.Single(player.SevenGoalDatas.Goals, g => g.Day == 7 && g.Type == SevenGoalType.MaxLevel);
        Assert.Equal(2, levelGoal.CurrentProgress);
        Assert.Equal(("2026-03-02", 0), (player.SignData.StartTime, player.SignData.SignTimeList.Count));
        Assert.Equal(50, player.WithDrawData.RedPocketRecordList.Count);
        // The daily counters belong to the first load of a day only.
        Assert.Equal((3, "2026-03-02 10:00:00"), (player.TodayEnergyCount, player.LoginDateTime));
    }

    /// <summary>
    /// An object without keys is a valid record, not a damaged one: missing fields take their
    /// defaults. IsNewPlayer is therefore false here, while a record created by a first start has
    /// it set to true.
    /// </summary>
    [Fact]
    public void AStoredEmptyObjectLoadsAsARecordWithDefaultFields()
    {
        var store = new MemorySettingsStore();
        store.SetString(DataManager.PlayerKey, ExternalAes.Encipher("{}"));
        store.SetString(DataManager.PublicKey, ExternalAes.Encipher("{}"));
        using var f = NextRun(store, SaveFixture.DefaultNow);
        Assert.Empty(f.Lines("get error while load"));
        Assert.False(f.Player.IsNewPlayer);
        Assert.Empty(f.Player.ItemDatas);
        Assert.Empty(f.Player.TaskData.Tasks);
        Assert.Equal(2020, f.Data.PublicData.BonusRandomSeed);
        Assert.Empty(f.Data.PublicData.RobotKeyList);
        // The daily refresh ran on it: an empty login time counts as long ago.
        Assert.Equal("2026-03-02 10:00:00", f.Player.LoginDateTime);
        Assert.Equal(50, f.Player.TodayEnergyCount);
    }

    /// <summary>
    /// The stored version wins, and the package's number serves as long as the key is absent. The
    /// package still says 7 at the last check, so the 12 can come only from the settings.
    /// </summary>
    [Fact]
    public void VersionIsTheStoredOneElseThePackagesBuiltInVersion()
    {
        using var f = NextRun(new MemorySettingsStore(), SaveFixture.DefaultNow);
        f.Sdk.Version = 7;
        Assert.False(f.Settings.HasKey(DataManager.VersionKey));
        Assert.Equal(7, f.Data.Version);
        f.Data.Version = 12;
        Assert.Equal(12, f.Settings.GetInt(DataManager.VersionKey));
        Assert.Equal(12, f.Data.Version);
    }

    /// <summary>
    /// A missing setting starts the timer at 3 seconds. Twenty frames of half a second take off 10,
    /// so it ends at -7, or at -5 for a setting of 5; it does not stop at zero.
    /// </summary>
    [Theory]
    [InlineData(null, 3f)]
    [InlineData("5", 5f)]
    public void TheAdvertCoolDownStartsFromItsSettingAndFallsWithoutALowerBound(string? setting, float start)
    {
        using var f = new SaveFixture(config: new Dictionary<string, string?> { ["ADCD"] = setting });
        Assert.Equal(0f, f.Data.ADCDTimes);
        // The timer runs with the frames even before a record is loaded: two frames of half a
        // second bring it from 0 to -1. The fixture is built directly here because NextRun would
        // have called Init already.
        f.Game.Frames(2, 0.5f);            // before Init only the timer moves
        Assert.Equal(-1f, f.Data.ADCDTimes, 3);
        Assert.False(f.Data.HasPlayerData);
        f.Data.Init();
        f.Data.ResetADCDTime();
        Assert.Equal(start, f.Data.ADCDTimes);
        f.Game.Frames(20, 0.5f);
        Assert.Equal(start - 10f, f.Data.ADCDTimes, 3);
    }
}
