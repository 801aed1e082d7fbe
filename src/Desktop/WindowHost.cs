using System.Diagnostics;
using GetawayGrid.Desktop.Render;
using GetawayGrid.Engine;
using GetawayGrid.Game;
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
        // Everything that needs no window runs while the window opens: the sounds' synthesis, the
        // fonts' rasterising, and the world with its settings read, its scene built and its
        // components started (the level's starts lay the first stretch of road). Nothing on this
        // thread touches the world until the start-up is joined.
        ContentWarmup.Start();
        var assets = Assets.Default();
        var fontsReady = Task.Factory.StartNew(() => Fonts.Rasterise(assets), TaskCreationOptions.LongRunning);
        var input = new RaylibInput();
        var storedQuality = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = Task.Factory.StartNew(() => StartWorld(options, input, storedQuality), TaskCreationOptions.LongRunning);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            OpenWindow(options, multisample: false);
            double windowOpen = WindowFigures.SinceProcessStart();
            // A settings folder that cannot be used is said here, with the window never shown.
            int quality = Join(storedQuality.Task);
            bool multisampled = false;
            // Multisampling is asked of a window at High quality, and only on a GPU: a software
            // rasteriser pays for every sample on the CPU, so there the window stays as it is.
            if (Antialiasing.WantsMultisampling(quality) && !GlInfo.IsSoftware(GlInfo.Renderer()))
            {
                using var hold = new DisplayHold();
                Raylib.CloseWindow();
                multisampled = OpenWindow(options, multisample: true);
            }
            return RunWindow(options, assets, multisampled, quality, input, fontsReady, started, windowOpen);
        }
        catch (StartupException)
        {
            ThrowIfFailed(started);
            throw;
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// When this thread's start-up fails, what the world's start found wrong (a bad scene, a missing
    /// asset folder, a broken level file) is said instead: it is the first thing to put right.
    /// </summary>
    private static void ThrowIfFailed(Task<Started> started) => Join(started).Random?.Dispose();

    private sealed record Started(World World, RandomPlay? Random);

    /// <summary>
    /// The world, its input wired, with the scene built and started; on a worker thread. The stored
    /// quality level is handed over as soon as the settings are read: the window needs it.
    /// </summary>
    private static Started StartWorld(Options options, RaylibInput input, TaskCompletionSource<int> storedQuality)
    {
        SettingsStore settings;
        try
        {
            settings = GameSetup.OpenSettings(options);
            var stored = new QualitySettings();
            stored.LoadFrom(settings);
            storedQuality.SetResult(stored.Current);
        }
        catch (Exception e)
        {
            storedQuality.SetException(e);
            throw;
        }
        var world = GameSetup.CreateWorld(options, settings, warmJit: false);
        world.Input.ScreenWidth = options.Width;
        world.Input.ScreenHeight = options.Height;
        var random = options.RandomPlay ? new RandomPlay(world, input) : null;
        try
        {
            world.InputSource = random != null ? random.Player : options.Autoplay ? new AutoplayDriver(world, options.Control).Over(input) : input;
            world.Scenes.LoadNow(options.Scene);
            world.RunPendingStarts();
            return new Started(world, random);
        }
        catch
        {
            random?.Dispose();
            throw;
        }
    }

    /// <summary>Waits for a start-up job, throwing what it threw rather than an AggregateException.</summary>
    private static T Join<T>(Task<T> job) => job.GetAwaiter().GetResult();

    private static int RunWindow(Options options, Assets assets, bool multisampled, int quality, RaylibInput input, Task<Fonts.Rasterised> fontsReady, Task<Started> started, double windowOpen)
    {
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (menus, pause), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        using var renderer = SceneRenderer.Load(assets);
        using var smoothing = Antialiasing.Create(assets, multisampled);
        using var fonts = Fonts.Upload(Join(fontsReady));
        using var ui = new UiDrawer(fonts, assets);
        var overlay = new FrameOverlay(fonts);
        using var audio = RaylibAudioOutput.TryOpen();
        if (!started.IsCompleted) RenderWarmup.Run(renderer, ui, smoothing, quality, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var (world, random) = Join(started);
        double sceneReady = WindowFigures.SinceProcessStart();
        using var _ = random;
        world.Audio.Output = audio;
        // Sounds the scene started while it was built, before there was an output.
        if (audio != null)
        {
            var sources = world.Audio.Sources;
            for (int i = 0; i < sources.Count; i++)
                if (sources[i].IsPlaying) audio.Play(sources[i]);
        }
        // The window shows with its first frame.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen) ToggleFullscreen();
        world.Input.ScreenWidth = Raylib.GetRenderWidth();
        world.Input.ScreenHeight = Raylib.GetRenderHeight();
        var report = new RunReport(world);
        var figures = new WindowFigures { WindowOpenSeconds = windowOpen, SceneReadySeconds = sceneReady };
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
            long t2 = t1, prepared = t1;
            if (drawable)
            {
                // The canvases are laid out, and labels that settled drawn into their atlas, before the
                // 3D view, so the atlas is finished by the time the screen's drawing reads it.
                ui.Prepare(world);
                prepared = Stopwatch.GetTimestamp();
                renderer.Draw(world, width, height, world.Quality.Current, smoothing);
                t2 = Stopwatch.GetTimestamp();
                ui.Draw(world);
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
            figures.Record(dt * 1000.0, Ms(t0, t1), Ms(prepared, t2), Ms(t1, prepared) + Ms(t2, t3), Ms(t3, t4),
                drawable ? renderer.DrawCalls : 0, drawable ? renderer.Triangles + ui.TrianglesDrawn : 0);
            // What the host itself allocated this frame: input, drawing and presenting, not the game.
            figures.RecordHostBytes(bytesBeforeGame - bytesAtStart + GC.GetAllocatedBytesForCurrentThread() - bytesAfterGame);
            // Started only now: at start-up every core is busy with the work the first frame waits for.
            if (frames == 1) GameSetup.StartJitWarmup();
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
    /// Opens the window hidden, with multisampling if asked. It stays hidden until the first frame,
    /// so no blank window shows meanwhile, a window opened again does not flash, and a start that
    /// fails after it opened never shows one. True when the window has multisampling.
    /// </summary>
    private static bool OpenWindow(Options options, bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new StartupException("the window could not be opened (OpenGL 3.3 needed)");
        return multisample && GlInfo.Samples() > 1;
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
