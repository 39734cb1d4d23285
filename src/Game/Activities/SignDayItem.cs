using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>
/// One day of the seven-day sign-in cycle: its number, its reward, a check mark once signed (the day
/// then greyed) and a glowing frame on today while it is not yet signed.
/// </summary>
public sealed class SignDayItem : Behaviour
{
    public Text? DayNum;
    public GameObject? SelectBg;
    public Text? DayReward;
    public Image? Icon;
    public Image? Bg;
    public GameObject? Gou;

    /// <summary>Shows day <paramref name="day"/> (counting from 1) of <paramref name="player"/>'s cycle with its table row.</summary>
    public void BindValue(SignConfig config, PlayerData player, int day)
    {
        SelectBg?.SetActive(false);
        if (DayNum != null) DayNum.Value = day.ToString(CultureInfo.InvariantCulture);
        var sign = player.SignData;
        var date = DataTime.FormatDate(sign.GetStartTime().AddDays(day - 1));
        if (DayReward != null) DayReward.Value = config.rewardCount.ToString(CultureInfo.InvariantCulture);
        if (Icon != null)
        {
            // the row names its picture; a name the atlas lacks keeps the red pocket already shown
            var sprite = AtlasManager.Instance?.GetSprite(config.rewardIcon);
            if (sprite != null) Icon.Sprite = sprite;
        }
        var atlas = AtlasManager.Instance;
        if (sign.SignTimeList.Contains(date))
        {
            Gou?.SetActive(true);
            atlas?.SetImageGray(Bg);
            atlas?.SetImageGray(Icon);
        }
        else
        {
            atlas?.SetImageNormal(Bg);
            atlas?.SetImageNormal(Icon);
            Gou?.SetActive(false);
            if (day == sign.GetCurDayNum()) SelectBg?.SetActive(true);
        }
    }

    private static readonly Colour BadgeOutline = Colour.FromHex("#7A2010");

    /// <summary>Builds the item named "Day" + <paramref name="day"/> under <paramref name="parent"/>.</summary>
    public static SignDayItem Build(GameObject parent, int day, Vector2 position, Vector2 size)
    {
        var go = new GameObject("Day" + day.ToString(CultureInfo.InvariantCulture), parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.SizeDelta = size;
        var item = go.AddComponent<SignDayItem>();

        var select = new GameObject("SelectBg", go);
        select.Transform.SizeDelta = size + new Vector2(16, 16);
        WindowChrome.Skin(select.AddComponent<Image>(), "ui_card_bg", "#FFC53D", sliced: true);
        select.GetComponent<Image>()!.Colour = Colour.FromHex("#FFB020");
        item.SelectBg = select;

        var bg = go.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_card_bg", "#FBE3B4", sliced: true);
        bg.Colour = Colour.FromHex("#FFE7B8");
        item.Bg = bg;

        var badge = new GameObject("DayBadge", go);
        badge.Transform.LocalPosition = new Vector3(0, size.Y / 2 - 24, 0);
        badge.Transform.SizeDelta = new Vector2(Math.Min(size.X - 24, 110), 36);
        WindowChrome.Skin(badge.AddComponent<Image>(), "ui_ribbon", "#E8503A", sliced: true);
        // "第 N 天": the number is the item's own text between two fixed characters
        foreach (var (name, key, fallback, x) in new[] { ("DayBefore", "sign_day_before", "第", -28f), ("DayAfter", "sign_day_after", "天", 28f) })
        {
            var part = WindowChrome.Outlined(WindowChrome.Label(badge, name, UIText.Get(key, fallback), 22, Colour.White, new Vector2(30, 36)), 1.5f, BadgeOutline);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
        }
        item.DayNum = WindowChrome.Outlined(WindowChrome.Label(badge, "DayNum", "", 24, Colour.White, new Vector2(30, 36)), 1.5f, BadgeOutline);

        item.Icon = WindowChrome.Picture(go, "Icon", new Vector2(0, 4), new Vector2(72, 72), "ui_icon_redpocket4", "#E8503A");

        var reward = WindowChrome.Label(go, "DayReward", "", 26, Colour.FromHex("#C8321E"), new Vector2(size.X - 12, 34));
        reward.Transform.LocalPosition = new Vector3(0, -size.Y / 2 + 26, 0);
        item.DayReward = reward;

        var gou = WindowChrome.Picture(go, "Gou", new Vector2(0, 4), new Vector2(76, 76), "gou", "#3DAA3D", preserveAspect: false);
        item.Gou = gou.GameObject;
        gou.GameObject.SetActive(false);
        return item;
    }
}
