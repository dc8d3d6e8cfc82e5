namespace Quillmere.AOT.Boot;

/// <summary>The test backends that a tester may choose from. The fields are its JSON keys.</summary>
public sealed class StartupEnvironmentCatalog
{
    public StartupEnvironmentDefinition?[]? environments = [];
}

public sealed class StartupEnvironmentDefinition
{
    public string? name = "";
    public string? address = "";
}
