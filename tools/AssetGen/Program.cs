Console.WriteLine(SkiaSharp.SKImageInfo.PlatformColorType);
