namespace Quillmere.Framework;

/// <summary>Behaviour or data on a <see cref="SceneObject"/>. An exception in a callback is logged, never thrown at the caller.</summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool created;
    private bool started;
    private bool running;

    public SceneObject Owner => owner ?? throw new InvalidOperationException($"This {GetType().Name} was never added to an object.");

    /// <summary>True from being added until the end of the frame in which it, or its object, is destroyed.</summary>
    public bool IsAlive { get; private set; }

    public bool Enabled
    {
        get;
        set
        {
            field = value;
            RefreshRunning();
        }
    } = true;

    public bool IsActiveAndEnabled => IsAlive && Enabled && Owner.ActiveInHierarchy;

    /// <summary>Lower numbers get their frame callbacks first; equal numbers go in the order of creation.</summary>
    protected internal virtual int ExecutionOrder => 0;

    /// <summary>Whether an object refuses a second component of this type.</summary>
    protected internal virtual bool IsOnePerObject => false;

    /// <summary>A component type that must be on the same object. Where there is none, one is added first.</summary>
    protected internal virtual Type? Companion => null;

    /// <summary>Removes this component from its object at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsAlive)
            Owner.Director.DestroyLater(DestroyNow);
    }

    /// <summary>
    /// Runs the steps up to their first wait, then resumes them once a frame, until this component is destroyed or its object is
    /// deactivated. An exception is logged, ends the routine and is then handed to <paramref name="onFailure"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerable<Wait> steps, Action<Exception>? onFailure = null)
    {
        var routine = new Routine(this, steps, onFailure);
        if (IsAlive && Owner.ActiveInHierarchy)
            Engine.Current.Routines.Start(routine);
        else
            routine.Stop();
        return routine;
    }

    public void StopRoutines() => Engine.Current.Routines.StopAllOf(this);

    /// <summary>Runs inside the call that adds the component; in a template or scene, once all of it is put together.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first update.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    /// <summary>Runs after every update and routine of the frame.</summary>
    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnFocusChanged(bool focused) { }

    /// <summary>The application went to the background (the window was minimised) or came back.</summary>
    protected virtual void OnPauseChanged(bool paused) { }

    protected virtual void OnQuit() { }

    internal void Attach(SceneObject target)
    {
        owner = target;
        IsAlive = true;
    }

    internal void Create()
    {
        if (!IsAlive)
            return;
        created = true;
        Log.Guard(OnCreate);
        RefreshRunning();
    }

    internal void StartIfDue()
    {
        if (!running || started)
            return;
        started = true;
        Log.Guard(OnStart);
    }

    internal void Update() => WhileRunning(started, static component => component.OnUpdate());

    internal void LateUpdate() => WhileRunning(started, static component => component.OnLateUpdate());

    internal void NotifyFocus(bool focused) => WhileRunning(true, component => component.OnFocusChanged(focused));

    internal void NotifyPause(bool paused) => WhileRunning(true, component => component.OnPauseChanged(paused));

    internal void NotifyQuit() => WhileRunning(true, static component => component.OnQuit());

    internal void OwnerActivityChanged()
    {
        if (!Owner.ActiveInHierarchy)
            StopRoutines();
        RefreshRunning();
    }

    internal void DestroyNow()
    {
        if (!IsAlive)
            return;

        IsAlive = false;
        StopRoutines();
        RefreshRunning();
        if (created)
            Log.Guard(OnDestroy);
        Owner.Detach(this);
    }

    private void WhileRunning(bool due, Action<Component> callback)
    {
        if (running && due)
            Log.Guard(this, callback);
    }

    private void RefreshRunning()
    {
        if (running == (created && IsActiveAndEnabled))
            return;
        running = !running;
        Owner.MarkChanged();
        Log.Guard(running ? OnEnable : OnDisable);
    }
}
