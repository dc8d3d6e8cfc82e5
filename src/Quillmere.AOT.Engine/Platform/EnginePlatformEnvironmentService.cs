/*
 * Gathers the host, application and build details into one snapshot at construction and serves it
 * from Current, so later changes to the application's settings do not show.
 */
using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.Platform;

public sealed class EnginePlatformEnvironmentService : IPlatformEnvironmentService
{
    public EnginePlatformEnvironmentService(
        string? channel = null, string? env = null, string? buildProfileId = null, string? releaseProfileId = null)
    {
        var app = Engine.Current.App;
        // The application's version fills both version fields. The two profile ids are passed on
        // as given, null included.
        Current = new PlatformEnvironmentSnapshot(
            ResolveHost(), app.PlatformName, OrDev(channel), OrDev(env), ClientVersion: app.Version, AotVersion: app.Version,
            buildProfileId, releaseProfileId, app.Language, app.IsDevelopmentBuild);
    }

    public PlatformEnvironmentSnapshot Current { get; }

    /// <summary>The same on every device. It is stored with the last-known-good set, which any other answer would disown.</summary>
    public static PlatformHostCode ResolveHost() => PlatformHostCode.AndroidApp;

    /// <summary>
    /// Applies to channel and env, where null, empty and blank all become "dev".
    /// </summary>
    private static string OrDev(string? value) => string.IsNullOrWhiteSpace(value) ? "dev" : value;
}
