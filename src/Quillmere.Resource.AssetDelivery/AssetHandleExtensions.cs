using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

internal static class AssetHandleExtensions
{
    /// <summary>For an operation whose result outlives its handle, such as a size or a locator.</summary>
    public static async Task<AssetHandle<T>> FinishAndReleaseAsync<T>(this AssetHandle<T> handle)
    {
        await handle;
        handle.Release();
        return handle;
    }

    public static T? ResultOrThrow<T>(this AssetHandle<T> handle, string failureMessage) =>
        handle.Status == AssetStatus.Succeeded ? handle.Result : throw new InvalidOperationException(failureMessage, handle.Error);
}
