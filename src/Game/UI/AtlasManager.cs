using MergeDefense.Engine.Assets;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.UI;

/// <summary>
/// Hands out sprites by name and greys out images and buttons. <see cref="GetSprite"/> looks in the
/// interface atlas, <see cref="GetRoleSprite"/> in the unit and enemy atlas; an atlas the scene leaves
/// unset means "any atlas of the asset store". A missing name gives null.
/// </summary>
public sealed class AtlasManager : SingletonBehaviour<AtlasManager>
{
    public SpriteAtlas? Atlas_UI;
    public SpriteAtlas? Atlas_Role;
    public ImageMaterial GrayMaterial = ImageMaterial.Gray;

    /// <summary>The interface sprite <paramref name="spriteName"/>, or null for an empty or unknown name.</summary>
    public Sprite? GetSprite(string? spriteName) => Lookup(Atlas_UI, spriteName);

    /// <summary>The unit or enemy sprite <paramref name="spriteName"/>, or null for an empty or unknown name.</summary>
    public Sprite? GetRoleSprite(string? spriteName) => Lookup(Atlas_Role, spriteName);

    /// <summary>Draws the image in grey from now on; nothing for a missing image.</summary>
    public void SetImageGray(Image? image)
    {
        if (image == null) return;
        image.Material = GrayMaterial;
    }

    /// <summary>Draws the image normally again; nothing for a missing image.</summary>
    public void SetImageNormal(Image? image)
    {
        if (image == null) return;
        image.Material = ImageMaterial.Default;
    }

    /// <summary>
    /// Enables or disables the button (a disabled button ignores taps) and gives every active image
    /// under it, its own included, the normal or the grey look.
    /// </summary>
    public void SetButtonEnable(Button? button, bool enable)
    {
        if (button == null) return;
        button.Enabled = enable;
        SetButtonLook(button, enable);
    }

    /// <summary>
    /// Gives the button the normal or the grey look and leaves it taking taps: for a button whose own
    /// handler tells the player why it cannot act yet (a toast), while it looks unavailable.
    /// </summary>
    public void SetButtonLook(Button? button, bool normal)
    {
        if (button == null) return;
        var material = normal ? ImageMaterial.Default : GrayMaterial;
        foreach (var image in button.GameObject.GetComponentsInChildren<Image>())
            image.Material = material;
        var own = button.GetComponent<Image>();
        if (own != null) own.Material = material;
    }

    private Sprite? Lookup(SpriteAtlas? atlas, string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        return atlas != null ? atlas.GetSprite(spriteName) : Loop.Assets.GetSprite(spriteName);
    }
}
