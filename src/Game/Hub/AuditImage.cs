using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Hub;

/// <summary>Shows the diamond icon instead of the money icon on its image in audit mode.</summary>
public sealed class AuditImage : Behaviour
{
    public Image? Image;

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
    }

    protected override void Start()
    {
        if (Image == null) return;
        var name = SDKManager.InAudit ? "ui_icon1_zuanshi" : "ui_icon1";
        var atlas = AtlasManager.Instance;
        Image.Sprite = atlas != null ? atlas.GetSprite(name) : Loop.Assets.GetSprite(name);
    }
}
