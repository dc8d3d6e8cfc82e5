using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.Desktop;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;
using Quillmere.Platform.UnionSdk;
using Quillmere.Testing;
using Xunit.Abstractions;

namespace Quillmere.Mutation.Tests;

/// <summary>Whatever an outside document says, it is accepted or refused in a defined way, and does no harm either way.</summary>
public sealed class MutationTests(ITestOutputHelper output)
{
    private const int Seed = 20301;

    private static readonly int MutantsPerDocument = Campaign.Size(shortForm: 40, longForm: 1112);

    [Theory]
    [InlineData("bootstrap configuration")]
    [InlineData("content index")]
    [InlineData("directory")]
    [InlineData("preflight")]
    [InlineData("runtime_manifest")]
    [InlineData("config_manifest")]
    [InlineData("catalog")]
    public void A_document_on_the_road_to_the_code(string document) => output.WriteLine(ChildProcess.Run(WalkTheRoad, document));

    [Fact]
    public void A_scene_in_a_bundle() => output.WriteLine(ChildProcess.Run(ShowScenes));

    [Fact]
    public void A_message_of_the_publisher_sdk() => output.WriteLine(ChildProcess.Run(DeliverMessages));

    private static void WalkTheRoad(string[] arguments)
    {
        using var served = new ServedDocuments(packsBundles: arguments[0] == "content index");
        using var test = NewEngine(served);
        var namesHosts = arguments[0] is "bootstrap configuration" or "directory" or "preflight";
        using var watchman = new Watchman(test, served.Sandbox.Server.Origin) { AllowsOtherHosts = namesHosts };

        var path = served.PathOf(arguments[0]);
        Run(test, watchman, served.Published(path), mutant =>
        {
            served.Replace(path, mutant);
            using var road = new RoadToTheCode();
            test.Await(road.WalkAsync(), perFrame: TimeSpan.FromMilliseconds(2));
        });
    }

    private static void ShowScenes()
    {
        using var served = new ServedDocuments();
        using var test = NewEngine(served);
        using var watchman = new Watchman(test, served.Sandbox.Server.Origin);
        DesktopApplication.InstallBuiltIns(test.Engine);
        test.Engine.Code.LoadAssembly(served.Published(served.PathOf(ManifestFileTypes.Assembly)));

        var bundle = served.Sandbox.Server.FileOf(served.Sandbox.Release.Files.Single(file => file.Id == "bundle.home-scene").Path);
        var image = Sprite.Drawn(8, 8, _ => { });
        Run(test, watchman, ServedDocuments.Unzip(bundle, entry => entry.EndsWith(".scene", StringComparison.Ordinal)), mutant =>
        {
            var roots = ObjectDocument.Parse(Encoding.UTF8.GetString(mutant)).Instantiate(_ => image);
            test.Step(2);
            foreach (var root in roots)
                root.Destroy();
            test.Step();
        });
    }

    private static void DeliverMessages()
    {
        using var test = new TestEngine();
        using var watchman = new Watchman(test, ownOrigin: "");
        var heard = 0;
        new UnionSdkOfficialBridge().EventSource.EventReceived += payload => heard += payload.Kind == UnionSdkEventKind.Login ? 1 : 0;
        UnionSdkCallbackReceiver.Attach(new UnionSdkEventRouter());

        var message = """{"msg":"success","content":"SECRET","code":7,"funcName":"f","result":"r","event":"pay","status":"failed"}"""u8;
        Run(test, watchman, message.ToArray(), mutant =>
        {
            var (text, heardBefore) = (Encoding.UTF8.GetString(mutant), heard);
            foreach (var handler in (string[])["OnInit", "OnPrivacy", "OnLogin", "OnPay", "OnLogout"])
                test.Engine.Messages.Send("SDKMain", handler, text);
            test.Engine.Messages.Send("SDKMain", "OnExtensionFunc", text.Replace("SECRET", "public"));
            test.Engine.Messages.Send(UnionSdkCallbackReceiver.CallbackObjectName, "OnUnionSdkEvent", text);
            test.Step();
            if (heard == heardBefore)
                throw new InvalidDataException("No login was heard.");
        });
        Assert.DoesNotContain("SECRET", test.Output.ToString());
    }

    // The data folder lies deep, so that a path that climbs out of it still ends where the watchman looks.
    private static TestEngine NewEngine(ServedDocuments served) => new(app => app with
    {
        DataFolder = Path.Combine(app.DataFolder, "a/b/c/d/e"),
        TemporaryFolder = Path.Combine(app.DataFolder, "a/b/c/d/e/temporary"),
        PackageFile = served.Sandbox.PackagePath,
    });

    private static void Run(TestEngine test, Watchman watchman, byte[] original, Action<byte[]> consume)
    {
        consume(original);
        var mutator = new Mutator(Seed, test.Folder["outside"]);
        var (accepted, findings) = (0, new List<string>());
        for (var number = 1; number <= MutantsPerDocument; number++)
        {
            var mutant = mutator.Mutate(original);
            accepted += watchman.Accepts(() => consume(mutant)) ? 1 : 0;
            if (watchman.TakeComplaints() is [var complaint, ..])
                findings.Add($"Mutant {number}, {DifferenceOf(mutant, original)}\n{complaint}");
        }

        // The original must still pass, or the mutants would have been refused for some other reason than their own.
        consume(original);
        Console.WriteLine($"{MutantsPerDocument} mutants, {accepted} accepted.");
        Assert.True(findings is [], string.Join("\n\n", findings));
        Assert.NotEqual(0, accepted);
    }

    private static string DifferenceOf(byte[] mutant, byte[] original)
    {
        var (changed, compact) = (Encoding.UTF8.GetString(mutant), System.Text.Json.Nodes.JsonNode.Parse(original)!.ToJsonString());
        var from = Math.Max(0, changed.AsSpan().CommonPrefixLength(compact) - 40);
        return $"first changed in: {changed[from..Math.Min(changed.Length, from + 160)]}";
    }
}
