using Microsoft.Win32.SafeHandles;
using Quillmere.Framework;

namespace Quillmere.Desktop.Launch;

/// <summary>
/// The data folder, which belongs to one process at a time. The lock is the system's lock on an open file, so it ends with
/// its process however that ends; the file itself means nothing.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    private const string LockFileName = "launcher.lock";
    private const int SharingViolationOnWindows = unchecked((int)0x80070020);
    private const int WouldBlockOnLinux = 11;
    private const int WouldBlockOnMacOS = 35;

    private static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(20);

    private readonly SafeFileHandle lockFile;

    private DataFolder(string path, SafeFileHandle lockFile) => (Path, this.lockFile) = (path, lockFile);

    public string Path { get; }

    public string TemporaryPath => System.IO.Path.Combine(Path, "temporary");

    /// <summary>Creates and locks the folder, waiting at most <paramref name="patience"/> for another process to let go of it.</summary>
    /// <exception cref="LaunchException">The folder is in use or cannot be written.</exception>
    public static DataFolder Claim(string path, TimeSpan patience = default)
    {
        DataFolder? folder = null;
        try
        {
            var fullPath = Directory.CreateDirectory(path).FullName;
            folder = new DataFolder(fullPath, Lock(System.IO.Path.Combine(fullPath, LockFileName), patience));
            folder.Prepare();
            return folder;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            folder?.Dispose();
            throw new LaunchException(IsHeldElsewhere(exception)
                ? $"The data folder '{path}' is in use by another launcher."
                : $"The data folder '{path}' cannot be written: {exception.Message}");
        }
    }

    public void Dispose() => lockFile.Dispose();

    private static SafeFileHandle Lock(string file, TimeSpan patience)
    {
        var startedAt = TimeProvider.System.GetTimestamp();
        while (true)
        {
            try
            {
                return File.OpenHandle(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException exception) when (IsHeldElsewhere(exception) && TimeProvider.System.GetElapsedTime(startedAt) < patience)
            {
                // There is no window yet that blocking could freeze.
                Task.Delay(RetryInterval).GetAwaiter().GetResult();
            }
        }
    }

    private static bool IsHeldElsewhere(Exception exception) =>
        exception.HResult == (OperatingSystem.IsWindows() ? SharingViolationOnWindows
            : OperatingSystem.IsMacOS() ? WouldBlockOnMacOS
            : WouldBlockOnLinux);

    // A lock file from an earlier run can be opened even where nothing new can be created.
    private void Prepare()
    {
        Directory.CreateDirectory(TemporaryPath);
        var probe = AtomicFile.TemporaryPathBeside(TemporaryPath);
        File.WriteAllBytes(probe, [0]);
        File.Delete(probe);
    }
}
