namespace Tessera.Desktop.Hosting;

/// <summary>A rectangle of whole pixels in window coordinates (origin top-left, y down).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);
