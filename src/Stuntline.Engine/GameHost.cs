using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine;

/// <summary>
/// One running game: its clock, scenes, physics world, input and services, and the frame that
/// drives them. A backend (the window or the headless host) calls <see cref="RunFrame"/> once per
/// frame on the main thread.
/// </summary>
public class GameHost
{
    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 17;

    [ThreadStatic] private static GameHost? current;

    private double physicsAccumulator;

    public GameHost(SceneCatalog catalog, PlatformServices platform)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(platform);
        Platform = platform;
        Time = new GameClock();
        Input = new InputState();
        MainThread = new MainThreadQueue();
        Sequences = new SequenceRunner(Time);
        Scheduler = new Scheduler(Time);
        Lifecycle = new ComponentLifecycle(this);
        Scenes = new SceneManager(this, catalog);
        Physics = new PhysicsWorld(this);
        current = this;
    }

    /// <summary>The host whose frame is running on this thread, or the last one created on it.</summary>
    public static GameHost? Current => current;

    public GameClock Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public SequenceRunner Sequences { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public PlatformServices Platform { get; }

    /// <summary>Window size and safe area; the window host keeps it current, the headless host is 1280×720.</summary>
    public ScreenState Screen { get; } = new();
    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Random source for game choices; set from a seed for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    /// <summary>When true, an exception in a component call propagates (tests); otherwise it is logged.</summary>
    public bool RethrowComponentErrors { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the backend to close after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Number of components that have had their creation call and are not destroyed.</summary>
    public int LiveComponentCount => Lifecycle.LiveCount;

    private readonly List<IHostSystem> systems = new();
    private readonly Dictionary<Type, IHostSystem> systemsByType = new();

    /// <summary>
    /// The host's one system of type <typeparamref name="T"/>, created by <paramref name="create"/>
    /// the first time it is asked for. Systems run in the order they were first asked for.
    /// </summary>
    public T GetSystem<T>(Func<GameHost, T> create) where T : class, IHostSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        return made;
    }

    /// <summary>The system of type <typeparamref name="T"/> if one was created.</summary>
    public T? FindSystem<T>() where T : class, IHostSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    private void RunSystems(int phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                switch (phase)
                {
                    case 0: systems[i].EarlyUpdate(); break;
                    case 1: systems[i].Update(); break;
                    default: systems[i].LateFrame(); break;
                }
            }
            catch (Exception e) when (!RethrowComponentErrors)
            {
                Log.Error($"{systems[i].GetType().Name} failed: {e}");
            }
        }
    }

    /// <summary>Loads the first scene (or the named one) at once, before the first frame.</summary>
    public Scene Start(string? sceneName = null)
    {
        current = this;
        var name = sceneName ?? Scenes.Catalog.First?.Name
            ?? throw new InvalidOperationException("The scene catalog is empty: add a scene before starting the host.");
        return Scenes.LoadSceneNow(name);
    }

    /// <summary>Runs one frame given the real seconds since the previous one.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        current = this;

        // 1. input (already filled by the backend), clocks, work posted from other threads
        Time.BeginFrame(realDeltaSeconds);
        MainThread.Drain();
        Lifecycle.RunStarts();
        RunSystems(0);

        // 2. physics at the fixed step
        physicsAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (physicsAccumulator >= step - 1e-7)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                physicsAccumulator = 0;
                break;
            }
            Time.InFixedStep = true;
            Time.FixedTime += step;
            Lifecycle.FixedStep();
            Physics.Step(step);
            Time.InFixedStep = false;
            Physics.DispatchContacts();
            physicsAccumulator -= step;
            steps++;
        }
        if (physicsAccumulator < 0) physicsAccumulator = 0;
        Time.InterpolationAlpha = (float)Math.Clamp(physicsAccumulator / step, 0, 1);
        Physics.Interpolate(Time.InterpolationAlpha);
        Lifecycle.RunStarts();

        // 3. updates, then sequences and delayed calls
        Lifecycle.Update();
        Sequences.Tick(endOfFrame: false);
        Scheduler.Tick();
        RunSystems(1);

        // 4. after-update
        Lifecycle.LateUpdate();
        RunSystems(2);

        // 5. draw, then end-of-frame sequences
        try
        {
            Draw();
        }
        catch (Exception e)
        {
            Log.Error($"Drawing failed: {e}");
        }
        Sequences.Tick(endOfFrame: true);

        // 6. scene loads and destruction asked for during the frame, then room in the physics world
        // for the bodies that joined in it (a level's load sizes its sets here, not in its first step)
        Scenes.ProcessRequests();
        Lifecycle.ProcessDestroys();
        Physics.ReserveContactRoom();
        Input.EndFrame();
    }

    /// <summary>Draws the frame; the headless host draws nothing.</summary>
    protected virtual void Draw() { }
}
