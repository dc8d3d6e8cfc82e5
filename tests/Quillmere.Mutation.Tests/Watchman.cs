using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <summary>
/// Notices what no input may cause: an accidental exception, even one that a catch-all hides; a file outside the data folder; a request
/// to another host. As the engine's proxy it sees every hop of a redirect too, and ends such a request on loopback. One to a process.
/// </summary>
internal sealed class Watchman : IWebProxy, IDisposable
{
    // Where a failure of the base library is expected, and turned into a refusal.
    private static readonly string[] Translators =
    [
        "RuntimeUrlUtility.TryParseAbsoluteUri", "FieldReader.ReadInto", "FieldSerializer.TryRead", "StoredTypes.FindAssembly",
        "FieldSerializer.Parse", "References.PathIn", "SDKMain.ParseResult", "AppPackage.ReadClientVersion",
    ];

    private readonly ConcurrentQueue<string> complaints = new();
    private readonly ConcurrentDictionary<Exception, bool> thrown = new();
    private readonly TemporaryFolder root = new();
    private readonly TestServer deadEnd = new();
    private readonly string[] ownOrigins;

    public Watchman(params string[] ownOrigins)
    {
        this.ownOrigins = ownOrigins;
        Environment.CurrentDirectory = Directory.CreateDirectory(root["a/b/c/d/e/f/g/h"]).FullName;
        AppDomain.CurrentDomain.FirstChanceException += NoteThrown;
    }

    /// <summary>It lies deep, as does the working folder, so that a path that climbs out still ends where the watchman looks.</summary>
    public string DataFolder => root["a/b/c/d/e/f/g/h/data"];

    public string OutsidePath => root["outside"];

    /// <summary>The origins that the present input announces, if it is its job to say where to go next.</summary>
    public IReadOnlyList<string> AnnouncedOrigins { get; set; } = [];

    ICredentials? IWebProxy.Credentials { get; set; }

    public TestEngine NewEngine()
    {
        Directory.CreateDirectory(DataFolder);
        var test = new TestEngine(
            app => app with
            {
                DataFolder = DataFolder,
                TemporaryFolder = Path.Combine(DataFolder, "temporary"),
                PackageFile = Path.Combine(DataFolder, "package.zip"),
            },
            width: 90, height: 160);
        test.Engine.Http.GlobalProxy = this;
        return test;
    }

    public void Complain(string complaint) => complaints.Enqueue(complaint);

    /// <summary>What went wrong since the last call. It also empties the device for the next input.</summary>
    public IReadOnlyList<string> TakeComplaints()
    {
        string[] taken = [.. complaints, .. thrown.Keys.Where(IsAccident).Select(accident => accident.ToString()), .. TakeStrayFiles()];
        complaints.Clear();
        thrown.Clear();
        return taken;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.FirstChanceException -= NoteThrown;
        deadEnd.Dispose();
        root.Dispose();
    }

    bool IWebProxy.IsBypassed(Uri host) => ownOrigins.Contains(host.GetLeftPart(UriPartial.Authority));

    Uri IWebProxy.GetProxy(Uri destination)
    {
        if (!AnnouncedOrigins.Contains(destination.GetLeftPart(UriPartial.Authority)))
            Complain($"A request to {destination}");
        return new Uri(deadEnd.Origin);
    }

    // By now an exception's frames reach from where it was thrown to where it was last caught.
    private static bool IsAccident(Exception exception)
    {
        var frames = new StackTrace(exception).GetFrames().Select(frame => frame.GetMethod()).OfType<MethodBase>().ToList();
        if (frames.Find(IsOurs) is not { } origin || AssemblyOf(origin) is "Quillmere.HotUpdate" or "quillmere-sandbox")
            return false;

        return !Translators.Contains($"{frames[^1].DeclaringType?.Name}.{frames[^1].Name}") && exception switch
        {
            JsonException or InvalidDataException or HttpRequestException or IOException or OperationCanceledException => false,
            // The defined failures for an entry type that does not exist, and for sizes that add up to more than 64 bits.
            TypeLoadException => false,
            OverflowException => !Array.Exists(["Summarize", "GetDownloadSize"], exception.StackTrace!.Contains),
            InvalidOperationException or TimeoutException => origin != frames[0],
            _ => !exception.GetType().FullName!.StartsWith("Quillmere.", StringComparison.Ordinal),
        };
    }

    private static bool IsOurs(MethodBase method) => AssemblyOf(method).StartsWith("Quillmere", StringComparison.OrdinalIgnoreCase);

    private static string AssemblyOf(MethodBase method) => method.Module.Assembly.GetName().Name!;

    private void NoteThrown(object? sender, FirstChanceExceptionEventArgs first) => thrown[first.Exception] = true;

    private List<string> TakeStrayFiles()
    {
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
        var strays = Directory.GetFileSystemEntries(root.Path, "*", SearchOption.AllDirectories)
            .Where(entry => !PathContainment.IsInside(entry, DataFolder))
            .ToList();
        return strays.ConvertAll(stray => $"Written outside the data folder: {stray}");
    }
}
