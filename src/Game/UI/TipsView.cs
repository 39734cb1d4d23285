using System.Collections;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.UI;

/// <summary>
/// The toast: a one-line message that holds for 0.5 s, then rises <see cref="_distance"/> units and fades
/// over <see cref="ShowTime"/> seconds. A new toast replaces a running one at once; toasts never queue.
/// </summary>
public sealed class TipsView : SingletonBehaviour<TipsView>
{
    public Text? TipsText;
    public Image? Bg;
    public float ShowTime = 1f;

    private Vector3 _localPosition;
    private bool _showing;
    private float _distance = 120f;
    private Routine? _routine;

    public bool Showing => _showing;

    protected override void Awake()
    {
        base.Awake();
        SetVisible(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    /// <summary>A toast at the zero position in the text's current colour.</summary>
    /// <remarks>A toast cut off while fading leaves its text part-transparent; the next one starts opaque.</remarks>
    public void Show(string tips) => Show(tips, Vector3.Zero, (TipsText?.Colour ?? Colour.Black).WithAlpha(1f));

    /// <summary>A toast starting at <paramref name="localPosition"/> in black.</summary>
    public void Show(string tips, Vector3 localPosition) => Show(tips, localPosition, Colour.Black);

    public void Show(string tips, Vector3 localPosition, Colour color)
    {
        if (_showing || _routine != null)
        {
            SetVisible(false);
            if (_routine != null) StopRoutine(_routine);
            _routine = null;
            _showing = false;
        }
        if (TipsText != null)
        {
            TipsText.Value = tips;
            TipsText.Colour = color;
        }
        _localPosition = localPosition;
        _routine = StartRoutine(ShowTips());
    }

    private IEnumerator ShowTips()
    {
        _showing = true;
        Place(_localPosition);
        SetVisible(true);
        if (Bg != null) Bg.Colour = Colour.White;
        yield return Wait.Seconds(0.5f);

        double start = Loop.Time.GameTime;
        var textColour = TipsText?.Colour ?? Colour.Black;
        var bgColour = Bg?.Colour ?? Colour.White;
        float elapsed;
        while ((elapsed = (float)(Loop.Time.GameTime - start)) < ShowTime)
        {
            float t = ShowTime > 0 ? elapsed / ShowTime : 1f;
            Place(new Vector3(_localPosition.X, _localPosition.Y + t * _distance, _localPosition.Z));
            if (TipsText != null) TipsText.Colour = textColour.WithAlpha(1f - t);
            if (Bg != null) Bg.Colour = bgColour.WithAlpha(1f - t);
            yield return null;
        }

        if (TipsText != null) TipsText.Colour = textColour.WithAlpha(1f);
        SetVisible(false);
        Place(Vector3.Zero);
        _showing = false;
        _routine = null;
    }

    private void Place(Vector3 p)
    {
        if (TipsText != null) TipsText.Transform.LocalPosition = p;
        if (Bg != null) Bg.Transform.LocalPosition = p;
    }

    private void SetVisible(bool visible)
    {
        TipsText?.GameObject.SetActive(visible);
        Bg?.GameObject.SetActive(visible);
    }

    /// <summary>Builds the toast under <paramref name="parent"/>: a rounded plate with the message on it.</summary>
    public static TipsView Build(GameObject parent)
    {
        var root = new GameObject("TipsView", parent);
        var view = root.AddComponent<TipsView>();
        var bg = new GameObject("Bg", root).AddComponent<Image>();
        bg.Transform.SizeDelta = new Vector2(560, 84);
        WindowChrome.Skin(bg, "ui_toast", "#FFFFFF", sliced: true);
        bg.RaycastTarget = false;
        var text = new GameObject("TipsText", root).AddComponent<Text>();
        text.Transform.SizeDelta = new Vector2(520, 84);
        text.FontSize = 30;
        // light text on the dark plate; dark text on the plain white stand-in when the plate is missing
        text.Colour = bg.Sprite != null ? Colour.White : Colour.FromHex("#4A2A10");
        view.TipsText = text;
        view.Bg = bg;
        view.ShowTime = 1f;
        return view;
    }
}
