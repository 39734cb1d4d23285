using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.UI;

/// <summary>A full-screen blocker raised while a rewarded advert is being fetched. Hidden when created.</summary>
public sealed class Mask : SingletonBehaviour<Mask>
{
    public Image? MaskImage;

    public bool IsShowing => MaskImage != null && MaskImage.GameObject.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        MaskImage?.GameObject.SetActive(false);
    }

    public void ShowMask() => MaskImage?.GameObject.SetActive(true);
    public void HideMask() => MaskImage?.GameObject.SetActive(false);

    /// <summary>Builds the mask under <paramref name="parent"/>: a translucent image over the whole canvas that catches every tap.</summary>
    public static Mask Build(GameObject parent)
    {
        var root = new GameObject("Mask", parent);
        var mask = root.AddComponent<Mask>();
        var image = new GameObject("MaskImage", root).AddComponent<Image>();
        image.Transform.SizeDelta = new Vector2(720, 1280);
        image.Colour = new Colour(0, 0, 0, 0.35f);
        image.RaycastTarget = true;
        mask.MaskImage = image;
        return mask;
    }
}
