namespace Quillmere.Resource;

internal static class AssetScopeExtensions
{
    /// <summary>For scopes that more than one path may release: a second <see cref="IAssetScope.Release"/> would log a warning.</summary>
    public static void ReleaseIfLive(this IAssetScope scope)
    {
        if (!scope.IsReleased)
            scope.Release();
    }
}
