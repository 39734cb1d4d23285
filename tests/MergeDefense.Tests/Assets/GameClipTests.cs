using MergeDefense.Engine.Animation;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.Hub;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Assets;

/// <summary>The clips the game builds in code.</summary>
public class GameClipTests
{
    [Fact]
    public void No_clip_of_the_game_hides_an_object_the_moment_it_starts()
    {
        // an active track holds its first key before that key: a clip that only says "off at the end"
        // would hide its object as soon as it is played
        using var g = new TestGame();
        BattleClips.Ensure(g.Loop);
        BoardClips.Ensure(g.Loop);
        MoneyClips.Ensure(g.Loop);
        var lib = AnimationLibrary.For(g.Loop);
        Assert.Contains("fx_ui_heti1", lib.Names);
        Assert.Contains("CriHurt", lib.Names);
        var hidingAtStart = lib.Names.Select(n => lib.Get(n)!)
            .SelectMany(c => c.Tracks.Where(t => t.Property == TrackProperty.Active && t.Evaluate(0f).X < 0.5f).Select(t => c.Name + ":" + t.Path))
            .ToList();
        Assert.Empty(hidingAtStart);
    }
}
