using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.UI.Views;

/// <summary>One line of the money ledger: where the money came from, when, and how much.</summary>
public sealed class RedRecordItem : Behaviour
{
    public const float LineHeight = 62f;

    public Text? Type;
    public Text? Time;
    public Text? Money;

    /// <summary>Shows <paramref name="record"/>: the source's text ("redRecord_" + its number), its time text and its amount.</summary>
    public void BindValue(RedPocketRecord record)
    {
        var lang = LocalizationManager.Instance;
        if (Time != null) Time.Value = record.Time;
        if (lang == null) return;
        if (Money != null) Money.Value = lang.GetStringFormat("qrmb_10", record.Rmb);
        if (Type != null) Type.Value = lang.GetString("redRecord_" + record.RedPocketType.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Shows a payout that is still under way: "withdraw_pending", the moment it was asked for, and the
    /// amount requested in currency units.
    /// </summary>
    public void BindPending(CashOut.PayoutRequest request)
    {
        var lang = LocalizationManager.Instance;
        if (Time != null)
            Time.Value = long.TryParse(request.Time, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms)
                ? DataTime.Format(DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime) : "";
        if (lang == null) return;
        if (Type != null) Type.Value = lang.GetString("withdraw_pending");
        if (Money != null)
            Money.Value = decimal.TryParse(request.Amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out decimal fen)
                ? lang.GetStringFormat("money_rule", fen / 100m) : request.Amount;
    }

    /// <summary>A new line from <paramref name="template"/> as the <paramref name="index"/>-th line (from the top) of <paramref name="content"/>.</summary>
    public static RedRecordItem? NewLine(Prefab template, GameObject content, int index)
    {
        var line = template.Instantiate(content);
        line.Transform.LocalPosition = new Vector3(0, -LineHeight / 2 - index * LineHeight, 0);
        return line.GetComponent<RedRecordItem>();
    }

    /// <summary>The line template; screens that list the ledger make one copy per entry.</summary>
    public static readonly Prefab Template = new("RecordItem", BuildLine);

    /// <summary>Width of a line made from <see cref="Template"/>.</summary>
    public const float LineWidth = 580f;

    private static void BuildLine(GameObject line)
    {
        line.Transform.SizeDelta = new Vector2(LineWidth, LineHeight - 6);
        var bg = line.AddComponent<Image>();
        bg.Colour = Colour.FromHex("#FBE9C6");
        bg.RaycastTarget = true;
        var item = line.AddComponent<RedRecordItem>();
        var type = WindowChrome.Label(line, "Type", "", 24, WindowChrome.Ink, new Vector2(190, 40));
        type.Alignment = TextAnchor.MiddleLeft;
        type.Transform.Pivot = new Vector2(0, 0.5f);
        type.Transform.LocalPosition = new Vector3(-LineWidth / 2 + 16, 0, 0);
        item.Type = type;
        var time = WindowChrome.Label(line, "Time", "", 20, Colour.FromHex("#8A6A44"), new Vector2(240, 40));
        time.Transform.LocalPosition = new Vector3(-10, 0, 0);
        item.Time = time;
        var money = WindowChrome.Label(line, "Money", "", 24, Colour.FromHex("#D2402A"), new Vector2(150, 40));
        money.Alignment = TextAnchor.MiddleRight;
        money.Transform.Pivot = new Vector2(1, 0.5f);
        money.Transform.LocalPosition = new Vector3(LineWidth / 2 - 16, 0, 0);
        item.Money = money;
    }
}
