using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>One prize cell on the roulette wheel: its icon and its name.</summary>
public sealed class RouletteItem : Behaviour
{
    public const float IconSize = 76;

    public Image? Icon;
    public Text? RewardName;

    public void BindValue(RouletteConfig config)
    {
        if (Icon != null)
        {
            var sprite = AtlasManager.Instance?.GetSprite(config.icon);
            if (sprite == null) Loop.Log.Warning("roulette prize icon not found: " + config.icon);
            Icon.Sprite = sprite;
            Icon.Colour = sprite != null ? Colour.White : Colour.FromHex("#E8503A");
            // the sprite's own size, kept within the cell
            if (sprite != null)
            {
                float scale = MathF.Min(1f, IconSize / MathF.Max(sprite.Size.X, sprite.Size.Y));
                Icon.Transform.SizeDelta = sprite.Size * scale;
            }
        }
        if (RewardName != null) RewardName.Value = config.rewardName;
    }

    /// <summary>
    /// Builds cell <paramref name="sector"/> (named "Item" + sector) on the wheel, <paramref name="radius"/>
    /// from its hub at <paramref name="angle"/> degrees clockwise from the top, its top towards the hub
    /// (so the cell reads upright when it stops at the pointer below the hub).
    /// </summary>
    public static RouletteItem Build(GameObject wheel, int sector, float radius, float angle)
    {
        var go = new GameObject("Item" + sector.ToString(System.Globalization.CultureInfo.InvariantCulture), wheel);
        float a = angle * MathF.PI / 180f;
        go.Transform.LocalPosition = new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0);
        go.Transform.LocalRotation = 180f - angle;
        go.Transform.SizeDelta = new Vector2(130, 150);
        var item = go.AddComponent<RouletteItem>();
        var icon = new GameObject("Icon", go).AddComponent<Image>();
        icon.Transform.LocalPosition = new Vector3(0, 14, 0);
        icon.Transform.SizeDelta = new Vector2(IconSize, IconSize);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        item.Icon = icon;
        var name = WindowChrome.Label(go, "RewardName", "", 22, Colour.FromHex("#7A2A10"), new Vector2(130, 30));
        name.Transform.LocalPosition = new Vector3(0, -44, 0);
        item.RewardName = name;
        return item;
    }
}
