using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;

namespace MergeDefense.Desktop.Tests;

/// <summary>The merge board in the real window: scripted clicks buy, a scripted drag merges, the save holds the result.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class BoardDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void Two_bought_units_dragged_together_are_saved_as_one_unit_of_level_two()
    {
        var bought = _game.PathFor("bought.png");
        var script = _game.Script(
            "tap StartBtn",
            "wait 240",
            "tap BuyBtn",
            "wait 5",
            "tap BuyBtn",
            "wait 20",
            $"screenshot \"{bought}\"",
            // the battlefield's hero places are named by index too: name the board's slots by their path
            "dragto Board/0 Board/1 12",
            // the level rises 0.3 s after the drop; the game ends shortly after that
            "wait 24");
        var run = _game.Run("--script", script);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("click reached Canvas/BoardBar/BuyBtn"), run.Output);
        var png = Png.Load(bought);
        Assert.True(png.DistinctColours() > 50);

        var player = ReadPlayer(run.DataDir);
        var units = player.ItemDatas.Where(e => e.itemData?.ItemType == ItemType.Item).Select(e => e.itemData!).ToList();
        Assert.Single(units);
        Assert.Equal((1, 2), (units[0].Index, units[0].Level));
        Assert.Equal(ItemType.Cell, player.ItemDatas.Single(e => e.index == 0).itemData!.ItemType);
        Assert.Equal(2, player.Level);
    }

    /// <summary>The player record as the game left it in the data folder's settings store.</summary>
    private static PlayerData ReadPlayer(string dataDir)
    {
        using var store = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.FileName));
        var text = store.GetString(DataManager.PlayerKey);
        Assert.False(string.IsNullOrEmpty(text));
        using var cipher = new RecordCipher(DataManager.DefaultEncryptKey);
        return new StoredForm(cipher).Read(text, StoredForm.PlayerInfo)!;
    }
}
