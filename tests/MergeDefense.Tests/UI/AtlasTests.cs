/*
 * Checks AtlasManager's two jobs: finding sprites by name and greying images and buttons. Lookups
 * run against small atlases registered in the test game's assets, and the button test watches
 * image materials and click counts while the button is disabled and enabled again.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.UI;

public class AtlasTests
{
    /// <summary>
    /// Places 8-pixel sprites side by side, the third at X = 16, so a 64-pixel page holds eight.
    /// </summary>
    private static AtlasFile Atlas(string name, params string[] sprites) => new()
    {
        Name = name,
        Pages = { new AtlasPageEntry { File = name + ".png", Width = 64, Height = 64 } },
        Sprites = sprites.Select((s, i) => new AtlasSpriteEntry { Name = s, X = i * 8, W = 8, H = 8 }).ToList(),
    };

    [Fact]
    public void SpritesComeFromTheirOwnAtlasOrAnyAtlasWhenNoneIsSet()
    {
        using var game = new TestGame();
        var ui = game.Loop.Assets.AddAtlas(Atlas("test_ui", "ui_icon1", "shared"), "/tmp");
        var role = game.Loop.Assets.AddAtlas(Atlas("test_role", "hero_1"), "/tmp");
        AtlasManager atlas = null!;
        game.Build(s =>
        {
            atlas = s.CreateObject("Atlas").AddComponent<AtlasManager>();
            atlas.Atlas_UI = ui;
            atlas.Atlas_Role = role;
        });

        Assert.Equal("ui_icon1", atlas.GetSprite("ui_icon1")!.Name);
        // The role atlas has this sprite, but an atlas that is set is searched alone, with no
        // fallback to others.
        Assert.Null(atlas.GetSprite("hero_1"));
        Assert.Equal("hero_1", atlas.GetRoleSprite("hero_1")!.Name);
        Assert.Null(atlas.GetRoleSprite("ui_icon1"));
        Assert.Null(atlas.GetSprite(""));
        Assert.Null(atlas.GetSprite(null));
        Assert.Null(atlas.GetSprite("nope"));

        // With no UI atlas set, the search widens to the loaded atlases and finds the sprite in
        // the role atlas.
        atlas.Atlas_UI = null;
        Assert.Equal("hero_1", atlas.GetSprite("hero_1")!.Name);
    }

    [Fact]
    public void ButtonDisableGreysItsActiveImagesAndEnableRestoresThem()
    {
        using var game = new TestGame();
        var atlas = game.Create("Atlas").AddComponent<AtlasManager>();
        var btnObj = game.Create("BuyBtn");
        var own = btnObj.AddComponent<Image>();
        var button = btnObj.AddComponent<Button>();
        var icon = new GameObject("Icon", btnObj).AddComponent<Image>();
        var hidden = new GameObject("Hidden", btnObj);
        var hiddenImage = hidden.AddComponent<Image>();
        // Must be inactive before the button is disabled, because greying passes over inactive
        // children.
        hidden.SetActive(false);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        atlas.SetButtonEnable(button, false);
        Assert.False(button.Enabled);
        Assert.Equal((ImageMaterial.Gray, ImageMaterial.Gray, ImageMaterial.Default), (own.Material, icon.Material, hiddenImage.Material));
        // A disabled button swallows the click, so the listener doesn't run.
        button.Click();
        Assert.Equal(0, clicks);

        atlas.SetButtonEnable(button, true);
        Assert.True(button.Enabled);
        Assert.Equal((ImageMaterial.Default, ImageMaterial.Default), (own.Material, icon.Material));
        button.Click();
        Assert.Equal(1, clicks);

        atlas.SetImageGray(icon);
        Assert.Equal(ImageMaterial.Gray, icon.Material);
        atlas.SetImageNormal(icon);
        Assert.Equal(ImageMaterial.Default, icon.Material);
        // Null images and buttons are ignored; these calls pass by not throwing.
        atlas.SetImageGray(null);
        atlas.SetImageNormal(null);
        atlas.SetButtonEnable(null, true);
    }
}
