namespace Quillmere.Resource;

/// <summary>The owner of every asset, instance and scene that was loaded in its name. Disposing it is the same as releasing it.</summary>
public interface IAssetScope : IDisposable
{
    string Id { get; }

    string Label { get; }

    /// <summary>The object given at creation. It is kept for the caller: destroying it does not release the scope.</summary>
    object? Owner { get; }

    bool IsReleased { get; }

    /// <summary>Gives back all that the scope owns. Loads that are still running give back their result when they end.</summary>
    void Release();
}
