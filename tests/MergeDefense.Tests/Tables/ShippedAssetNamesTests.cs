using MergeDefense.Engine.Skeleton;
using MergeDefense.Game.Battle;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Tables;

/// <summary>The pictures, skeletons and sounds that table rows name, by the kind of asset that serves them.</summary>
public static class TableAssetNames
{
    /// <summary>Unit pictures, served by the role atlas (<see cref="AtlasManager.GetRoleSprite"/>).</summary>
    public static IReadOnlyList<string> RoleSprites { get; } = ShippedContent.Names("Hero", "ImageName").Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Head pictures and reward icons, served by the interface atlas (<see cref="AtlasManager.GetSprite"/>).</summary>
    public static IReadOnlyList<string> UiSprites { get; } =
        ShippedContent.Names("Robot", "photo")
            .Concat(ShippedContent.Names("Sign", "rewardIcon"))
            .Concat(ShippedContent.Names("SignOnlineReward", "rewardIcon"))
            .Concat(ShippedContent.Names("Roulette", "icon"))
            .Concat(ShippedContent.Names("Task", "rewardIcon"))
            .Distinct(StringComparer.Ordinal).ToList();

    public static IReadOnlyList<string> Sprites { get; } = RoleSprites.Concat(UiSprites).ToList();

    /// <summary>Skeleton asset paths of the enemy kinds.</summary>
    public static IReadOnlyList<string> Skeletons { get; } =
        ShippedContent.Names("Enemy", "ImageName").Distinct(StringComparer.Ordinal)
            .Select(n => Enemy.SkeletonFolder + n + "/" + n + Enemy.skeleName).ToList();

    /// <summary>Sound paths: the units' attack sounds and every clip the audio service plays by name.</summary>
    public static IReadOnlyList<string> Sounds { get; } =
        ShippedContent.Names("Hero", "AttackVoice").Distinct(StringComparer.Ordinal)
            .Select(n => AudioManager.SoundsFolder + Hero.AttackAudioFolder + n)
            .Concat(AudioManager.DefaultClipNames.Select(n => AudioManager.SoundsFolder + n)).ToList();

    /// <summary>True when the assets folder holds any asset of the kind (the art has landed).</summary>
    public static bool Landed(string kind)
    {
        var dir = Path.Combine(ShippedContent.AssetsRoot, kind);
        if (!Directory.Exists(dir)) return false;
        string pattern = kind switch { "Sprites" => "*.atlas.json", "Skeletons" => "*_SkeletonData.json", _ => "*.wav" };
        return Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).Any();
    }

    public static IReadOnlyList<string> Of(string kind) => kind switch { "Sprites" => Sprites, "Skeletons" => Skeletons, _ => Sounds };
}

/// <summary>
/// A check of the assets of one kind. Until the kind has landed in assets/ at all, the test is reported
/// as skipped with the list of names the tables wait for; from then on every name must exist.
/// </summary>
public sealed class WhenAssetsLandedFactAttribute : FactAttribute
{
    public WhenAssetsLandedFactAttribute(string kind)
    {
        if (TableAssetNames.Landed(kind)) return;
        var names = TableAssetNames.Of(kind);
        Skip = $"assets/{kind} has no {kind.ToLowerInvariant()} yet; the tables name {names.Count}: "
               + string.Join(", ", names.Take(12)) + (names.Count > 12 ? ", ..." : "");
    }
}

public class ShippedAssetNamesTests
{
    // the atlas names of docs/art/names.md
    private const string RoleAtlas = "Atlas_Role";
    private const string UiAtlas = "Atlas_UI";

    private static void NoneMissing(IEnumerable<string> missing, string what)
    {
        var list = missing.ToList();
        Assert.True(list.Count == 0, $"{list.Count} {what} named by the tables are missing:\n  " + string.Join("\n  ", list));
    }

    [Fact]
    public void TheTablesNameAssetsOfEveryKind()
    {
        Assert.Contains("hero_72", TableAssetNames.Sprites);
        Assert.Contains("ui_icon1_zuanshi", TableAssetNames.Sprites); // from the review set
        Assert.Contains(TableAssetNames.Skeletons, s => s.EndsWith("enemy_1_SkeletonData", StringComparison.Ordinal));
        Assert.Contains(TableAssetNames.Sounds, s => s.EndsWith("/attack_1", StringComparison.Ordinal));
    }

    [WhenAssetsLandedFact("Sprites")]
    public void EverySpriteATableNamesIsInAnAtlas()
    {
        using var game = new TestGame();
        var role = game.Loop.Assets.GetAtlas(RoleAtlas);
        var ui = game.Loop.Assets.GetAtlas(UiAtlas);
        NoneMissing(TableAssetNames.RoleSprites.Where(n => role?.GetSprite(n) == null), "unit pictures in " + RoleAtlas);
        NoneMissing(TableAssetNames.UiSprites.Where(n => ui?.GetSprite(n) == null), "icons and head pictures in " + UiAtlas);
    }

    [WhenAssetsLandedFact("Skeletons")]
    public void EveryEnemySkeletonLoadsAndWalks()
    {
        using var game = new TestGame();
        NoneMissing(TableAssetNames.Skeletons.Where(p =>
            SkeletonData.Load(game.Loop.Assets, p, game.Loop.Log)?.FindAnimation(Enemy.WalkAnimation) == null), "walking skeletons");
    }

    [WhenAssetsLandedFact("Sounds")]
    public void EverySoundIsAReadableClip()
    {
        using var game = new TestGame();
        NoneMissing(TableAssetNames.Sounds.Where(p => game.Loop.Assets.LoadAudio(p) is not { Length: > 0 }), "sounds");
    }
}
