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
/// The sign-in window's bar of four online-time steps: the minutes and reward of each step, a check
/// mark on the steps claimed today, and a fill that reaches each step's mark as its minutes are played.
/// </summary>
public sealed class OnlineProcessItem : Behaviour
{
    /// <summary>Where the four steps sit along the bar, as fractions of its length.</summary>
    public static readonly IReadOnlyList<float> Positions = new[] { 0.185f, 0.456f, 0.73f, 1.0f };
    public const int StepCount = 4;

    public Image? OnlineProcess;
    public Image? OnlineIcon1;
    public Image? OnlineIcon2;
    public Image? OnlineIcon3;
    public Image? OnlineIcon4;
    public Text? Process1;
    public Text? Process2;
    public Text? Process3;
    public Text? Process4;

    private Image?[] Icons => new[] { OnlineIcon1, OnlineIcon2, OnlineIcon3, OnlineIcon4 };
    private Text?[] Processes => new[] { Process1, Process2, Process3, Process4 };

    /// <summary>The steps the window uses: the first four rows of "SignOnlineReward" (fewer when the table is short).</summary>
    public static List<SignOnlineRewardConfig> Steps()
    {
        var list = TableManager.GetTable<SignOnlineRewardTbl>()?.list;
        var steps = new List<SignOnlineRewardConfig>();
        if (list == null) return steps;
        foreach (var row in list)
        {
            if (steps.Count == StepCount) break;
            if (row != null) steps.Add(row);
        }
        return steps;
    }

    public void BindValue(PlayerData playerData)
    {
        var steps = Steps();
        var sign = playerData.SignData;
        long minutes = sign.OnlineMinute;
        var icons = Icons;
        var texts = Processes;
        var atlas = AtlasManager.Instance;
        for (int i = 0; i < StepCount; i++)
        {
            bool has = i < steps.Count;
            icons[i]?.GameObject.SetActive(has);
            texts[i]?.GameObject.SetActive(has);
            if (!has) continue;
            var row = steps[i];
            if (texts[i] is { } text)
            {
                text.Value = row.min.ToString(CultureInfo.InvariantCulture) + UIText.Get("online_minute", "分钟");
                var num = text.Transform.Find("num")?.GameObject.GetComponent<Text>();
                if (num != null) num.Value = row.rewardCount.ToString(CultureInfo.InvariantCulture);
            }
            if (icons[i] is { } icon)
            {
                // the row's own picture (the diamond in audit mode); a name the atlas lacks keeps the red pocket
                if (atlas?.GetSprite(row.rewardIcon) is { } sprite) icon.Sprite = sprite;
                bool claimed = sign.OnlineRewardGet >= row.min;
                icon.Transform.Find("gou")?.GameObject.SetActive(claimed);
                if (claimed) atlas?.SetImageGray(icon);
                else atlas?.SetImageNormal(icon);
            }
        }
        if (OnlineProcess != null) OnlineProcess.FillAmount = Fill(steps, minutes);
    }

    /// <summary>
    /// The bar's fill for <paramref name="minutes"/> played today: full once the last step is reached, a
    /// share of the first mark before the first step, otherwise the way from the last reached step's mark
    /// to the next one's. A table out of order or with a first step of 0 minutes cannot divide by zero.
    /// </summary>
    public static float Fill(IReadOnlyList<SignOnlineRewardConfig> steps, long minutes)
    {
        if (steps.Count == 0) return 0f;
        int reached = -1;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].min <= minutes) reached = i;
        if (reached == steps.Count - 1) return 1f;
        if (reached < 0)
        {
            int first = steps[0].min;
            return first > 0 ? Math.Clamp(minutes / (float)first, 0f, 1f) * Positions[0] : 0f;
        }
        var low = steps[reached];
        var high = steps[reached + 1];
        float span = high.min - low.min;
        float share = span > 0 ? Math.Clamp((minutes - low.min) / span, 0f, 1f) : 0f;
        return Positions[reached] + share * (Positions[reached + 1] - Positions[reached]);
    }

    /// <summary>
    /// Builds the bar in <paramref name="panel"/> (the window's "OnlineProcess" object) and puts the item on
    /// <paramref name="host"/>: a track <paramref name="width"/> wide with the fill, and per step an icon on
    /// the bar with its reward above and its minutes below.
    /// </summary>
    public static OnlineProcessItem Build(GameObject host, GameObject panel, float width)
    {
        var item = host.AddComponent<OnlineProcessItem>();
        var track = new GameObject("ProcessBg", panel);
        track.Transform.SizeDelta = new Vector2(width, 30);
        WindowChrome.Skin(track.AddComponent<Image>(), "ui_progress_bg", "#C9A46A", sliced: true);
        var fill = new GameObject("OnlineProcess", track).AddComponent<Image>();
        fill.Transform.SizeDelta = new Vector2(width - 8, 22);
        fill.Sprite = Env.Assets.GetSprite("ui_progress_fill");
        fill.Colour = fill.Sprite != null ? Colour.White : Colour.FromHex("#FFB020");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        item.OnlineProcess = fill;

        var icons = new Image[StepCount];
        var texts = new Text[StepCount];
        for (int i = 0; i < StepCount; i++)
        {
            float x = -width / 2 + Positions[i] * width;
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var icon = new GameObject("OnlineIcon" + n, panel).AddComponent<Image>();
            icon.Transform.LocalPosition = new Vector3(i == StepCount - 1 ? x - 20 : x, 6, 0);
            icon.Transform.SizeDelta = new Vector2(64, 64);
            WindowChrome.Skin(icon, "ui_icon_redpocket3", "#E8503A");
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var gou = new GameObject("gou", icon.GameObject).AddComponent<Image>();
            gou.Transform.SizeDelta = new Vector2(48, 48);
            gou.Transform.LocalPosition = new Vector3(14, -12, 0);
            WindowChrome.Skin(gou, "gou", "#3DAA3D");
            gou.RaycastTarget = false;
            gou.GameObject.SetActive(false);
            icons[i] = icon;

            var minutes = WindowChrome.Label(panel, "Process" + n, "", 24, WindowChrome.Ink, new Vector2(110, 32));
            minutes.Transform.LocalPosition = new Vector3(icon.Transform.LocalPosition.X, -52, 0);
            var num = WindowChrome.Label(minutes.GameObject, "num", "", 24, Colour.FromHex("#C8321E"), new Vector2(110, 32));
            num.Transform.LocalPosition = new Vector3(0, 110, 0);
            texts[i] = minutes;
        }
        (item.OnlineIcon1, item.OnlineIcon2, item.OnlineIcon3, item.OnlineIcon4) = (icons[0], icons[1], icons[2], icons[3]);
        (item.Process1, item.Process2, item.Process3, item.Process4) = (texts[0], texts[1], texts[2], texts[3]);
        return item;
    }
}
