/*
 * Plays the update host for the app update tests and records what the service asks of it. The
 * constructor plugs the bench into a test engine; Begin then runs a service against the
 * descriptor, and the service calls back into the interface methods, several of which answer from
 * replaceable delegates. Calls and progress are kept in order for the assertions, and the package
 * files live in the engine's folder.
 */
using System.Security.Cryptography;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

/// <summary>An engine whose update host is this script. Unless told otherwise it downloads, accepts and installs the package.</summary>
internal sealed class UpdateBench : IHostAppUpdate, IProgress<AppUpdateProgress>, IDisposable
{
    public const int Size = 1000;

    public static readonly byte[] Package = RandomNumberGenerator.GetBytes(Size);

    public UpdateBench()
    {
        (Test.Engine.Host.Activity, Test.Engine.Host.AppUpdate) = (new ScriptedActivity(), this);
        // Set here because a property initializer cannot use PartialFile. An object initializer in
        // a test runs later and so replaces this script.
        Start = () =>
        {
            File.WriteAllBytes(PartialFile, Package);
            return "started";
        };
    }

    public TestEngine Test { get; } = new();

    public AppUpdateDescriptor Descriptor { get; } = new()
    {
        strategy = AppUpdateStrategies.AndroidOfficialApk,
        target = new() { appVersion = "2", versionName = "2", versionCode = 2, packageName = "com.example.game" },
        artifact = new()
        {
            url = "https://127.0.0.1:1/game.apk",
            sizeBytes = Size,
            sha256 = HashUtility.ComputeSha256(Package).ToUpperInvariant(),
            signingCertSha256 = new string('a', 64),
        },
    };

    public string FinalFile => Test.Folder["Quillmere-update.apk"];

    public string PartialFile => FinalFile + ".part";

    /// <summary>
    /// A negative value counts as unknown space: updates with this default proceed and are not
    /// refused for lack of room.
    /// </summary>
    public long FreeBytes { get; set; } = -1;

    public Func<string> Start { get; set; }

    public Func<string?> State { get; set; } = () => "succeeded|1000|1000";

    public Func<string?> Verdict { get; set; } = () => "ok";

    public Func<string?> Install { get; set; } = () => "installer_launched";

    public List<string> Calls { get; } = [];

    public List<(long Downloaded, long Total)> Progress { get; } = [];

    /// <summary>
    /// Each run gets a new service, so no instance state carries over from one update to the next.
    /// </summary>
    public Task<AppUpdateExecutionResult> Begin(CancellationToken ct = default) =>
        new AndroidOfficialApkUpdateService().DownloadAndInstallAsync(Descriptor, this, ct);

    /// <summary>The reason code, which is empty once the installer is launched.</summary>
    public string Update() => Test.Await(Begin()).ReasonCode;

    public void Dispose() => Test.Dispose();

    void IProgress<AppUpdateProgress>.Report(AppUpdateProgress value) => Progress.Add((value.DownloadedBytes, value.TotalBytes));

    void IHostAppUpdate.CleanupDownloadedApks() => throw new HostException("a message that must not be logged");

    /// <summary>
    /// The padding checks that the service trims the path before it builds file names in it.
    /// </summary>
    string IHostAppUpdate.GetApkDownloadDirectory() => $" {Test.Folder.Path} ";

    long IHostAppUpdate.GetAvailableDownloadSpaceBytes() => FreeBytes;

    string? IHostAppUpdate.StartApkDownload(string url, string partialPath, long sizeBytes, int threads) => Record("start", Start);

    string? IHostAppUpdate.GetApkDownloadState() => State();

    void IHostAppUpdate.CancelApkDownload() => Calls.Add("cancel");

    string? IHostAppUpdate.VerifyApk(string path, string name, long code, string version, string certificate) => Record("verify", Verdict);

    string? IHostAppUpdate.InstallApk(string path) => Record("install", Install);

    /// <summary>
    /// The call is recorded before the script answers, so a script that throws still leaves its
    /// entry.
    /// </summary>
    private string? Record(string call, Func<string?> answer)
    {
        Calls.Add(call);
        return answer();
    }
}
