/*
 * Lays the pictures out on a grid of fixed cells, filled left to right and then downward, and
 * exports it as one image. Each picture is loaded, drawn and unloaded before the next, so only one
 * is held beside the sheet.
 */
using Raylib_cs;

namespace Burrowkeeps.Tools.Gallery;

/// <summary>A language's shots at a quarter of their size on one picture, in the order they were taken, each named beneath.</summary>
public static class ContactSheet
{
    public const int Columns = 10;
    public const int ThumbWidth = 180, ThumbHeight = 320;
    private const int Gap = 8, Caption = 22;

    /// <summary>
    /// Returns false when a shot can't be loaded or the sheet can't be exported.
    /// </summary>
    public static bool Write(IReadOnlyList<string> shots, string path)
    {
        // Rounds up: 10 shots take 1 row, 11 take 2.
        int rows = (shots.Count + Columns - 1) / Columns;
        int width = Columns * (ThumbWidth + Gap) + Gap;
        int height = rows * (ThumbHeight + Caption + Gap) + Gap;
        var sheet = Raylib.GenImageColor(width, height, new Color(24, 26, 32, 255));
        try
        {
            for (int i = 0; i < shots.Count; i++)
            {
                var shot = Raylib.LoadImage(shots[i]);
                if (shot.Width == 0) return false;
                try
                {
                    // Stretches to the cell without keeping proportions; 720x1280 shots fit
                    // exactly.
                    Raylib.ImageResize(ref shot, ThumbWidth, ThumbHeight);
                    int x = Gap + i % Columns * (ThumbWidth + Gap);
                    // Shot 12 lands in column 2, row 1: x = 8 + 2 * 188 = 384, y = 8 + 350 = 358.
                    int y = Gap + i / Columns * (ThumbHeight + Caption + Gap);
                    Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, ThumbWidth, ThumbHeight), new Rectangle(x, y, ThumbWidth, ThumbHeight), Color.White);
                    var name = Path.GetFileNameWithoutExtension(shots[i]);
                    Raylib.ImageDrawText(ref sheet, name.Length > 24 ? name[..24] : name, x, y + ThumbHeight + 5, 10, new Color(220, 224, 232, 255));
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
            }
            Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(sheet, path);
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }
}
