using MergeDefense.Engine.Assets;

namespace MergeDefense.Game.Boot;

/// <summary>Loads the table documents (and other assets) from the asset store.</summary>
public sealed class ResManager : SingletonBehaviour<ResManager>
{
    private const string LoadError = "加载资源出错 请检查路径或者名字是否正确 :";

    public readonly string jsonPath = "Config";
    public readonly string jsonPath_Audit = "Config_Audit";

    /// <summary>Every text document of the folder; logs the load error when there is none.</summary>
    public TextAsset[] LoadAllAsset(string path)
    {
        var all = Loop.Assets.LoadAllText(path);
        if (all.Length == 0) Loop.Log.Error(LoadError + path);
        return all;
    }

    /// <summary>The text document at path/name, or null with the load error.</summary>
    public TextAsset? LoadAsset(string name, string path)
    {
        var asset = Loop.Assets.LoadText(path + "/" + name);
        if (asset == null) Loop.Log.Error(LoadError + name);
        return asset;
    }

    public TextAsset[] LoadAllJson() => LoadAllAsset(jsonPath);
    public TextAsset[] LoadAllJson_Audit() => LoadAllAsset(jsonPath_Audit);
}
