/*
 * Measures what a launcher process still holds, so that a test can compare figures and spot a
 * leak. Take lists the open descriptors, forces a full collection, walks the scene trees and
 * returns the counts by name. HeadlessLauncher posts it to the engine's main thread when asked on
 * standard input, and writes the result as JSON. EverSeen outlives each call, which lets a later
 * census find objects that were destroyed since.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Quillmere.Framework;
using SkiaSharp;

namespace Quillmere.Driver;

/// <summary>How much of each thing a launcher's process holds on to. The figures of the operating system are Linux's.</summary>
public static class Census
{
    public const string OpenFiles = "open files";
    public const string Sockets = "sockets";
    public const string ImageCacheBytes = "bytes in Skia's image cache";
    public const string HeapBytes = "heap bytes";
    public const string ResidentBytes = "resident bytes";

    /// <summary>
    /// Holds its keys weakly, so an entry goes once its object is collected. A destroyed object
    /// that is still here after a collection is referenced elsewhere. Objects that came and went
    /// between two censuses were never added.
    /// </summary>
    private static readonly ConditionalWeakTable<SceneObject, object?> EverSeen = [];

    internal static Dictionary<string, long> Take()
    {
        // Listed before the collection, whose finalizers would close what the code forgot to.
        var open = new DirectoryInfo("/proc/self/fd").GetFileSystemInfos().Select(descriptor => descriptor.LinkTarget ?? "").ToList();
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // last collection frees what they let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        var engine = Engine.Current;
        var objects = engine.Scenes.Roots.SelectMany(TreeOf).ToList();
        objects.ForEach(sceneObject => EverSeen.TryAdd(sceneObject, null));
        // An assembly loaded from bytes has an empty Location, which tells it from one loaded from
        // disk. Pipes count neither as files nor as sockets, as their link targets start with
        // neither "/" nor "socket:".
        return new()
        {
            ["objects"] = objects.Count,
            ["components"] = objects.Sum(sceneObject => sceneObject.Components.Count),
            ["destroyed objects still referenced"] = EverSeen.Count(seen => !seen.Key.IsAlive),
            ["asset handles"] = engine.Assets.LiveHandleCount,
            ["open bundles"] = engine.Assets.OpenBundleCount,
            ["downloaded assemblies"] = AssemblyLoadContext.All
                .SelectMany(context => context.Assemblies).Count(assembly => assembly is { IsDynamic: false, Location: "" }),

            // The runtime keeps open each library that it has come to need.
            [OpenFiles] = open.Count(target => target.StartsWith('/') && !target.EndsWith(".dll", StringComparison.Ordinal)),
            [Sockets] = open.Count(target => target.StartsWith("socket:", StringComparison.Ordinal)),
            [ImageCacheBytes] = SKGraphics.GetResourceCacheTotalBytesUsed(),
            [HeapBytes] = GC.GetTotalMemory(forceFullCollection: false),
            [ResidentBytes] = Environment.WorkingSet,
        };
    }

    /// <summary>
    /// Yields a parent before its children: a root with children A and C, where A holds B, gives
    /// root, A, B, C.
    /// </summary>
    private static IEnumerable<SceneObject> TreeOf(SceneObject root) => root.Children.SelectMany(TreeOf).Prepend(root);
}
