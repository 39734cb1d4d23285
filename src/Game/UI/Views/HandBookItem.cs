using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.UI.Views;

/// <summary>One card of the unit catalogue: picture (grey until the player has reached the unit), name, level, attack and critical chance.</summary>
public sealed class HandBookItem : Behaviour
{
    public static readonly Vector2 CardSize = new(196, 262);

    public Image? Head;
    public new Text? Name;
    public Text? Attack;
    public Text? Speed;
    public Text? Lv;

    /// <summary>Shows <paramref name="config"/>; the picture is greyed unless <paramref name="player"/> has unlocked that level.</summary>
    public void BindValue(HeroConfig config, PlayerData player)
    {
        var atlas = AtlasManager.Instance;
        var lang = LocalizationManager.Instance;
        if (Head != null)
        {
            Head.Sprite = atlas?.GetRoleSprite(config.ImageName);
            Head.Colour = Head.Sprite != null ? Colour.White : Colour.FromHex("#C9A46A");
            if (player.IsUnLockHero(config)) atlas?.SetImageNormal(Head);
            else atlas?.SetImageGray(Head);
        }
        if (Name != null) Name.Value = config.Name;
        if (lang == null) return;
        if (Lv != null) Lv.Value = lang.GetStringFormat("lv_prefix", config.Level);
        if (Attack != null) Attack.Value = lang.GetStringFormat("handbook_attack", Common.Utils.GetString(config.Attack));
        if (Speed != null) Speed.Value = lang.GetStringFormat("handbook_critical", config.Critical);
    }

    /// <summary>The card template: the view makes one copy per unit level under its grid.</summary>
    public static readonly Prefab Template = new("MainHandbook", BuildCard);

    private static void BuildCard(GameObject card)
    {
        card.Transform.SizeDelta = CardSize;
        var bg = card.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_panel_inner", "#FBE3B5", sliced: true);
        // the card takes the press so a drag anywhere on it scrolls the list
        bg.RaycastTarget = true;
        var item = card.AddComponent<HandBookItem>();

        var lv = WindowChrome.Label(card, "Lv", "", 24, Colour.White, new Vector2(90, 34));
        lv.Transform.LocalPosition = new Vector3(-48, 108, 0);
        lv.OutlineWidth = 2;
        lv.OutlineColour = Colour.FromHex("#7A4A10");
        item.Lv = lv;

        var head = new GameObject("Head", card).AddComponent<Image>();
        head.Transform.LocalPosition = new Vector3(0, 34, 0);
        head.Transform.SizeDelta = new Vector2(132, 132);
        head.PreserveAspect = true;
        head.RaycastTarget = false;
        item.Head = head;

        var name = WindowChrome.Label(card, "Name", "", 26, WindowChrome.Ink, new Vector2(186, 34));
        name.Transform.LocalPosition = new Vector3(0, -52, 0);
        item.Name = name;
        var attack = WindowChrome.Label(card, "Attack", "", 20, Colour.FromHex("#B5432A"), new Vector2(186, 28));
        attack.Transform.LocalPosition = new Vector3(0, -84, 0);
        item.Attack = attack;
        var speed = WindowChrome.Label(card, "Speed", "", 20, Colour.FromHex("#2F6DB5"), new Vector2(186, 28));
        speed.Transform.LocalPosition = new Vector3(0, -110, 0);
        item.Speed = speed;
    }
}
