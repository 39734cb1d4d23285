using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.Scenes;

/// <summary>Builds the boot scene "start": the services kept across the switch and the boot screen.</summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        if (SceneLoader.Instance == null)
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<SceneLoader>();
            services.AddComponent<ResManager>();
        }

        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        var bg = canvas.AddComponent<Image>();
        bg.Colour = Colour.FromHex("#2E7D4F");

        var title = new GameObject("Title", canvas).AddComponent<Text>();
        title.Transform.LocalPosition = new Vector3(0, 300, 0);
        title.Transform.SizeDelta = new Vector2(640, 120);
        title.FontSize = 72;
        title.Value = "合成守卫";
        title.Colour = Colour.FromHex("#FFE27A");
        title.OutlineWidth = 3;
        title.OutlineColour = Colour.FromHex("#5A2E0C");

        var line = new GameObject("Subtitle", canvas).AddComponent<Text>();
        line.Transform.LocalPosition = new Vector3(0, 180, 0);
        line.Transform.SizeDelta = new Vector2(640, 60);
        line.FontSize = 32;
        line.Value = "合成英雄，守住大本营！";

        var btnObj = new GameObject("StartBtn", canvas);
        btnObj.Transform.LocalPosition = new Vector3(0, -300, 0);
        btnObj.Transform.SizeDelta = new Vector2(320, 110);
        btnObj.AddComponent<Image>().Colour = Colour.FromHex("#FFC53D");
        var btn = btnObj.AddComponent<Button>();
        var label = new GameObject("Label", btnObj).AddComponent<Text>();
        label.Transform.SizeDelta = new Vector2(320, 110);
        label.FontSize = 44;
        label.Colour = Colour.FromHex("#6B3A00");
        label.Value = "开始游戏";
        int clicks = 0;
        btn.OnClick.AddListener(() =>
        {
            clicks++;
            label.Value = "已点击 " + clicks;
            btn.Loop.Log.Info("StartBtn clicked " + clicks);
        });
    }
}
