using System.Diagnostics;
using Quillmere.Testing;

namespace Quillmere.Faults.Tests;

/// <summary>
/// A real file system of 16 MiB. It is mounted in the private namespace of a process that does nothing else, so it needs no root
/// and vanishes with the test, however that ends.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private const long Size = 16 << 20;
    private const string Mounted = "mounted";

    private readonly TemporaryFolder mountPoint = new();
    private readonly WatchedProcess holder;

    public SmallDisk()
    {
        holder = Mount(mountPoint.Path);
        holder.WaitForLine(Mounted);
    }

    public string Path => $"/proc/{holder.Id}/root{mountPoint.Path}";

    private string Ballast => System.IO.Path.Join(Path, "ballast");

    public void FillLeaving(long room) => File.WriteAllBytes(Ballast, new byte[new DriveInfo(Path).AvailableFreeSpace - room]);

    public void MakeRoom() => File.Delete(Ballast);

    public void Dispose()
    {
        holder.Dispose();
        mountPoint.Dispose();
    }

    private static WatchedProcess Mount(string folder)
    {
        var script = $"mount -t tmpfs -o size={Size} none \"$0\" && echo {Mounted} && exec cat";
        return new(new ProcessStartInfo("unshare", ["--map-root-user", "--mount", "sh", "-c", script, folder])
        {
            RedirectStandardInput = true,
        });
    }

    private static bool CanMount()
    {
        using var folder = new TemporaryFolder();
        using var trial = Mount(folder.Path);
        trial.Input.Close();
        return trial.WaitForExit() == 0;
    }

    public sealed class FactAttribute : Xunit.FactAttribute
    {
        public FactAttribute() => Skip = Programs.Has("unshare") && CanMount() ? null : "This system allows no private mounts.";
    }
}
