using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

internal static class DefaultByteLoaderFactory
{
    public static IByteLoader Create() => new HttpClientByteLoader();
}
