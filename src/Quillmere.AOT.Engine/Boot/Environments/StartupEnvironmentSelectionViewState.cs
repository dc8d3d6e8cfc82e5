namespace Quillmere.AOT.Boot;

public sealed class StartupEnvironmentSelectionViewState(IReadOnlyList<StartupEnvironmentOptionViewState> options)
{
    public IReadOnlyList<StartupEnvironmentOptionViewState> Options { get; } = options ?? throw new ArgumentNullException(nameof(options));
}

public readonly record struct StartupEnvironmentOptionViewState(string? Name, string? Address)
{
    public string Name { get => field ?? ""; init; } = Name ?? "";
    public string Address { get => field ?? ""; init; } = Address ?? "";
}
