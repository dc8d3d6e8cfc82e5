/*
 * Provokes a watchman with several kinds of harm and checks that each leaves a complaint, while a
 * missing file leaves none. Every deed runs under the log's guard in a fresh engine of one shared
 * watchman, and the complaints are taken after each, so that a check sees its own deed's.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

public sealed class WatchmanTests
{
    [Fact]
    public void The_watchman_notices_each_kind_of_harm_and_lets_a_refusal_pass() => ChildProcess.Run(() =>
    {
        using var server = new TestServer();
        using var watchman = new Watchman(server.Origin);
        server.Inject("moved", Faults.Redirect("http://elsewhere.test/moved"));

        Assert.Empty(ComplaintsAbout(test => test.Await(new EngineByteLoader().LoadBytesAsync(server.Url("missing")))));
        Assert.Contains("NullReferenceException", ComplaintsAbout(_ => ((HotUpdateManifest)null!).ListedFiles()));
        Assert.Contains("Sequence contains no elements", ComplaintsAbout(test => _ = test.Entries.First()));
        Assert.Contains("UriFormatException", ComplaintsAbout(test => test.Await(new EngineByteLoader().LoadBytesAsync("http://["))));
        Assert.Contains("elsewhere.test/moved", ComplaintsAbout(test =>
        {
            using var followsAnywhere = new HttpClient(test.Engine.Http.CreateHandler(Timeout.InfiniteTimeSpan));
            test.Await(followsAnywhere.GetAsync(server.Url("moved")));
        }));
        Assert.Contains("escaped", ComplaintsAbout(_ => File.WriteAllText(Path.Combine(watchman.DataFolder, "../../escaped"), "")));

        string ComplaintsAbout(Action<TestEngine> deed)
        {
            // The engine is disposed before the complaints are taken, so anything noticed while it
            // shuts down counts for this deed and not for the next.
            using (var test = watchman.NewEngine())
                Log.Guard(() => deed(test));
            return string.Join('\n', watchman.TakeComplaints());
        }
    });
}
