using System.Collections;
using System.Numerics;
using Raylib_cs;
using EngineCamera = Burrowkeeps.Engine.Camera;
using EngineColor = Burrowkeeps.Engine.Color;

namespace Burrowkeeps.Engine.Desktop;

public sealed class DesktopHostOptions
{
    public int VirtualWidth { get; init; } = 720;
    public int VirtualHeight { get; init; } = 1280;
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Burrowkeeps";
    /// <summary>Frames per second never exceed this, nor the monitor's refresh rate.</summary>
    public int MaxFramesPerSecond { get; init; } = 60;
    /// <summary>
    /// The frame rate while the window is unfocused, hidden or minimised: an idle game left open in
    /// the background must not keep a software renderer busy. The model still runs every frame.
    /// </summary>
    public int QuietFramesPerSecond { get; init; } = 5;
    /// <summary>How often the picture itself is drawn again while quiet; the frames between show the last one.</summary>
    public int QuietRedrawsPerSecond { get; init; } = 1;
    /// <summary>
    /// False leaves the pointer, keys and focus alone: for a test that plays the player through
    /// <see cref="Input"/> in a real window, where the desktop's own mouse would overwrite it.
    /// </summary>
    public bool ReadsInput { get; init; } = true;
    /// <summary>True times every frame's drawing (benchmarks); otherwise one in four.</summary>
    public bool TimeEveryFrame { get; init; }
    /// <summary>
    /// True draws each frame straight into the window at the window's own size whenever the virtual
    /// screen fills it (no bars), instead of drawing the virtual screen's pixels and scaling them: a
    /// software renderer then shades only the pixels shown. Screenshots need the virtual screen's
    /// pixels, so a host that takes them leaves this off.
    /// </summary>
    public bool DrawAtWindowSize { get; init; }
}

/// <summary>
/// The game's window. The game draws into a render texture the size of the fixed virtual screen, and
/// the host scales it, letterboxed, into a window the player may resize; the pointer is mapped back
/// into virtual pixels. Opening the host adds two frame systems to the loop: input and window events
/// at the start of each frame, and the draw passes (3D scene first) in the render phase.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static readonly EngineColor s_noCameraBackground = new(0.08f, 0.08f, 0.1f);

    private readonly EngineLoop _loop;
    private readonly InputSystem _input;
    private readonly RenderSystem _render;
    private readonly KeyBuffer _keys = new();
    private RenderTexture2D _target;
    private bool _hasFocus = true;

    public DesktopHost(EngineLoop loop, DesktopHostOptions? options = null)
    {
        _loop = loop ?? throw new ArgumentNullException(nameof(loop));
        if (loop.Headless) throw new ArgumentException("A window needs a loop that renders (headless: false)", nameof(loop));
        Options = options ?? new DesktopHostOptions();
        _input = new InputSystem(this);
        _render = new RenderSystem(this);
        SceneRenderer = new SceneRenderer();
        DrawPasses.Add(SceneRenderer);
    }

    public DesktopHostOptions Options { get; }

    /// <summary>What is drawn into the virtual screen each frame, in order. Add UI, effects and text here.</summary>
    public DrawPassList DrawPasses { get; } = new();

    public SceneRenderer SceneRenderer { get; }

    /// <summary>Draw calls, triangles and draw times, logged when the window closes.</summary>
    public RenderStats RenderStats { get; } = new();

    public bool IsOpen { get; private set; }

    public int TargetFramesPerSecond { get; private set; }

    /// <summary>The focus state last delivered to the game.</summary>
    public bool HasFocus => _hasFocus;

    /// <summary>True once the player has asked to close the window.</summary>
    public bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    /// <summary>The colour of the bars around the virtual screen.</summary>
    public EngineColor LetterboxColor { get; set; } = EngineColor.Black;

    public Letterbox CurrentLetterbox =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Options.VirtualWidth, Options.VirtualHeight);

    /// <summary>Adds a pass; one that holds graphics resources is loaded at once if the window is open.</summary>
    public void AddDrawPass(IDrawPass pass)
    {
        if (DrawPasses.Add(pass) && IsOpen && pass is IGraphicsResource g) g.LoadGraphics();
    }

    public bool RemoveDrawPass(IDrawPass pass) => DrawPasses.Remove(pass);

    /// <summary>Opens the window; throws when there is no display to open it on.</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (!DisplayProbe.CanOpenWindow(out var reason))
            throw new InvalidOperationException(reason + "; run under xvfb-run, or with --headless");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRasterizer.ChooseThreads();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, Options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened; run under xvfb-run, or with --headless");
        IsOpen = true;
        // Escape is the game's back key, not a way out of it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Options.VirtualWidth / 8, Options.VirtualHeight / 8);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        TargetFramesPerSecond = FramePacing.TargetFps(refresh, Options.MaxFramesPerSecond);
        // The host paces the frames itself: raylib's own wait spins the last part of every frame.
        Raylib.SetTargetFPS(0);
        _pacer.FramesPerSecond = TargetFramesPerSecond;

        _target = Raylib.LoadRenderTexture(Options.VirtualWidth, Options.VirtualHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        foreach (var pass in DrawPasses.Passes)
            if (pass is IGraphicsResource g) g.LoadGraphics();
        Input.ScreenSize = new Vector2(Options.VirtualWidth, Options.VirtualHeight);
        _hasFocus = true;
        RenderStats.SampleEvery = Options.TimeEveryFrame ? 1 : 4;
        if (Options.ReadsInput) _loop.AddSystem(_input);
        _loop.AddSystem(_render);
        Log.Info("Window open: " + Options.WindowWidth + "x" + Options.WindowHeight + ", virtual screen "
                 + Options.VirtualWidth + "x" + Options.VirtualHeight + ", " + TargetFramesPerSecond + " fps");
    }

    /// <summary>Saves the last frame drawn as a PNG of the virtual screen's size.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!IsOpen) return false;
        if (Options.DrawAtWindowSize)
        {
            Log.Error("No screenshot: the frames are drawn at the window's size, not the virtual screen's");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // GL keeps rows bottom up; a PNG wants them top down, and opaque.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        Log.Info(RenderStats.Summary());
        _loop.RemoveSystem(_input);
        _loop.RemoveSystem(_render);
        foreach (var pass in DrawPasses.Passes)
            if (pass is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, pass.GetType().Name + ".Dispose"); }
            }
        Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
        IsOpen = false;
    }

    private void PollInput()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _hasFocus)
        {
            _hasFocus = focused;
            Log.Debug(focused ? "Window focus gained" : "Window focus lost");
            _loop.PostFocus(focused);
        }

        var box = CurrentLetterbox;
        var pointer = box.WindowToVirtual(Raylib.GetMousePosition());
        Input.SetFrame(pointer, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove());
        Input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        _keys.Clear();
        for (int i = 0; i < KeyMap.Length; i++)
            if (Raylib.IsKeyDown(KeyMap[i].Key)) _keys.Add(KeyMap[i].Code);
        Input.SetKeys(_keys);
    }

    /// <summary>True while the window is unfocused, hidden or minimised, and paced at the quiet rate.</summary>
    public bool IsQuiet { get; private set; }

    /// <summary>
    /// Frames follow each other without waiting for the frame rate (the game's own start-up, whose
    /// steps each take a frame); the host's owner turns it off again.
    /// </summary>
    public bool Unpaced { get; set; }

    private void UpdatePacing()
    {
        bool quiet = !Raylib.IsWindowFocused() || Raylib.IsWindowHidden() || Raylib.IsWindowMinimized();
        if (quiet == IsQuiet) return;
        IsQuiet = quiet;
        _quietFrames = 0;
        _pacer.FramesPerSecond = quiet ? Math.Min(Options.QuietFramesPerSecond, TargetFramesPerSecond) : TargetFramesPerSecond;
        Log.Debug(quiet ? "Window in the background: " + Options.QuietFramesPerSecond + " fps" : "Window in front: " + TargetFramesPerSecond + " fps");
    }

    private int _quietFrames;

    /// <summary>
    /// False steps frames without drawing or pacing them, for a tool that wants only some frames'
    /// pictures; the window still takes its events.
    /// </summary>
    public bool DrawsFrames { get; set; } = true;

    private void RenderFrame()
    {
        if (!DrawsFrames)
        {
            Raylib.PollInputEvents();
            return;
        }
        UpdatePacing();
        // In the background the picture is drawn again about once a second, and not at all while it
        // cannot be seen; the frames between only take the window's events (the window keeps
        // showing its last picture).
        int redrawEvery = Math.Max(1, Options.QuietFramesPerSecond / Math.Max(1, Options.QuietRedrawsPerSecond));
        bool invisible = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (IsQuiet && (invisible || _quietFrames++ % redrawEvery != 0))
        {
            Raylib.PollInputEvents();
            _pacer.Wait();
            return;
        }
        var box = CurrentLetterbox;
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        // The virtual screen fills the window: the frame goes straight into it, at its size.
        bool direct = Options.DrawAtWindowSize && FillsWindow(box, screenWidth, screenHeight);
        if (!DrawScene(direct, box.Scale))
        {
            // The same picture as the last one: the window keeps showing it.
            Raylib.PollInputEvents();
            if (Unpaced) _pacer.Skip();
            else _pacer.Wait();
            return;
        }

        if (!direct)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SpaceConversion.ToRaylib(LetterboxColor));
            // A negative source height: the texture's rows are stored bottom up.
            var source = new Rectangle(0, 0, Options.VirtualWidth, -Options.VirtualHeight);
            var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
        _frameTimes.FrameShown(counted: !IsQuiet && !Unpaced);
        if (Unpaced) _pacer.Skip();
        else _pacer.Wait();
    }

    /// <summary>Whether the scaled virtual screen covers the window to the pixel, with no bars.</summary>
    private static bool FillsWindow(in Letterbox box, int screenWidth, int screenHeight) =>
        MathF.Abs(box.Width - screenWidth) < 0.5f && MathF.Abs(box.Height - screenHeight) < 0.5f;

    private readonly FramePacer _pacer = new();
    private readonly FrameTimeLog _frameTimes = new();

    // A picture left standing is drawn again at least this often, should the window have lost it.
    private const int MaxFramesKept = 30;
    private bool _lastHidden, _lastOverlayEmpty;
    private int _lastWidth, _lastHeight, _framesKept;
    private readonly LabelCounter _labels = new();

    /// <summary>Whether the overlay's clients put any label on screen this frame (counted, not drawn).</summary>
    private bool OverlayDrawsAnything()
    {
        if (ImmediateOverlay.ClientCount == 0) return false;
        _labels.Count = 0;
        ImmediateOverlay.RunPass(_labels);
        return _labels.Count > 0;
    }

    private sealed class LabelCounter : IOverlaySink
    {
        public int Count;
        public void DrawLabel(float x, float y, float width, float height, string text, in OverlayStyle style) => Count++;
    }

    /// <summary>
    /// Draws the frame into the target, or with <paramref name="direct"/> into the window (left open
    /// for the caller to end); false when it is left out because it would show exactly the last picture.
    /// </summary>
    private bool DrawScene(bool direct, float windowScale)
    {
        var camera = EngineCamera.Drawing;
        var raylibCamera = camera is null ? default : SpaceConversion.ToRaylibCamera(camera);
        var ui = DrawPasses.Get<UI.UIDrawPass>();
        var context = new DrawContext(_loop, Options.VirtualWidth, Options.VirtualHeight, camera, raylibCamera)
        {
            PixelScale = direct ? windowScale : 1f,
            Veil = ui?.FindVeil(Options.VirtualWidth, Options.VirtualHeight) ?? default,
        };

        // Under an opaque full-screen interface (the loading screen) the scene and what is drawn
        // over it are hidden: only the interface and the overlays draw. When that interface is also
        // exactly as last drawn, under the same window, nothing on screen changes.
        bool hidden = ui is not null && ui.HidesScene(context);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        bool overlayEmpty = hidden && !OverlayDrawsAnything();
        if (hidden && _lastHidden && overlayEmpty && _lastOverlayEmpty && width == _lastWidth && height == _lastHeight
            && _framesKept < MaxFramesKept && ui!.BuildAheadUnchanged(context))
        {
            ui.DropBuiltAhead();
            _framesKept++;
            return false;
        }
        _lastHidden = hidden;
        _lastOverlayEmpty = overlayEmpty;
        _lastWidth = width;
        _lastHeight = height;
        _framesKept = 0;

        RenderStats.BeginFrame();
        var passes = DrawPasses.Passes;
        for (int i = 0; i < passes.Count; i++)
            if (passes[i] is IOffscreenPass offscreen) offscreen.DrawOffscreen(context);
        if (direct)
        {
            Raylib.BeginDrawing();
            UseVirtualScreen(width, height);
        }
        else Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(SpaceConversion.ToRaylib(context.Veil.Apply(camera?.Background ?? s_noCameraBackground)));
        DrawPasses.DrawAll(context, hidden ? DrawOrder.UI : int.MinValue);
        if (direct) UseWindowPixels(width, height);
        else Raylib.EndTextureMode();
        RenderStats.EndFrame(hidden ? 0 : SceneRenderer.LastDrawCount, hidden ? 0 : SceneRenderer.LastTriangleCount);
        return true;
    }

    /// <summary>The window's whole framebuffer, addressed in virtual pixels (origin top left, as raylib draws).</summary>
    private void UseVirtualScreen(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Options.VirtualWidth, Options.VirtualHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Back to raylib's own window space, once what was drawn in virtual pixels has gone out.</summary>
    private static void UseWindowPixels(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static readonly (KeyboardKey Key, KeyCode Code)[] KeyMap =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.F1, KeyCode.F1),
        (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F12, KeyCode.F12),
    };

    private sealed class InputSystem(DesktopHost host) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;
        public void Run(EngineLoop loop) => host.PollInput();
    }

    private sealed class RenderSystem(DesktopHost host) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Render;
        public void Run(EngineLoop loop) => host.RenderFrame();
    }

    /// <summary>The held keys of a frame, enumerable again and again without a new enumerator.</summary>
    private sealed class KeyBuffer : IEnumerable<KeyCode>, IEnumerator<KeyCode>
    {
        private readonly KeyCode[] _keys = new KeyCode[32];
        private int _count;
        private int _index = -1;

        public void Clear() => _count = 0;

        public void Add(KeyCode key)
        {
            if (_count < _keys.Length) _keys[_count++] = key;
        }

        public IEnumerator<KeyCode> GetEnumerator()
        {
            _index = -1;
            return this;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
        public KeyCode Current => _keys[_index];
        object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _count;
        public void Reset() => _index = -1;
        public void Dispose() { }
    }
}

/// <summary>
/// Keeps frames to a rate by sleeping until each one is due, so a waiting frame costs no processor
/// time. A frame that ran late is not made up for with a burst of quick ones.
/// </summary>
internal sealed class FramePacer
{
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _due;

    public int FramesPerSecond { get; set; } = 60;

    public void Wait()
    {
        double interval = 1.0 / Math.Max(1, FramesPerSecond);
        double now = _clock.Elapsed.TotalSeconds;
        _due = Math.Max(_due + interval, now);
        double ahead = _due - now;
        if (ahead > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>A frame that does not wait: the next one is due a frame from now.</summary>
    public void Skip() => _due = _clock.Elapsed.TotalSeconds;
}

/// <summary>The frame rate the window runs at.</summary>
public static class FramePacing
{
    /// <summary>The monitor's refresh rate, capped; a monitor that reports none gets the cap.</summary>
    public static int TargetFps(int monitorRefreshRate, int cap) =>
        monitorRefreshRate <= 0 ? cap : Math.Min(cap, monitorRefreshRate);
}
