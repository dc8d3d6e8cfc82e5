namespace Quillmere.AOT;

public static class MetadataLoader
{
    /// <summary>Does nothing: the runtime loader has loaded the supplementary metadata before any gameplay code runs.</summary>
    public static void LoadAll()
    {
    }
}
