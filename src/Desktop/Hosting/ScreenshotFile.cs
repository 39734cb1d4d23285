using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MergeDefense.Desktop.Hosting;

/// <summary>Writes the canvas of the last drawn frame, or the window's back buffer, to a PNG; a path that cannot be written is logged and the run goes on.</summary>
internal static class ScreenshotFile
{
    public static bool Save(MonoGameRenderer renderer, string path, Log log)
    {
        try
        {
            renderer.SaveScreenshot(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"screenshot: {path} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Writes what the back buffer holds now (the window's pixels, black bars included), alpha forced to
    /// opaque. Called after the frame is drawn and before it is presented.
    /// </summary>
    public static bool SaveBackBuffer(GraphicsDevice device, string path, Log log)
    {
        try
        {
            var pp = device.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var pixels = new Color[w * h];
            device.GetBackBufferData(pixels);
            MonoGameRenderer.SaveOpaquePng(device, pixels, w, h, path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"backbuffer: {path} could not be written: {ex.Message}");
            return false;
        }
    }
}
