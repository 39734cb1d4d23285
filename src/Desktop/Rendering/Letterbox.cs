using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Desktop.Rendering;

/// <summary>
/// Fits the 720 x 1280 canvas into a window of any size, keeping its shape: the largest centred rectangle
/// of the canvas' aspect ratio; the bars beside or above it stay black.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    private const float CanvasWidth = EngineLoop.CanvasWidth;
    private const float CanvasHeight = EngineLoop.CanvasHeight;

    public float Width => CanvasWidth * Scale;
    public float Height => CanvasHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0);
        float scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        // whole pixels for the offset, so the picture is not blurred by a half-pixel shift
        float x = MathF.Floor((windowWidth - CanvasWidth * scale) / 2);
        float y = MathF.Floor((windowHeight - CanvasHeight * scale) / 2);
        return new Letterbox(x, y, scale);
    }

    /// <summary>A window pixel (top-left origin, y down) to a canvas pixel (top-left origin, y down).</summary>
    public Vector2 WindowToCanvasPixel(float windowX, float windowY)
        => Scale <= 0 ? Vector2.Zero : new Vector2((windowX - X) / Scale, (windowY - Y) / Scale);

    /// <summary>Whether a window pixel lies on the picture (not on a bar).</summary>
    public bool Contains(float windowX, float windowY)
        => windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
