namespace Quillmere.Testing;

/// <summary>Fault campaigns have a short form for every run, and a long one for <c>./test.sh --long</c>.</summary>
public static class Campaign
{
    public static bool IsLong { get; } = Environment.GetEnvironmentVariable("QUILLMERE_LONG") == "1";

    public static int Size(int shortForm, int longForm) => IsLong ? longForm : shortForm;
}
