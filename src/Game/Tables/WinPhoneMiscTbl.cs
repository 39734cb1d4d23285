using System.Globalization;
using System.Text.Json.Serialization;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.Tables;

/// <summary>The phone lottery's general settings ("WinPhoneMisc", one row) and its reward-kind constants.</summary>
public sealed class WinPhoneMiscTbl : TableClass<WinPhoneMiscConfig>
{
    /// <summary>Number of wheel rounds: 3 until the lottery reward map is built, which sets it to the larger of 3 and the rounds found.</summary>
    public static int MAX_ROUND => s_rounds.Value is { } r ? r.Count : DefaultRounds;

    private const int DefaultRounds = 3;
    private sealed class Rounds { public int Count; }
    private static readonly Env.Attached<Rounds> s_rounds = new();

    /// <summary>Keeps the round count the reward map found (for this attachment of the game).</summary>
    internal static void SetRounds(int rounds) => s_rounds.Value = new Rounds { Count = rounds };

    public const int HUAWEI_CHIP = 1;
    public const int RMB_CHIP = 2;
    public const int MONEY = 3;

    private readonly List<int> _signPhoneChipList = new();

    /// <summary>The phone chips of the 1st, 2nd, ... sign-in, read from the row once it holds any.</summary>
    [JsonIgnore]
    public List<int> SignPhoneChipList => GetSignPhoneChipList();

    /// <summary>The settings row, or null (with an error line) when the table has none.</summary>
    [JsonIgnore]
    public WinPhoneMiscConfig? Row
    {
        get
        {
            if (list.Count > 0 && list[0] != null) return list[0];
            Env.Log.Error("WinPhoneMisc has no settings row; the phone lottery counts as closed");
            return null;
        }
    }

    /// <summary>
    /// True while the event runs: switched on, its start strictly before now and its end strictly after.
    /// Times that do not read as "yyyy-MM-dd HH:mm:ss", or no nickname for the winner notices, are logged
    /// and the event counts as closed.
    /// </summary>
    public bool IsOpen()
    {
        var row = Row;
        if (row == null || !row.openFunction) return false;
        var start = DataTime.Parse(row.startTime);
        var end = DataTime.Parse(row.endTime);
        if (start == DateTime.MinValue || end == DateTime.MinValue)
        {
            Env.Log.Error("WinPhoneMisc start or end time does not read as " + DataTime.DateTimePattern + " (\"" + row.startTime + "\", \"" + row.endTime + "\"); the phone lottery counts as closed");
            return false;
        }
        if (TableManager.GetTable<WinPhoneRobotConfigTbl>() is not { Count: > 0 })
        {
            Env.Log.Error("WinPhoneRobotConfig has no nicknames for the winner notices; the phone lottery counts as closed");
            return false;
        }
        var now = DataTime.Now;
        return start < now && now < end;
    }

    /// <summary>The sign-in chip list, parsed from signPhoneChipStr on the first call that finds it filled; an item that is not a number is logged and skipped.</summary>
    public List<int> GetSignPhoneChipList()
    {
        var text = list.Count > 0 ? list[0]?.signPhoneChipStr : null;
        if (_signPhoneChipList.Count == 0 && !string.IsNullOrEmpty(text))
        {
            foreach (var item in text.Split(','))
            {
                if (int.TryParse(item.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int chips)) _signPhoneChipList.Add(chips);
                else Env.Log.Error("WinPhoneMisc signPhoneChipStr item \"" + item + "\" is not a number; skipped");
            }
        }
        return _signPhoneChipList;
    }

    /// <summary>The phone chips paid by the first <paramref name="hasSignCount"/> sign-ins.</summary>
    public int GetSignPhoneCount(int hasSignCount)
    {
        var chips = GetSignPhoneChipList();
        int sum = 0;
        for (int i = 0; i < hasSignCount && i < chips.Count; i++) sum += chips[i];
        return sum;
    }
}
