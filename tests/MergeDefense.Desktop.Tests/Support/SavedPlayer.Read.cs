using MergeDefense.Engine.Storage;
using MergeDefense.Game.Data;

namespace MergeDefense.Desktop.Tests.Support;

public static partial class SavedPlayer
{
    /// <summary>The player record as the game left it in the data folder's settings store.</summary>
    public static PlayerData Read(string dataDir)
    {
        using var store = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.FileName));
        var text = store.GetString(DataManager.PlayerKey);
        Assert.False(string.IsNullOrEmpty(text));
        using var cipher = new RecordCipher(DataManager.DefaultEncryptKey);
        return new StoredForm(cipher).Read(text, StoredForm.PlayerInfo)!;
    }
}
