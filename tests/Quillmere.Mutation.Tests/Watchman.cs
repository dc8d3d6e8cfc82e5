using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Quillmere.AOT.Boot;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <summary>
/// Notices what no input may cause: a programming error, thrown or only logged; a file outside the data folder; a request to another
/// host. As the process's proxy it also sees to it that such a request ends on loopback.
/// </summary>
internal sealed class Watchman : IWebProxy, IDisposable
{
    private static readonly string[] ProgrammingErrors =
    [
        nameof(NullReferenceException), nameof(IndexOutOfRangeException), nameof(InvalidCastException), nameof(KeyNotFoundException),
        nameof(ArgumentException), nameof(ArgumentNullException), nameof(ArgumentOutOfRangeException), nameof(UriFormatException),
    ];

    private readonly ConcurrentQueue<string> complaints = new();
    private readonly TestServer deadEnd = new();
    private readonly TestEngine test;
    private readonly string ownOrigin;

    public Watchman(TestEngine test, string ownOrigin)
    {
        (this.test, this.ownOrigin) = (test, ownOrigin);
        test.Engine.Http.GlobalProxy = this;
        test.Engine.Console.Logged += NoteLogged;
        AppDomain.CurrentDomain.FirstChanceException += (_, thrown) =>
        {
            if (thrown.Exception is NullReferenceException)
                complaints.Enqueue($"A null reference: {new System.Diagnostics.StackTrace()}");
        };
    }

    /// <summary>For the documents whose job it is to say where to go next.</summary>
    public bool AllowsOtherHosts { get; init; }

    ICredentials? IWebProxy.Credentials { get; set; }

    /// <summary>Whether the input was accepted. A refusal must be one of the kinds that the launcher means to raise.</summary>
    public bool Accepts(Action consume)
    {
        try
        {
            consume();
            return true;
        }
        catch (Exception refusal)
        {
            if (!IsDefined(refusal))
                complaints.Enqueue(refusal.ToString());
            return false;
        }
    }

    public IReadOnlyList<string> TakeComplaints()
    {
        string[] taken = [.. complaints, .. StrayFiles()];
        complaints.Clear();
        return taken;
    }

    public void Dispose() => deadEnd.Dispose();

    bool IWebProxy.IsBypassed(Uri host) => host.GetLeftPart(UriPartial.Authority) == ownOrigin;

    Uri IWebProxy.GetProxy(Uri destination)
    {
        if (!AllowsOtherHosts)
            complaints.Enqueue($"A request to {destination}");
        return new Uri(deadEnd.Origin);
    }

    private static bool IsDefined(Exception refusal) =>
        refusal is StartupAccessDirectory.Failure or InvalidOperationException or InvalidDataException or JsonException or OverflowException
        && !ProgrammingErrors.Contains(refusal.GetBaseException().GetType().Name)
        && refusal.Message != AotReleaseBootstrapPreflight.UnexpectedFailure;

    private void NoteLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Exception || ProgrammingErrors.Any(entry.Message.Contains))
            complaints.Enqueue($"Logged: {entry.Message} {entry.StackTrace}");
    }

    private IEnumerable<string> StrayFiles() => Directory.GetFiles(test.Folder.Path, "*", SearchOption.AllDirectories)
        .Where(file => !PathContainment.IsInside(test.Engine.App.DataFolder, file))
        .Select(file => $"A file outside the data folder: {file}");
}
