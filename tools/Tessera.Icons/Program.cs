using Tessera.Game.Content.Art;
using Tessera.Icons;

// Draws the game's icon at the sizes the packages need and writes them into assets/icons (or the
// folder given): PNGs for the Linux desktop, an .ico for the Windows executable, an .icns for the
// macOS bundle and a BMP the window shows. Run again whenever the icon's art changes.
string folder = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "assets", "icons");
Directory.CreateDirectory(folder);
var drawn = IconFiles.Sizes.ToDictionary(size => size, GameIcon.Draw);
foreach (var (size, icon) in drawn)
{
    if (size <= 512)
    {
        File.WriteAllBytes(Path.Combine(folder, $"tessera-{size}.png"), IconFiles.Png(icon));
    }
}

File.WriteAllBytes(Path.Combine(folder, "tessera.ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(size => drawn[size])));
File.WriteAllBytes(Path.Combine(folder, "tessera.icns"), IconFiles.Icns(drawn));
File.WriteAllBytes(Path.Combine(folder, "tessera.bmp"), IconFiles.Bmp(drawn[IconFiles.WindowSize]));
Console.WriteLine($"icons written to {folder}");
return 0;

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tessera.sln")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the source tree, or name the output folder.");
}
