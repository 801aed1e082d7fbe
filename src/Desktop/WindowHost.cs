using System.Diagnostics;
using GetawayGrid.Desktop.Render;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Audio;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>The desktop window: raylib renderer, audio output and input.</summary>
public static class WindowHost
{
    public const string Title = "Getaway Grid";

    public static int Run(Options options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("error: no display found; run with --headless");
            return 2;
        }
        // The music is the longest thing a level loads (about 0.2 s of synthesis): it starts before
        // all else, and the scene build waits only for what is not done by then.
        Task.Run(() => SoundBank.Get(SoundId.MusicLoop));
        // Build the world first: a bad scene or settings folder fails before a window flashes up.
        var world = GameSetup.CreateWorld(options);
        int quality = world.Quality.Current;
        world.Input.ScreenWidth = options.Width;
        world.Input.ScreenHeight = options.Height;
        var input = new RaylibInput();
        using var random = options.RandomPlay ? new RandomPlay(world, input) : null;
        world.InputSource = random != null ? random.Player : options.Autoplay ? new AutoplayDriver(world, options.Control).Over(input) : input;
        // The scene is built, and its components started, while the window opens and the shaders and
        // fonts load, so the first frame comes sooner (the level's starts lay the first stretch of
        // road). Nothing on this thread touches the world until the build is joined.
        var sceneBuild = Task.Run(() =>
        {
            world.Scenes.LoadNow(options.Scene);
            world.RunPendingStarts();
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisampled;
        try
        {
            multisampled = OpenWindow(options, Antialiasing.WantsMultisampling(quality));
        }
        catch (StartupException)
        {
            sceneBuild.Wait();
            throw;
        }
        try
        {
            return RunWindow(world, options, multisampled, quality, input, random, sceneBuild);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunWindow(World world, Options options, bool multisampled, int quality, RaylibInput input, RandomPlay? random, Task sceneBuild)
    {
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (menus, pause), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen();

        using var renderer = SceneRenderer.Load(world.Assets);
        using var fonts = Fonts.Load(world.Assets);
        using var smoothing = Antialiasing.Create(world.Assets, multisampled);
        using var ui = new UiDrawer(fonts, world.Assets);
        var overlay = new FrameOverlay(fonts);
        using var audio = RaylibAudioOutput.TryOpen();
        if (!sceneBuild.IsCompleted) RenderWarmup.Run(renderer, ui, smoothing, quality, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        sceneBuild.GetAwaiter().GetResult();
        world.Audio.Output = audio;
        // Sounds the scene started while it was built, before there was an output.
        if (audio != null)
        {
            var sources = world.Audio.Sources;
            for (int i = 0; i < sources.Count; i++)
                if (sources[i].IsPlaying) audio.Play(sources[i]);
        }
        world.Input.ScreenWidth = Raylib.GetRenderWidth();
        world.Input.ScreenHeight = Raylib.GetRenderHeight();
        var report = new RunReport(world);
        var figures = new WindowFigures();
        report.Window = figures;

        long limit = options.Frames ?? long.MaxValue;
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose())
        {
            long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            input.Poll();
            if (input.WasPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (input.WasPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            if (input.WasPressed(KeyboardKey.F4)) world.Rendering.DebugView = !world.Rendering.DebugView;

            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            // A minimised window can report a zero size: keep the last real one for the game.
            bool drawable = width > 0 && height > 0;
            if (drawable)
            {
                world.Input.ScreenWidth = width;
                world.Input.ScreenHeight = height;
            }

            double now = clock.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;
            long bytesBeforeGame = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytesAfterGame = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            long t2 = t1;
            if (drawable)
            {
                renderer.Draw(world, width, height, world.Quality.Current, smoothing);
                t2 = Stopwatch.GetTimestamp();
                ui.Draw(world, width, height);
            }
            overlay.Record(dt, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1).TotalMilliseconds, world, renderer);
            if (drawable) overlay.Draw(width, height);
            // Whatever is still batched is drawn here, so the UI's time includes its flush.
            Rlgl.DrawRenderBatchActive();
            long t3 = Stopwatch.GetTimestamp();
            frames++;
            bool lastFrame = frames >= limit || world.QuitRequested || (options.ScreenshotWhen is ShotMoment m && ShotCue.Reached(world, m));
            if (lastFrame && options.Screenshot != null) SaveScreenshot(options.Screenshot, figures);
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            figures.Record(dt * 1000.0, Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4),
                drawable ? renderer.DrawCalls : 0, drawable ? renderer.Triangles + ui.TrianglesDrawn : 0);
            // What the host itself allocated this frame: input, drawing and presenting, not the game.
            figures.RecordHostBytes(bytesBeforeGame - bytesAtStart + GC.GetAllocatedBytesForCurrentThread() - bytesAfterGame);
            random?.AfterFrame();
            report.AfterFrame();
            if (lastFrame) break;
        }
        world.Audio.Output = null;
        random?.AddFigures(report.Extra);
        if (options.Report != null) report.Write(options.Report, clock.Elapsed.TotalSeconds);
        return HeadlessHost.RandomPlayVerdict(random);
    }

    /// <summary>
    /// Opens the window, multisampled if asked and the GL renderer is not a software one (there
    /// every sample costs CPU time: such a window is opened again without). True when the window
    /// has multisampling.
    /// </summary>
    private static bool OpenWindow(Options options, bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Hidden until the renderer is known, so a window opened twice does not flash.
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow : flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new StartupException("the window could not be opened (OpenGL 3.3 needed)");
        if (!multisample) return false;
        if (GlInfo.IsSoftware(GlInfo.Renderer()))
        {
            using var hold = new DisplayHold();
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, Title);
            if (!Raylib.IsWindowReady())
                throw new StartupException("the window could not be opened (OpenGL 3.3 needed)");
            return false;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return GlInfo.Samples() > 1;
    }

    /// <summary>Borderless fullscreen on the current monitor: no video mode switch, quick to toggle.</summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static unsafe void SaveScreenshot(string file, WindowFigures figures)
    {
        string path = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(path);
        if (dir != null) Directory.CreateDirectory(dir);
        // What is still batched must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var (colours, spread) = WindowFigures.ColourFigures(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            figures.ScreenshotColours = colours;
            figures.ScreenshotBrightnessSpread = spread;
        }
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) throw new StartupException($"could not write the screenshot to {path}");
    }
}
