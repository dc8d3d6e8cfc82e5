/*
 * Runs the launcher's APK update service through DesktopAppUpdate against a local HTTPS server
 * that can be told to misbehave. Device prepares an installed 1.0.0 package, a 1.1.0 package on
 * offer and a descriptor that announces it. A test bends one of these, calls Update, and then
 * checks the reason code, the installed version, the restart count or the requests that the server
 * saw. The partial file on disk carries a download from one Update to the next, so the resume
 * tests depend on the order of their calls.
 */
using System.Security.Cryptography.X509Certificates;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Desktop.Host;
using Quillmere.Desktop.Launch;
using Quillmere.Desktop.Tests.Launch;
using Quillmere.Platform;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Host;

public sealed class DesktopAppUpdateTests
{
    private const string Apk = "game.apk";

    /// <summary>
    /// The server presents this certificate and Device exports the same one as trusted, so a test
    /// breaks the trust just by calling Trust with something else.
    /// </summary>
    private static readonly X509Certificate2 Certificate = ThrowawayCertificate.Create();

    [Fact]
    public void A_download_cut_off_half_way_survives_an_error_page_and_a_new_start_then_resumes_and_is_installed()
    {
        using var device = new Device();
        var half = device.NewPackage.Length / 2;
        // The faults are used up in this order: the first request breaks off half way, the second
        // gets the error page and the third is served normally.
        device.Server.Inject(Apk, Faults.CutOff(half), times: 1);
        device.Server.Inject(Apk, Faults.Status(503, "<html>Try again later</html>"), times: 1);

        Assert.Equal("apk_download_failed", device.Update().ReasonCode);
        Assert.Equal("apk_download_failed", device.Update().ReasonCode);
        // The body of the 503 must neither be appended to the partial file nor replace it.
        Assert.Equal(device.NewPackage[..half], File.ReadAllBytes(device.PartialFile));
        Assert.Equal(("1.0.0", 0), (device.InstalledVersion, device.Restarts));
        // Plays the cleanup of a new start, which has to spare a download that can still be
        // resumed; otherwise the third request would carry no range.
        AndroidOfficialApkUpdateService.TryCleanupStaleDownloads();

        Assert.Equal(AppUpdateExecutionStatus.InstallerLaunched, device.Update().Status);
        // The first request asks for the whole file and both later ones for the rest. With a
        // package of 1000 bytes they would ask for "bytes=500-" twice, because the error page did
        // not move the offset.
        Assert.Equal([null, $"bytes={half}-", $"bytes={half}-"], device.Server.Requests.Select(request => request.Range));
        Assert.Equal(("1.1.0", 1), (device.InstalledVersion, device.Restarts));

        AndroidOfficialApkUpdateService.TryCleanupStaleDownloads();
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(device.PartialFile)!));
    }

    [Theory]
    [InlineData("apk_download_sha256_mismatch")]
    [InlineData("apk_package_name_mismatch")]
    [InlineData("apk_version_code_mismatch")]
    [InlineData("apk_version_name_mismatch")]
    [InlineData("apk_signing_certificate_mismatch")]
    [InlineData("apk_package_unreadable")]
    public void A_package_that_is_not_the_announced_one_is_deleted_and_never_installed(string reason)
    {
        using var device = new Device();
        var (target, artifact) = (device.Descriptor.target!, device.Descriptor.artifact!);
        // The change comes after Device has announced a matching package, so a single property is
        // wrong in each case and the reason code shows which check caught it.
        switch (reason)
        {
            case "apk_download_sha256_mismatch": device.Server.Inject(Apk, Faults.WrongBytes()); break;
            case "apk_package_name_mismatch": target.packageName = "com.example.other"; break;
            case "apk_version_code_mismatch": target.versionCode = 3; break;
            case "apk_version_name_mismatch": target.versionName = "1.2.0"; break;
            case "apk_signing_certificate_mismatch": artifact.signingCertSha256 = new string('b', 64); break;
            // Announcing the bytes anew gives them a correct size and hash, so they pass the
            // download check and fail only when read as a package.
            case "apk_package_unreadable": device.Announce("not a zip"u8.ToArray()); break;
        }

        Assert.Equal(reason, device.Update().ReasonCode);
        // A rejected file must not stay behind, or the next attempt would try to resume it.
        Assert.False(File.Exists(device.PartialFile));
        Assert.Equal(("1.0.0", 0), (device.InstalledVersion, device.Restarts));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("missing.pem")]
    [InlineData("another certificate")]
    public void Nothing_is_asked_of_a_server_whose_certificate_is_not_trusted(string? trusted)
    {
        using var folder = new TemporaryFolder();
        using var another = ThrowawayCertificate.Create();
        using var device = new Device();
        // Null and the missing file name go through as they are; the third case exports a valid
        // certificate that is not the server's.
        device.Trust(trusted == "another certificate" ? ThrowawayCertificate.Export(another, folder.Path) : trusted);

        Assert.Equal("apk_download_failed", device.Update().ReasonCode);
        // The connection fails during the TLS handshake, before an HTTP request can reach the
        // server.
        Assert.Empty(device.Server.Requests);
    }

    [Fact]
    public void A_cancelled_download_stops_and_can_be_taken_up_at_once()
    {
        using var device = new Device();
        using var cancellation = new CancellationTokenSource();
        // The stall holds the download at a known offset, so the cancellation hits it while it is
        // running.
        device.Server.Inject(Apk, Faults.Stall(afterBytes: 100), times: 1);
        var cancelled = new AndroidOfficialApkUpdateService().DownloadAndInstallAsync(device.Descriptor, null, cancellation.Token);
        var host = device.Test.Engine.Host.AppUpdate!;
        // The state reads as status, bytes received and total bytes, so this waits until exactly
        // the first 100 bytes have arrived.
        device.Test.RunUntil(() => host.GetApkDownloadState() == $"running|100|{device.NewPackage.Length}");

        cancellation.Cancel();

        // Starts the next download without awaiting the cancelled one, which must therefore let go
        // of the partial file by itself.
        Assert.Equal(AppUpdateExecutionStatus.InstallerLaunched, device.Update().Status);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal("bytes=100-", device.Server.Requests[^1].Range);
    }

    /// <summary>Version 1.0.0 installed, and 1.1.0 on offer from a trusted server.</summary>
    private sealed class Device : IDisposable
    {
        /// <summary>
        /// The property initializers have already created the engine, the server and the descriptor
        /// here. The identity written into the new package agrees with the descriptor, so an
        /// untouched Device updates successfully.
        /// </summary>
        public Device()
        {
            var identity = $$"""
                {
                  "packageName": "com.example.game", "versionName": "1.1.0", "versionCode": 2,
                  "certificateSha256": "{{new string('a', 64)}}"
                }
                """;
            PackageFile.Write(Test.Engine.App.PackageFile, """{"clientVersion":"1.0.0"}""");
            PackageFile.Write(Test.Folder[Apk], """{"clientVersion":"1.1.0"}""", ("identity.json", identity));
            NewPackage = File.ReadAllBytes(Test.Folder[Apk]);
            Announce(NewPackage);
            Test.Engine.Host.Activity = new DesktopActivity();
            Trust(ThrowawayCertificate.Export(Certificate, Test.Folder.Path));
        }

        public TestEngine Test { get; } = new();

        public TestServer Server { get; } = new(certificate: Certificate);

        public AppUpdateDescriptor Descriptor { get; } = new()
        {
            strategy = AppUpdateStrategies.AndroidOfficialApk,
            target = new() { appVersion = "1.1.0", versionName = "1.1.0", versionCode = 2, packageName = "com.example.game" },
        };

        public byte[] NewPackage { get; }

        public int Restarts { get; private set; }

        /// <summary>
        /// Read from the package file at each call, so it changes only when the installed file has
        /// really been replaced.
        /// </summary>
        public string InstalledVersion => AppPackage.Read(Test.Engine.App.PackageFile).Version;

        public string PartialFile => Test.Folder["data/updates/Quillmere-update.apk.part"];

        /// <summary>
        /// Size and hash are computed from the bytes given. The certificate digest is in upper case
        /// while the package's identity has it in lower case, so a successful install also shows
        /// that the comparison ignores case.
        /// </summary>
        public void Announce(byte[] package) => Descriptor.artifact = new()
        {
            url = Server.Put(Apk, package),
            sizeBytes = package.Length,
            sha256 = HashUtility.ComputeSha256(package),
            signingCertSha256 = new string('A', 64),
        };

        /// <summary>
        /// Replaces the host's updater. Its restart only counts, so no second process is started.
        /// </summary>
        public void Trust(string? certificateFile) => Test.Engine.Host.AppUpdate =
            new DesktopAppUpdate(Test.Engine, new DesktopRestart(Test.Engine, () => Restarts++), certificateFile);

        /// <summary>
        /// Uses a new service for each call, so that a resumed download has to rely on what the
        /// previous one left on disk.
        /// </summary>
        public AppUpdateExecutionResult Update() =>
            Test.Await(new AndroidOfficialApkUpdateService().DownloadAndInstallAsync(Descriptor, null, CancellationToken.None));

        public void Dispose()
        {
            Test.Dispose();
            Server.Dispose();
        }
    }
}
