using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Core;

namespace MergeDefense.Desktop.Hosting;

/// <summary>Writes the canvas of the last drawn frame to a PNG; a path that cannot be written is logged and the run goes on.</summary>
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
}
