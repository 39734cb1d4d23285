/*
 * Asks for confirmation before the game ends. Init ties the stay and close buttons to one handler,
 * which goes back through UIManager.CloseUI, and the quit button to the handler that saves and
 * stops the loop. Build has to fill the button fields before Init reads them.
 */
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.UI.Views;

/// <summary>"ui_gamequit": asked when the player closes the window; quitting saves the records and ends the game.</summary>
public sealed class GameQuitView : UIBase
{
    public Button? QuitBtn;
    public Button? StayBtn;
    public Button? CloseBtn;

    public override void Init()
    {
        Listen(QuitBtn?.OnClick, OnClickQuit);
        Listen(StayBtn?.OnClick, OnClickStay);
        // Shares the stay handler, so Esc, which clicks the close control, keeps the game running.
        CloseWith(CloseBtn, OnClickStay);
    }

    private void OnClickStay() => UIManager.Instance?.CloseUI();

    private void OnClickQuit()
    {
        var dm = DataManager.Instance;
        // The save comes before Loop.Quit; with no player record loaded there is nothing to write
        // and the game still ends.
        if (dm != null && dm.HasPlayerData) dm.SavePlayerData();
        Loop.Log.Info("quit confirmed");
        Loop.Quit();
    }

    public static GameQuitView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, "ui_gamequit", new Vector2(600, 440), out var root);
        var view = root.AddComponent<GameQuitView>();
        WindowChrome.Title(panel, UIText.Get("gamequit_title", "退出游戏"));
        var des = WindowChrome.Label(panel, "DesLabel", UIText.Get("gamequit_des", "确定要退出游戏吗？"), 34, WindowChrome.Ink, new Vector2(520, 160));
        des.Transform.LocalPosition = new Vector3(0, 30, 0);
        view.StayBtn = WindowChrome.Button(panel, "StayBtn", UIText.Get("gamequit_stay", "继续游戏"), new Vector2(220, 92), new Vector2(-130, -140), "ui_btn_green");
        view.QuitBtn = WindowChrome.Button(panel, "QuitBtn", UIText.Get("gamequit_quit", "退出"), new Vector2(220, 92), new Vector2(130, -140));
        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }
}
