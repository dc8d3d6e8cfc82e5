namespace Quillmere.Framework.Assets;

/// <summary>A scene that came from a bundle. Releasing its handle unloads it.</summary>
public sealed class CatalogScene
{
    private readonly SceneLoad load;

    internal CatalogScene(SceneLoad load) => this.load = load;

    /// <summary>Not loaded until it has been activated.</summary>
    public Scene Scene => load.Scene;

    /// <summary>Lets a scene that was held back take its place. False when it was unloaded first or could not be built.</summary>
    public Task<bool> ActivateAsync()
    {
        load.Activate();
        return load.Completion;
    }
}
