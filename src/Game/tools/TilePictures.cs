/*
 * Computes the tools scene's textures texel by texel, with no image files and no stored state.
 * Atlas visits 16 square tiles and asks Pixel for each texel; Pixel picks a pattern by tile
 * number, takes variation from Grain and brightness from Shade. Chevrons draws the ribbon's
 * repeating arrow on its own. Every call makes a new texture, and the pixels come out the same
 * each time because the noise depends only on its arguments.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The tools scene's pictures, drawn in code: a 4 x 4 atlas of ground tiles (planks, bricks, gravel,
/// moss …) and the ribbon's chevrons.
/// </summary>
public static class TilePictures
{
    public const int TileSize = 32;

    /// <summary>The 16 tiles, tile i at column i mod 4 and row i / 4 (rows from the bottom).</summary>
    public static Texture2D Atlas()
    {
        var tex = new Texture2D(TileSize * 4, TileSize * 4, TextureFormat.RGBA32, "Tile atlas");
        for (int tile = 0; tile < 16; tile++)
        {
            // Tile 6, for example, sits in column 2 and row 1, so its lower left texel is (64,
            // 32).
            int ox = tile % 4 * TileSize, oy = tile / 4 * TileSize;
            for (int y = 0; y < TileSize; y++)
                for (int x = 0; x < TileSize; x++) tex.SetPixel(ox + x, oy + y, Pixel(tile, x, y));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A small repeatable noise, 0..1, so the pictures have grain without a random source.</summary>
    private static float Grain(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping round, which is C#'s default; in a checked context
        // these products would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Factors above 1 brighten, and the clamp keeps channels in range: ice blue 0.92 times 1.15 is
    /// 1.058 and becomes 1. Alpha is set to 1 whatever came in.
    /// </summary>
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), 1f);

    /// <summary>
    /// Expects x and y within the tile, 0..31. Using the tile number as the seed gives each tile
    /// its own grain.
    /// </summary>
    private static Color Pixel(int tile, int x, int y)
    {
        float g = Grain(x, y, tile);
        switch (tile)
        {
            case 0: // planks
            {
                int board = x / 8;
                // Boards are 8 texels wide with a dark left edge. The factor 11 staggers their end
                // joints: board 0 has its joint at y = 0, board 1 at 21 and board 2 at 10.
                bool seam = x % 8 == 0 || (y + board * 11) % 32 == 0;
                return Shade(new Color(0.55f, 0.36f, 0.2f), seam ? 0.55f : 0.9f + 0.2f * g - 0.08f * ((y + board * 5) % 6 == 0 ? 1 : 0));
            }
            case 1: // bricks
            {
                int row = y / 8;
                // Bricks are 16 by 8 texels and odd rows shift by half a brick, so upright joints
                // fall at x = 0 and 16 in even rows, 8 and 24 in odd ones.
                bool mortar = y % 8 == 0 || (x + (row % 2) * 8) % 16 == 0;
                return mortar ? Shade(new Color(0.78f, 0.74f, 0.68f), 0.9f + 0.1f * g) : Shade(new Color(0.66f, 0.26f, 0.18f), 0.85f + 0.25f * g);
            }
            case 2: // gravel
                // Dividing the coordinates first gives each 3 by 3 block one shade, which reads as
                // pebbles. Other tiles vary the divisors for larger or stretched patches.
                return Shade(new Color(0.55f, 0.53f, 0.5f), 0.6f + 0.6f * Grain(x / 3, y / 3, 7));
            case 3: // moss
                return Shade(new Color(0.28f, 0.5f, 0.2f), 0.7f + 0.5f * Grain(x / 2, y / 2, 3) * g);
            case 4: // stone slabs
            {
                bool joint = x % 16 == 0 || y % 16 == 0;
                return Shade(new Color(0.5f, 0.52f, 0.56f), joint ? 0.6f : 0.9f + 0.15f * g);
            }
            case 5: // sand
                return Shade(new Color(0.86f, 0.76f, 0.5f), 0.9f + 0.15f * g);
            case 6: // water
            {
                float wave = MathF.Sin((x + MathF.Sin(y * 0.4f) * 3f) * 0.4f);
                return Shade(new Color(0.2f, 0.45f, 0.7f), 0.85f + 0.2f * wave);
            }
            case 7: // grass
                return Shade(new Color(0.38f, 0.62f, 0.26f), 0.75f + 0.4f * Grain(x, y / 3, 11));
            case 8: // dirt
                return Shade(new Color(0.45f, 0.3f, 0.18f), 0.75f + 0.35f * Grain(x / 2, y / 2, 5));
            case 9: // metal plate with rivets
            {
                // Measured from texel (3, 3) of each 16-texel square. A squared distance up to 2
                // takes in the full 3 by 3 block, corners included.
                int cx = x % 16 - 3, cy = y % 16 - 3;
                bool rivet = cx * cx + cy * cy <= 2;
                float stripe = (x + y) % 9 == 0 ? 1.08f : 1f;
                return Shade(new Color(0.55f, 0.58f, 0.62f), rivet ? 1.35f : 0.9f * stripe + 0.05f * g);
            }
            case 10: // checker tiles
                return ((x / 8 + y / 8) % 2 == 0) ? Shade(new Color(0.85f, 0.84f, 0.8f), 0.95f + 0.05f * g) : Shade(new Color(0.3f, 0.32f, 0.36f), 0.95f + 0.05f * g);
            case 11: // cobbles
            {
                float cx = x % 10 - 5f + ((y / 10) % 2) * 5f, cy = y % 10 - 5f;
                // The half-cell shift of odd rows moves cx into 0..9; values above 5 wrap to the
                // neighbouring stone's left side, so 6 becomes -4.
                if (cx > 5f) cx -= 10f;
                bool gap = cx * cx + cy * cy > 20f;
                return Shade(new Color(0.42f, 0.4f, 0.38f), gap ? 0.5f : 0.85f + 0.3f * g);
            }
            case 12: // snow
                return Shade(new Color(0.92f, 0.95f, 1f), 0.92f + 0.08f * g);
            case 13: // leaves
                return Shade(new Color(0.45f, 0.66f, 0.3f), 0.6f + 0.6f * Grain(x / 4, y / 4, 13) * (0.7f + 0.3f * g));
            case 14: // ice
                return Shade(new Color(0.62f, 0.8f, 0.92f), (x - y + 64) % 12 == 0 ? 1.15f : 0.92f + 0.08f * g);
            default: // hazard stripes
                return ((x + y) / 6 % 2 == 0) ? Shade(new Color(0.95f, 0.75f, 0.12f), 0.95f + 0.05f * g) : new Color(0.12f, 0.12f, 0.12f);
        }
    }

    /// <summary>A chevron pointing along the strip (v), white on clear, for a tinted ribbon.</summary>
    public static Texture2D Chevrons()
    {
        const int size = 32;
        var tex = new Texture2D(size, size, TextureFormat.RGBA32, "Chevrons");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Columns away from the middle start their band lower, which makes the tip point
                // to higher y. Rows 0 to 13 are lit beside the centre and rows 17 to 30 at the
                // outer edge; the modulo lets the picture repeat along v without a break.
                float across = MathF.Abs(x - (size - 1) / 2f);
                float band = (y + across) % size;
                bool on = band < size * 0.45f;
                // Texels off the band are an opaque dark brown, not transparent.
                tex.SetPixel(x, y, on ? Color.White : new Color(0.25f, 0.2f, 0.15f, 1f));
            }
        tex.Apply();
        return tex;
    }
}
