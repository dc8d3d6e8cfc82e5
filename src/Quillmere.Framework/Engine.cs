using Quillmere.Framework.Assets;
using Quillmere.Framework.Code;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;

namespace Quillmere.Framework;

/// <summary>
/// The one engine of the process, reached through <see cref="Current"/>. The thread that creates it is the main thread,
/// and everything here belongs to that thread unless it says otherwise.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private readonly SynchronizationContext? outerContext = SynchronizationContext.Current;
    private readonly MainThreadContext context = new();
    private readonly Dictionary<Type, object> states = [];
    private AssetSystem? assets;

    public Engine(AppInfo app, IWindow window, TimeProvider clock, TextWriter console)
    {
        if (Installed is not null)
            throw new InvalidOperationException("An engine is already running in this process.");

        App = app;
        Window = window;
        Clock = clock;
        Console = new EngineConsole(console);
        Time = new FrameTime(clock);
        Scenes = new SceneDirector(Components);
        Messages = new HostMessages(Scenes);
        Ui = new UiStage(this);
        Preferences = Preferences.Open(app.DataFolder, Console);

        Installed = this;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>The running engine, from any thread.</summary>
    public static Engine Current => Installed ?? throw new InvalidOperationException("No engine is running.");

    public static bool IsRunning => Installed is not null;

    public static string Version => typeof(Engine).Assembly.GetName().Version!.ToString(3);

    public AppInfo App { get; }

    public IWindow Window { get; }

    /// <summary>The source of every time stamp, delay and time-out. Safe on any thread.</summary>
    public TimeProvider Clock { get; }

    public EngineConsole Console { get; }

    public FrameTime Time { get; }

    public SceneDirector Scenes { get; }

    public HostMessages Messages { get; }

    public Preferences Preferences { get; }

    public InputState Input { get; } = new();

    public UiStage Ui { get; }

    public BuiltInResources Resources { get; } = new();

    public AssetSystem Assets => assets ??= new AssetSystem(this);

    public CodeRuntime Code { get; } = new();

    public HostServices Host { get; } = new();

    public HttpAccess Http { get; } = new();

    /// <summary>Runs posted work on the main thread. Safe on any thread.</summary>
    public SynchronizationContext MainThread => context;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal static Engine? Installed { get; private set; }

    internal ComponentRunner Components { get; } = new();

    internal RoutineRunner Routines { get; } = new();

    /// <summary>This engine's one <typeparamref name="T"/>: where a static class keeps what must not outlive the engine.</summary>
    public T State<T>() where T : class, new() => (T)(states.GetValueOrDefault(typeof(T)) ?? (states[typeof(T)] = new T()));

    /// <summary>Destroys every object, saves the preferences and makes room for another engine. The window stays its owner's.</summary>
    public void Dispose()
    {
        if (Installed != this)
            return;

        Scenes.DestroyEverything();
        assets?.Shutdown();
        Ui.ForgetPixels();
        Preferences.Save();
        Http.Dispose();
        SynchronizationContext.SetSynchronizationContext(outerContext);
        Installed = null;
    }
}
