using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Skeleton;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.Battle;

/// <summary>
/// Builds the battlefield under a parent: an object "Battle" of <see cref="Size"/> centred on the parent's
/// origin, carrying <see cref="BattleManager"/> and, in drawing order, "Background", "Road" (one strip per
/// leg), "Base", "HeroList" (hero places "0".."11" in two rows of six, then "BigHero"), "EnemyContent",
/// "BulletPool" (with <see cref="BulletPool"/>), "HurtNumContent", and the hidden banners "BossComingFx",
/// "GameSuccessFx", "GameFailFx". The road points, the hero places and every template are assigned to the
/// controller as a scene file would. Pictures come from the sprite sets when present (names in
/// <see cref="Sprites"/>), otherwise plain shapes in the battlefield's colours.
/// </summary>
public static class BattleLayout
{
    public const int HERO_COUNT = 12;
    public const int HEROES_PER_ROW = 6;
    public static readonly Vector2 Size = new(720, 480);
    public static readonly Vector2 HeroSize = new(74, 74);
    public static readonly Vector2 BigHeroSize = new(96, 96);

    /// <summary>Sprite names the battlefield looks for.</summary>
    public static class Sprites
    {
        public const string Background = "battle_bg";
        public const string Road = "battle_road";
        public const string Base = "battle_base";
        public const string Place = "battle_place";
        public const string BulletPrefix = "bullet_";
        public const string BulletHit = "bullet_hit";
        public const string Banner = "battle_banner";
        public const string Spawn = "battle_spawn";
        public const string BossBanner = "ui_banner_boss";
        public const string VictoryBanner = "ui_banner_victory";
        public const string DefeatBanner = "ui_banner_defeat";
        public const string LifeBarBg = "ui_lifebar_bg";
        public const string LifeBarFill = "ui_lifebar_fill";
    }

    /// <summary>Text keys of the banners.</summary>
    public const string BossComingKey = "battle_boss_coming";
    public const string VictoryKey = "battle_victory";
    public const string DefeatKey = "battle_defeat";

    /// <summary>
    /// The road in walking order: out of the spawn portal at the top left, just right of the hub's button
    /// column, three sweeps across, down to the base. The top sweep stays low enough that a boss there, with
    /// its crown and life bar, is drawn whole inside the battlefield; the side turns stay clear of the
    /// button columns.
    /// </summary>
    public static readonly IReadOnlyList<Vector3> RoadPoints = Array.AsReadOnly(new Vector3[]
    {
        new(-244, 134, 0), new(264, 134, 0), new(264, 12, 0), new(-264, 12, 0),
        new(-264, -106, 0), new(264, -106, 0), new(264, -214, 0), new(-232, -214, 0),
    });

    /// <summary>Width of a road strip.</summary>
    public const float RoadWidth = 48f;

    /// <summary>Where the spawn portal stands: over the road's first point, its foot on the road.</summary>
    public static readonly Vector3 SpawnPlace = RoadPoints[0] + new Vector3(-6, 10, 0);
    public static readonly Vector2 SpawnSize = new(72, 88);

    /// <summary>Where hero <paramref name="index"/> stands: two rows of six between the road's sweeps, their places on the grass.</summary>
    public static Vector3 HeroPlace(int index)
    {
        int row = index / HEROES_PER_ROW, col = index % HEROES_PER_ROW;
        return new Vector3(-200 + col * 80, 76 - row * 118, 0);
    }

    public static readonly Vector3 BigHeroPlace = new(0, -160, 0);

    private static readonly Colour Grass = Colour.FromHex("#7CC353");
    private static readonly Colour Sand = Colour.FromHex("#E9C98A");
    private static readonly Colour Outline = Colour.FromHex("#6B3F1F");

    /// <summary>Builds the battlefield under <paramref name="parent"/> and returns its controller.</summary>
    public static BattleManager Build(Transform parent)
    {
        var loop = parent.GameObject.Loop;
        BattleClips.Ensure(loop);
        using (loop.World.Batch())
        {
            var root = new GameObject("Battle", parent);
            root.Transform.SizeDelta = Size;

            var bg = Child(root, "Background", Vector3.Zero, Size);
            var bgImage = bg.AddComponent<Image>();
            bgImage.Sprite = loop.Assets.GetSprite(Sprites.Background);
            if (bgImage.Sprite == null) bgImage.Colour = Grass;
            bgImage.RaycastTarget = false;

            var road = Child(root, "Road", Vector3.Zero, Size);
            var roadSprite = loop.Assets.GetSprite(Sprites.Road);
            for (int i = 0; i + 1 < RoadPoints.Count; i++)
            {
                var a = RoadPoints[i]; var b = RoadPoints[i + 1];
                var centre = (a + b) / 2;
                var size = new Vector2(MathF.Abs(b.X - a.X) + RoadWidth, MathF.Abs(b.Y - a.Y) + RoadWidth);
                var leg = Child(road, "Leg" + i, centre, size);
                var img = leg.AddComponent<Image>();
                img.Sprite = roadSprite;
                img.Type = ImageType.Sliced;
                if (roadSprite == null) img.Colour = Sand;
                img.RaycastTarget = false;
            }

            var spawnSprite = loop.Assets.GetSprite(Sprites.Spawn);
            if (spawnSprite != null)
            {
                var spawn = Child(root, "Spawn", SpawnPlace, SpawnSize);
                var spawnImg = spawn.AddComponent<Image>();
                spawnImg.Sprite = spawnSprite;
                spawnImg.PreserveAspect = true;
                spawnImg.RaycastTarget = false;
            }

            var end = RoadPoints[RoadPoints.Count - 1];
            // the castle stands on the road's end, beside the button column, its foot on the battlefield's bottom edge
            var baseObj = Child(root, "Base", end + new Vector3(0, 29, 0), new Vector2(110, 110));
            var baseImg = baseObj.AddComponent<Image>();
            baseImg.Sprite = loop.Assets.GetSprite(Sprites.Base);
            if (baseImg.Sprite == null) baseImg.Colour = Colour.FromHex("#B0573A");
            baseImg.PreserveAspect = true;
            baseImg.RaycastTarget = false;

            var heroList = Child(root, "HeroList", Vector3.Zero, Size);
            var heroes = new List<Hero>();
            for (int i = 0; i < HERO_COUNT; i++)
                heroes.Add(BuildHero(heroList, i.ToString(System.Globalization.CultureInfo.InvariantCulture), HeroPlace(i), HeroSize));
            var bigHero = BuildHero(heroList, "BigHero", BigHeroPlace, BigHeroSize);

            var enemyContent = Child(root, "EnemyContent", Vector3.Zero, Size);
            var poolObj = Child(root, "BulletPool", Vector3.Zero, Size);
            var pool = poolObj.AddComponent<BulletPool>();
            pool.BulletObjList = BulletTemplates();
            var hurtContent = Child(root, "HurtNumContent", Vector3.Zero, Size);

            var boss = Banner(root, "BossComingFx", Sprites.BossBanner, BossComingKey, Colour.FromHex("#D93B2B"));
            var win = Banner(root, "GameSuccessFx", Sprites.VictoryBanner, VictoryKey, Colour.FromHex("#F2B51D"));
            var lose = Banner(root, "GameFailFx", Sprites.DefeatBanner, DefeatKey, Colour.FromHex("#5E6B7A"));

            var battle = root.AddComponent<BattleManager>();
            battle.EnemyObj = EnemyTemplate("Enemy", false);
            battle.BossObj = EnemyTemplate("Boss", true);
            battle.EnemyContent = enemyContent;
            battle.HurtNumContent = hurtContent.Transform;
            battle.Roads = new List<Vector3>(RoadPoints);
            battle.HeroList = heroes;
            battle.BigHero = bigHero;
            battle.BossComingFx = boss;
            battle.GameSuccessFx = win;
            battle.GameFailFx = lose;
            return battle;
        }
    }

    private static Hero BuildHero(GameObject parent, string name, Vector3 place, Vector2 size)
    {
        var loop = parent.Loop;
        var placeSprite = loop.Assets.GetSprite(Sprites.Place);
        var pad = Child(parent, name + "Place", place + new Vector3(0, -size.Y * 0.38f, 0), new Vector2(size.X * 0.9f, size.Y * 0.32f));
        var padImg = pad.AddComponent<Image>();
        padImg.Sprite = placeSprite;
        padImg.Colour = placeSprite != null ? Colour.White : new Colour(0.25f, 0.45f, 0.15f, 0.45f);
        padImg.RaycastTarget = false;

        var go = Child(parent, name, place, size);
        go.AddComponent<Combat>();
        go.AddComponent<AudioSource>();
        var animator = go.AddComponent<Animator>();
        var imageObj = Child(go, "Image", Vector3.Zero, size);
        // the unit pictures have their feet at 9 % of their height
        imageObj.Transform.Pivot = new Vector2(0.5f, 0.09f);
        imageObj.Transform.LocalPosition = new Vector3(0, -size.Y * 0.38f, 0);
        var image = imageObj.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var hero = go.AddComponent<Hero>();
        hero.Image = image;
        hero.Animator = animator;
        go.SetActive(false);
        return hero;
    }

    // a banner with its text drawn in, else a plate (or a plain panel) with the text laid over it
    private static GameObject Banner(GameObject parent, string name, string drawn, string key, Colour colour)
    {
        var assets = parent.Loop.Assets;
        var go = Child(parent, name, new Vector3(0, 20, 0), new Vector2(520, 120));
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var anim = go.AddComponent<Animation>();
        anim.AddClip(name == "BossComingFx" ? BattleClips.BossComing : BattleClips.Banner);
        anim.PlayAutomatically = true;
        go.SetActive(false);
        img.Sprite = assets.GetSprite(drawn);
        if (img.Sprite != null)
        {
            go.Transform.SizeDelta = new Vector2(520, 156);
            img.PreserveAspect = true;
            return go;
        }
        img.Sprite = assets.GetSprite(Sprites.Banner);
        img.Type = ImageType.Sliced;
        img.Colour = img.Sprite != null ? colour : colour.WithAlpha(0.92f);
        Outlined(Label(go, "Text", UIText.Get(key, key), 56, Colour.White, new Vector2(500, 110)), 3, Outline);
        return go;
    }

    /// <summary>Projectile templates by kind: 1 arrow, 2 fireball, 3 orb, 4 lightning streak (fast), 5 star; kind 0 repeats kind 1.</summary>
    public static List<Prefab?> BulletTemplates()
    {
        var list = new List<Prefab?>();
        for (int kind = 0; kind <= 5; kind++)
        {
            int k = kind == 0 ? 1 : kind;
            list.Add(new Prefab("Bullet" + k, go => BuildBullet(go, k)));
        }
        return list;
    }

    private static readonly string[] BulletColours = { "#FFFFFF", "#C98A3E", "#FF7A1A", "#8A5CFF", "#6FE3FF", "#FFE14A" };

    private static void BuildBullet(GameObject go, int kind)
    {
        var loop = go.Loop;
        go.Transform.SizeDelta = new Vector2(24, 24);
        var picObj = Child(go, "BulletImage", Vector3.Zero, kind == 4 ? new Vector2(10, 64) : new Vector2(24, 34));
        var pic = picObj.AddComponent<Image>();
        pic.Sprite = loop.Assets.GetSprite(Sprites.BulletPrefix + kind);
        if (pic.Sprite == null) pic.Colour = Colour.FromHex(BulletColours[kind]);
        pic.PreserveAspect = pic.Sprite != null;
        pic.RaycastTarget = false;
        var hitObj = Child(go, "Hit", Vector3.Zero, new Vector2(56, 56));
        var hit = hitObj.AddComponent<Image>();
        hit.Sprite = loop.Assets.GetSprite(Sprites.BulletHit);
        hit.Colour = hit.Sprite != null ? Colour.White : Colour.FromHex(BulletColours[kind]).WithAlpha(0.6f);
        hit.RaycastTarget = false;
        hitObj.SetActive(false);
        Bullet bullet;
        if (kind == 4)
        {
            var line = go.AddComponent<LineBullet>();
            line.LineView = pic;
            bullet = line;
        }
        else bullet = go.AddComponent<Bullet>();
        bullet.Type = kind;
        bullet.BulletImage = pic;
        bullet.Hit = hitObj;
    }

    /// <summary>An enemy template; a boss is larger and its life bar wider.</summary>
    public static Prefab EnemyTemplate(string name, bool boss) => new(name, go => BuildEnemy(go, boss));

    private static void BuildEnemy(GameObject go, bool boss)
    {
        // the skeletons are about 90 units tall (bosses larger) with their origin between the feet
        float s = boss ? 0.8f : 0.62f;
        float barY = boss ? 68f : 42f, barWidth = boss ? 72f : 52f;
        go.Transform.SizeDelta = new Vector2(boss ? 80 : 56, boss ? 90 : 64);
        go.AddComponent<Combat>();
        var view = Child(go, "View", Vector3.Zero, go.Transform.SizeDelta);
        var skeletonObj = Child(view, "SkeletonView", new Vector3(0, -20, 0), go.Transform.SizeDelta);
        skeletonObj.Transform.LocalScale = new Vector3(s, s, 1);
        var skeleton = skeletonObj.AddComponent<SkeletonView>();
        var barObj = Child(view, "TopBar", new Vector3(0, barY, 0), new Vector2(barWidth, 10));
        var assets = go.Loop.Assets;
        var barBg = barObj.AddComponent<Image>();
        barBg.Sprite = assets.GetSprite(Sprites.LifeBarBg);
        barBg.Type = ImageType.Sliced;
        if (barBg.Sprite == null) barBg.Colour = Colour.FromHex("#3A2416");
        barBg.RaycastTarget = false;
        float width = barWidth - 4;
        var lifeObj = Child(barObj, "LifeBar", new Vector3(-width / 2, 0, 0), new Vector2(width, 6));
        lifeObj.Transform.Pivot = new Vector2(0, 0.5f);
        var life = lifeObj.AddComponent<Image>();
        life.Sprite = assets.GetSprite(Sprites.LifeBarFill);
        life.Type = ImageType.Sliced;
        if (life.Sprite == null) life.Colour = boss ? Colour.FromHex("#FF4D2E") : Colour.FromHex("#E8382C");
        life.RaycastTarget = false;
        var bar = barObj.AddComponent<TopBar>();
        bar.LifeBar = lifeObj.Transform;
        bar.Max = width;
        bar.Min = 0;
        var enemy = go.AddComponent<Enemy>();
        enemy.SkeletonView = skeleton;
        enemy.View = view;
        enemy.HurtNumObj = new Prefab("HurtNum", n => BuildHurtNum(n, false));
        enemy.CriHurtNumObj = new Prefab("CriHurtNum", n => BuildHurtNum(n, true));
    }

    private static void BuildHurtNum(GameObject go, bool critical)
    {
        go.Transform.SizeDelta = new Vector2(160, 48);
        var label = Child(go, "HurtText", Vector3.Zero, new Vector2(220, 48));
        var text = label.AddComponent<Text>();
        text.FontSize = critical ? 36 : 28;
        text.Colour = critical ? Colour.FromHex("#FFD23A") : Colour.White;
        text.OutlineColour = critical ? Colour.FromHex("#A0180E") : Outline;
        text.OutlineWidth = 2;
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        HurtNum num = critical ? go.AddComponent<CirHurtNum>() : go.AddComponent<HurtNum>();
        num.HurtText = text;
        num.HurtAnimation = anim;
        if (critical) anim.AddClip(BattleClips.CriHurt);
        else { anim.AddClip(BattleClips.HurtNum1); anim.AddClip(BattleClips.HurtNum2); }
    }
}
