/*
 * Builds and fills one line of a player list: BuildLine creates the widgets on each new copy and
 * hands them to the component's fields, which BindData later fills from one player's record.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Dividends;

/// <summary>One of today's first joiners on the dividend screen: head picture, name (cut to seven characters), "got a share" and the joining time.</summary>
public sealed class BonusViewItem : Behaviour
{
    public const float LineWidth = 600f;
    public const float LineHeight = 72f;

    public Text? NickName;
    public Text? CreateTime;
    public Text? Desc;
    public Image? Head;

    /// <summary>
    /// A widget left null is skipped, and binding again overwrites the earlier player's values.
    /// </summary>
    public void BindData(BonusData.BonusPlayerInfo playerInfo)
    {
        if (NickName != null) NickName.Value = Utils.SubNickName(playerInfo.NickName);
        if (CreateTime != null) CreateTime.Value = playerInfo.TimeStr;
        if (Desc != null) Desc.Value = LocalizationManager.Instance?.GetString("bouns_get") ?? "";
        if (Head != null)
        {
            Head.Sprite = AtlasManager.Instance?.GetSprite(playerInfo.Photo);
            // Without a sprite the head returns to the plain colour BuildLine gave it, so a
            // rebound line keeps no white blank.
            Head.Colour = Head.Sprite != null ? Colour.White : Colour.FromHex("#F6C86B");
        }
    }

    /// <summary>The line template; the dividend screen makes one copy per joiner.</summary>
    public static readonly Prefab Template = new("TodayCanBonusPlayer", BuildLine);

    private static void BuildLine(GameObject line)
    {
        line.Transform.SizeDelta = new Vector2(LineWidth, LineHeight - 8);
        WindowChrome.Skin(line.AddComponent<Image>(), "ui_item_bg", "#FBE9C6", sliced: true);
        var item = line.AddComponent<BonusViewItem>();

        // Here x counts from the line's middle: the head sits at -300 + 40 = -260, the name at
        // -300 + 78 = -222.
        item.Head = WindowChrome.Picture(line, "Head", new Vector2(-LineWidth / 2 + 40, 0), new Vector2(52, 52), "", "#F6C86B");

        item.NickName = WindowChrome.LeftLabel(line, "NickName", "", 26, WindowChrome.Ink, new Vector2(190, 40), new Vector2(-LineWidth / 2 + 78, 0));

        var desc = WindowChrome.Label(line, "Desc", "", 22, Colour.FromHex("#B5432A"), new Vector2(200, 40));
        // This offset is fixed while the other widgets follow LineWidth, so recheck it when the
        // width changes.
        desc.Transform.LocalPosition = new Vector3(70, 0, 0);
        item.Desc = desc;

        var time = WindowChrome.Label(line, "CreateTime", "", 22, Colour.FromHex("#8A6A44"), new Vector2(110, 40));
        time.Alignment = TextAnchor.MiddleRight;
        // With the pivot on the right edge, the position sets where the box ends: 300 - 16 = 284,
        // so it spans 174 to 284.
        time.Transform.Pivot = new Vector2(1, 0.5f);
        time.Transform.LocalPosition = new Vector3(LineWidth / 2 - 16, 0, 0);
        item.CreateTime = time;
    }
}
