using System.Numerics;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.UI;

/// <summary>An enemy's health bar: the bar's width follows the health fraction between Min and Max.</summary>
public sealed class TopBar : Behaviour
{
    public Transform? LifeBar;
    public float Max;
    public float Min;

    /// <summary>Width = Min + (Max - Min) x life clamped to [0, 1]; the height stays.</summary>
    public void SetLife(float life)
    {
        if (LifeBar == null) return;
        float t = float.IsNaN(life) ? 0f : Math.Clamp(life, 0f, 1f);
        LifeBar.SizeDelta = new Vector2(Min + (Max - Min) * t, LifeBar.SizeDelta.Y);
    }
}
