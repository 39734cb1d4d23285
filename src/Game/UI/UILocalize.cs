using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.UI;

/// <summary>Fills the text control of its object from <see cref="LanguageKey"/> when it starts.</summary>
public sealed class UILocalize : Behaviour
{
    public string LanguageKey = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var loc = LocalizationManager.Instance;
        if (loc == null)
        {
            Loop.Log.Error("LocalizationManager is missing; text key not filled: " + LanguageKey);
            return;
        }
        text.Value = loc.GetString(LanguageKey);
    }
}
