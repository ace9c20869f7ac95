using System.Diagnostics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>
/// The window and its loop: each frame writes the devices into the world's input, steps the world by the real
/// frame time, then draws the scene and the layers and feeds the sound. F11 and Alt+Enter switch full screen; F2 and
/// F3 the free camera, under which the game waits (see <see cref="Glidepath.Engine.FreeCamera"/>).
/// Closing the window (or the game asking to quit) ends the run cleanly, and <see cref="Placement"/> then says
/// where the window stood, for the next launch.
/// </summary>
public sealed class DesktopHost
{
    private readonly List<IDrawLayer> _layers = new();
    // The host's own reading of the devices: its keys and the free camera's, whether or not the game gets them.
    private readonly InputState _keys = new();
    private int _windowedX, _windowedY, _windowedWidth, _windowedHeight;

    /// <summary>A host that draws the effects and the UI over the scene; more layers can be added.</summary>
    public DesktopHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.Name)) throw new ArgumentException("the window host needs the name of the program that opens it", nameof(options));
        if (string.IsNullOrWhiteSpace(options.Title)) throw new ArgumentException("the window needs a title", nameof(options));
        Options = options;
        _layers.Add(new EffectsLayer());
        _layers.Add(new UILayer());
        if (options.FreeCamera) _layers.Add(new FreeCameraLayer(FreeCamera));
    }

    public DesktopHostOptions Options { get; }

    /// <summary>The camera for looking at the level without flying it; on only while the player has it on.</summary>
    public FreeCamera FreeCamera { get; } = new();

    /// <summary>Frame times of the last run.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Frames (every one but the first, and but the one that saves a screenshot) whose work on the window's thread
    /// allocated, how much they allocated, and the last of them: a flight's frames allocate nothing, so only loading
    /// (a scene, a level coming in, a reload) counts here.
    /// </summary>
    public long AllocatingFrames { get; private set; }

    public long AllocatedBytes { get; private set; }

    public long LastAllocatingFrame { get; private set; }

    /// <summary>
    /// Forgets the allocating frames counted so far: a caller that wants one stretch of the run (a flight, not the
    /// loading before it) calls this on the stretch's first frame, which is then counted whole.
    /// </summary>
    public void RestartAllocationCount()
    {
        AllocatingFrames = 0;
        AllocatedBytes = 0;
        LastAllocatingFrame = 0;
    }

    /// <summary>Frames the last run completed.</summary>
    public long FramesRun { get; private set; }

    /// <summary>When the first frame of the last run was presented (UTC); null before one was.</summary>
    public DateTime? FirstFrameShownAt { get; private set; }

    /// <summary>The window's place and windowed size when the last run ended; null before a window was open.</summary>
    public WindowPlacement? Placement { get; private set; }

    private bool _rumbleReported;
    private LinuxRumble? _linuxRumble;

    public IReadOnlyList<IDrawLayer> Layers => _layers;

    public void AddLayer(IDrawLayer layer) => _layers.Add(layer ?? throw new ArgumentNullException(nameof(layer)));

    private World? _switchTo;

    /// <summary>The world the window runs now (the one <see cref="Run"/> was given until a switch); null while closed.</summary>
    public World? CurrentWorld { get; private set; }

    /// <summary>
    /// Runs <paramref name="next"/> in the window from the next frame on, in place of the world it runs now, which is
    /// left as it stands (a tool flies a level in the window it edits it in, and comes back). The sound moves along.
    /// </summary>
    public void SwitchWorld(World next) => _switchTo = next ?? throw new ArgumentNullException(nameof(next));

    /// <summary>
    /// A screenshot path the host will write: an absolute .png path in a folder that exists.
    /// Throws <see cref="ArgumentException"/> with a message for the user otherwise.
    /// </summary>
    public static string CheckScreenshotPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("the screenshot needs a file name");
        string full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"the screenshot '{path}' must be a .png file");
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
            throw new ArgumentException($"the folder of the screenshot '{path}' does not exist");
        // Found out before the window opens, not after the last frame in the window library's own words.
        if (!CanWriteIn(folder)) throw new ArgumentException($"the folder of the screenshot '{path}' cannot be written");
        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new ArgumentException($"the screenshot '{path}' would replace {FileKinds.Describe(kind)}");
        return full;
    }

    private static bool CanWriteIn(string folder)
    {
        string probe = Path.Combine(folder, $".screenshot-{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens the window and runs until it is closed or the frame count is reached. Returns the exit code.</summary>
    public int Run(World world, TextWriter error)
    {
        string? screenshot = null;
        if (Options.ScreenshotPath != null)
        {
            try { screenshot = CheckScreenshotPath(Options.ScreenshotPath); }
            catch (ArgumentException e)
            {
                error.WriteLine($"{Options.Name}: {e.Message}");
                return 2;
            }
        }
        using (var display = DisplayProbe.TryConnect(out string problem))
        {
            if (display == null)
            {
                error.WriteLine(Options.NoDisplayHint == null ? $"{Options.Name}: {problem}" : $"{Options.Name}: {problem} {Options.NoDisplayHint}");
                return 3;
            }
            SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (Options.Multisampling) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            InitWindow(Options.Width, Options.Height, Options.Title);
        }
        if (!IsWindowReady())
        {
            error.WriteLine($"{Options.Name}: the window could not be opened (see the Raylib log above)");
            return 3;
        }
        SetExitKey(KeyboardKey.Null);
        // A profiled run holds the frame rate itself: Raylib's hold would be counted in the swap.
        SetTargetFPS(Options.Profile != null ? 0 : Options.TargetFps);
        PlaceWindow();

        var renderer = new SceneRenderer { Profile = Options.Profile, Smoothing = Options.Antialiasing && !Options.Multisampling };
        var input = new RaylibInput();
        var previousAudio = world.Audio;
        RaylibAudio? sound = Options.Sound ? RaylibAudio.Open() : null;
        if (sound != null) world.Audio = sound;
        int exitCode = 0;
        try
        {
            renderer.Load();
            for (int i = 0; i < _layers.Count; i++) _layers[i].Load();
            Options.Opened?.Invoke();
            exitCode = Loop(world, renderer, input, screenshot, error, sound, previousAudio);
        }
        finally
        {
            FreeCamera.TurnOff(world); // the world outlives the window with its own camera
            if (CurrentWorld != null && CurrentWorld != world && sound != null) CurrentWorld.Audio = previousAudio;
            CurrentWorld = null;
            Placement = CurrentPlacement();
            _linuxRumble?.Dispose(); // a rumble still running stops with the window
            _linuxRumble = null;
            for (int i = 0; i < _layers.Count; i++) _layers[i].Unload();
            renderer.Dispose();
            if (sound != null)
            {
                world.Audio = previousAudio;
                sound.Dispose();
            }
            CloseWindow();
        }
        return exitCode;
    }

    private void PlaceWindow()
    {
        var icon = WindowIcon.Create();
        SetWindowIcon(icon);
        UnloadImage(icon);
        _windowedWidth = GetScreenWidth();
        _windowedHeight = GetScreenHeight();
        if (Options.Position is { } at && OnSomeMonitor(at.X, at.Y, _windowedWidth, _windowedHeight)) SetWindowPosition(at.X, at.Y);
        _windowedX = (int)GetWindowPosition().X;
        _windowedY = (int)GetWindowPosition().Y;
        if (Options.Fullscreen) ToggleFullscreenWindow();
    }

    // A window is put back only where a monitor still shows enough of its title bar to be grabbed.
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            int mx = (int)origin.X, my = (int)origin.Y, mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            bool titleVisible = y >= my && y < my + mh - 40 && x + Math.Min(width, 100) > mx && x < mx + mw - 40;
            if (titleVisible) return true;
        }
        return false;
    }

    private WindowPlacement CurrentPlacement()
    {
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full)
        {
            var at = GetWindowPosition();
            _windowedX = (int)at.X;
            _windowedY = (int)at.Y;
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
        }
        return new WindowPlacement(_windowedX, _windowedY, _windowedWidth, _windowedHeight, full);
    }

    private int Loop(World world, SceneRenderer renderer, RaylibInput input, string? screenshot, TextWriter error, RaylibAudio? sound, IAudioOutput previousAudio)
    {
        CurrentWorld = world;
        _switchTo = null;
        Stats.Clear();
        RestartAllocationCount();
        FramesRun = 0;
        FirstFrameShownAt = null;
        int? frames = Options.Frames;
        var clock = Stopwatch.StartNew();
        double last = 0;
        float delta = 1f / (Options.TargetFps > 0 ? Options.TargetFps : DesktopHostOptions.DefaultTargetFps);

        var profile = Options.Profile;
        long periodTicks = Options.TargetFps > 0 ? Stopwatch.Frequency / Options.TargetFps : 0;
        long nextFrameAt = Stopwatch.GetTimestamp();

        while (!world.Screen.CloseRequested && (frames == null || FramesRun < frames))
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // The first frame (the window's and the shaders' start) is left out, as in the frame times.
            if (FramesRun > 0) profile?.BeginFrame();
            if (WindowShouldClose() && (Options.MayClose == null || Options.MayClose(world))) break;
            if (_switchTo is { } next)
            {
                _switchTo = null;
                if (sound != null)
                {
                    world.Audio = previousAudio;
                    next.Audio = sound;
                }
                world.Input.ReleaseAll();
                world = next;
                CurrentWorld = next;
            }
            bool altDown = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
            bool toggle = IsKeyPressed(KeyboardKey.F11) || (altDown && IsKeyPressed(KeyboardKey.Enter));
            bool full = IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (world.Screen.TakeFullscreenRequest(out bool wanted) && wanted != full) toggle = !toggle;
            if (toggle) ToggleFullscreenWindow();
            world.Screen.SetFullscreen(IsWindowState(ConfigFlags.BorderlessWindowMode));

            int width = GetScreenWidth(), height = GetScreenHeight();
            world.Screen.Width = width;
            world.Screen.Height = height;
            bool focused = !Options.FollowFocus || (IsWindowFocused() && !IsWindowMinimized());
            if (!focused && world.Screen.HasFocus) world.Input.ReleaseAll();
            world.Screen.SetFocus(focused);
            if (focused) input.Write(_keys);
            else _keys.ReleaseAll();
            _keys.Advance();
            if (Options.FreeCamera) FreeCamera.Update(world, _keys, delta);
            Options.EveryFrame?.Invoke(world, _keys);
            profile?.Mark(ProfilePart.Input);

            // Under the free camera the game waits: no time passes for it and the devices do not reach it.
            if (!FreeCamera.IsOn)
            {
                if (focused) input.WriteAgain(world.Input);
                Options.BeforeStep?.Invoke(world);
                world.Step(delta);
                Rumble(world.Input, clock.Elapsed.TotalSeconds);
            }
            world.Audio.Update();
            profile?.Mark(ProfilePart.Step);

            BeginDrawing();
            renderer.Draw(world, width, height, _layers);
            for (int i = 0; i < _layers.Count; i++) _layers[i].DrawScreen(world, width, height);
            profile?.Mark(ProfilePart.UI);
            FramesRun++;
            bool lastFrame = frames != null && FramesRun >= frames;
            if (lastFrame && screenshot != null && !SaveScreenshot(screenshot, Options.Name, error))
            {
                EndDrawing();
                return 1;
            }
            EndDrawing();
            if (FramesRun == 1) FirstFrameShownAt = DateTime.UtcNow;
            if (profile != null)
            {
                profile.Mark(ProfilePart.Swap);
                long end = Stopwatch.GetTimestamp();
                nextFrameAt = HoldFrameRate(nextFrameAt, periodTicks);
                profile.EndFrame(end, Stopwatch.GetElapsedTime(end).TotalMilliseconds);
            }

            double now = clock.Elapsed.TotalMilliseconds;
            double ms = now - last;
            last = now;
            if (FramesRun > 1) Stats.Add(ms);
            delta = (float)(ms / 1000.0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (FramesRun > 1 && allocated > 0 && !(lastFrame && screenshot != null))
            {
                AllocatingFrames++;
                AllocatedBytes += allocated;
                LastAllocatingFrame = FramesRun;
            }
        }

        // Closed by the player before the frame the screenshot was due: say so rather than exit as if it was taken.
        if (screenshot != null && (frames == null || FramesRun < frames))
        {
            error.WriteLine($"{Options.Name}: the window closed after {FramesRun} frames, before the screenshot");
            return 1;
        }
        return 0;
    }

    // Waits until the next frame is due, as Raylib's own hold does: asleep while there is time, spinning at the end.
    // A frame that came late starts the count again rather than hurry the ones after it. Returns when the next is due.
    private static long HoldFrameRate(long due, long period)
    {
        if (period <= 0) return Stopwatch.GetTimestamp();
        due += period;
        long now = Stopwatch.GetTimestamp();
        if (now >= due) return now;
        while (due - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
        return due;
    }

    private static bool SaveScreenshot(string path, string name, TextWriter error)
    {
        // Read the back buffer before it is presented (TakeScreenshot would ignore the folder); first flush
        // the 2D drawing still waiting in Raylib's batch, or the interface would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, path)) return true;
            error.WriteLine($"{name}: could not write the screenshot '{path}'");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // Borderless full screen, and back to the size and place the window had before.
    private void ToggleFullscreenWindow()
    {
        bool goingFull = !IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (goingFull)
        {
            var at = GetWindowPosition();
            _windowedX = (int)at.X;
            _windowedY = (int)at.Y;
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
        }
        ToggleBorderlessWindowed();
        if (goingFull || _windowedWidth <= 0) return;
        SetWindowSize(_windowedWidth, _windowedHeight);
        SetWindowPosition(_windowedX, _windowedY);
    }

    // Raylib rumbles nothing on Linux desktops: there the kernel's force feedback does it. Elsewhere the bundled Raylib
    // may have no rumble either and says so once; later requests go quietly.
    private unsafe void Rumble(InputState input, double now)
    {
        _linuxRumble?.Update(now);
        if (!input.TakeRumble(out float seconds) || !IsGamepadAvailable(0)) return;
        if (OperatingSystem.IsLinux())
        {
            _linuxRumble ??= new LinuxRumble();
            sbyte* name = GetGamepadName(0);
            var bytes = name == null ? ReadOnlySpan<byte>.Empty : System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)name);
            _linuxRumble.Rumble(bytes, seconds, now);
            return;
        }
        if (_rumbleReported) SetTraceLogLevel(TraceLogLevel.Error);
        SetGamepadVibration(0, 1f, 1f, seconds);
        if (_rumbleReported) SetTraceLogLevel(TraceLogLevel.Warning);
        _rumbleReported = true;
    }
}
