using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.Hub;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Scenes;

/// <summary>
/// Builds the main scene "main", portrait 720 × 1280, back to front: the battlefield in the upper part,
/// the merge board with its bar below it, the main page (hub areas and money animations), the drag
/// picture, the new player's tutorial, and the window manager with every window. The services come from the boot scene.
/// </summary>
public static class MainScene
{
    /// <summary>The battlefield's rectangle on the canvas (centre and size).</summary>
    public static readonly Vector2 BattlefieldCentre = new(0, 320);
    public static readonly Vector2 BattlefieldSize = new(720, 480);

    public static void Build(Scene scene)
    {
        // windows and captions take their texts while they are built: in audit mode those must be the audit texts
        if (Platform.SDKManager.InAudit) LocalizationManager.Instance?.SwitchAudit();

        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        var bg = canvas.AddComponent<Image>();
        bg.Sprite = Env.Assets.GetSprite("bg_main");
        bg.Colour = bg.Sprite != null ? Colour.White : Colour.FromHex("#5B8C3A");
        bg.RaycastTarget = false;

        var field = new GameObject("Battlefield", canvas);
        field.Transform.LocalPosition = new Vector3(BattlefieldCentre, 0);
        field.Transform.SizeDelta = BattlefieldSize;
        // damage numbers rise and fade above the enemies: keep them, and all else of the battle, off the top strip
        field.AddComponent<RectMask>();
        var battle = BattleLayout.Build(field.Transform);
        // the battlefield is drawn for a taller area: scale it to fit ours
        float fit = BattlefieldSize.Y / BattleLayout.Size.Y;
        battle.Transform.LocalScale = new Vector3(fit, fit, 1);

        var grid = BoardLayout.Build(canvas);
        MainPageLayout.Build(canvas);
        MainPageLayout.BuildHub(canvas);
        BoardLayout.BuildDragItem(canvas, grid);
        GuideLayout.Build(canvas, grid);
        WindowCatalog.BuildManager(canvas);
    }
}
