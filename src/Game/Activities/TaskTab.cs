using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>One tab of the task window: its button, the look of the selected tab and a red dot while a task on it can be claimed.</summary>
public sealed class TaskTab : Behaviour
{
    public ETaskTabType TabType;
    public Button? Button;
    public GameObject? SelectedObj;
    public GameObject? CanRewardObj;

    public void BindValue(bool selected, bool canReward)
    {
        SelectedObj?.SetActive(selected);
        CanRewardObj?.SetActive(canReward);
    }

    /// <summary>Builds the tab of <paramref name="type"/>, named after the type, under <paramref name="parent"/>.</summary>
    public static TaskTab Build(GameObject parent, ETaskTabType type, string caption, Vector2 position, Vector2 size)
    {
        var go = new GameObject(type.ToString(), parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.SizeDelta = size;
        var bg = go.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_tab_off", "#E9C98F", sliced: true);
        var tab = go.AddComponent<TaskTab>();
        tab.TabType = type;
        tab.Button = go.AddComponent<Button>();

        var selected = new GameObject("SelectedObj", go).AddComponent<Image>();
        selected.Transform.SizeDelta = size;
        WindowChrome.Skin(selected, "ui_tab_on", "#FFC53D", sliced: true);
        selected.RaycastTarget = false;
        tab.SelectedObj = selected.GameObject;

        var label = WindowChrome.Label(go, "Label", caption, 30, WindowChrome.Ink, size);
        label.OutlineWidth = 1.5f;
        label.OutlineColour = Colour.FromHex("#FFF4DC");

        var dot = WindowChrome.Picture(go, "CanRewardObj", new Vector2(size.X / 2 - 14, size.Y / 2 - 10), new Vector2(26, 26), "ui_red_dot", "#FF3B30", preserveAspect: false);
        tab.CanRewardObj = dot.GameObject;
        dot.GameObject.SetActive(false);
        return tab;
    }
}
