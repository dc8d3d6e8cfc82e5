namespace Quillmere.Framework.Tests;

/// <summary>A component that writes each of its callbacks into a journal, and runs what a test hangs on them.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public Dictionary<string, Action<Probe>> On { get; } = [];

    public int Order { get; set; }

    protected internal override int ExecutionOrder => Order;

    public static Probe Create(string name, List<string> journal, SceneObject? parent = null, Action<Probe>? configure = null) =>
        new SceneObject(name, parent).Add<Probe>(probe =>
        {
            probe.Journal = journal;
            configure?.Invoke(probe);
        });

    public void OnHostSays(string text) => Note($"message {text}");

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate() => Note("update");

    protected override void OnLateUpdate() => Note("late");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnFocusChanged(bool focused) => Note($"focus {focused}");

    protected override void OnPauseChanged(bool paused) => Note($"pause {paused}");

    protected override void OnQuit() => Note("quit");

    private void Note(string callback)
    {
        Journal.Add($"{Owner.Name} {callback}");
        On.GetValueOrDefault(callback)?.Invoke(this);
    }
}
