using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;
using Raylib_cs;
using Color = Burrowkeeps.Engine.Color;
using Image = Burrowkeeps.Engine.UI.Image;

namespace Burrowkeeps.UISampleChild;

/// <summary>
/// The art gallery's scene under an interface panel whose masked child reaches past it, in the
/// default 540x960 window. "virtual" saves the frame as drawn into the 720x1280 virtual screen (the
/// screenshot); "window" draws straight into the window at its size and saves the window's pixels.
/// </summary>
internal static class WindowSizeSample
{
    /// <summary>The masked child's colour: only what the panel lets through shows it.</summary>
    public static readonly Color Clipped = Color.FromBytes(250, 20, 200);

    public static int Run(string png, bool windowSize)
    {
        GameCulture.Apply();
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: false);
        using var host = new DesktopHost(loop, new DesktopHostOptions { DrawAtWindowSize = windowSize });
        host.Open();
        DesktopUI.Install(host);
        var grab = new WindowGrab(png);
        if (windowSize) host.AddDrawPass(grab);
        ArtGallery.Build();

        var canvas = UIRootTwoD.Instance.normalCanvas!;
        var panel = UIObject.Create("Panel", canvas.Transform);
        var rect = panel.GetRect();
        rect.SizeDelta = new Vector2(301, 203);
        rect.AnchoredPosition = new Vector2(-97, 151);
        panel.AddComponent<Image>().Color = Color.FromBytes(30, 60, 200);
        panel.AddComponent<RectMask>();
        var child = UIObject.Create("Child", panel.Transform);
        child.GetRect().SizeDelta = new Vector2(500, 130);
        child.GetRect().AnchoredPosition = new Vector2(137, 61);
        child.AddComponent<Image>().Color = Clipped;

        for (int i = 0; i < 20; i++) loop.Step(1f / 60f);
        bool saved = windowSize ? grab.Saved : host.SaveScreenshot(png);
        if (!saved)
        {
            Console.Error.WriteLine("the picture could not be written");
            return 1;
        }
        Console.WriteLine("drawn");
        return 0;
    }

    /// <summary>The last pass of a frame: reads back what the window's framebuffer holds so far.</summary>
    private sealed class WindowGrab(string path) : IDrawPass
    {
        public bool Saved { get; private set; }
        public int Order => int.MaxValue;

        public void Draw(in DrawContext context)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                Saved = Raylib.ExportImage(image, path);
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
